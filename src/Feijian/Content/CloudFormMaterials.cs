using System.Numerics;
using Tolvy.Rendering;

/// <summary>The shapes of the viewer's gallery of cloud forms, in gallery order.</summary>
public enum CloudForm
{
    TowerCumulus = 0,
    Anvil = 1,
    LenticularLens = 2,
    DriftingSheet = 3,
    BrokenField = 4,
}

/// <summary>
/// Materials for the gallery's cloud forms: each marches its own shape inside its object's box with
/// the cloud layer's light and noise. They are drawn after the cloud layer, by the pass for what
/// must show in front of the clouds, so the sea behind a form never covers it.
/// </summary>
public static class CloudFormMaterials
{
    public const string ShaderName = "Tessavin/Cloud Form";

    /// <summary>Box sizes in metres that frame each shape.</summary>
    public static Vector3 SizeOf(CloudForm form) => Tuning(form).Size;

    public static Shader CreateShader()
    {
        // Back faces with the depth test: the box shows from inside too, and opaque things in front hide it.
        var state = new RenderState(BlendMode.Premultiplied, CompareFunction.LessEqual, false, CullMode.Front);
        return new Shader(ShaderName, RenderQueues.Transparent, CloudFormShader.Pass(state));
    }

    /// <summary>A new material for <paramref name="form"/> on its own shader, sampling <paramref name="noise"/> (the cloud layer's baked noise).</summary>
    public static Material Create(CloudForm form, Texture noise)
    {
        ArgumentNullException.ThrowIfNull(noise);
        var t = Tuning(form);
        var material = new Material(CreateShader(), form + " cloud");
        material.SetTexture(CloudShader.Noise, noise);
        material.SetFloat(CloudFormShader.FormKind, (float)form);
        material.SetFloat(CloudFormShader.FormNoise, t.Noise);
        material.SetFloat(CloudShader.Density, t.Density);
        material.SetFloat(CloudShader.ShapeScale, t.ShapeScale);
        material.SetFloat(CloudShader.DetailScale, t.DetailScale);
        material.SetFloat(CloudShader.DetailStrength, t.DetailStrength);
        material.SetVector(CloudShader.Wind, new Vector4(t.Wind, 0f, t.Wind * 0.3f, 0f));
        material.SetFloat(CloudShader.WindShare, 1f);
        material.SetFloat(CloudShader.Ambient, 0.85f);
        material.SetFloat(CloudShader.SunIntensity, 1.1f);
        material.SetFloat(CloudShader.FogDistance, 9000f);
        return material;
    }

    private readonly record struct FormTuning(Vector3 Size, float Density, float Noise, float ShapeScale, float DetailScale, float DetailStrength, float Wind);

    private static FormTuning Tuning(CloudForm form) => form switch
    {
        CloudForm.TowerCumulus => new(new Vector3(360f, 460f, 360f), 0.05f, 0.6f, 220f, 55f, 0.6f, 2f),
        CloudForm.Anvil => new(new Vector3(620f, 460f, 420f), 0.05f, 0.55f, 260f, 60f, 0.55f, 3f),
        CloudForm.LenticularLens => new(new Vector3(640f, 180f, 440f), 0.04f, 0.12f, 500f, 120f, 0.25f, 1f),
        CloudForm.DriftingSheet => new(new Vector3(900f, 110f, 700f), 0.03f, 0.4f, 300f, 70f, 0.55f, 12f),
        CloudForm.BrokenField => new(new Vector3(900f, 180f, 600f), 0.05f, 0.5f, 160f, 45f, 0.55f, 4f),
        _ => throw new ArgumentOutOfRangeException(nameof(form), form, "Not a gallery cloud form."),
    };
}
