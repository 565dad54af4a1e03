namespace Tolvy.Rendering;

/// <summary>
/// A shader with its values: render queue (the shader's unless set) and named float, vector, colour,
/// matrix and texture properties.
/// </summary>
public sealed class Material : ShaderValues
{
    private Shader shader;
    private int? renderQueue;

    public Material(Shader shader, string? name = null)
    {
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader), "A material needs a shader.");
        Name = name ?? shader.Name;
        Properties.CopyFrom(shader.Defaults);
    }

    /// <summary>A copy with the same shader, queue and values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        renderQueue = source.renderQueue;
        Name = source.Name;
        Properties.CopyFrom(source.Properties);
    }

    public string Name { get; set; }

    public Shader Shader
    {
        get => shader;
        set => shader = value ?? throw new ArgumentNullException(nameof(value), "A material needs a shader.");
    }

    /// <summary>0..5000; reading gives the shader's queue until one is set, setting -1 returns to it.</summary>
    public int RenderQueue
    {
        get => renderQueue ?? shader.RenderQueue;
        set
        {
            if (value == -1) { renderQueue = null; return; }
            if (value < 0 || value > RenderQueues.Last) throw new ArgumentOutOfRangeException(nameof(value), value, "Render queue must be 0..5000 (or -1 for the shader's).");
            renderQueue = value;
        }
    }

    public int PassCount => shader.PassCount;

    public int FindPass(string tag) => shader.FindPass(tag);

    public override string ToString() => $"Material '{Name}'";
}
