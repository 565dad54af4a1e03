using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Rendering;

/// <summary>
/// The floating stone platform: an octagonal paved slab (top at y 0) with a raised dais in the middle
/// and four stone posts on its diagonals, resting on a rough rock that tapers to a point far below.
/// The rock's facets come from a fixed seed, so every build is the same.
/// </summary>
public static class StonePlatformMesh
{
    /// <summary>Distance from the centre to the slab's corners.</summary>
    public const float Radius = 6f;

    /// <summary>Depth of the rock's point below the top.</summary>
    public const float Depth = 7.2f;

    private static readonly Color Paving = new(0.66f, 0.64f, 0.6f);
    private static readonly Color Border = new(0.52f, 0.5f, 0.47f);
    private static readonly Color SlabSide = new(0.46f, 0.44f, 0.41f);
    private static readonly Color Dais = new(0.72f, 0.67f, 0.58f);
    private static readonly Color RockTop = new(0.4f, 0.37f, 0.34f);
    private static readonly Color RockBottom = new(0.2f, 0.19f, 0.19f);

    public static Mesh Create()
    {
        var b = new MeshBuilder();
        const float octagonPhase = MathF.PI / 8f;

        // Paved slab with a bevelled top edge.
        b.ColorAt = p => p.Y > -0.02f ? (new Vector2(p.X, p.Z).Length() > Radius - 0.8f ? Border : Paving) : SlabSide;
        AddOctagonStack(b, stackalloc float[] { -0.55f, -0.12f, 0f }, stackalloc float[] { Radius - 0.25f, Radius, Radius - 0.12f }, octagonPhase);

        b.ColorAt = null;
        b.Color = Dais;
        AddOctagonStack(b, stackalloc float[] { -0.05f, 0.12f, 0.18f }, stackalloc float[] { 2.6f, 2.6f, 2.45f }, octagonPhase);

        // Posts on the four diagonals, each with a wider cap stone.
        b.Color = Border;
        ReadOnlySpan<float> postHeights = stackalloc float[] { -0.05f, 0.95f };
        ReadOnlySpan<float> postWidths = stackalloc float[] { 0.22f, 0.19f };
        ReadOnlySpan<float> capHeights = stackalloc float[] { 0.93f, 1.05f, 1.14f };
        ReadOnlySpan<float> capWidths = stackalloc float[] { 0.3f, 0.3f, 0.24f };
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI / 4f + i * MathF.PI / 2f;
            var at = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (Radius - 0.85f);
            AddSquareStack(b, at, postHeights, postWidths, a);
            AddSquareStack(b, at, capHeights, capWidths, a);
        }

        AddRock(b);
        return b.ToMesh("Stone platform");
    }

    private static void AddRock(MeshBuilder b)
    {
        const int sides = 14;
        ReadOnlySpan<float> heights = stackalloc float[] { -0.45f, -1.6f, -2.9f, -4.3f, -5.6f, -6.6f, -Depth };
        ReadOnlySpan<float> radii = stackalloc float[] { Radius - 0.35f, 5.1f, 3.9f, 2.6f, 1.3f, 0.45f, 0f };
        uint state = 0x5EED5u;
        var centres = new Vector3[heights.Length];
        var rings = new Vector3[heights.Length][];
        for (int i = 0; i < heights.Length; i++)
        {
            centres[i] = new Vector3(0f, heights[i], 0f);
            var ring = new Vector3[sides];
            float phase = Next(ref state) * 0.3f;
            for (int k = 0; k < sides; k++)
            {
                // The top ring stays round and level so it meets the slab cleanly, the point stays one
                // point so the rock is closed; the rings between are rough.
                float rough = i == 0 || radii[i] == 0f ? 0f : 1f;
                float a = phase + (k + 0.35f * rough * (Next(ref state) - 0.5f)) / sides * MathF.Tau;
                float r = radii[i] * (1f + rough * 0.24f * (Next(ref state) - 0.5f));
                float y = heights[i] + rough * 0.3f * (Next(ref state) - 0.5f);
                ring[k] = new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
            }
            rings[i] = ring;
        }
        b.ColorAt = p => Color.Lerp(RockTop, RockBottom, Maths.Clamp01(-p.Y / Depth));
        b.AddLoft(centres, rings, smooth: false, capStart: true, capEnd: false);
        b.ColorAt = null;
    }

    private static void AddOctagonStack(MeshBuilder b, ReadOnlySpan<float> heights, ReadOnlySpan<float> radii, float phase)
    {
        var centres = new Vector3[heights.Length];
        var rings = new Vector3[heights.Length][];
        for (int i = 0; i < heights.Length; i++)
        {
            centres[i] = new Vector3(0f, heights[i], 0f);
            rings[i] = MeshBuilder.Ring(centres[i], Vector3.UnitX, Vector3.UnitZ, radii[i], radii[i], 8, phase);
        }
        b.AddLoft(centres, rings, smooth: false);
    }

    private static void AddSquareStack(MeshBuilder b, Vector3 at, ReadOnlySpan<float> heights, ReadOnlySpan<float> halfWidths, float facing)
    {
        var centres = new Vector3[heights.Length];
        var rings = new Vector3[heights.Length][];
        for (int i = 0; i < heights.Length; i++)
        {
            centres[i] = at + new Vector3(0f, heights[i], 0f);
            float corner = halfWidths[i] * MathF.Sqrt(2f);
            rings[i] = MeshBuilder.Ring(centres[i], Vector3.UnitX, Vector3.UnitZ, corner, corner, 4, facing + MathF.PI / 4f);
        }
        b.AddLoft(centres, rings, smooth: false);
    }

    // xorshift32, low 24 bits over 2^24: a fixed stream so the rock is the same at every start.
    private static float Next(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / 16777216f;
    }
}
