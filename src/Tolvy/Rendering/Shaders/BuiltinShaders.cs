namespace Tolvy.Rendering;

/// <summary>
/// The engine's shaders, one set per pipeline (a shader's compiled programs belong to one device).
/// Lit: one sun, ambient, "_Color" tint, optional "_MainTex". Unlit: "_Color" × vertex colour.
/// Transparent and Additive: unlit tint × vertex colour × optional "_MainTex", alpha or additive
/// blending. Sky: the procedural sky with a sun disc. Blit: copies "_MainTex" over the target.
/// </summary>
public sealed class BuiltinShaders
{
    public static readonly int ColorId = ShaderProperty.ToId("_Color");
    public static readonly int MainTexId = ShaderProperty.ToId("_MainTex");

    internal BuiltinShaders()
    {
        Lit = Make("Tolvy/Lit", null, new ShaderPass(ShaderTags.ForwardName, BuiltinShaderSource.LitVertex, BuiltinShaderSource.LitFragment, RenderState.Opaque));
        Unlit = Make("Tolvy/Unlit", null, new ShaderPass(ShaderTags.UnlitName, GlslLibrary.UnlitVertex, BuiltinShaderSource.UnlitFragment, RenderState.Opaque));
        Transparent = Make("Tolvy/Transparent", RenderQueues.Transparent,
            new ShaderPass(ShaderTags.ForwardName, GlslLibrary.UnlitVertex, BuiltinShaderSource.UnlitFragment, RenderState.AlphaBlended with { Cull = CullMode.Off }));
        Additive = Make("Tolvy/Additive", RenderQueues.Transparent,
            new ShaderPass(ShaderTags.ForwardName, GlslLibrary.UnlitVertex, BuiltinShaderSource.UnlitFragment, RenderState.AdditiveBlended));
        Sky = new Shader("Tolvy/Sky", RenderQueues.Background,
            new ShaderPass("Sky", BuiltinShaderSource.SkyVertex, BuiltinShaderSource.SkyFragment, new RenderState(BlendMode.Opaque, CompareFunction.LessEqual, false, CullMode.Off)));
        Blit = new Shader("Tolvy/Blit", RenderQueues.Overlay,
            new ShaderPass("Blit", GlslLibrary.FullScreenVertex, BuiltinShaderSource.BlitFragment, RenderState.FullScreen));
    }

    public Shader Lit { get; }

    public Shader Unlit { get; }

    public Shader Transparent { get; }

    public Shader Additive { get; }

    public Shader Sky { get; }

    public Shader Blit { get; }

    private static Shader Make(string name, int? queue, ShaderPass pass)
    {
        var shader = new Shader(name, queue, pass);
        shader.Defaults.SetVector(ColorId, Vector4.One);
        return shader;
    }
}
