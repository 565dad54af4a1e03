using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Rendering;

/// <summary>
/// The parts of a crane in flight, facing +z: the body with its long black neck stretched ahead,
/// the white head with the red crown and the pointed bill, the dark bustle and the legs trailing
/// behind (one mesh, pivot at the body's middle); the inner wing (pivot at the shoulder) and the
/// outer wing with its black fingered primaries (pivot at the wrist), spreading along +x for the
/// right side and -x for the left. Colours are in the vertices; one lit material serves the bird.
/// </summary>
public static class CraneMeshes
{
    public static readonly Color Plumage = new(0.95f, 0.95f, 0.93f);
    public static readonly Color Black = new(0.07f, 0.07f, 0.08f);
    public static readonly Color Crown = new(0.86f, 0.08f, 0.06f);
    public static readonly Color Bill = new(0.55f, 0.56f, 0.42f);
    public static readonly Color Legs = new(0.22f, 0.22f, 0.24f);

    /// <summary>The right shoulder, in the body's frame; the left is its mirror.</summary>
    public static readonly Vector3 RightShoulder = new(0.12f, 0.07f, 0.12f);

    /// <summary>The right wrist, in the inner wing's frame; the left is its mirror.</summary>
    public static readonly Vector3 RightWrist = new(0.57f, 0f, 0.02f);

    /// <summary>Reach of the outer wing's longest primary from the wrist.</summary>
    public const float OuterWingReach = 0.7f;

    /// <summary>From the bill's tip (+z) to the trailing toes (-z).</summary>
    public const float BillTip = 1.3f;
    public const float ToeTip = -0.97f;

    // The feathers' outline round each wing pivot, as polar points: degrees from the span axis
    // (positive ahead) and reach. The primaries alternate long and short, like spread fingers.
    private static readonly float[] InnerAngles = { 12f, 4f, -8f, -22f, -38f, -55f, -72f, -90f };
    private static readonly float[] InnerReach = { 0.5f, 0.6f, 0.62f, 0.6f, 0.5f, 0.42f, 0.38f, 0.34f };
    private static readonly float[] HandAngles = { 8f, 0f, -12f, -25f, -40f, -55f, -70f, -90f };
    private static readonly float[] HandReach = { 0.3f, 0.42f, 0.44f, 0.42f, 0.38f, 0.32f, 0.28f, 0.26f };
    private static readonly float[] PrimaryAngles = { 2f, -6f, -14f, -22f, -31f };
    private static readonly float[] PrimaryReach = { 0.64f, OuterWingReach, 0.66f, 0.6f, 0.52f };

    // The primaries start this far out from the wrist, under the hand's white coverts.
    private const float PrimaryRoot = 0.3f;

    public static Mesh Body()
    {
        var b = new MeshBuilder { Color = Plumage };
        // Poles along z: a long, slim body.
        b.AddEllipsoid(Vector3.Zero, new Vector3(0.17f, 0.44f, 0.16f), 16, 10, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);

        b.Color = Black;
        Tube(b, stackalloc Vector3[] { new(0f, 0.03f, 0.28f), new(0f, 0.04f, 0.6f), new(0f, 0.035f, 0.98f) }, stackalloc float[] { 0.095f, 0.06f, 0.045f }, 10);
        // The drooping dark bustle over the tail.
        b.AddEllipsoid(new Vector3(0f, 0.03f, -0.42f), new Vector3(0.13f, 0.17f, 0.045f), 12, 6, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);

        b.Color = Plumage;
        b.AddEllipsoid(new Vector3(0f, 0.035f, 1.03f), new Vector3(0.055f, 0.09f, 0.06f), 12, 8, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        b.Color = Crown;
        b.AddEllipsoid(new Vector3(0f, 0.082f, 1.04f), new Vector3(0.038f, 0.05f, 0.022f), 10, 5, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        b.Color = Bill;
        Tube(b, stackalloc Vector3[] { new(0f, 0.025f, 1.08f), new(0f, 0.015f, 1.2f), new(0f, 0.005f, BillTip) }, stackalloc float[] { 0.026f, 0.016f, 0f }, 8);

        b.Color = Legs;
        Leg(b, 1f);
        Leg(b, -1f);
        return b.ToMesh("Crane body");
    }

    private static void Leg(MeshBuilder b, float side)
    {
        float x = side * 0.05f;
        Tube(b, stackalloc Vector3[] { new(x, -0.09f, -0.2f), new(x * 0.8f, -0.1f, -0.6f), new(x * 0.7f, -0.08f, -0.9f), new(x * 0.7f, -0.07f, ToeTip) },
            stackalloc float[] { 0.03f, 0.017f, 0.015f, 0f }, 6);
    }

    /// <summary>Shoulder to wrist: white coverts and secondaries.</summary>
    public static Mesh InnerWing(float side)
    {
        var b = new MeshBuilder { Color = Plumage };
        Panel(b, side, InnerAngles, InnerReach, new Vector3(side * 0.28f, 0f, -0.12f), 0.03f, 0.016f);
        return b.ToMesh(side > 0f ? "Crane inner wing right" : "Crane inner wing left");
    }

    /// <summary>Wrist to tips: a white hand and five black primaries spread from it like fingers.</summary>
    public static Mesh OuterWing(float side)
    {
        var b = new MeshBuilder { Color = Plumage };
        Panel(b, side, HandAngles, HandReach, new Vector3(side * 0.15f, 0f, -0.1f), 0.016f, 0.01f);
        b.Color = Black;
        for (int i = 0; i < PrimaryAngles.Length; i++) Primary(b, side, PrimaryAngles[i], PrimaryReach[i]);
        return b.ToMesh(side > 0f ? "Crane outer wing right" : "Crane outer wing left");
    }

    // One primary: a slim feather from under the hand's edge out to its tip, narrowing to a point.
    private static void Primary(MeshBuilder b, float side, float degrees, float reach)
    {
        float a = degrees * Maths.Deg2Rad;
        var along = new Vector3(side * MathF.Cos(a), 0f, MathF.Sin(a));
        var across = Vector3.Cross(Vector3.UnitY, along) * side;
        var root = along * PrimaryRoot;
        Span<Vector3> outline = stackalloc Vector3[]
        {
            root + across * 0.035f, along * (reach - 0.1f) + across * 0.04f, along * reach, along * (reach - 0.1f) - across * 0.035f, root - across * 0.03f,
        };
        b.AddFanSlab(root, outline, Vector3.UnitY, along * (0.5f * (PrimaryRoot + reach)), _ => 0.007f);
    }

    private static void Panel(MeshBuilder b, float side, float[] angles, float[] reach, Vector3 kernel, float rootThickness, float tipThickness)
    {
        if (side != 1f && side != -1f) throw new ArgumentOutOfRangeException(nameof(side), side, "A wing's side is +1 (right) or -1 (left).");
        var outline = new Vector3[angles.Length];
        float longest = 0f;
        for (int i = 0; i < angles.Length; i++)
        {
            float a = angles[i] * Maths.Deg2Rad;
            outline[i] = new Vector3(side * MathF.Cos(a) * reach[i], 0f, MathF.Sin(a) * reach[i]);
            longest = MathF.Max(longest, reach[i]);
        }
        b.AddFanSlab(Vector3.Zero, outline, Vector3.UnitY, kernel,
            p => Maths.Lerp(rootThickness, tipThickness, new Vector2(p.X, p.Z).Length() / longest));
    }

    private static void Tube(MeshBuilder b, ReadOnlySpan<Vector3> centres, ReadOnlySpan<float> radii, int sides)
    {
        var rings = new Vector3[centres.Length][];
        for (int i = 0; i < centres.Length; i++)
            rings[i] = MeshBuilder.Ring(centres[i], Vector3.UnitX, Vector3.UnitY, radii[i], radii[i], sides);
        b.AddLoft(centres, rings, smooth: true, capStart: true, capEnd: radii[^1] > 0f);
    }
}
