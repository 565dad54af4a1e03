using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Rendering;

/// <summary>
/// The parts of the tengu, each modelled round its own pivot so the animation can turn it: the robed
/// body (pivot at the hips), the head with its red long-nosed mask (pivot at the neck), a feathered
/// wing (pivot at the shoulder blade, spreading along +x for the right side, -x for the left), the
/// sleeved upper arm, the forearm and the hand (each hanging down -y from its joint; the palm faces
/// -z, fingers down). Colours are in the vertices; one lit material serves the whole figure.
/// </summary>
public static class TenguMeshes
{
    public static readonly Color Robe = new(0.12f, 0.15f, 0.32f);
    public static readonly Color Kimono = new(0.9f, 0.88f, 0.8f);
    public static readonly Color Sash = new(0.72f, 0.16f, 0.1f);
    public static readonly Color Pompom = new(0.95f, 0.5f, 0.12f);
    public static readonly Color Skin = new(0.72f, 0.1f, 0.07f);
    public static readonly Color Hair = new(0.88f, 0.87f, 0.84f);
    public static readonly Color Black = new(0.06f, 0.05f, 0.05f);
    public static readonly Color Gold = new(0.98f, 0.78f, 0.2f);
    public static readonly Color FeatherDark = new(0.08f, 0.08f, 0.1f);
    public static readonly Color FeatherTip = new(0.3f, 0.28f, 0.34f);
    public static readonly Color CovertDark = new(0.2f, 0.12f, 0.08f);
    public static readonly Color CovertTip = new(0.42f, 0.3f, 0.2f);

    /// <summary>Length of the upper arm, from shoulder to elbow.</summary>
    public const float UpperArmLength = 0.33f;

    /// <summary>Length of the forearm, from elbow to wrist.</summary>
    public const float ForearmLength = 0.28f;

    /// <summary>Wrist to finger tips.</summary>
    public const float HandLength = 0.17f;

    /// <summary>Where the palm's centre lies in the hand's frame (on its palm side).</summary>
    public static readonly Vector3 PalmCentre = new(0f, -0.07f, -0.025f);

    /// <summary>Wing reach from its pivot.</summary>
    public const float WingReach = 2.3f;

    /// <summary>Robe from the hem (y -0.9) up to the neck (y 0.86), with sash and chest pompoms.</summary>
    public static Mesh Body()
    {
        var b = new MeshBuilder();
        // Three overlapping shells, so the colours meet in crisp lines: skirt, sash, upper robe.
        b.Color = Robe;
        AddBand(b, stackalloc float[] { -0.9f, -0.55f, -0.12f, -0.02f }, stackalloc float[] { 0.46f, 0.38f, 0.29f, 0.27f }, stackalloc float[] { 0.42f, 0.33f, 0.24f, 0.22f });
        b.Color = Sash;
        AddBand(b, stackalloc float[] { -0.14f, -0.1f, 0.1f, 0.14f }, stackalloc float[] { 0.28f, 0.3f, 0.3f, 0.28f }, stackalloc float[] { 0.23f, 0.25f, 0.25f, 0.23f });
        b.Color = Kimono;
        AddBand(b, stackalloc float[] { 0f, 0.08f, 0.4f, 0.66f, 0.78f, 0.86f }, stackalloc float[] { 0.27f, 0.29f, 0.37f, 0.36f, 0.2f, 0.09f }, stackalloc float[] { 0.22f, 0.24f, 0.27f, 0.23f, 0.14f, 0.09f });

        b.Color = Pompom;
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1f : 1f) * 0.11f;
            float y = i < 2 ? 0.5f : 0.3f;
            float z = (i < 2 ? 0.245f : 0.25f);
            b.AddEllipsoid(new Vector3(x, y, z), new Vector3(0.055f), 8, 5);
        }
        return b.ToMesh("Tengu body");
    }

    private static void AddBand(MeshBuilder b, ReadOnlySpan<float> heights, ReadOnlySpan<float> widths, ReadOnlySpan<float> depths)
    {
        var centres = new Vector3[heights.Length];
        var rings = new Vector3[heights.Length][];
        for (int i = 0; i < heights.Length; i++)
        {
            // The robe hangs a little behind the legs as it flies.
            float trail = heights[i] < 0f ? heights[i] * 0.12f : 0f;
            centres[i] = new Vector3(0f, heights[i], trail);
            rings[i] = MeshBuilder.Ring(centres[i], Vector3.UnitX, Vector3.UnitZ, widths[i], depths[i], 16);
        }
        b.AddLoft(centres, rings, smooth: true);
    }

    /// <summary>White-haired head with a red mask, gold eyes under black brows, the long nose and a small black cap.</summary>
    public static Mesh Head()
    {
        var b = new MeshBuilder();
        b.Color = Hair;
        b.AddEllipsoid(new Vector3(0f, 0.17f, -0.02f), new Vector3(0.18f, 0.2f, 0.19f), 16, 10);
        // Beard below the mask.
        b.AddEllipsoid(new Vector3(0f, 0.02f, 0.1f), new Vector3(0.11f, 0.1f, 0.07f), 12, 6);

        b.Color = Skin;
        b.AddEllipsoid(new Vector3(0f, 0.16f, 0.12f), new Vector3(0.15f, 0.17f, 0.08f), 16, 10);
        // The long nose, a little upturned.
        var noseBase = new Vector3(0f, 0.14f, 0.18f);
        var noseTip = new Vector3(0f, 0.2f, 0.56f);
        var noseAxis = Vector3.Normalize(noseTip - noseBase);
        var noseSide = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, noseAxis));
        var noseUp = Vector3.Cross(noseAxis, noseSide);
        ReadOnlySpan<float> noseStations = stackalloc float[] { 0f, 0.35f, 0.8f, 1f };
        ReadOnlySpan<float> noseRadii = stackalloc float[] { 0.05f, 0.034f, 0.022f, 0f };
        var centres = new Vector3[noseStations.Length];
        var rings = new Vector3[noseStations.Length][];
        for (int i = 0; i < noseStations.Length; i++)
        {
            centres[i] = Vector3.Lerp(noseBase, noseTip, noseStations[i]);
            rings[i] = MeshBuilder.Ring(centres[i], noseSide, noseUp, noseRadii[i], noseRadii[i] * 1.1f, 10);
        }
        b.AddLoft(centres, rings, smooth: true, capStart: true, capEnd: false);

        b.Color = Gold;
        b.AddEllipsoid(new Vector3(-0.062f, 0.19f, 0.192f), new Vector3(0.03f, 0.018f, 0.015f), 8, 5);
        b.AddEllipsoid(new Vector3(0.062f, 0.19f, 0.192f), new Vector3(0.03f, 0.018f, 0.015f), 8, 5);

        b.Color = Black;
        b.AddEllipsoid(new Vector3(-0.065f, 0.23f, 0.185f), new Vector3(0.05f, 0.014f, 0.02f), 8, 4);
        b.AddEllipsoid(new Vector3(0.065f, 0.23f, 0.185f), new Vector3(0.05f, 0.014f, 0.02f), 8, 4);
        // The small black cap on the forehead.
        var capCentres = new[] { new Vector3(0f, 0.31f, 0.07f), new Vector3(0f, 0.41f, 0.08f) };
        var capRings = new[]
        {
            MeshBuilder.Ring(capCentres[0], Vector3.UnitX, Vector3.UnitZ, 0.07f, 0.07f, 6),
            MeshBuilder.Ring(capCentres[1], Vector3.UnitX, Vector3.UnitZ, 0.05f, 0.05f, 6),
        };
        b.AddLoft(capCentres, capRings, smooth: false);
        return b.ToMesh("Tengu head");
    }

    /// <summary>A feathered wing in the pivot's XY plane, spreading along +x (side +1) or -x (side -1).</summary>
    public static Mesh Wing(float side)
    {
        if (side != 1f && side != -1f) throw new ArgumentOutOfRangeException(nameof(side), side, "A wing's side is +1 (right) or -1 (left).");
        // Feather tips and the notches between them, in polar order round the pivot (degrees, reach).
        ReadOnlySpan<float> angles = stackalloc float[]
        {
            78f, 62f, 45f, 33f, 26f, 19f, 13f, 7f, 1f, -5f, -11f, -18f, -25f, -33f, -41f, -50f, -59f, -68f, -78f, -88f,
        };
        ReadOnlySpan<float> reach = stackalloc float[]
        {
            0.55f, 0.95f, 1.45f, 1.95f, 1.78f, 2.2f, 1.98f, 2.3f, 2.05f, 2.22f, 1.9f, 2f, 1.66f, 1.72f, 1.38f, 1.42f, 1.08f, 1.1f, 0.74f, 0.5f,
        };
        var outline = new Vector3[angles.Length];
        for (int i = 0; i < angles.Length; i++)
        {
            float a = angles[i] * Maths.Deg2Rad;
            outline[i] = new Vector3(side * MathF.Cos(a) * reach[i], MathF.Sin(a) * reach[i], 0f);
        }
        var b = new MeshBuilder
        {
            ColorAt = p => Color.Lerp(FeatherDark, FeatherTip, Maths.Clamp01((new Vector2(p.X, p.Y).Length() - 0.8f) / 1.4f)),
        };
        var kernel = new Vector3(side * 0.3f, 0f, 0f);
        b.AddFanSlab(Vector3.Zero, outline, Vector3.UnitZ, kernel,
            p => 0.045f * (1f - 0.75f * Maths.Clamp01(new Vector2(p.X, p.Y).Length() / WingReach)));

        // Coverts: a shorter, thicker layer of brown feathers over the wing's root, on both faces.
        var coverts = new Vector3[angles.Length];
        for (int i = 0; i < angles.Length; i++)
        {
            float a = angles[i] * Maths.Deg2Rad;
            float r = (i % 2 == 0 ? 0.62f : 0.54f) * reach[i];
            coverts[i] = new Vector3(side * MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
        }
        b.ColorAt = p => Color.Lerp(CovertDark, CovertTip, Maths.Clamp01((new Vector2(p.X, p.Y).Length() - 0.3f) / 1.1f));
        b.AddFanSlab(Vector3.Zero, coverts, Vector3.UnitZ, kernel * 0.6f,
            p => 0.06f - 0.02f * Maths.Clamp01(new Vector2(p.X, p.Y).Length() / WingReach));
        return b.ToMesh(side > 0f ? "Tengu wing right" : "Tengu wing left");
    }

    /// <summary>Shoulder to elbow in a wide white sleeve that opens towards the elbow.</summary>
    public static Mesh UpperArm()
    {
        var b = new MeshBuilder { Color = Kimono };
        ReadOnlySpan<float> stations = stackalloc float[] { 0.04f, -0.12f, -UpperArmLength - 0.02f };
        ReadOnlySpan<float> radii = stackalloc float[] { 0.1f, 0.12f, 0.15f };
        var centres = new Vector3[stations.Length];
        var rings = new Vector3[stations.Length][];
        for (int i = 0; i < stations.Length; i++)
        {
            centres[i] = new Vector3(0f, stations[i], 0f);
            rings[i] = MeshBuilder.Ring(centres[i], Vector3.UnitX, Vector3.UnitZ, radii[i], radii[i] * 0.9f, 12);
        }
        b.AddLoft(centres, rings, smooth: true);
        return b.ToMesh("Tengu upper arm");
    }

    /// <summary>Elbow to wrist, red skin.</summary>
    public static Mesh Forearm()
    {
        var b = new MeshBuilder { Color = Skin };
        ReadOnlySpan<float> stations = stackalloc float[] { 0.03f, -0.1f, -ForearmLength };
        ReadOnlySpan<float> radii = stackalloc float[] { 0.055f, 0.05f, 0.036f };
        var centres = new Vector3[stations.Length];
        var rings = new Vector3[stations.Length][];
        for (int i = 0; i < stations.Length; i++)
        {
            centres[i] = new Vector3(0f, stations[i], 0f);
            rings[i] = MeshBuilder.Ring(centres[i], Vector3.UnitX, Vector3.UnitZ, radii[i], radii[i], 10);
        }
        b.AddLoft(centres, rings, smooth: true);
        return b.ToMesh("Tengu forearm");
    }

    /// <summary>
    /// An open hand hanging from the wrist: palm slab, four joined fingers and a thumb on the -x side
    /// for the right hand (side +1), +x for the left (side -1), as the hands hang palm inwards.
    /// </summary>
    public static Mesh Hand(float side)
    {
        if (side != 1f && side != -1f) throw new ArgumentOutOfRangeException(nameof(side), side, "A hand's side is +1 (right) or -1 (left).");
        var b = new MeshBuilder { Color = Skin };
        // Palm and fingers: one tapering slab, thinner towards the finger tips.
        ReadOnlySpan<float> stations = stackalloc float[] { 0.01f, -0.09f, -HandLength };
        ReadOnlySpan<float> halfWidths = stackalloc float[] { 0.04f, 0.047f, 0.035f };
        ReadOnlySpan<float> halfDepths = stackalloc float[] { 0.026f, 0.02f, 0.01f };
        var centres = new Vector3[stations.Length];
        var rings = new Vector3[stations.Length][];
        for (int i = 0; i < stations.Length; i++)
        {
            centres[i] = new Vector3(0f, stations[i], 0f);
            rings[i] = MeshBuilder.Ring(centres[i], Vector3.UnitX, Vector3.UnitZ, halfWidths[i], halfDepths[i], 8, MathF.PI / 8f);
        }
        b.AddLoft(centres, rings, smooth: true);
        // The thumb, on the palm side.
        b.AddEllipsoid(new Vector3(-side * 0.045f, -0.05f, -0.02f), new Vector3(0.016f, 0.045f, 0.016f), 8, 5);
        return b.ToMesh(side > 0f ? "Tengu hand right" : "Tengu hand left");
    }
}
