/*
 * Checks a rendered 8-bit pixel against a float colour by turning the expected channels into bytes
 * first.
 */
using Tolvy.Mathematics;

namespace Feijian.RenderTests;

internal static class ColorAssert
{
    /// <summary>Each 8-bit channel within <paramref name="tolerance"/> of the expected colour.</summary>
    public static void Near(Color expected, (byte R, byte G, byte B) actual, int tolerance, string where)
    {
        int r = ToByte(expected.R), g = ToByte(expected.G), b = ToByte(expected.B);
        bool ok = Math.Abs(actual.R - r) <= tolerance && Math.Abs(actual.G - g) <= tolerance && Math.Abs(actual.B - b) <= tolerance;
        Assert.True(ok, $"{where}: expected about ({r}, {g}, {b}), got ({actual.R}, {actual.G}, {actual.B})");
    }

    /// <summary>
    /// Rounding comes before the clamp: 0.5 gives 127.5, rounded to 128; 1.2 gives 306, held at
    /// 255.
    /// </summary>
    public static int ToByte(float v) => Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
