using Tolvy.Rendering;

namespace Tolvy.UI;

/// <summary>
/// The world's UI shader and the one material texts and images share: alpha blended, both faces,
/// no depth writes, transparent queue, the pipeline's default (unlit) pass tag. Each renderer brings
/// its texture (font atlas or image) through its own properties.
/// </summary>
public sealed class UIMaterials
{
    internal UIMaterials()
    {
        Shader = new Shader("Tolvy/UI", RenderQueues.Transparent,
            new ShaderPass(ShaderTags.UnlitName, GlslLibrary.UnlitVertex, BuiltinShaderSource.UnlitFragment,
                RenderState.AlphaBlended with { Cull = CullMode.Off }));
        Shader.Defaults.SetVector(BuiltinShaders.ColorId, Vector4.One);
        Default = new Material(Shader, "UI");
    }

    public Shader Shader { get; }

    /// <summary>The material a text or image gets when none is set.</summary>
    public Material Default { get; }
}
