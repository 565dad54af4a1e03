using Tolvy.Rendering;

/// <summary>
/// The gallery's cloud-form program beside this file ("CloudForm"): it marches one shape inside its
/// object's box with the cloud layer's own functions ("clouds_common") and light, so it reads the
/// layer's tuning values (<see cref="CloudShader"/>) and two of its own. It draws in the
/// combat-effect pass, after the cloud layer.
/// </summary>
public static class CloudFormShader
{
    public const string Tag = CombatVFXRendererFeature.CombatPass.PassTag;

    public static readonly int FormKind = ShaderProperty.ToId("_FormKind");
    public static readonly int FormNoise = ShaderProperty.ToId("_FormNoise");

    public static ShaderPass Pass(RenderState state) =>
        ContentShaders.Pass(Tag, ContentShaders.SurfaceVertex, "CloudForm", state, "clouds_common.glsl");
}
