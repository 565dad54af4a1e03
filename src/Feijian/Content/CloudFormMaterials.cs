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
        string fragment = GlslLibrary.FragmentPrelude + ContentShaders.Source("clouds_common.glsl") + ContentShaders.Source("CloudForm.frag.glsl");
        // Back faces with the depth test: the box shows from inside too, and opaque things in front hide it.
        var state = new RenderState(BlendMode.Premultiplied, CompareFunction.LessEqual, false, CullMode.Front);
        var pass = new ShaderPass(ContentShaders.CombatEffectTag, GlslLibrary.VertexPrelude + ContentShaders.Source("CloudForm.vert.glsl"), fragment, state, "Cloud form");
        return new Shader(ShaderName, RenderQueues.Transparent, pass);
    }

    /// <summary>A new material for <paramref name="form"/> on its own shader, sampling <paramref name="noise"/> (the cloud layer's baked noise).</summary>
    public static Material Create(CloudForm form, Texture noise)
    {
        ArgumentNullException.ThrowIfNull(noise);
        var t = Tuning(form);
        var material = new Material(CreateShader(), form + " cloud");
        material.SetTexture("_CloudNoise", noise);
        material.SetFloat("_FormKind", (float)form);
        material.SetFloat("_FormNoise", t.Noise);
        material.SetFloat("_CloudDensity", t.Density);
        material.SetFloat("_CloudShapeScale", t.ShapeScale);
        material.SetFloat("_CloudDetailScale", t.DetailScale);
        material.SetFloat("_CloudDetailStrength", t.DetailStrength);
        material.SetVector("_CloudWind", new Vector4(t.Wind, 0f, t.Wind * 0.3f, 0f));
        material.SetFloat("_Wind", 1f);
        material.SetFloat("_CloudAmbient", 0.85f);
        material.SetFloat("_CloudSunIntensity", 1.1f);
        material.SetFloat("_CloudFogDistance", 9000f);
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
