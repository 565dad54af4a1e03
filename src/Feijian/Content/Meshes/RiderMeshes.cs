using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Rendering;

/// <summary>
/// The parts of the rider, a swordsman in an azure robe over white, crimson sash, dark trousers and
/// boots, each modelled round the bone that carries it so the IK can turn it: the robe's skirt round
/// the pelvis, the sashed waist, the chest with its crossed white collar, neck, head with a topknot,
/// sleeves for the upper arms and forearms (hanging down -y, the forearm's cuff closed where the
/// hand model takes over), thighs, shins in boots and the feet. The figure faces +z.
/// </summary>
public static class RiderMeshes
{
    public static readonly Color Robe = new(0.17f, 0.33f, 0.52f);
    public static readonly Color RobeTrim = new(0.3f, 0.5f, 0.7f);
    public static readonly Color SleeveInside = new(0.07f, 0.09f, 0.14f);
    public static readonly Color Inner = new(0.9f, 0.9f, 0.86f);
    public static readonly Color Sash = new(0.62f, 0.12f, 0.1f);
    public static readonly Color Gold = new(0.95f, 0.75f, 0.28f);
    public static readonly Color Trousers = new(0.16f, 0.17f, 0.22f);
    public static readonly Color Boot = new(0.07f, 0.06f, 0.06f);
    public static readonly Color Hair = new(0.07f, 0.06f, 0.06f);

    public const float UpperArmLength = 0.27f;
    public const float ForearmLength = 0.24f;
    public const float ThighLength = 0.41f;
    public const float ShinLength = 0.41f;

    private const int Sides = 18;

    /// <summary>The robe's skirt from the waist to mid-thigh, wide enough for the thighs to swing inside.</summary>
    public static Mesh Skirt()
    {
        var b = new MeshBuilder { Color = Robe };
        Band(b, stackalloc float[] { 0.1f, 0f, -0.16f, -0.34f, -0.36f }, stackalloc float[] { 0.15f, 0.17f, 0.205f, 0.24f, 0.235f }, stackalloc float[] { 0.105f, 0.12f, 0.155f, 0.195f, 0.19f });
        b.Color = RobeTrim;
        Band(b, stackalloc float[] { -0.31f, -0.345f }, stackalloc float[] { 0.234f, 0.244f }, stackalloc float[] { 0.188f, 0.199f });
        return b.ToMesh("Rider skirt");
    }

    /// <summary>The waist, under the crimson sash with its gold edges.</summary>
    public static Mesh Waist()
    {
        var b = new MeshBuilder { Color = Robe };
        Band(b, stackalloc float[] { -0.04f, 0.06f, 0.2f }, stackalloc float[] { 0.152f, 0.145f, 0.16f }, stackalloc float[] { 0.107f, 0.1f, 0.11f });
        b.Color = Gold;
        Band(b, stackalloc float[] { -0.03f, 0.085f }, stackalloc float[] { 0.156f, 0.152f }, stackalloc float[] { 0.111f, 0.107f });
        b.Color = Sash;
        Band(b, stackalloc float[] { -0.02f, 0.075f }, stackalloc float[] { 0.159f, 0.155f }, stackalloc float[] { 0.114f, 0.11f });
        return b.ToMesh("Rider waist");
    }

    // The chest's profile: heights and the half width and half depth of the robe at each.
    private static readonly float[] ChestHeights = { -0.02f, 0f, 0.02f, 0.04f, 0.06f, 0.08f, 0.1f, 0.12f, 0.135f, 0.15f, 0.165f, 0.18f, 0.195f, 0.21f, 0.225f, 0.235f };
    private static readonly float[] ChestWidths = { 0.16f, 0.164f, 0.168f, 0.172f, 0.177f, 0.182f, 0.186f, 0.19f, 0.192f, 0.191f, 0.186f, 0.165f, 0.13f, 0.09f, 0.064f, 0.058f };
    private static readonly float[] ChestDepths = { 0.11f, 0.112f, 0.115f, 0.118f, 0.12f, 0.121f, 0.12f, 0.118f, 0.115f, 0.11f, 0.105f, 0.097f, 0.085f, 0.07f, 0.06f, 0.056f };

    /// <summary>
    /// Chest and shoulders; the white inner robe shows in a V at the front, between the two white
    /// collar bands of the azure robe, the left one crossing over the right.
    /// </summary>
    public static Mesh Chest()
    {
        var b = new MeshBuilder { ColorAt = CollarColor };
        Band(b, ChestHeights, ChestWidths, ChestDepths, sides: 48);
        b.ColorAt = null;
        b.Color = Inner;
        CollarBand(b, LeftCollarNeck, LeftCollarEnd);
        CollarBand(b, RightCollarNeck, RightCollarEnd);
        return b.ToMesh("Rider chest");
    }

    private static readonly Vector2 LeftCollarNeck = new(-0.05f, 0.228f), LeftCollarEnd = new(0.035f, 0.03f);
    private static readonly Vector2 RightCollarNeck = new(0.052f, 0.228f), RightCollarEnd = new(0.028f, 0.07f);

    // Inside the V, between the collar bands, the inner robe.
    private static Color CollarColor(Vector3 p)
    {
        if (p.Z < 0.02f || p.Y < RightCollarEnd.Y) return Robe;
        float left = EdgeAt(LeftCollarEnd, LeftCollarNeck, p.Y);
        float right = EdgeAt(RightCollarEnd, RightCollarNeck, p.Y);
        return p.X > left && p.X < right ? Inner : Robe;
    }

    private static float EdgeAt(Vector2 low, Vector2 high, float y) => Maths.Lerp(low.X, high.X, Maths.InverseLerp(low.Y, high.Y, y));

    // A round band lying on the chest's front from the neck down to where it tucks under.
    private static void CollarBand(MeshBuilder b, Vector2 neck, Vector2 end)
    {
        const int stations = 8;
        var centres = new Vector3[stations];
        var rings = new Vector3[stations][];
        for (int i = 0; i < stations; i++)
        {
            var at = Vector2.Lerp(neck, end, i / (stations - 1f));
            centres[i] = new Vector3(at.X, at.Y, ChestFront(at.X, at.Y) - 0.003f);
        }
        for (int i = 0; i < stations; i++)
        {
            var along = Vec.Normalize(centres[Math.Min(i + 1, stations - 1)] - centres[Math.Max(i - 1, 0)]);
            var across = Vec.Normalize(Vector3.Cross(along, Vector3.UnitZ));
            var outward = Vector3.Cross(across, along);
            rings[i] = MeshBuilder.Ring(centres[i], across, outward, 0.011f, 0.008f, 8);
        }
        b.AddLoft(centres, rings, smooth: true);
    }

    // How far forward the chest's surface lies at a point of its front.
    private static float ChestFront(float x, float y)
    {
        int i = 1;
        while (i < ChestHeights.Length - 1 && ChestHeights[i] < y) i++;
        float t = Maths.InverseLerp(ChestHeights[i - 1], ChestHeights[i], y);
        float width = Maths.Lerp(ChestWidths[i - 1], ChestWidths[i], t);
        float depth = Maths.Lerp(ChestDepths[i - 1], ChestDepths[i], t);
        float u = Maths.Clamp(x / width, -1f, 1f);
        return depth * MathF.Sqrt(1f - u * u);
    }

    public static Mesh Neck()
    {
        var b = new MeshBuilder { Color = HandMeshes.Skin };
        Band(b, stackalloc float[] { -0.03f, 0.1f }, stackalloc float[] { 0.05f, 0.047f }, stackalloc float[] { 0.053f, 0.05f }, sides: 12);
        return b.ToMesh("Rider neck");
    }

    /// <summary>The head round the top of the neck, black hair drawn back into a topknot with a gold pin.</summary>
    public static Mesh Head()
    {
        var b = new MeshBuilder { ColorAt = p => p.Y > 0.15f - 0.35f * p.Z || p.Z < -0.015f ? Hair : HandMeshes.Skin };
        b.AddEllipsoid(new Vector3(0f, 0.09f, 0.01f), new Vector3(0.08f, 0.11f, 0.095f), 16, 10);
        b.ColorAt = null;
        b.Color = Hair;
        b.AddEllipsoid(new Vector3(-0.03f, 0.115f, 0.1f), new Vector3(0.012f, 0.007f, 0.006f), 6, 4);
        b.AddEllipsoid(new Vector3(0.03f, 0.115f, 0.1f), new Vector3(0.012f, 0.007f, 0.006f), 6, 4);
        b.AddEllipsoid(new Vector3(0f, 0.225f, -0.02f), new Vector3(0.034f, 0.03f, 0.034f), 10, 6);
        b.Color = Gold;
        b.AddEllipsoid(new Vector3(0f, 0.228f, -0.02f), new Vector3(0.06f, 0.006f, 0.006f), 6, 4);
        return b.ToMesh("Rider head");
    }

    /// <summary>Shoulder to elbow, hanging down -y from the shoulder joint, narrowing to the elbow as an arm does.</summary>
    public static Mesh UpperArm()
    {
        var b = new MeshBuilder { Color = Robe };
        b.AddEllipsoid(new Vector3(0f, -0.01f, 0f), new Vector3(0.05f, 0.052f, 0.05f), 12, 7);
        Band(b, stackalloc float[] { 0f, -UpperArmLength }, stackalloc float[] { 0.045f, ElbowRadius }, stackalloc float[] { 0.045f, ElbowRadius }, sides: 14);
        b.AddEllipsoid(new Vector3(0f, -UpperArmLength, 0f), new Vector3(ElbowRadius), 12, 7);
        return b.ToMesh("Rider upper arm");
    }

    // Seen from the rider's own eyes the sleeve lies right beside the hand, so it narrows to a
    // wrist that the hand reads against, not a tube twice the hand's thickness.
    private const float ElbowRadius = 0.038f;
    private const float CuffRadius = 0.033f;

    /// <summary>
    /// Elbow to wrist, narrowing to a trimmed cuff closed by a dark lining just short of the wrist
    /// joint, where the hand model comes out of it.
    /// </summary>
    public static Mesh Forearm()
    {
        var b = new MeshBuilder { Color = Robe };
        float cuff = -ForearmLength + 0.028f;
        Band(b, stackalloc float[] { 0f, -0.12f, cuff }, stackalloc float[] { ElbowRadius, 0.036f, CuffRadius }, stackalloc float[] { ElbowRadius, 0.036f, CuffRadius }, sides: 14);
        // The trimmed cuff; its end is the dark lining, lit darkest at the middle.
        b.ColorAt = p => p.Y < -ForearmLength + 1e-4f && p.X * p.X + p.Z * p.Z < 1e-6f ? SleeveInside : RobeTrim;
        Band(b, stackalloc float[] { cuff + 0.004f, -ForearmLength }, stackalloc float[] { CuffRadius + 0.002f, CuffRadius + 0.003f }, stackalloc float[] { CuffRadius + 0.002f, CuffRadius + 0.003f }, sides: 14);
        b.ColorAt = null;
        return b.ToMesh("Rider forearm");
    }

    public static Mesh Thigh()
    {
        var b = new MeshBuilder { Color = Trousers };
        Band(b, stackalloc float[] { 0.04f, -ThighLength }, stackalloc float[] { 0.072f, 0.056f }, stackalloc float[] { 0.076f, 0.056f }, sides: 14);
        b.AddEllipsoid(new Vector3(0f, -ThighLength, 0f), new Vector3(0.056f), 12, 7);
        return b.ToMesh("Rider thigh");
    }

    /// <summary>Knee to ankle: the trouser leg tucked into a boot.</summary>
    public static Mesh Shin()
    {
        var b = new MeshBuilder { Color = Trousers };
        Band(b, stackalloc float[] { 0f, -0.25f }, stackalloc float[] { 0.053f, 0.047f }, stackalloc float[] { 0.053f, 0.047f }, sides: 14);
        b.Color = Boot;
        Band(b, stackalloc float[] { -0.22f, -0.3f, -ShinLength }, stackalloc float[] { 0.052f, 0.047f, 0.043f }, stackalloc float[] { 0.054f, 0.049f, 0.045f }, sides: 14);
        return b.ToMesh("Rider shin");
    }

    /// <summary>The boot's foot, from the ankle joint forwards along +z, its sole on the ground 4 cm below.</summary>
    public static Mesh Foot()
    {
        var b = new MeshBuilder { Color = Boot };
        b.AddEllipsoid(new Vector3(0f, -0.005f, 0.045f), new Vector3(0.045f, 0.035f, 0.11f), 12, 7);
        return b.ToMesh("Rider foot");
    }

    // A closed tube through rings round the y axis, one per height, from first to last.
    private static void Band(MeshBuilder b, ReadOnlySpan<float> heights, ReadOnlySpan<float> halfWidths, ReadOnlySpan<float> halfDepths, int sides = Sides)
    {
        var centres = new Vector3[heights.Length];
        var rings = new Vector3[heights.Length][];
        for (int i = 0; i < heights.Length; i++)
        {
            centres[i] = new Vector3(0f, heights[i], 0f);
            rings[i] = MeshBuilder.Ring(centres[i], Vector3.UnitX, Vector3.UnitZ, halfWidths[i], halfDepths[i], sides);
        }
        b.AddLoft(centres, rings, smooth: true);
    }
}
