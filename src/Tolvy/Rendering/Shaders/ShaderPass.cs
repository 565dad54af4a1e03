namespace Tolvy.Rendering;

/// <summary>
/// One GLSL program of a shader: its pass tag, vertex and fragment source (GLSL 330 core, complete
/// programs; see <see cref="GlslLibrary"/> for the engine's attribute and uniform names) and render state.
/// The device compiles it at its first use and keeps the program in <see cref="GraphicsResource.DeviceData"/>.
/// </summary>
public sealed class ShaderPass : GraphicsResource
{
    public ShaderPass(string tag, string vertexSource, string fragmentSource, RenderState state, string? name = null)
        : base(name ?? (string.IsNullOrEmpty(tag) ? ShaderTags.UnlitName : tag))
    {
        if (string.IsNullOrWhiteSpace(vertexSource)) throw new ArgumentException("A shader pass needs vertex source.", nameof(vertexSource));
        if (string.IsNullOrWhiteSpace(fragmentSource)) throw new ArgumentException("A shader pass needs fragment source.", nameof(fragmentSource));
        Tag = string.IsNullOrEmpty(tag) ? ShaderTags.UnlitName : tag;
        TagId = new ShaderTagId(Tag);
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        State = state;
    }

    /// <summary>The pass tag renderer lists select by; "Unlit" when none was given.</summary>
    public string Tag { get; }

    public ShaderTagId TagId { get; }

    public string VertexSource { get; }

    public string FragmentSource { get; }

    public RenderState State { get; }

    /// <summary>The shader this pass belongs to, set when the shader is made.</summary>
    public Shader Shader { get; internal set; } = null!;

    /// <summary>Position in <see cref="Shader.Passes"/>.</summary>
    public int Index { get; internal set; }

    /// <summary>Set when compiling failed: the pipeline skips the pass instead of failing every frame.</summary>
    public string? CompileError { get; set; }
}
