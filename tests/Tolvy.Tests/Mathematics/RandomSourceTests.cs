/*
 * Checks the random source for repeatable sequences, exact range limits and even spread. Most
 * tests use a fixed seed, so their statistical limits give the same outcome on each run. Float
 * ranges include both ends and accept them in either order, while int ranges leave out the upper
 * end. The sphere, ball and disc tests count how many points fall in a region of known share.
 */
using System.Numerics;
using Tolvy.Mathematics;
using static Feijian.TestSupport.MathAssert;

namespace Tolvy.Tests.Mathematics;

public class RandomSourceTests
{
    [Fact]
    public void Same_seed_gives_the_same_draws_and_Seed_restarts()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var other = new RandomSource(43);
        var first = new float[16];

        int differences = 0;
        for (int i = 0; i < first.Length; i++)
        {
            first[i] = a.Value;
            Assert.Equal(first[i], b.Value);
            // The third source is drawn on each pass, so all three stay at the same position in
            // their sequences.
            if (other.Value != first[i]) differences++;
        }

        Assert.True(differences > 12, "neighbouring seeds give unrelated sequences");
        // Seeding again rewinds the source, so the stored draws must repeat from the first one.
        a.Seed(42);
        for (int i = 0; i < first.Length; i++) Assert.Equal(first[i], a.Value);
    }

    /// <summary>
    /// Both 0 and 1 can be returned. A change of 256 moves the top 24 bits by one, and that is
    /// already enough to leave either end.
    /// </summary>
    [Fact]
    public void Unit_values_reach_both_ends_from_the_extreme_outputs()
    {
        Assert.Equal(0f, RandomSource.UnitFromBits(0u));
        Assert.Equal(1f, RandomSource.UnitFromBits(uint.MaxValue));
        Assert.True(RandomSource.UnitFromBits(uint.MaxValue - 256u) < 1f);
        Assert.True(RandomSource.UnitFromBits(256u) > 0f);
    }

    [Fact]
    public void Float_range_includes_both_bounds_and_never_leaves_them()
    {
        var random = new RandomSource(2024);
        // min + (max - min) * 1 rounds to just below max for these bounds, so max must be returned as such.
        const float min = -0.7f, max = 0.9f;
        bool sawMin = false, sawMax = false;

        // Each bound has a 1 in 2^24 chance per draw; with this seed both turn up well within the cap.
        for (int i = 0; i < 1 << 27 && !(sawMin && sawMax); i++)
        {
            float v = random.Range(min, max);
            // A plain test keeps this long loop cheap, since the message is built only on failure.
            if (v < min || v > max) Assert.Fail($"draw {i} gave {v}, outside {min}..{max}");
            sawMin |= v == min;
            sawMax |= v == max;
        }

        Assert.True(sawMin, "min never drawn");
        Assert.True(sawMax, "max never drawn");
    }

    [Fact]
    public void Float_range_stays_inside_awkward_and_reversed_bounds()
    {
        var random = new RandomSource(5);
        for (int i = 0; i < 100_000; i++)
        {
            float v = random.Range(0.1f, 0.3f);
            Assert.InRange(v, 0.1f, 0.3f);
            // Bounds given high to low cover the same span, -1 to 3.
            float r = random.Range(3f, -1f);
            Assert.InRange(r, -1f, 3f);
        }

        Assert.Equal(4f, random.Range(4f, 4f));
    }

    [Fact]
    public void Int_range_excludes_the_upper_bound_and_spreads_evenly()
    {
        var random = new RandomSource(99);
        var counts = new int[4];
        const int draws = 40_000;

        for (int i = 0; i < draws; i++)
        {
            int v = random.Range(3, 7);
            Assert.InRange(v, 3, 6);
            counts[v - 3]++;
        }

        // Each of the four values expects 10,000 draws and may differ by 500, several times the
        // normal scatter of about 87.
        Assert.All(counts, c => Assert.InRange(c, draws / 4 * 0.95, draws / 4 * 1.05));
    }

    /// <summary>
    /// A maximum at or below the minimum returns the minimum and does not throw. From -3 to -2 only
    /// -3 is possible, as the upper end is left out.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(5, 2, 5)]
    [InlineData(-3, -2, -3)]
    public void Int_range_without_room_gives_min(int min, int max, int expected)
    {
        var random = new RandomSource(1);
        for (int i = 0; i < 100; i++) Assert.Equal(expected, random.Range(min, max));
    }

    [Fact]
    public void Int_range_handles_the_full_int_span()
    {
        var random = new RandomSource(3);
        bool negative = false, positive = false;
        for (int i = 0; i < 1000; i++)
        {
            // The span is 2^32 - 1, which does not fit in an int; computed as one it would wrap to
            // -1 and look like an empty range.
            int v = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            negative |= v < 0;
            positive |= v > 0;
        }

        Assert.True(negative && positive);
    }

    /// <summary>
    /// Stretching random directions from a cube to unit length would pass the length check but
    /// crowd the corners, so the spread is measured separately.
    /// </summary>
    [Fact]
    public void Sphere_points_have_unit_length_and_cover_the_sphere_evenly()
    {
        var random = new RandomSource(11);
        const int draws = 50_000;
        Vector3 sum = Vector3.Zero;
        int cap = 0;

        for (int i = 0; i < draws; i++)
        {
            Vector3 p = random.OnUnitSphere();
            Near(1f, p.Length(), 1e-6f);
            sum += p;
            if (p.X > 0.5f) cap++;
        }

        // The mean of an even spread is the centre, and a cap of height 0.5 holds a quarter of the area.
        Near(Vector3.Zero, sum / draws, 0.02f);
        Near(0.25f, cap / (float)draws, 0.01f);
    }

    /// <summary>
    /// Share grows with the cube of the radius in a ball and the square in a disc. A radius drawn
    /// evenly from 0 to 1 would put half the points inside 0.5 and fail both counts.
    /// </summary>
    [Fact]
    public void Ball_and_disc_points_fill_their_volume_evenly()
    {
        var random = new RandomSource(12);
        const int draws = 50_000;
        int innerBall = 0, innerDisc = 0;

        for (int i = 0; i < draws; i++)
        {
            float ball = random.InsideUnitSphere().Length();
            float disc = random.InsideUnitCircle().Length();
            // The small excess over 1 allows for rounding in the length.
            Assert.InRange(ball, 0f, 1.000001f);
            Assert.InRange(disc, 0f, 1.000001f);
            if (ball < 0.5f) innerBall++;
            if (disc < 0.5f) innerDisc++;
        }

        // Half the radius holds 1/8 of the ball and 1/4 of the disc.
        Near(0.125f, innerBall / (float)draws, 0.01f);
        Near(0.25f, innerDisc / (float)draws, 0.01f);
    }

    [Fact]
    public void Unseeded_sources_differ()
    {
        var a = new RandomSource();
        System.Threading.Thread.Sleep(1);
        var b = new RandomSource();
        // Three draws are compared together, so a chance match in a single value does not fail the
        // test.
        Assert.NotEqual((a.Value, a.Value, a.Value), (b.Value, b.Value, b.Value));
    }
}
