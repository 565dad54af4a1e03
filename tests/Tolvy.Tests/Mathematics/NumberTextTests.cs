/*
 * Checks number and boolean text that should be the same whichever route produces it: a new
 * string, an append to a StringBuilder, or a write into a caller's span. Floats and doubles are
 * cut to seven significant digits, while integers are written in full. The tests also cover
 * negative zero and buffers that are too small.
 */
using System.Text;
using Tolvy.Mathematics;

namespace Tolvy.Tests.Mathematics;

public class NumberTextTests
{
    /// <summary>
    /// Seven digits round 1234567.8 to 1234568. An eighth digit before the point forces exponent
    /// form, so 12345678 becomes 1.234568E+07, and very small values such as 1e-7 use it too.
    /// </summary>
    [Theory]
    [InlineData(0.65f, "0.65")]
    [InlineData(0.5f, "0.5")]
    [InlineData(0f, "0")]
    [InlineData(1234567.8f, "1234568")]
    [InlineData(-0.125f, "-0.125")]
    [InlineData(1e-7f, "1E-07")]
    [InlineData(72f, "72")]
    [InlineData(100f, "100")]
    [InlineData(3.14159265f, "3.141593")]
    [InlineData(0.1f, "0.1")]
    [InlineData(12345678f, "1.234568E+07")]
    [InlineData(float.NaN, "NaN")]
    [InlineData(float.PositiveInfinity, "Infinity")]
    [InlineData(float.NegativeInfinity, "-Infinity")]
    [InlineData(-3.4028235e38f, "-3.402823E+38")]
    public void Floats_use_at_most_seven_significant_digits(float value, string expected)
    {
        Assert.Equal(expected, NumberText.Format(value));
        // The existing "x=" must survive, so Append adds to the builder and does not replace its
        // text.
        Assert.Equal("x=" + expected, NumberText.Append(new StringBuilder("x="), value).ToString());

        Span<char> buffer = stackalloc char[32];
        Assert.True(NumberText.TryFormat(value, buffer, out int written));
        Assert.Equal(expected, buffer[..written].ToString());
    }

    /// <summary>
    /// Doubles are held to the same seven digits even though they carry more, so 0.1234567891
    /// becomes 0.1234568.
    /// </summary>
    [Theory]
    [InlineData(0.65, "0.65")]
    [InlineData(1234567.8, "1234568")]
    [InlineData(0.1234567891, "0.1234568")]
    public void Doubles_use_the_same_format(double value, string expected)
    {
        Assert.Equal(expected, NumberText.Format(value));
        Assert.Equal(expected, NumberText.Append(new StringBuilder(), value).ToString());
    }

    /// <summary>
    /// Plain .NET formatting can write "-0", so the sign has to be dropped on purpose.
    /// </summary>
    [Fact]
    public void Negative_zero_prints_as_zero()
    {
        Assert.Equal("0", NumberText.Format(-0f));
        Assert.Equal("0", NumberText.Format(-0.0));
        Assert.Equal("0", NumberText.Append(new StringBuilder(), -0f).ToString());
        // The product is too small for a float and underflows to negative zero, showing that a
        // computed one is caught as well as a literal.
        Assert.Equal("0", NumberText.Format(-1e-30f * 1e-30f));
    }

    /// <summary>
    /// The seven-digit limit does not apply here: 1234567890 keeps all ten digits. int.MinValue has
    /// no positive counterpart in int, so negating it first would overflow.
    /// </summary>
    [Theory]
    [InlineData(72, "72")]
    [InlineData(-5, "-5")]
    [InlineData(1234567890, "1234567890")]
    [InlineData(int.MinValue, "-2147483648")]
    public void Integers_are_plain_decimal(int value, string expected)
    {
        Assert.Equal(expected, NumberText.Format(value));
        Assert.Equal(expected, NumberText.Append(new StringBuilder(), value).ToString());
        Assert.Equal(expected, NumberText.Format((long)value));

        Span<char> buffer = stackalloc char[16];
        Assert.True(NumberText.TryFormat(value, buffer, out int written));
        Assert.Equal(expected, buffer[..written].ToString());
    }

    [Fact]
    public void Booleans_are_True_and_False()
    {
        Assert.Equal("True", NumberText.Format(true));
        Assert.Equal("False", NumberText.Format(false));
        // Append returns the builder, which lets the calls nest and chain.
        Assert.Equal("a=True b=False", NumberText.Append(NumberText.Append(new StringBuilder("a="), true).Append(" b="), false).ToString());

        Span<char> buffer = stackalloc char[8];
        Assert.True(NumberText.TryFormat(false, buffer, out int written));
        Assert.Equal("False", buffer[..written].ToString());
    }

    /// <summary>
    /// The texts need five, five and four characters, and only three are available. A refused call
    /// also reports 0 characters written.
    /// </summary>
    [Fact]
    public void TryFormat_refuses_a_buffer_that_is_too_short()
    {
        Span<char> small = stackalloc char[3];
        Assert.False(NumberText.TryFormat(0.125f, small, out _));
        Assert.False(NumberText.TryFormat(12345, small, out _));
        Assert.False(NumberText.TryFormat(true, small, out int written));
        Assert.Equal(0, written);
    }
}
