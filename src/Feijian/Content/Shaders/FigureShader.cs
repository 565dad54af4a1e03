/*
 * Pairs the property ids that materials set with a factory for the forward pass that reads them,
 * so both sides agree on names.
 */
using Tolvy.Rendering;

/// <summary>The lit figures and stone beside this file ("FigureLit"): its pass tag and the values its materials set.</summary>
public static class FigureShader
{
    public const string Tag = ShaderTags.ForwardName;

    public static readonly int Color = BuiltinShaders.ColorId;
    /// <summary>
    /// The ids are looked up once, when the class initialises; each string must match the shader's
    /// own name.
    /// </summary>
    public static readonly int Detail = ShaderProperty.ToId("_Detail");
    public static readonly int DetailScale = ShaderProperty.ToId("_DetailScale");
    public static readonly int Grout = ShaderProperty.ToId("_Grout");
    public static readonly int Scales = ShaderProperty.ToId("_Scales");
    public static readonly int ScaleRim = ShaderProperty.ToId("_ScaleRim");
    public static readonly int Gloss = ShaderProperty.ToId("_Gloss");
    public static readonly int Rim = ShaderProperty.ToId("_Rim");
    public static readonly int Haze = ShaderProperty.ToId("_Haze");

    /// <summary>
    /// Only the render state is the caller's choice; vertex program and noise include are fixed, as
    /// for the sword blade.
    /// </summary>
    public static ShaderPass Pass(RenderState state) =>
        ContentShaders.Pass(Tag, ContentShaders.SurfaceVertex, "FigureLit", state, ContentShaders.NoiseInclude);
}
