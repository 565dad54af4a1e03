using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Rendering;

/// <summary>
/// The dragon's one skinned body, modelled straight along -z from just ahead of the neck (the model's
/// origin) to the tail tip: the scaled serpentine trunk with golden belly plates, the flame mane on the
/// neck, the crest along the back and the flame fin round the tail's end. Every vertex is weighted by
/// its distance behind the neck between the two nearest bone centres, so the fins bend with the body.
/// </summary>
public static class DragonBodyMesh
{
    // The body material reads the vertex alpha as the surface: 1 scales, 0.5 belly plates, 0 plain.
    public static readonly Color JadeLight = new(0.2f, 0.62f, 0.44f, 1f);
    public static readonly Color JadeDark = new(0.07f, 0.34f, 0.27f, 1f);
    public static readonly Color Belly = new(0.95f, 0.76f, 0.36f, 0.5f);
    public static readonly Color Flame = new(0.82f, 0.16f, 0.06f, 0f);
    public static readonly Color FlameTip = new(1f, 0.56f, 0.12f, 0f);

    /// <summary>Scales round the body: one per column of the trunk.</summary>
    public const int Sides = 20;

    // Columns 0..6 of every ring are the belly (108 degrees round the bottom), the rest the back.
    private const int BellyColumns = 6;

    /// <summary>How far the trunk reaches ahead of the neck, into the back of the head.</summary>
    public const float FrontReach = 0.9f;

    private const float RingSpacing = 0.3f;

    // The body is skinned on the CPU every frame: its flames get coarser outlines than the head's.
    private const int FlamePoints = 3;

    // Radius of the trunk by distance behind the neck: a deep chest, a long taper into the tail.
    private static readonly (float S, float R)[] Profile =
    [
        (-0.9f, 0.5f), (0f, 0.6f), (1.2f, 0.74f), (2.6f, 0.84f), (5f, 0.86f), (8f, 0.82f), (11f, 0.74f),
        (13.5f, 0.64f), (16f, 0.52f), (19f, 0.38f), (22f, 0.26f), (24.5f, 0.15f),
    ];

    /// <summary>Radius of the trunk <paramref name="s"/> metres behind the neck, 0 at the tail tip.</summary>
    public static float Radius(float s, float length)
    {
        if (s >= length) return 0f;
        var last = Profile[^1];
        if (s >= last.S) return last.R * (length - s) / (length - last.S);
        if (s <= Profile[0].S) return Profile[0].R;
        int i = 1;
        while (Profile[i].S < s) i++;
        var (s0, r0) = Profile[i - 1];
        var (s1, r1) = Profile[i];
        return r0 + (r1 - r0) * (s - s0) / (s1 - s0);
    }

    /// <summary>
    /// The body of a dragon whose chain is <paramref name="length"/> long; <paramref name="boneCentres"/>
    /// are the distances behind the neck of the middle of each skin bone, ascending, in the order of
    /// the renderer's bones. Bind poses are the model's to set.
    /// </summary>
    public static Mesh Create(float length, ReadOnlySpan<float> boneCentres)
    {
        if (boneCentres.Length < 2) throw new ArgumentException("The body needs at least two skin bones.", nameof(boneCentres));
        var b = new MeshBuilder();
        AddTrunk(b, length);
        AddNeckMane(b, length);
        AddCrest(b, length);
        AddTailFin(b, length);
        var mesh = b.ToMesh("Dragon body");
        mesh.SetBoneWeights(Weights(mesh.Positions, boneCentres));
        return mesh;
    }

    private static Vector3 Centre(float s) => new(0f, 0f, -s);

    // Height of the back above the body axis.
    private static float Top(float s, float length) => 1.05f * Radius(s, length);

    private static void AddTrunk(MeshBuilder b, float length)
    {
        int rings = (int)MathF.Ceiling((length + FrontReach) / RingSpacing) + 1;
        var stations = new float[rings];
        var along = new float[rings];
        for (int i = 0; i < rings; i++)
        {
            // The last ring exactly at the tail tip, where it closes to one point.
            stations[i] = i == rings - 1 ? length : -FrontReach + (length + FrontReach) * i / (rings - 1);
            // Scales stay about square: a row is as long as a scale is wide at that girth.
            if (i > 0) along[i] = along[i - 1] + (stations[i] - stations[i - 1]) * Sides / (MathF.Tau * MathF.Max(Radius(stations[i], length), 0.12f));
        }
        int group = b.NewSmoothGroup();
        AddStrip(b, group, stations, along, length, 0, BellyColumns, belly: true);
        AddStrip(b, group, stations, along, length, BellyColumns, Sides, belly: false);
        var front = new Vector3[Sides];
        for (int k = 0; k < Sides; k++) front[k] = RingPoint(stations[0], length, k);
        b.AddCap(Centre(stations[0]), front, Vector3.UnitZ);
    }

    private static Vector3 RingPoint(float s, float length, int column)
    {
        // Column Sides is column 0 again: the same point exactly, so the strips close.
        float theta = MathF.Tau * (column % Sides - BellyColumns / 2) / Sides - MathF.PI / 2f;
        float r = Radius(s, length);
        return Centre(s) + new Vector3(MathF.Cos(theta) * r, MathF.Sin(theta) * r * 1.05f, 0f);
    }

    // The columns from..to of every ring as one strip, the back shading darker towards the spine.
    private static void AddStrip(MeshBuilder b, int group, float[] stations, float[] along, float length, int from, int to, bool belly)
    {
        int width = to - from + 1;
        int first = b.VertexCount;
        for (int i = 0; i < stations.Length; i++)
        {
            for (int k = from; k <= to; k++)
            {
                var p = RingPoint(stations[i], length, k);
                float up = Maths.Clamp01((p.Y / MathF.Max(Radius(stations[i], length), 1e-3f) + 0.3f) / 1.3f);
                b.Color = belly ? Belly : Color.Lerp(JadeLight, JadeDark, up);
                b.AddSmoothVertex(p, new Vector2(k, along[i]), group);
            }
        }
        for (int i = 0; i < stations.Length - 1; i++)
        {
            var inside = Centre((stations[i] + stations[i + 1]) * 0.5f);
            for (int k = 0; k < width - 1; k++)
            {
                int p = first + i * width + k, q = p + 1, r = q + width, s = p + width;
                b.AddTriangle(p, q, r, inside);
                b.AddTriangle(p, r, s, inside);
            }
        }
    }

    // Long flames splayed back from the neck, over the join with the head.
    private static void AddNeckMane(MeshBuilder b, float length)
    {
        // Rows alternate their spread, so the tufts of one row cover the gaps of the next.
        ReadOnlySpan<float> even = [-75f, -40f, 0f, 40f, 75f];
        ReadOnlySpan<float> odd = [-58f, -20f, 20f, 58f];
        ReadOnlySpan<float> stations = [0.1f, 1.1f, 2.1f];
        for (int row = 0; row < stations.Length; row++)
        {
            float s = stations[row];
            float reach = 1.8f - 0.3f * row;
            var angles = row % 2 == 0 ? even : odd;
            for (int i = 0; i < angles.Length; i++)
            {
                float a = angles[i] * Maths.Deg2Rad;
                var outward = new Vector3(MathF.Sin(a), MathF.Cos(a), 0f);
                var root = Centre(s) + outward * (Radius(s, length) * 0.9f);
                var along = outward * 0.55f - Vector3.UnitZ;
                DragonShapes.Flame(b, root, along, Vector3.Cross(along, outward), reach, 0.5f, 0.05f, Flame, FlameTip, 0.1f, FlamePoints + 1);
            }
        }
    }

    // A crest of small flames standing along the back, shrinking towards the tail.
    private static void AddCrest(MeshBuilder b, float length)
    {
        for (float s = 3f; s < length - 3f; s += 0.85f)
        {
            float t = s / length;
            var root = Centre(s) + new Vector3(0f, Top(s, length) * 0.92f, 0f);
            DragonShapes.Flame(b, root, new Vector3(0f, 1f, -0.7f), Vector3.UnitZ, 0.65f - 0.4f * t, 0.4f - 0.22f * t, 0.035f, Flame, FlameTip, -0.12f, FlamePoints);
        }
    }

    // The tail's end in flames: lobes above and below and a tuft streaming behind the tip.
    private static void AddTailFin(MeshBuilder b, float length)
    {
        ReadOnlySpan<float> upper = [4.2f, 3.3f, 2.4f, 1.5f, 0.7f];
        for (int i = 0; i < upper.Length; i++)
        {
            float s = length - upper[i];
            var root = Centre(s) + new Vector3(0f, Top(s, length) * 0.8f, 0f);
            DragonShapes.Flame(b, root, new Vector3(0f, 1f, -0.9f), Vector3.UnitZ, 0.75f + 0.14f * i, 0.5f, 0.04f, Flame, FlameTip, -0.15f, FlamePoints);
        }
        ReadOnlySpan<float> lower = [2.8f, 1.6f];
        for (int i = 0; i < lower.Length; i++)
        {
            float s = length - lower[i];
            var root = Centre(s) - new Vector3(0f, Top(s, length) * 0.8f, 0f);
            DragonShapes.Flame(b, root, new Vector3(0f, -1f, -1f), Vector3.UnitZ, 0.6f + 0.2f * i, 0.42f, 0.04f, Flame, FlameTip, 0.15f, FlamePoints);
        }
        ReadOnlySpan<float> spread = [-30f, -10f, 10f, 30f];
        for (int i = 0; i < spread.Length; i++)
        {
            float a = spread[i] * Maths.Deg2Rad;
            // Rooted a little apart, each tuft a solid of its own.
            var root = Centre(length - 0.75f + 0.08f * i) + new Vector3(0f, 0.03f * MathF.Sin(a), 0f);
            DragonShapes.Flame(b, root, new Vector3(0f, MathF.Sin(a), -MathF.Cos(a)), Vector3.UnitY, 1.3f - 0.15f * MathF.Abs(i - 1.5f), 0.38f, 0.035f, Flame, FlameTip, 0f, FlamePoints);
        }
    }

    // Each vertex between the two bone centres around its distance behind the neck, smoothly.
    private static BoneWeight[] Weights(ReadOnlySpan<Vector3> positions, ReadOnlySpan<float> centres)
    {
        var weights = new BoneWeight[positions.Length];
        int last = centres.Length - 1;
        for (int v = 0; v < positions.Length; v++)
        {
            float s = -positions[v].Z;
            if (s <= centres[0]) { weights[v] = new BoneWeight(0, 1f); continue; }
            if (s >= centres[last]) { weights[v] = new BoneWeight(last, 1f); continue; }
            int b = 1;
            while (centres[b] < s) b++;
            float t = (s - centres[b - 1]) / (centres[b] - centres[b - 1]);
            float w = t * t * (3f - 2f * t);
            weights[v] = new BoneWeight(b - 1, 1f - w, b, w);
        }
        return weights;
    }
}
