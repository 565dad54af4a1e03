/*
 * Checks how gradients and curves are evaluated between, at and beyond their keys. The gradient
 * tests share the TrailLike helper, whose colour and alpha keys sit at different times, so mixing
 * up the two lists would show. Times outside the keys take the nearest end's value.
 */
using Tolvy.Mathematics;
using Tolvy.Rendering;

namespace Tolvy.Tests.Rendering;

public class GradientCurveTests
{
    private static Gradient TrailLike()
    {
        var g = new Gradient();
        g.SetKeys(
            new[] { new GradientColorKey(new Color(1f, 0.94f, 0.55f), 0f), new GradientColorKey(new Color(1f, 0.38f, 0.025f), 0.4f), new GradientColorKey(new Color(1f, 0.38f, 0.025f), 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.6f, 0.5f), new GradientAlphaKey(0f, 1f) });
        return g;
    }

    [Theory]
    [InlineData(0f, 0.94f, 1f)]
    [InlineData(0.2f, 0.66f, 0.84f)]
    [InlineData(0.4f, 0.38f, 0.68f)]
    [InlineData(0.75f, 0.38f, 0.3f)]
    [InlineData(1f, 0.38f, 0f)]
    [InlineData(-1f, 0.94f, 1f)]
    [InlineData(2f, 0.38f, 0f)]
    public void Blend_gradients_interpolate_colour_and_alpha_keys_separately(float t, float green, float alpha)
    {
        // At 0.2 the colour is halfway to its key at 0.4, giving green 0.66, while alpha is two
        // fifths of the way to its key at 0.5: 1 - 0.4 * 0.4 = 0.84.
        var c = TrailLike().Evaluate(t);
        Assert.Equal(green, c.G, 4);
        Assert.Equal(alpha, c.A, 4);
    }

    [Fact]
    public void Fixed_gradients_step_to_the_next_key()
    {
        var g = TrailLike();
        g.Mode = GradientMode.Fixed;
        // Fixed mode takes the key ahead without blending: 0.1 gives the colour at 0.4, and 0.3
        // gives the alpha at 0.5.
        Assert.Equal(0.38f, g.Evaluate(0.1f).G, 4);
        Assert.Equal(0.6f, g.Evaluate(0.3f).A, 4);
        Assert.Throws<ArgumentException>(() => g.SetKeys(Array.Empty<GradientColorKey>(), new[] { new GradientAlphaKey(1, 0) }));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 0.84375f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(1.5f, 0f)]
    public void Ease_in_out_is_flat_at_both_ends(float t, float expected)
    {
        // The values follow 1 - (3t² - 2t³): at 0.25 that is 1 - (0.1875 - 0.03125) = 0.84375.
        var curve = Curve.EaseInOut(0f, 1f, 1f, 0f);
        Assert.Equal(expected, curve.Evaluate(t), 5);
        // Slope near the ends is close to zero.
        Assert.True(MathF.Abs(curve.Evaluate(0.001f) - 1f) < 1e-4f);
    }

    [Fact]
    public void Linear_and_multi_key_curves()
    {
        Assert.Equal(2.5f, Curve.Linear(0, 0, 2, 5).Evaluate(1f), 5);
        // The keys are given out of time order, so the curve has to sort them before it can find
        // the right segment.
        var steps = new Curve(new CurveKey(1f, 10f), new CurveKey(0f, 0f), new CurveKey(2f, 0f));
        Assert.Equal(10f, steps.Evaluate(1f), 5);
        Assert.Equal(5f, steps.Evaluate(1.5f), 5);
        Assert.Throws<ArgumentException>(() => new Curve());
    }
}
