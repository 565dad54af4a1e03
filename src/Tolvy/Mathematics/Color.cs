
/*
 * Holds a colour as four independent floats and does arithmetic on them without limiting any
 * channel, so sums and products can leave 0..1. The operators and the blend treat alpha like the
 * other channels; only the two sRGB conversions pass it through unchanged. Those conversions share
 * a pair of private per-channel curves that undo each other up to rounding.
 */
namespace Tolvy.Mathematics;

/// <summary>An RGBA colour in floats; channels may exceed 1 for HDR values.</summary>
public struct Color : IEquatable<Color>
{
    public float R;
    public float G;
    public float B;
    public float A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 1f, 0f);
    public static Color Cyan => new(0f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>Channel-wise blend with t clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Maths.Clamp01(t);
        // Only t is limited, so HDR endpoints stay above 1: R from 0 to 4 at t = 0.25 gives 1.
        return new Color(
            a.R + (b.R - a.R) * t,
            a.G + (b.G - a.G) * t,
            a.B + (b.B - a.B) * t,
            a.A + (b.A - a.A) * t);
    }

    public readonly Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Linear RGB encoded with the sRGB curve; alpha is kept.</summary>
    public readonly Color LinearToGamma()
        => new(EncodeSrgb(R), EncodeSrgb(G), EncodeSrgb(B), A);

    /// <summary>sRGB-encoded RGB decoded to linear; alpha is kept.</summary>
    public readonly Color GammaToLinear()
        => new(DecodeSrgb(R), DecodeSrgb(G), DecodeSrgb(B), A);

    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Alpha adds too: two opaque colours sum to alpha 2.
    /// </summary>
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    /// <summary>
    /// Alpha is scaled as well, so White * 0.5f is half-transparent grey.
    /// </summary>
    public static Color operator *(Color c, float s) => new(c.R * s, c.G * s, c.B * s, c.A * s);

    public static Color operator *(float s, Color c) => c * s;

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static bool operator ==(Color a, Color b) => a.Equals(b);

    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>
    /// Exact comparison without tolerance; a colour with a NaN channel is unequal even to itself.
    /// </summary>
    public readonly bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override readonly string ToString() => $"Color({R}, {G}, {B}, {A})";

    /// <summary>
    /// The linear piece near black also takes negative input, which would make the fractional power
    /// NaN. Linear 0.214 encodes to about 0.5.
    /// </summary>
    private static float EncodeSrgb(float linear)
        => linear <= 0.0031308f ? linear * 12.92f : 1.055f * MathF.Pow(linear, 1f / 2.4f) - 0.055f;

    /// <summary>
    /// The threshold is the encoder's one times 12.92, so both directions switch pieces at the same
    /// colour.
    /// </summary>
    private static float DecodeSrgb(float encoded)
        => encoded <= 0.04045f ? encoded / 12.92f : MathF.Pow((encoded + 0.055f) / 1.055f, 2.4f);
}
