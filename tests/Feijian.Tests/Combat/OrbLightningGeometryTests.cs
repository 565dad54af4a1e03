/*
 * Checks the mesh generator behind an orb's lightning: one core quad, then 26 quads per branch, of
 * which 18 form a bolt and 8 a fork. Triangles, uv and kind are read straight after construction,
 * while shapes are read after Rebuild, which takes its random draws from RandomState. RandomState
 * therefore has to be set before Rebuild, and some tests run a second generator from the same
 * state to learn which draws the first one used. Start, End and Mid turn quad corners back into
 * points on the centre line.
 */
using System.Numerics;
using Tolvy.Mathematics;

namespace Feijian.Tests.Combat;

public class OrbLightningGeometryTests
{
    /// <summary>
    /// Eight branches make 26 * 8 + 1 = 209 quads, so 836 vertices and 1254 indices. No Rebuild is
    /// called here, so the constructor alone has to fill triangles, uv and kind.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(16)]
    [InlineData(22)]
    [InlineData(32)]
    public void Layout_has_a_core_and_26_quads_per_branch_with_fixed_uv_and_kind(int branches)
    {
        var g = new OrbLightningGeometry(branches);
        int quads = 26 * branches + 1;
        Assert.Equal(quads * 4, g.Vertices.Length);
        Assert.Equal(quads * 4, g.Colors.Length);
        Assert.Equal(quads * 6, g.Triangles.Length);

        for (int q = 0; q < quads; q++)
        {
            int v = 4 * q;
            Assert.Equal(new[] { v, v + 1, v + 2, v, v + 2, v + 3 }, g.Triangles.AsSpan(6 * q, 6).ToArray());
            Assert.Equal(new Vector2(0, 0), g.Uv[v]);
            Assert.Equal(new Vector2(1, 0), g.Uv[v + 1]);
            Assert.Equal(new Vector2(1, 1), g.Uv[v + 2]);
            Assert.Equal(new Vector2(0, 1), g.Uv[v + 3]);
            var kind = q == 0 ? Vector2.Zero : new Vector2(1, 0);
            for (int k = 0; k < 4; k++) Assert.Equal(kind, g.Kind[v + k]);
        }
    }

    [Fact]
    public void Default_and_mobile_branch_counts_give_the_documented_sizes()
    {
        Assert.Equal(2292, new OrbLightningGeometry(22).VertexCount);
        Assert.Equal(1668, new OrbLightningGeometry(16).VertexCount);
    }

    /// <summary>
    /// The top byte must not reach the result: 0xABFFFFFF keeps 0xFFFFFF and draws exactly 1, so
    /// the range includes 1, and 0x5A000000 keeps nothing and draws 0.
    /// </summary>
    [Theory]
    [InlineData(0x00FFFFFFu, 1f)]
    [InlineData(0xABFFFFFFu, 1f)]
    [InlineData(0x5A000000u, 0f)]
    [InlineData(0x00800000u, 8388608f / 16777215f)]
    public void A_draw_is_the_low_24_bits_of_the_stepped_state_over_2_pow_24_minus_1(uint afterStep, float expected)
    {
        // The state is set one step behind afterStep, because Random01 steps first and then reads
        // the new state.
        var g = new OrbLightningGeometry(8) { RandomState = UnStep(afterStep) };
        Assert.Equal(expected, g.Random01());
        Assert.Equal(afterStep, g.RandomState);
    }

    /// <summary>
    /// Shifts and xors of zero give zero, so the generator cannot leave this state by itself.
    /// </summary>
    [Fact]
    public void A_zero_state_stays_zero_and_draws_zero()
    {
        var g = new OrbLightningGeometry(8) { RandomState = 0 };
        Assert.Equal(0f, g.Random01());
        Assert.Equal(0u, g.RandomState);
    }

    [Fact]
    public void Seed_is_the_hash_times_747796405_xor_B5297A4D_wrapping()
    {
        Assert.Equal(0xB5297A4Du, OrbLightningGeometry.SeedFor(0));
        Assert.Equal(unchecked(747_796_405u ^ 0xB5297A4Du), OrbLightningGeometry.SeedFor(1));
        // As a uint, -1 is 4294967295, so the product wraps to 2^32 - 747796405 = 3547170891
        // before the xor.
        Assert.Equal(unchecked((uint)-1 * 747_796_405u) ^ 0xB5297A4Du, OrbLightningGeometry.SeedFor(-1));
    }

    /// <summary>
    /// The 47 draws are one for the angle, one for the length, two for each of 18 bolt segments,
    /// one for the fork's side and one for each of 8 fork segments. Changing that count shifts the
    /// shape of the branches that follow.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(22)]
    public void A_rebuild_takes_47_draws_per_branch_and_writes_every_vertex(int branches)
    {
        var g = new OrbLightningGeometry(branches) { RandomState = 0x1234567u };
        var shadow = new OrbLightningGeometry(8) { RandomState = 0x1234567u };
        for (int i = 0; i < 47 * branches; i++) shadow.Random01();

        g.Rebuild(0.8f);

        // Cursor ends at the vertex count, 836 for 8 branches, so a skipped or doubled quad shows
        // here.
        Assert.Equal(4 + 104 * branches, g.Cursor);
        Assert.Equal(4 * (26 * branches + 1), g.Cursor);
        Assert.Equal(shadow.RandomState, g.RandomState);
        Assert.All(g.Vertices, v => Assert.Equal(0f, v.Z));
    }

    /// <summary>
    /// A radius of 0.01 is raised to 0.03 for the core corners and for BoundsFor alike, which makes
    /// the bounds 2.4 * 0.03 = 0.072 a side.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.8f)]
    [InlineData(0.03f, 0.03f)]
    [InlineData(0.01f, 0.03f)]
    public void Core_quad_and_bounds_use_the_radius_floored_at_003(float visualRadius, float r)
    {
        var g = new OrbLightningGeometry(8) { RandomState = 99 };
        g.Rebuild(visualRadius);
        Assert.Equal(new Vector3(-r, -r, 0), g.Vertices[0]);
        Assert.Equal(new Vector3(r, -r, 0), g.Vertices[1]);
        Assert.Equal(new Vector3(r, r, 0), g.Vertices[2]);
        Assert.Equal(new Vector3(-r, r, 0), g.Vertices[3]);
        for (int i = 0; i < 4; i++) Assert.Equal(new Color(1, 1, 1, 1), g.Colors[i]);
        var bounds = OrbLightningGeometry.BoundsFor(visualRadius);
        Assert.Equal(Vector3.Zero, bounds.Center);
        Assert.Equal(new Vector3(2.4f * r), bounds.Size);
    }

    [Fact]
    public void Bolts_start_near_the_centre_reach_between_066r_and_r_and_forks_leave_from_the_ninth_point()
    {
        const float r = 1.5f;
        const int n = 12;
        var g = new OrbLightningGeometry(n) { RandomState = 0xC0FFEEu };
        g.Rebuild(r);

        for (int b = 0; b < n; b++)
        {
            int first = 1 + 26 * b;
            // The first two corners of a quad lie on its start edge and the last two on its end
            // edge, so a midpoint is on the centre line whatever the width.
            Vector3 start = Mid(g, 4 * first, 4 * first + 1);
            Assert.Equal(0.12f * r, start.Length(), 4);

            Vector3 tip = Mid(g, 4 * (first + 17) + 2, 4 * (first + 17) + 3);
            Vector3 radial = Vector3.Normalize(start);
            float along = Vector3.Dot(tip, radial);
            Assert.InRange(along, 0.66f * r - 1e-4f, r + 1e-4f);
            // Sideways jitter of the tip is at most 0.07r.
            Assert.InRange((tip - along * radial).Length(), 0f, 0.07f * r + 1e-4f);

            // Quad first + 8 is the ninth of the 18 bolt segments, and first + 18 is the first
            // fork segment.
            Vector3 ninth = Mid(g, 4 * (first + 8) + 2, 4 * (first + 8) + 3);
            Vector3 forkStart = Mid(g, 4 * (first + 18), 4 * (first + 18) + 1);
            Assert.Equal(ninth.X, forkStart.X, 5);
            Assert.Equal(ninth.Y, forkStart.Y, 5);
        }
    }

    [Fact]
    public void Segment_widths_and_strengths_follow_their_position_along_bolt_and_fork()
    {
        const float r = 2f;
        var g = new OrbLightningGeometry(8) { RandomState = 77 };
        g.Rebuild(r);
        var bolt = new Color(0.6f, 0.82f, 1f, 0f);
        for (int k = 1; k <= 18; k++)
        {
            int v = 4 * k;
            float t = k / 18f;
            // Across the start edge: twice the half-width.
            Assert.Equal(2f * 0.003f * r * (2f - t), Vector3.Distance(g.Vertices[v], g.Vertices[v + 1]), 4);
            // A random factor between 0.65 and 1 scales each bolt segment's alpha, so only a range
            // can be checked. Forks have no such factor and get an exact value, from about 0.44
            // down to 0.05.
            Assert.InRange(g.Colors[v].A, 0.65f * (0.95f - 0.79f * t) - 1e-5f, 0.95f - 0.79f * t + 1e-5f);
            Assert.Equal(bolt with { A = g.Colors[v].A }, g.Colors[v]);
        }
        for (int k = 1; k <= 8; k++)
        {
            int v = 4 * (18 + k);
            Assert.Equal(2f * 0.0028f * r, Vector3.Distance(g.Vertices[v], g.Vertices[v + 1]), 4);
            Assert.Equal(0.5f - 0.45f * k / 8f, g.Colors[v].A, 5);
        }
    }

    [Fact]
    public void Each_draw_shapes_its_own_part_of_a_branch_in_order()
    {
        // A second generator from the same state hands out the draws one by one, so a swapped
        // draw or a wrong term moves a point away from where the shape rules put it.
        const float r = 1.25f;
        const int n = 10;
        var g = new OrbLightningGeometry(n) { RandomState = 0x2468ACEu };
        var draws = new OrbLightningGeometry(8) { RandomState = 0x2468ACEu };
        g.Rebuild(r);

        // The leading 0f is the branch index. The angle strays at most 0.45 of the spacing to
        // either side, so 10 branches, 36 degrees apart, keep at least 3.6 degrees between
        // neighbours.
        float theta = 2f * MathF.PI * (0f + 0.9f * (draws.Random01() - 0.5f)) / n;
        var radial = new Vector2(MathF.Cos(theta), MathF.Sin(theta));
        var tangent = new Vector2(-radial.Y, radial.X);
        float length = r * (0.66f + 0.34f * draws.Random01()) - 0.12f * r;

        // First bolt segment: its end point and its strength.
        float t = 1f / 18f;
        float u3 = draws.Random01(), u4 = draws.Random01();
        Vector2 p1 = (0.12f * r + length * t) * radial + 0.14f * r * t * (u3 - 0.5f) * tangent;
        MathAssert.Near(p1, End(g, 1));
        Assert.Equal((0.65f + 0.35f * u4) * (0.95f - 0.79f * t), g.Colors[4].A, 5);
        // Skips the two draws of each remaining segment, so the next one read is the fork's side.
        for (int k = 2; k <= 18; k++) { draws.Random01(); draws.Random01(); }

        // The fork turns to the side its draw picks and leaves from the ninth point.
        float sigma = draws.Random01() > 0.5f ? 0.75f : -0.75f;
        var fork = Vector2.Normalize(new Vector2(radial.X - sigma * radial.Y, radial.Y + sigma * radial.X));
        Vector2 f = End(g, 9);
        float mu = 0.075f * r * (1f / 8f) * (draws.Random01() - 0.5f);
        MathAssert.Near(f + 0.38f * r * (1f / 8f) * fork + mu * new Vector2(-fork.Y, fork.X), End(g, 19));
        for (int k = 2; k <= 8; k++) draws.Random01();

        // The next branch is spread one spacing on.
        float theta1 = 2f * MathF.PI * (1f + 0.9f * (draws.Random01() - 0.5f)) / n;
        // Quad 27 is the first of the second branch, so this fails if the first branch takes one
        // draw too many or too few.
        MathAssert.Near(0.12f * r * new Vector2(MathF.Cos(theta1), MathF.Sin(theta1)), Start(g, 27));
    }

    private static Vector2 Start(OrbLightningGeometry g, int quad)
    {
        Vector3 m = Mid(g, 4 * quad, 4 * quad + 1);
        return new Vector2(m.X, m.Y);
    }

    private static Vector2 End(OrbLightningGeometry g, int quad)
    {
        Vector3 m = Mid(g, 4 * quad + 2, 4 * quad + 3);
        return new Vector2(m.X, m.Y);
    }

    [Fact]
    public void The_same_seed_rebuilds_the_same_shape()
    {
        var a = new OrbLightningGeometry(10) { RandomState = 4242 };
        var b = new OrbLightningGeometry(10) { RandomState = 4242 };
        a.Rebuild(0.8f);
        b.Rebuild(0.8f);
        Assert.Equal(a.Vertices, b.Vertices);
        // The second Rebuild goes on from the state the first one left, so the shape changes
        // without a new seed.
        a.Rebuild(0.8f);
        Assert.NotEqual(a.Vertices, b.Vertices);
    }

    private static Vector3 Mid(OrbLightningGeometry g, int i, int j) => 0.5f * (g.Vertices[i] + g.Vertices[j]);

    // Inverse of the xorshift32 step, so a test can pick what the step yields.
    private static uint UnStep(uint y)
    {
        // The shifts are undone last first: the forward step goes left 13, right 17, then left 5.
        y = UnShiftLeft(y, 5);
        y = UnShiftRight(y, 17);
        return UnShiftLeft(y, 13);
    }

    private static uint UnShiftLeft(uint y, int s)
    {
        // The lowest s bits of y are already those of x, and each pass makes s more correct. For s
        // = 13 that is 13 bits, then 26, then all 32, so the three passes are enough.
        uint x = y;
        for (int i = 0; i < 32 / s + 1; i++) x = y ^ (x << s);
        return x;
    }

    private static uint UnShiftRight(uint y, int s)
    {
        uint x = y;
        for (int i = 0; i < 32 / s + 1; i++) x = y ^ (x >> s);
        return x;
    }
}
