/*
 * Checks the scalar helpers with small tables of inputs and worked results: stepping, angle
 * wrapping, interpolation, frame-rate independent smoothing, sign and approximate equality. Exact
 * equality is used where a result must land on a given value, and a tolerance where rounding is
 * expected. Many rows sit on an edge, such as a zero range, a negative input or a half turn.
 */
using Tolvy.Mathematics;
using static Feijian.TestSupport.MathAssert;

namespace Tolvy.Tests.Mathematics;

public class MathsTests
{
    /// <summary>
    /// The comparison is exact, so the last step must return the target itself and not a rounded
    /// sum, as in 0.1 to 0.7 by 0.6. From 9 to 10 by 3 stops at 10 instead of reaching 12.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(9f, 10f, 3f, 10f)]
    [InlineData(0.1f, 0.7f, 0.6f, 0.7f)]
    [InlineData(-0.3f, 0.9f, 5f, 0.9f)]
    [InlineData(5f, 5f, 0f, 5f)]
    public void MoveTowards_steps_and_lands_exactly(float current, float target, float step, float expected)
    {
        Assert.Equal(expected, Maths.MoveTowards(current, target, step));
    }

    /// <summary>
    /// From 10 to 350 the raw difference 340 becomes -20. An exact half turn has two equally short
    /// ways and gives +180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(-720f, 90f, 90f)]
    [InlineData(45f, 45f, 0f)]
    public void DeltaAngle_is_the_shortest_signed_difference(float current, float target, float expected)
    {
        Near(expected, Maths.DeltaAngle(current, target), 1e-4f);
    }

    /// <summary>
    /// From 350 towards 10 only 20 degrees remain, so a step of 30 lands on 10, not on 20 or 370.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    [InlineData(0f, 90f, 100f, 90f)]
    public void MoveTowardsAngle_goes_the_short_way(float current, float target, float step, float expected)
    {
        Near(expected, Maths.MoveTowardsAngle(current, target, step), 1e-4f);
    }

    /// <summary>
    /// Unlike the % operator, negative input wraps upwards: -1 gives 359. The length itself wraps
    /// to 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 360f, 359f)]
    [InlineData(725f, 360f, 5f)]
    [InlineData(360f, 360f, 0f)]
    [InlineData(-0.5f, 2f, 1.5f)]
    public void Repeat_wraps_into_the_range(float t, float length, float expected)
    {
        Near(expected, Maths.Repeat(t, length), 1e-4f);
    }

    /// <summary>
    /// The pattern repeats every two lengths: with length 2, t = 3 is on the way back and gives 4 -
    /// 3 = 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 0.5f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4.5f, 2f, 0.5f)]
    [InlineData(-0.5f, 2f, 0.5f)]
    public void PingPong_bounces_between_zero_and_length(float t, float length, float expected)
    {
        Near(expected, Maths.PingPong(t, length), 1e-4f);
    }

    [Theory]
    [InlineData(2f, 4f, 0.5f, 3f, 3f)]
    [InlineData(2f, 4f, 1.5f, 4f, 5f)]
    [InlineData(2f, 4f, -0.5f, 2f, 1f)]
    public void Lerp_clamps_t_and_the_unclamped_form_does_not(float a, float b, float t, float clamped, float unclamped)
    {
        Assert.Equal(clamped, Maths.Lerp(a, b, t));
        Assert.Equal(unclamped, Maths.LerpUnclamped(a, b, t));
    }

    /// <summary>
    /// Reversed ends work: (3.5 - 4) / (2 - 4) = 0.25. Equal ends give 0 where the division would
    /// be 0 / 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, 3f, 0.5f)]
    [InlineData(2f, 4f, 10f, 1f)]
    [InlineData(4f, 2f, 3.5f, 0.25f)]
    [InlineData(2f, 2f, 2f, 0f)]
    public void InverseLerp_finds_the_clamped_fraction(float a, float b, float value, float expected)
    {
        Assert.Equal(expected, Maths.InverseLerp(a, b, value));
    }

    /// <summary>
    /// The curve is 3t² - 2t³, so t = 0.25 gives 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.25f, 0.15625f)]
    [InlineData(0f, 10f, 0.5f, 5f)]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 2f, 10f)]
    public void SmoothStep_eases_with_clamped_t(float from, float to, float t, float expected)
    {
        Near(expected, Maths.SmoothStep(from, to, t));
    }

    /// <summary>
    /// A rate of 5 over 0.1 gives 1 - e^-0.5. A negative time would make the result negative, so it
    /// is held at 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.1f, 0.39346934f)]
    [InlineData(0f, 0.1f, 0f)]
    [InlineData(1e6f, 1f, 1f)]
    [InlineData(5f, -1f, 0f)]
    public void Smoothing_factor_is_one_minus_exp_clamped(float rate, float dt, float expected)
    {
        Near(expected, Maths.Smoothing(rate, dt), 1e-6f);
    }

    [Fact]
    public void Smoothing_gives_the_same_result_in_one_long_or_two_short_frames()
    {
        const float rate = 7f, target = 10f;
        float once = 0f + (target - 0f) * Maths.Smoothing(rate, 0.1f);
        float twice = 0f;
        // Each step leaves e^(-rate * dt) of the gap, and e^-0.35 applied twice equals e^-0.7
        // applied once.
        for (int i = 0; i < 2; i++) twice += (target - twice) * Maths.Smoothing(rate, 0.05f);
        Near(once, twice, 1e-5f);
    }

    /// <summary>
    /// MathF.Sign returns 0 for zero; this one returns 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-0.001f, -1f)]
    public void Sign_is_plus_one_for_zero(float value, float expected)
    {
        Assert.Equal(expected, Maths.Sign(value));
    }

    /// <summary>
    /// The tolerance grows with the values: a gap of 0.0005 passes at 1000, yet 0.001 fails at 1.
    /// Near zero a small absolute allowance takes over.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1000f, 1000.0005f, true)]
    [InlineData(0f, 1e-7f, true)]
    [InlineData(0f, 1e-3f, false)]
    [InlineData(1f, 1.001f, false)]
    public void Approximately_allows_float_rounding_only(float a, float b, bool expected)
    {
        Assert.Equal(expected, Maths.Approximately(a, b));
    }
}
