using System.Numerics;
using Tolvy.Rendering;

/// <summary>
/// The cloud layer's material: shader pass 0 marches the volume at reduced resolution, pass 1
/// composites it by depth. Its tuning values are material properties, set here to a sea of
/// cumulus lit by a low sun; the noise texture is baked when the material is made.
/// </summary>
public static class CloudMaterialFactory
{
    public const string ShaderName = "Tessavin/Cloud Volume";
    public const string MarchTag = "TessavinCloudMarch";
    public const string CompositeTag = "TessavinCloudComposite";

    public static Shader CreateShader()
    {
        string common = ContentShaders.Source("clouds_common.glsl");
        var march = new ShaderPass(MarchTag, GlslLibrary.FullScreenVertex,
            GlslLibrary.FragmentPrelude + common + ContentShaders.Source("clouds_march.frag.glsl"), RenderState.FullScreen, "Cloud march");
        // Premultiplied colour over the camera image; no depth test, the shader compares depths itself.
        var composite = new ShaderPass(CompositeTag, GlslLibrary.FullScreenVertex,
            GlslLibrary.FragmentPrelude + common + ContentShaders.Source("clouds_composite.frag.glsl"),
            new RenderState(BlendMode.Premultiplied, CompareFunction.Always, false, CullMode.Off), "Cloud composite");
        return new Shader(ShaderName, RenderQueues.Transparent, march, composite);
    }

    /// <summary>A new material with its own baked noise (<paramref name="noiseSize"/> voxels per side).</summary>
    public static Material Create(int noiseSize = CloudNoiseBaker.DefaultSize)
    {
        var material = new Material(CreateShader(), "Cloud volume");
        material.SetTexture("_CloudNoise", CloudNoiseBaker.Bake(noiseSize));
        material.SetFloat("_CloudCoverage", 0.5f);
        material.SetFloat("_CloudDensity", 0.04f);
        material.SetFloat("_CloudShapeScale", 2600f);
        material.SetFloat("_CloudDetailScale", 380f);
        material.SetFloat("_CloudDetailStrength", 0.42f);
        material.SetVector("_CloudWind", new Vector4(7f, 0f, 2.5f, 0f));
        material.SetFloat("_CloudAmbient", 0.85f);
        material.SetFloat("_CloudSunIntensity", 1.1f);
        material.SetFloat("_CloudFogDistance", 9000f);
        material.SetFloat("_CloudMaxDistance", 16000f);
        material.SetFloat("_CloudEdgeFade", 0.25f);
        // Quadratic march strides from the rider out; the viewer's presets give them a first length.
        material.SetFloat("_StepLength", 0f);
        material.SetFloat("_Wind", 1f);
        return material;
    }
}
