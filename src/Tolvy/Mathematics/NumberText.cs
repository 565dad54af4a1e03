using System.Globalization;
using System.Text;

namespace Tolvy.Mathematics;

/// <summary>
/// Numbers as they appear in log records: floats in the general format with at most seven
/// significant digits and no trailing zeros, integers in plain decimal, booleans as True/False,
/// always in the invariant culture. The Append and TryFormat forms allocate nothing.
/// </summary>
public static class NumberText
{
    private const string FloatFormat = "G7";

    // Longest G7 text: sign, seven digits, point, "E+", sign and three exponent digits, or "-Infinity".
    private const int MaxFloatChars = 16;

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static string Format(float value) => Clean(value).ToString(FloatFormat, Invariant);

    public static string Format(double value) => Clean(value).ToString(FloatFormat, Invariant);

    public static string Format(int value) => value.ToString(Invariant);

    public static string Format(long value) => value.ToString(Invariant);

    public static string Format(bool value) => value ? "True" : "False";

    public static bool TryFormat(float value, Span<char> destination, out int charsWritten)
        => Clean(value).TryFormat(destination, out charsWritten, FloatFormat, Invariant);

    public static bool TryFormat(double value, Span<char> destination, out int charsWritten)
        => Clean(value).TryFormat(destination, out charsWritten, FloatFormat, Invariant);

    public static bool TryFormat(int value, Span<char> destination, out int charsWritten)
        => value.TryFormat(destination, out charsWritten, default, Invariant);

    public static bool TryFormat(long value, Span<char> destination, out int charsWritten)
        => value.TryFormat(destination, out charsWritten, default, Invariant);

    public static bool TryFormat(bool value, Span<char> destination, out int charsWritten)
    {
        string text = Format(value);
        if (text.AsSpan().TryCopyTo(destination))
        {
            charsWritten = text.Length;
            return true;
        }

        charsWritten = 0;
        return false;
    }

    public static StringBuilder Append(StringBuilder builder, float value)
    {
        Span<char> buffer = stackalloc char[MaxFloatChars];
        TryFormat(value, buffer, out int written);
        return builder.Append(buffer[..written]);
    }

    public static StringBuilder Append(StringBuilder builder, double value)
    {
        Span<char> buffer = stackalloc char[MaxFloatChars];
        TryFormat(value, buffer, out int written);
        return builder.Append(buffer[..written]);
    }

    public static StringBuilder Append(StringBuilder builder, int value)
    {
        Span<char> buffer = stackalloc char[11];
        TryFormat(value, buffer, out int written);
        return builder.Append(buffer[..written]);
    }

    public static StringBuilder Append(StringBuilder builder, long value)
    {
        Span<char> buffer = stackalloc char[20];
        TryFormat(value, buffer, out int written);
        return builder.Append(buffer[..written]);
    }

    public static StringBuilder Append(StringBuilder builder, bool value) => builder.Append(Format(value));

    // Negative zero would print as "-0"; a log reader means the same number by "0".
    private static float Clean(float value) => value == 0f ? 0f : value;

    private static double Clean(double value) => value == 0.0 ? 0.0 : value;
}
