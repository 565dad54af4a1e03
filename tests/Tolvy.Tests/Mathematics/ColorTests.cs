/*
 * Pins down how colours are encoded to gamma and back, blended, combined by operators and
 * converted to and from Vector4. Results may leave the 0 to 1 range: HDR values and even negative
 * alpha pass through unclamped, and only the blend factor is limited.
 */
using System.Numerics;
using Tolvy.Mathematics;
using static Feijian.TestSupport.MathAssert;

namespace Tolvy.Tests.Mathematics;

public class ColorTests
{
    /// <summary>
    /// Near black the curve is a plain factor, 0.002 * 12.92 = 0.02584; higher up it is a power
    /// curve. Alpha stays at 0.25 because only the colour channels are encoded.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.002f, 0.02584f)]      // straight segment of the curve
    [InlineData(0.5f, 0.7353569f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1.3532f)]           // HDR values go through the same curve
    public void LinearToGamma_follows_the_srgb_curve_and_GammaToLinear_undoes_it(float linear, float encoded)
    {
        Color gamma = new Color(linear, linear, linear, 0.25f).LinearToGamma();

        Near(encoded, gamma.R, 1e-4f);
        Assert.Equal(gamma.R, gamma.B);
        Assert.Equal(0.25f, gamma.A);
        Near(linear, gamma.GammaToLinear().G, 1e-5f);
    }

    [Fact]
    public void Lerp_clamps_t_per_channel()
    {
        Color a = new(0f, 1f, 0.5f, 0f), b = new(1f, 0f, 0.5f, 1f);
        Assert.Equal(new Color(0.25f, 0.75f, 0.5f, 0.25f), Color.Lerp(a, b, 0.25f));
        // With t = 7 treated as 1 the result is exactly b, with no extrapolation past it.
        Assert.Equal(b, Color.Lerp(a, b, 7f));
        Assert.Equal(a, Color.Lerp(a, b, -1f));
    }

    [Fact]
    public void Operators_work_channel_wise_including_alpha()
    {
        Color a = new(0.5f, 1f, 2f, 0.5f), b = new(0.25f, 0.5f, 1f, 1f);
        Assert.Equal(new Color(0.75f, 1.5f, 3f, 1.5f), a + b);
        Assert.Equal(new Color(0.25f, 0.5f, 1f, -0.5f), a - b);
        Assert.Equal(new Color(1f, 2f, 4f, 1f), a * 2f);
        Assert.Equal(a * 2f, 2f * a);
        Assert.Equal(new Color(0.125f, 0.5f, 2f, 0.5f), a * b);
    }

    [Fact]
    public void Converts_to_and_from_Vector4()
    {
        Color c = new Vector4(0.1f, 0.2f, 3f, 0.4f);
        Assert.Equal(new Color(0.1f, 0.2f, 3f, 0.4f), c);
        Assert.Equal(new Vector4(0.1f, 0.2f, 3f, 0.4f), c.ToVector4());
        // Leaving out alpha means opaque.
        Assert.Equal(1f, new Color(0.1f, 0.2f, 0.3f).A);
        Assert.Equal(0f, Color.Clear.A);
    }
}
