using Tolvy.Rendering;

/// <summary>
/// The cloud programs beside this file: pass 0 ("clouds_march") marches the volume at reduced
/// resolution, pass 1 ("clouds_composite") lays it over the camera image by depth; both share
/// "clouds_common". The tuning values are the material's; the pass sets the rest every frame.
/// </summary>
public static class CloudShader
{
    public const string MarchTag = "TessavinCloudMarch";
    public const string CompositeTag = "TessavinCloudComposite";

    // Tuning, set on the material once.
    public static readonly int Noise = ShaderProperty.ToId("_CloudNoise");
    public static readonly int Coverage = ShaderProperty.ToId("_CloudCoverage");
    public static readonly int Density = ShaderProperty.ToId("_CloudDensity");
    public static readonly int ShapeScale = ShaderProperty.ToId("_CloudShapeScale");
    public static readonly int DetailScale = ShaderProperty.ToId("_CloudDetailScale");
    public static readonly int DetailStrength = ShaderProperty.ToId("_CloudDetailStrength");
    public static readonly int Wind = ShaderProperty.ToId("_CloudWind");
    public static readonly int Ambient = ShaderProperty.ToId("_CloudAmbient");
    public static readonly int SunIntensity = ShaderProperty.ToId("_CloudSunIntensity");
    public static readonly int FogDistance = ShaderProperty.ToId("_CloudFogDistance");
    public static readonly int MaxDistance = ShaderProperty.ToId("_CloudMaxDistance");
    public static readonly int EdgeFade = ShaderProperty.ToId("_CloudEdgeFade");

    /// <summary>The first stride of the march (0: the strides grow from the rider out); the viewer's presets set it.</summary>
    public static readonly int StepLength = ShaderProperty.ToId("_StepLength");

    /// <summary>How much of <see cref="Wind"/> moves the clouds (0 holds them still for captures).</summary>
    public static readonly int WindShare = ShaderProperty.ToId("_Wind");

    // Set by the cloud pass for each draw.
    public static readonly int SceneDepth = ShaderProperty.ToId("_CloudSceneDepth");
    public static readonly int CloudColor = ShaderProperty.ToId("_CloudColor");
    public static readonly int CloudDepth = ShaderProperty.ToId("_CloudDepth");
    public static readonly int LowSize = ShaderProperty.ToId("_CloudLowSize");
    public static readonly int WorldToVolume = ShaderProperty.ToId("_VolumeWorldToLocal");
    public static readonly int Steps = ShaderProperty.ToId("_Steps");
    public static readonly int ReintegrateEdges = ShaderProperty.ToId("_ReintegrateEdges");

    public static ShaderPass March(RenderState state) => FullScreen(MarchTag, "clouds_march", state, "Cloud march");

    public static ShaderPass Composite(RenderState state) => FullScreen(CompositeTag, "clouds_composite", state, "Cloud composite");

    private static ShaderPass FullScreen(string tag, string fragment, RenderState state, string name) =>
        new(tag, GlslLibrary.FullScreenVertex,
            GlslLibrary.FragmentPrelude + ContentShaders.Source("clouds_common.glsl") + ContentShaders.Source(fragment + ".frag.glsl"), state, name);
}
