namespace Tolvy.Rendering;

/// <summary>A list of renderer draws made by <see cref="RenderGraph.CreateRendererList"/>; valid while its graph records and runs.</summary>
public readonly struct RendererListHandle
{
    internal RendererListHandle(RenderGraph graph, int index, int generation)
    {
        Graph = graph;
        Index = index;
        Generation = generation;
    }

    internal RenderGraph? Graph { get; }

    internal int Index { get; }

    internal int Generation { get; }

    public bool IsValid => Graph is not null && Graph.IsCurrent(Generation);
}
