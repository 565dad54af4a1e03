/*
 * Checks that probing a missing, empty or unreachable display returns an unusable status with a
 * one-line reason holding the expected text, instead of throwing.
 */
using Tolvy.Desktop.Window;

namespace Feijian.RenderTests;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":4711", "cannot open display ':4711'")]
    public void Unusable_displays_give_one_line_reasons(string? display, string reason)
    {
        var status = DisplayCheck.Probe(display);
        Assert.False(status.Usable);
        Assert.Contains(reason, status.Reason);
        Assert.DoesNotContain('\n', status.Reason);
    }
}
