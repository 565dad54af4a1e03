using System.Diagnostics;

namespace Feijian.RenderTests;

/// <summary>
/// The app alone on a fresh virtual display, as `xvfb-run ./Feijian.App` starts it: an X server
/// resets itself when its last client leaves, so the display check must not be that last client
/// just before the window connects.
/// </summary>
[Collection("Window")]
public class LoneDisplayTests
{
    [DisplayFact]
    public void On_a_display_with_no_other_client_the_window_opens_every_time()
    {
        Assert.True(Tool.Exists("Xvfb"), "Xvfb is needed to start a display of the test's own (.ci/run installs it)");
        // -displayfd: the server picks a free display number and writes it once it listens.
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        using var server = Process.Start(start)!;
        server.StandardError.ReadToEndAsync();
        try
        {
            var number = server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
            Assert.False(string.IsNullOrWhiteSpace(number), "the virtual display did not start");
            // The old check lost about every second start to the reset; eight in a row leave little to chance.
            for (int run = 0; run < 8; run++)
            {
                using var app = new AppProcess(["--frames", "2", "--width", "320", "--height", "200"], ":" + number.Trim(), Path.GetTempPath());
                var (code, _, error) = app.WaitForExit(TimeSpan.FromSeconds(60));
                Assert.True(code == 0, $"start {run + 1}: exit {code}: {error}");
            }
        }
        finally
        {
            server.Kill();
        }
    }
}
