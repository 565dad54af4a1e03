namespace Tolvy.Rendering;

/// <summary>
/// A texture of one camera's render graph. It is valid only while that graph records and runs;
/// <c>default</c> is never valid. Passes turn it into a texture with <see cref="RasterGraphContext.GetTexture"/>.
/// </summary>
public readonly struct TextureHandle : IEquatable<TextureHandle>
{
    internal TextureHandle(RenderGraph graph, int index, int generation)
    {
        Graph = graph;
        Index = index;
        Generation = generation;
    }

    internal RenderGraph? Graph { get; }

    internal int Index { get; }

    internal int Generation { get; }

    /// <summary>True when the handle belongs to the graph that is recording or running now.</summary>
    public bool IsValid => Graph is not null && Graph.IsCurrent(Generation);

    public bool Equals(TextureHandle other) => ReferenceEquals(Graph, other.Graph) && Index == other.Index && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is TextureHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Index, Generation);

    public static bool operator ==(TextureHandle a, TextureHandle b) => a.Equals(b);

    public static bool operator !=(TextureHandle a, TextureHandle b) => !a.Equals(b);
}
