using System.Numerics;
using Tolvy.Mathematics;

/// <summary>
/// The two shapes the dragon is made of besides ellipsoids: a smooth tube along a polyline (horns,
/// whiskers, claws, limbs), coloured ring by ring, and a flame-shaped slab (mane, crest, fins).
/// </summary>
public static class DragonShapes
{
    /// <summary>
    /// A smooth tube through <paramref name="points"/> with a radius per point; a last radius of 0
    /// ends it in a faceted tip, any other end gets a flat cap. Rings turn with the path without
    /// twisting. <paramref name="colorAt"/> gives each ring's colour from its share of the way (0 first point, 1 last).
    /// </summary>
    public static void Tube(MeshBuilder b, ReadOnlySpan<Vector3> points, ReadOnlySpan<float> radii, Func<float, Color> colorAt, int sides = 10)
    {
        int n = points.Length;
        if (n < 2 || radii.Length != n) throw new ArgumentException("A tube needs at least two points and one radius per point.", nameof(radii));
        var rings = new Vector3[n][];
        var colors = new Color[n];
        var tangent = Vec.Normalize(points[1] - points[0]);
        var side = Perpendicular(tangent);
        for (int i = 0; i < n; i++)
        {
            var next = i < n - 1 ? Vec.Normalize(points[i + 1] - points[i]) : tangent;
            var along = i == 0 ? next : Vec.Normalize(tangent + next);
            // Carry the side axis onto the new tangent (parallel transport), so rings never twist.
            side = Vec.Normalize(side - along * Vector3.Dot(side, along));
            if (side == Vector3.Zero) side = Perpendicular(along);
            rings[i] = MeshBuilder.Ring(points[i], side, Vector3.Cross(along, side), radii[i], radii[i], sides);
            colors[i] = colorAt(i / (float)(n - 1));
            tangent = next;
        }

        var saved = b.Color;
        bool tip = radii[n - 1] <= 0f;
        int smoothRings = tip ? n - 1 : n;
        var group = b.NewSmoothGroup();
        var start = new int[smoothRings];
        for (int i = 0; i < smoothRings; i++)
        {
            b.Color = colors[i];
            start[i] = b.VertexCount;
            for (int k = 0; k <= sides; k++) b.AddSmoothVertex(rings[i][k % sides], new Vector2(k / (float)sides, i / (float)(n - 1)), group);
        }
        for (int i = 0; i < smoothRings - 1; i++)
        {
            var inside = (points[i] + points[i + 1]) * 0.5f;
            for (int k = 0; k < sides; k++)
            {
                int p = start[i] + k, q = p + 1, r = start[i + 1] + k + 1, s = start[i + 1] + k;
                b.AddTriangle(p, q, r, inside);
                b.AddTriangle(p, r, s, inside);
            }
        }
        if (tip)
        {
            // A smooth normal at a bent point would lean off some of its faces: the tip is faceted.
            b.Color = colors[n - 1];
            var last = rings[n - 2];
            var inside = (points[n - 2] + points[n - 1]) * 0.5f;
            for (int k = 0; k < sides; k++)
                b.AddFlatTriangle(last[k], last[(k + 1) % sides], points[n - 1], new Vector2(k / (float)sides, 1f), new Vector2((k + 1) / (float)sides, 1f), new Vector2(0.5f, 1f), inside);
        }
        else
        {
            b.AddCap(points[n - 1], rings[n - 1], points[n - 1] - points[n - 2]);
        }
        if (radii[0] > 0f) b.AddCap(points[0], rings[0], points[0] - points[1]);
        b.Color = saved;
    }

    private static Vector3 Perpendicular(Vector3 v) =>
        Vec.Normalize(Vector3.Cross(v, MathF.Abs(v.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));

    /// <summary>
    /// A flame-shaped slab rooted at <paramref name="root"/>: it runs <paramref name="length"/> along
    /// <paramref name="along"/>, is <paramref name="width"/> wide across <paramref name="across"/> near
    /// its root, tapers to a tip that curls across by <paramref name="curl"/> × length, and thins
    /// from <paramref name="thickness"/> at the root; coloured from <paramref name="rootColor"/> to <paramref name="tipColor"/>.
    /// Each edge has <paramref name="pointsPerSide"/> points: fewer for flames that are skinned every frame.
    /// </summary>
    public static void Flame(MeshBuilder b, Vector3 root, Vector3 along, Vector3 across, float length, float width, float thickness,
        Color rootColor, Color tipColor, float curl = 0.15f, int pointsPerSide = 5)
    {
        along = Vec.Normalize(along);
        across = Vec.Normalize(across - along * Vector3.Dot(across, along));
        var normal = Vector3.Cross(along, across);
        int half = Math.Max(2, pointsPerSide);
        Span<Vector3> outline = stackalloc Vector3[2 * half + 1];
        for (int i = 0; i <= 2 * half; i++)
        {
            // Up the one edge to the tip, down the other: a leaf whose widest point is a quarter of the way.
            float u = i <= half ? i / (float)half : (2 * half - i) / (float)half;
            float sign = i < half ? 1f : i > half ? -1f : 0f;
            float w = 0.5f * width * MathF.Sin(MathF.PI * MathF.Pow(u * 0.999f, 0.55f)) + (u == 0f ? 0.5f * width * 0.6f : 0f);
            outline[i] = root + along * (u * length) + across * (sign * w + curl * length * u * u);
        }
        var saved = b.ColorAt;
        b.ColorAt = p => Color.Lerp(rootColor, tipColor, Maths.Clamp01(Vector3.Dot(p - root, along) / length));
        b.AddFanSlab(root, outline, normal, root + along * (0.2f * length),
            p => thickness * (1f - 0.8f * Maths.Clamp01(Vector3.Dot(p - root, along) / length)));
        b.ColorAt = saved;
    }
}
