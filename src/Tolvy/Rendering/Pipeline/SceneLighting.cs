namespace Tolvy.Rendering;

/// <summary>The world's light for the built-in shaders: one sun, an ambient term and the sky colours.</summary>
public sealed class SceneLighting
{
    private Vector3 sunDirection = Vector3.Normalize(new Vector3(0.35f, 0.55f, -0.75f));
    private float sunDiscDegrees = 1.2f;

    /// <summary>Unit direction from the scene towards the sun.</summary>
    public Vector3 SunDirection
    {
        get => sunDirection;
        set
        {
            var n = Vec.Normalize(value);
            if (n == Vector3.Zero) throw new ArgumentException("The sun direction must not be zero.", nameof(value));
            sunDirection = n;
        }
    }

    public Color SunColor { get; set; } = new(1f, 0.95f, 0.86f);

    public Color AmbientColor { get; set; } = new(0.32f, 0.36f, 0.44f);

    public Color SkyZenithColor { get; set; } = new(0.20f, 0.40f, 0.78f);

    public Color SkyHorizonColor { get; set; } = new(0.72f, 0.82f, 0.94f);

    public Color SkyGroundColor { get; set; } = new(0.36f, 0.35f, 0.33f);

    /// <summary>Angular radius of the sun disc in degrees (0.05..20).</summary>
    public float SunDiscDegrees
    {
        get => sunDiscDegrees;
        set
        {
            if (!(value >= 0.05f && value <= 20f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The sun disc radius must be 0.05..20 degrees.");
            sunDiscDegrees = value;
        }
    }

    public float SunGlowStrength { get; set; } = 0.35f;

    public float SunGlowSharpness { get; set; } = 48f;
}
