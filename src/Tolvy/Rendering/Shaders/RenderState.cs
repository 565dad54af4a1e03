/*
 * Bundles blend, depth, cull and colour mask settings into one immutable value; the presets all
 * keep the default colour mask.
 */
namespace Tolvy.Rendering;

/// <summary>The fixed-function state of one shader pass.</summary>
public readonly record struct RenderState(
    BlendMode Blend,
    CompareFunction DepthTest,
    bool DepthWrite,
    CullMode Cull,
    ColorWriteMask ColorMask = ColorWriteMask.All)
{
    public static RenderState Opaque => new(BlendMode.Opaque, CompareFunction.LessEqual, true, CullMode.Back);

    public static RenderState AlphaBlended => new(BlendMode.Alpha, CompareFunction.LessEqual, false, CullMode.Back);

    public static RenderState AdditiveBlended => new(BlendMode.Additive, CompareFunction.LessEqual, false, CullMode.Off);

    /// <summary>Full-screen passes: no depth test or write, no culling.</summary>
    public static RenderState FullScreen => new(BlendMode.Opaque, CompareFunction.Always, false, CullMode.Off);

    /// <summary>
    /// Only the blend mode decides, not depth write; Shader asks this of its first pass to pick
    /// default queue 3000 over 2000.
    /// </summary>
    public bool IsTransparent => Blend != BlendMode.Opaque;
}
