using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Rendering;

/// <summary>
/// The dragon's head, modelled round its pivot at the top of the neck, facing +z: a broad skull and a
/// long blunt snout with an upturned nose, a half-open jaw with fangs, amber eyes under flaming brows,
/// branching antler horns sweeping back, long whiskers streaming from the muzzle, a beard under the
/// chin and a flame mane round the back of the skull. Colours are in the vertices.
/// </summary>
public static class DragonHeadMesh
{
    public static readonly Color Horn = new(0.93f, 0.87f, 0.7f, 0f);
    public static readonly Color HornTip = new(0.45f, 0.33f, 0.2f, 0f);
    public static readonly Color Whisker = new(0.96f, 0.92f, 0.78f, 0f);
    public static readonly Color Eye = new(1f, 0.72f, 0.08f, 0f);
    public static readonly Color Pupil = new(0.03f, 0.02f, 0.02f, 0f);
    public static readonly Color Mouth = new(0.42f, 0.05f, 0.06f, 0f);
    public static readonly Color Tooth = new(0.98f, 0.96f, 0.9f, 0f);

    /// <summary>From the pivot to the tip of the nose.</summary>
    public const float Length = 3.35f;

    public static Mesh Create()
    {
        var b = new MeshBuilder();
        AddSkullAndSnout(b);
        AddJaw(b);
        AddFace(b);
        for (float side = -1f; side <= 1f; side += 2f)
        {
            AddHorn(b, side);
            AddWhisker(b, side);
        }
        AddMane(b);
        return b.ToMesh("Dragon head");
    }

    // Jade, darker towards the crown.
    private static Color Skin(Vector3 p) => Color.Lerp(DragonBodyMesh.JadeLight, DragonBodyMesh.JadeDark, Maths.Clamp01(p.Y / 0.9f));

    // The jaw is gold below its middle line, like the belly.
    private static Color JawSkin(Vector3 p) => p.Y < -0.16f - 0.1f * (p.Z - 0.6f) ? DragonBodyMesh.Belly : DragonBodyMesh.JadeLight;

    private static void AddSkullAndSnout(MeshBuilder b)
    {
        b.ColorAt = Skin;
        b.AddEllipsoid(new Vector3(0f, 0.28f, 0.55f), new Vector3(0.7f, 0.6f, 0.8f), 18, 12);
        b.AddEllipsoid(new Vector3(0.45f, 0.05f, 0.95f), new Vector3(0.34f, 0.34f, 0.5f), 12, 8);
        b.AddEllipsoid(new Vector3(-0.45f, 0.05f, 0.95f), new Vector3(0.34f, 0.34f, 0.5f), 12, 8);
        Loft(b, [1f, 1.7f, 2.4f, 2.9f, 3.2f, 3.35f], [0.3f, 0.28f, 0.25f, 0.24f, 0.2f, 0.18f],
            [0.6f, 0.5f, 0.44f, 0.42f, 0.33f, 0.16f], [0.45f, 0.38f, 0.33f, 0.3f, 0.24f, 0.12f]);
        // The nose rides up on the end of the snout.
        b.AddEllipsoid(new Vector3(0f, 0.4f, 3f), new Vector3(0.36f, 0.2f, 0.3f), 12, 8);
        b.ColorAt = null;
    }

    // The lower jaw hangs a little open below the snout, the mouth dark inside.
    private static void AddJaw(MeshBuilder b)
    {
        b.ColorAt = JawSkin;
        Loft(b, [0.6f, 1.5f, 2.4f, 2.95f, 3.1f], [-0.14f, -0.24f, -0.34f, -0.38f, -0.38f],
            [0.5f, 0.42f, 0.35f, 0.3f, 0.18f], [0.2f, 0.17f, 0.13f, 0.1f, 0.06f]);
        b.ColorAt = null;
        b.Color = Mouth;
        b.AddEllipsoid(new Vector3(0f, -0.12f, 1.9f), new Vector3(0.36f, 0.13f, 1.05f), 12, 8);
        b.Color = Tooth;
        for (float side = -1f; side <= 1f; side += 2f)
        {
            var top = new Vector3(side * 0.3f, -0.02f, 2.85f);
            DragonShapes.Tube(b, [top, top + new Vector3(0f, -0.16f, 0.02f), top + new Vector3(0f, -0.3f, 0.05f)], [0.06f, 0.04f, 0f], _ => Tooth, 6);
            var bottom = new Vector3(side * 0.25f, -0.28f, 2.7f);
            DragonShapes.Tube(b, [bottom, bottom + new Vector3(0f, 0.1f, 0.02f), bottom + new Vector3(0f, 0.2f, 0.04f)], [0.05f, 0.035f, 0f], _ => Tooth, 6);
        }
    }

    // Eyes under flaming brows, nostrils on the nose, a beard under the chin.
    private static void AddFace(MeshBuilder b)
    {
        for (float side = -1f; side <= 1f; side += 2f)
        {
            b.Color = Eye;
            b.AddEllipsoid(new Vector3(side * 0.42f, 0.55f, 1.25f), new Vector3(0.16f, 0.14f, 0.17f), 10, 6);
            b.Color = Pupil;
            b.AddEllipsoid(new Vector3(side * 0.54f, 0.56f, 1.3f), new Vector3(0.05f, 0.11f, 0.06f), 8, 5);
            b.AddEllipsoid(new Vector3(side * 0.17f, 0.5f, 3.18f), new Vector3(0.07f, 0.05f, 0.07f), 8, 5);
            b.Color = DragonBodyMesh.JadeDark;
            b.AddEllipsoid(new Vector3(side * 0.4f, 0.73f, 1.3f), new Vector3(0.22f, 0.1f, 0.34f), 10, 6);
            DragonShapes.Flame(b, new Vector3(side * 0.42f, 0.78f, 1.45f), new Vector3(side * 0.35f, 0.45f, -1f), new Vector3(side, 0f, 0f),
                0.8f, 0.28f, 0.04f, DragonBodyMesh.Flame, DragonBodyMesh.FlameTip, 0.1f);
        }
        ReadOnlySpan<float> beard = [-0.2f, 0f, 0.2f];
        for (int i = 0; i < beard.Length; i++)
        {
            var root = new Vector3(beard[i], -0.42f, 2.1f - 0.45f * MathF.Abs(beard[i]) * 2f);
            DragonShapes.Flame(b, root, new Vector3(beard[i] * 0.8f, -0.8f, -1f), Vector3.UnitX, 1.1f, 0.34f, 0.04f,
                DragonBodyMesh.Flame, DragonBodyMesh.FlameTip, 0.05f);
        }
    }

    // Antlers: a beam sweeping back and up from above each eye, with two tines.
    private static void AddHorn(MeshBuilder b, float side)
    {
        Color Shade(float t) => Color.Lerp(Horn, HornTip, Maths.Clamp01((t - 0.55f) / 0.45f));
        DragonShapes.Tube(b,
            [S(side, 0.3f, 0.72f, 0.6f), S(side, 0.42f, 1.15f, 0.25f), S(side, 0.55f, 1.5f, -0.25f), S(side, 0.62f, 1.75f, -0.85f), S(side, 0.6f, 1.85f, -1.4f)],
            [0.15f, 0.12f, 0.09f, 0.05f, 0f], Shade);
        DragonShapes.Tube(b, [S(side, 0.44f, 1.2f, 0.2f), S(side, 0.6f, 1.5f, 0.35f), S(side, 0.72f, 1.78f, 0.3f)], [0.07f, 0.045f, 0f], Shade, 8);
        DragonShapes.Tube(b, [S(side, 0.56f, 1.55f, -0.3f), S(side, 0.72f, 1.78f, -0.22f), S(side, 0.86f, 1.95f, -0.12f)], [0.06f, 0.04f, 0f], Shade, 8);
    }

    // A long whisker from the side of the muzzle, streaming out and back.
    private static void AddWhisker(MeshBuilder b, float side)
    {
        DragonShapes.Tube(b,
            [S(side, 0.3f, 0.2f, 2.95f), S(side, 0.9f, 0.32f, 2.85f), S(side, 1.6f, 0.1f, 2.45f), S(side, 2.1f, -0.35f, 1.7f),
             S(side, 2.5f, -0.45f, 0.8f), S(side, 3f, -0.2f, 0f), S(side, 3.35f, -0.45f, -0.8f), S(side, 3.5f, -1f, -1.4f)],
            [0.085f, 0.08f, 0.07f, 0.06f, 0.05f, 0.04f, 0.03f, 0.012f], _ => Whisker, 8);
    }

    // Flames fanned round the back of the skull and the corners of the jaw, streaming back.
    private static void AddMane(MeshBuilder b)
    {
        ReadOnlySpan<float> angles = [-110f, -80f, -50f, -20f, 10f, 40f, 70f, 100f];
        for (int i = 0; i < angles.Length; i++)
        {
            float a = (angles[i] + 5f) * Maths.Deg2Rad;
            var outward = new Vector3(MathF.Sin(a), MathF.Cos(a), 0f);
            var root = new Vector3(0f, 0.28f, 0.35f) + new Vector3(outward.X * 0.62f, outward.Y * 0.52f, 0f);
            var along = outward * 0.7f + new Vector3(0f, 0.15f, -1f);
            float reach = 1.9f - 0.5f * MathF.Abs(outward.X) * MathF.Max(-outward.Y, 0f);
            DragonShapes.Flame(b, root, along, Vector3.Cross(along, outward), reach, 0.55f, 0.05f, DragonBodyMesh.Flame, DragonBodyMesh.FlameTip, 0.12f);
        }
        for (float side = -1f; side <= 1f; side += 2f)
        {
            var root = new Vector3(side * 0.55f, -0.12f, 0.95f);
            DragonShapes.Flame(b, root, new Vector3(side * 0.7f, -0.35f, -1f), Vector3.UnitY, 1.3f, 0.45f, 0.05f, DragonBodyMesh.Flame, DragonBodyMesh.FlameTip, 0.1f);
        }
    }

    // A smooth loft of ellipses along +z: station z, centre height, half width, half height.
    private static void Loft(MeshBuilder b, ReadOnlySpan<float> z, ReadOnlySpan<float> y, ReadOnlySpan<float> width, ReadOnlySpan<float> height)
    {
        var centres = new Vector3[z.Length];
        var rings = new Vector3[z.Length][];
        for (int i = 0; i < z.Length; i++)
        {
            centres[i] = new Vector3(0f, y[i], z[i]);
            rings[i] = MeshBuilder.Ring(centres[i], Vector3.UnitX, Vector3.UnitY, width[i], height[i], 16);
        }
        b.AddLoft(centres, rings, smooth: true);
    }

    private static Vector3 S(float side, float x, float y, float z) => new(side * x, y, z);
}
