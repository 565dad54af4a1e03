/*
 * Pins down a number formatter that keeps its last result. The tests cover rounding, reuse of the
 * cached string without allocation, refreshing it when a value changes, and the messages for bad
 * patterns or missing arguments.
 */
using Tolvy.UI;

namespace Tolvy.Tests.UI;

public class CachedNumberFormatTests
{
    /// <summary>
    /// 199.6 rounds up to 200 and 49.4 down to 49, so the text shows no decimals.
    /// </summary>
    [Theory]
    [InlineData(200f, 200f, "生命 200 / 200")]
    [InlineData(199.6f, 200f, "生命 200 / 200")]
    [InlineData(49.4f, 200f, "生命 49 / 200")]
    [InlineData(0f, 200f, "生命 0 / 200")]
    public void Health_text_rounds_to_whole_numbers(float health, float maximum, string expected)
    {
        Assert.Equal(expected, new CachedNumberFormat("生命 {0:0} / {1:0}").Format(health, maximum));
    }

    [Fact]
    public void Unchanged_values_return_the_same_text_without_allocating()
    {
        var format = new CachedNumberFormat("生命 {0:0} / {1:0}");
        string first = format.Format(150f, 200f);

        // The first Format call comes before this reading because building the text allocates; the
        // loop then measures only repeated calls with equal values.
        long before = ThreadAllocations.Start();
        for (int i = 0; i < 1000; i++) format.Format(150f, 200f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(first, format.Format(150f, 200f));
        Assert.Equal(0, allocated);
        Assert.Equal("生命 140 / 200", format.Format(140f, 200f));
        // The same numbers as doubles are a different call, formatted afresh but equal.
        Assert.Equal("生命 140 / 200", format.Format(140.0, 200.0));
    }

    [Theory]
    [InlineData("{0:0} / {", "not a valid composite format")]
    [InlineData("{0} / {1}", "needs 2 arguments")]
    public void Bad_patterns_and_missing_arguments_are_explained(string pattern, string expected)
    {
        // Construction and formatting share the lambda, so the error may come from either.
        var e = Assert.Throws<ArgumentException>(() => new CachedNumberFormat(pattern).Format(1f));
        Assert.Contains(expected, e.Message);
    }
}
