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

    public static Shader CreateShader()
    {
        // Premultiplied colour over the camera image; no depth test, the shader compares depths itself.
        var composite = new RenderState(BlendMode.Premultiplied, CompareFunction.Always, false, CullMode.Off);
        return new Shader(ShaderName, RenderQueues.Transparent, CloudShader.March(RenderState.FullScreen), CloudShader.Composite(composite));
    }

    /// <summary>A new material with its own baked noise (<paramref name="noiseSize"/> voxels per side).</summary>
    public static Material Create(int noiseSize = CloudNoiseBaker.DefaultSize)
    {
        var material = new Material(CreateShader(), "Cloud volume");
        material.SetTexture(CloudShader.Noise, CloudNoiseBaker.Bake(noiseSize));
        material.SetFloat(CloudShader.Coverage, 0.5f);
        material.SetFloat(CloudShader.Density, 0.1f);
        material.SetFloat(CloudShader.ShapeScale, 2600f);
        material.SetFloat(CloudShader.DetailScale, 380f);
        material.SetFloat(CloudShader.DetailStrength, 0.42f);
        material.SetVector(CloudShader.Wind, new Vector4(7f, 0f, 2.5f, 0f));
        material.SetFloat(CloudShader.Ambient, 0.85f);
        material.SetFloat(CloudShader.SunIntensity, 1.1f);
        material.SetFloat(CloudShader.FogDistance, 9000f);
        material.SetFloat(CloudShader.MaxDistance, 16000f);
        material.SetFloat(CloudShader.EdgeFade, 0.25f);
        // Quadratic march strides from the rider out; the viewer's presets give them a first length.
        material.SetFloat(CloudShader.StepLength, 0f);
        material.SetFloat(CloudShader.WindShare, 1f);
        return material;
    }
}
