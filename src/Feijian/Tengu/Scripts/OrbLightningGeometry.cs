using System.Numerics;
using Tolvy.Mathematics;

/// <summary>
/// The vertex storage of one orb's lightning and the xorshift generator that shapes it: a core
/// quad, then per branch a bolt of <see cref="MainSteps"/> segments and a fork of
/// <see cref="ForkSteps"/> segments, all in the local XY plane. Allocated once; a rebuild rewrites
/// positions and colours in place.
/// </summary>
internal sealed class OrbLightningGeometry
{
    public const int MainSteps = 18;
    public const int ForkSteps = 8;
    public const int QuadsPerBranch = MainSteps + ForkSteps;
    public const uint DefaultSeed = 0xB5297A4D;

    /// <summary>The smallest reach drawn: a lightning radius below it is drawn at it.</summary>
    public const float MinimumReach = 0.03f;

    // Low 24 bits over this give the draw, so both 0 and 1 can come out.
    private const float DrawDivisor = 16_777_215f;

    private static readonly Color CoreColor = new(1f, 1f, 1f, 1f);

    public OrbLightningGeometry(int branches)
    {
        Branches = branches;
        int quads = QuadCount(branches);
        vertices = new Vector3[quads * 4];
        colors = new Color[quads * 4];
        Uv = new Vector2[quads * 4];
        Kind = new Vector2[quads * 4];
        Triangles = new int[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            int v = q * 4;
            int i = q * 6;
            Triangles[i] = v;
            Triangles[i + 1] = v + 1;
            Triangles[i + 2] = v + 2;
            Triangles[i + 3] = v;
            Triangles[i + 4] = v + 2;
            Triangles[i + 5] = v + 3;
            Uv[v] = new Vector2(0f, 0f);
            Uv[v + 1] = new Vector2(1f, 0f);
            Uv[v + 2] = new Vector2(1f, 1f);
            Uv[v + 3] = new Vector2(0f, 1f);
            // Second channel tells the core (0) from the bolts (1) in the shader.
            Vector2 kind = q == 0 ? Vector2.Zero : new Vector2(1f, 0f);
            Kind[v] = kind;
            Kind[v + 1] = kind;
            Kind[v + 2] = kind;
            Kind[v + 3] = kind;
        }
    }

    public int Branches { get; }

    private readonly Vector3[] vertices;
    private readonly Color[] colors;
    private int cursor;
    private uint randomState;

    public Vector3[] Vertices => vertices;

    public Color[] Colors => colors;

    public Vector2[] Uv { get; }

    public Vector2[] Kind { get; }

    public int[] Triangles { get; }

    public int VertexCount => vertices.Length;

    /// <summary>Next vertex a rebuild writes.</summary>
    public int Cursor => cursor;

    public uint RandomState
    {
        get => randomState;
        set => randomState = value;
    }

    public static int QuadCount(int branches) => QuadsPerBranch * branches + 1;

    /// <summary>The state an orb starts from each time it is shown: its identity spread by a multiply, then mixed.</summary>
    public static uint SeedFor(int objectHash) => unchecked((uint)objectHash * 747_796_405u) ^ DefaultSeed;

    /// <summary>One xorshift32 step; the draw is the new state's low 24 bits over 2^24 - 1.</summary>
    public float Random01()
    {
        uint x = randomState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        randomState = x;
        return (x & 0xFFFFFFu) / DrawDivisor;
    }

    /// <summary>Rewrites every position and colour for reach <paramref name="visualRadius"/>, at least <see cref="MinimumReach"/>.</summary>
    public void Rebuild(float visualRadius)
    {
        float r = MathF.Max(visualRadius, MinimumReach);
        vertices[0] = new Vector3(-r, -r, 0f);
        vertices[1] = new Vector3(r, -r, 0f);
        vertices[2] = new Vector3(r, r, 0f);
        vertices[3] = new Vector3(-r, r, 0f);
        colors.AsSpan(0, 4).Fill(CoreColor);
        cursor = 4;

        int n = Branches;
        for (int j = 0; j < n; j++)
        {
            float u1 = Random01();
            float theta = 2f * MathF.PI * (j + 0.9f * (u1 - 0.5f)) / n;
            (float sin, float cos) = MathF.SinCos(theta);
            var radial = new Vector2(cos, sin);
            var tangent = new Vector2(-sin, cos);

            float u2 = Random01();
            float length = r * (0.66f + 0.34f * u2) - 0.12f * r;

            Vector2 previous = 0.12f * r * radial;
            Vector2 fork = previous;
            for (int k = 1; k <= MainSteps; k++)
            {
                float t = k / (float)MainSteps;
                float u3 = Random01();
                float u4 = Random01();
                float rho = 0.12f * r + length * t;
                float lateral = 0.14f * r * t * (u3 - 0.5f);
                Vector2 point = rho * radial + lateral * tangent;
                Segment(previous, point, 0.003f * r * (2f - t), (0.65f + 0.35f * u4) * (0.95f - 0.79f * t));
                previous = point;
                if (k == MainSteps / 2) fork = point;
            }

            float u5 = Random01();
            float sigma = u5 > 0.5f ? 0.75f : -0.75f;
            Vector2 forkDirection = Vec.Normalize(new Vector2(cos - sigma * sin, sin + sigma * cos));
            var forkSide = new Vector2(-forkDirection.Y, forkDirection.X);

            previous = fork;
            for (int k = 1; k <= ForkSteps; k++)
            {
                float t = k / (float)ForkSteps;
                float u6 = Random01();
                float mu = 0.075f * r * t * (u6 - 0.5f);
                Vector2 point = fork + 0.38f * r * t * forkDirection + mu * forkSide;
                Segment(previous, point, 0.0028f * r, 0.5f - 0.45f * t);
                previous = point;
            }
        }
    }

    public static Bounds BoundsFor(float visualRadius)
    {
        float r = MathF.Max(visualRadius, MinimumReach);
        return new Bounds(Vector3.Zero, new Vector3(2.4f * r));
    }

    private void Segment(Vector2 start, Vector2 end, float width, float strength)
    {
        float nx = start.Y - end.Y, ny = end.X - start.X;
        float length = MathF.Sqrt(nx * nx + ny * ny);
        // A segment too short to have a direction gets no width.
        float scale = length > Maths.Epsilon ? width / length : 0f;
        float ox = nx * scale, oy = ny * scale;

        int c = cursor;
        var vertices = this.vertices.AsSpan(c, 4);
        vertices[0] = new Vector3(start.X - ox, start.Y - oy, 0f);
        vertices[1] = new Vector3(start.X + ox, start.Y + oy, 0f);
        vertices[2] = new Vector3(end.X + ox, end.Y + oy, 0f);
        vertices[3] = new Vector3(end.X - ox, end.Y - oy, 0f);
        colors.AsSpan(c, 4).Fill(new Color(0.6f, 0.82f, 1f, strength));
        cursor = c + 4;
    }
}
