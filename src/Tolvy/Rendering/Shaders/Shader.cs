namespace Tolvy.Rendering;

/// <summary>A named list of passes. Its render queue is the default of the materials made from it.</summary>
public sealed class Shader : IDisposable
{
    private readonly ShaderPass[] passes;

    public Shader(string name, params ShaderPass[] passes) : this(name, null, passes) { }

    /// <param name="renderQueue">Null picks 2000 when the first pass is opaque, else 3000.</param>
    public Shader(string name, int? renderQueue, params ShaderPass[] passes)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A shader needs a name.", nameof(name));
        if (passes is null || passes.Length == 0) throw new ArgumentException($"Shader '{name}' needs at least one pass.", nameof(passes));
        Name = name;
        this.passes = (ShaderPass[])passes.Clone();
        for (int i = 0; i < this.passes.Length; i++)
        {
            var p = this.passes[i] ?? throw new ArgumentException($"Shader '{name}': pass {i} is null.", nameof(passes));
            if (p.Shader is not null) throw new ArgumentException($"Shader '{name}': pass {i} already belongs to shader '{p.Shader.Name}'.", nameof(passes));
            p.Shader = this;
            p.Index = i;
        }
        int queue = renderQueue ?? (this.passes[0].State.IsTransparent ? RenderQueues.Transparent : RenderQueues.Geometry);
        if (queue < 0 || queue > RenderQueues.Last) throw new ArgumentOutOfRangeException(nameof(renderQueue), queue, "Render queue must be 0..5000.");
        RenderQueue = queue;
    }

    public string Name { get; }

    public int RenderQueue { get; }

    /// <summary>Values every new material of this shader starts with (a tint of white, say).</summary>
    public PropertySheet Defaults { get; } = new();

    public IReadOnlyList<ShaderPass> Passes => passes;

    public int PassCount => passes.Length;

    public ShaderPass GetPass(int index)
    {
        if ((uint)index >= (uint)passes.Length) throw new ArgumentOutOfRangeException(nameof(index), index, $"Shader '{Name}' has {passes.Length} passes.");
        return passes[index];
    }

    /// <summary>Index of the first pass with that tag, or -1.</summary>
    public int FindPass(ShaderTagId tag)
    {
        for (int i = 0; i < passes.Length; i++)
            if (passes[i].TagId == tag) return i;
        return -1;
    }

    public int FindPass(string tag) => FindPass(new ShaderTagId(tag));

    public void Dispose()
    {
        for (int i = 0; i < passes.Length; i++) passes[i].Dispose();
    }

    public override string ToString() => $"Shader '{Name}'";
}
