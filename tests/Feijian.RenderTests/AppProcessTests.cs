/*
 * Starts the built app as a separate process and judges it from outside, by its exit code, its two
 * output streams and the files it leaves. AppProcess launches it with a chosen display and working
 * folder, and WaitForExit collects the result. Tests that need files work in a Scratch folder and
 * delete it in a finally block. Those with a null display run without an X server, while the
 * others pass on the DISPLAY of the test run.
 */
namespace Feijian.RenderTests;

/// <summary>
/// The app as the player starts it: own process, own window, exit codes. In the window collection
/// so its windows never take the focus from a running render test.
/// </summary>
[Collection("Window")]
public class AppProcessTests
{
    /// <summary>
    /// An upper limit for a hung app, not an expected duration: WaitForExit returns as soon as the
    /// app ends.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The caller owns the folder and must delete it. The new GUID keeps parallel or repeated runs
    /// apart.
    /// </summary>
    private static string Scratch()
    {
        var dir = Path.Combine(Path.GetTempPath(), "feijian-app-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void Without_a_display_the_app_prints_the_reason_and_exits_3()
    {
        using var app = new AppProcess(["--frames", "5"], display: null, Path.GetTempPath());
        var (code, output, error) = app.WaitForExit(Patience);
        Assert.Equal(3, code);
        Assert.Equal("", output);
        Assert.Equal("feijian: no X display: DISPLAY is not set (start under xvfb-run or set DISPLAY)", error.Trim());
    }

    /// <summary>
    /// With no display, a run that got as far as the display check would exit 3. Exit 2 therefore
    /// shows that the command line is judged first.
    /// </summary>
    [Fact]
    public void A_bad_option_value_exits_2_before_any_window_opens()
    {
        using var app = new AppProcess(["--width", "wide"], display: null, Path.GetTempPath());
        var (code, _, error) = app.WaitForExit(Patience);
        Assert.Equal(2, code);
        Assert.StartsWith("feijian: Cannot parse argument 'wide' for option '--width'", error.Trim());
    }

    [DisplayFact]
    public void Frames_and_screenshot_run_unattended_and_save_the_last_frame()
    {
        var dir = Scratch();
        try
        {
            // The relative out.png lands in the scratch folder because that is the app's working
            // directory.
            using var app = new AppProcess(["--frames", "120", "--width", "1600", "--height", "900", "--screenshot", "out.png", "-capture", "ignored-by-the-test-scene"],
                Environment.GetEnvironmentVariable("DISPLAY"), dir);
            var (code, output, error) = app.WaitForExit(Patience);
            Assert.True(code == 0, $"exit {code}: {error}");
            Assert.Contains("feijian: 120 frames", output);

            var png = PngImage.Load(Path.Combine(dir, "out.png"));
            Assert.Equal((1600, 900), (png.Width, png.Height));
            // The test scene: sky above (blue the strongest channel), ground below, nothing magenta.
            var sky = png[800, 40];
            // Both probes lie in the middle column, 40 rows from the top and 40 from the bottom.
            // Margins are used instead of exact colours, so small differences in rendering do not
            // fail the test.
            Assert.True(sky.B > sky.R + 40 && sky.B > 150, $"sky pixel {sky}");
            var ground = png[800, 860];
            Assert.True(Math.Abs(ground.R - ground.G) < 40 && ground.B < 150, $"ground pixel {ground}");
            // Sampling every 15th pixel both ways gives 107 x 60 = 6420 probes, enough to find a
            // magenta surface without reading the whole image.
            for (int y = 0; y < png.Height; y += 15)
                for (int x = 0; x < png.Width; x += 15)
                    Assert.False(png[x, y] == (255, 0, 255), $"magenta (a broken shader) at {x},{y}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_refused_with_exit_2_before_the_display_is_looked_at()
    {
        var dir = Scratch();
        try
        {
            // The folder the screenshot should go into is a file.
            File.WriteAllText(Path.Combine(dir, "taken"), "");
            using var app = new AppProcess(["--frames", "2", "--screenshot", "taken/out.png"], display: null, dir);
            var (code, _, error) = app.WaitForExit(Patience);
            Assert.Equal(2, code);
            Assert.StartsWith("feijian: --screenshot cannot make the folder '" + Path.Combine(dir, "taken") + "': ", error.Trim());
            // Stack trace lines in .NET start this way, so their absence shows that the failure
            // was reported as a message and not as an unhandled exception.
            Assert.DoesNotContain("   at ", error);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [DisplayFact]
    public void The_display_check_exits_0_on_a_usable_display_and_3_with_the_reason_on_none()
    {
        using (var app = new AppProcess(["--check-display"], Environment.GetEnvironmentVariable("DISPLAY"), Path.GetTempPath()))
            Assert.Equal((0, "", ""), app.WaitForExit(Patience));
        // No X server is expected under this number, so DISPLAY is set but the connection fails,
        // which has a different message from an unset DISPLAY.
        using (var app = new AppProcess(["--check-display"], ":9999", Path.GetTempPath()))
        {
            var (code, output, error) = app.WaitForExit(Patience);
            Assert.Equal((3, ""), (code, output));
            Assert.Equal("feijian: no X display: cannot open display ':9999' (is the X server running?)", error.Trim());
        }
    }

    /// <summary>
    /// A quit by signal exits with 128 plus the signal number: 128 + 15 = 143 for SIGTERM and 128 +
    /// 2 = 130 for SIGINT. Quitting through the window counts as a normal end, with 0.
    /// </summary>
    [DisplayTheory]
    [InlineData("Escape", 0)]
    [InlineData("close button", 0)]
    [InlineData("SIGTERM", 143)]
    [InlineData("SIGINT", 130)]
    public void Every_way_of_quitting_runs_the_quit_callbacks_and_saves_the_last_frame(string how, int exitCode)
    {
        Assert.True(Tool.Exists("xdotool"), "xdotool is needed to find the app's window and press its keys (.ci/run installs it)");
        // The headset build, so the performance monitor runs: its quit callback writes the final,
        // partial report window. A frame limit far off, as a player's scripted run would have.
        var dir = Scratch();
        // The app is started with XDG_DATA_HOME set to the scratch folder, so its report goes here
        // and not into the user's own data folder.
        string report = Path.Combine(dir, "Feijian", "neo3-performance.json");
        try
        {
            using var app = new AppProcess(["--platform", "android", "--monitor-warmup", "0", "--frames", "1000000", "--width", "480", "--height", "270", "--screenshot", "last.png"],
                Environment.GetEnvironmentVariable("DISPLAY"), dir, new Dictionary<string, string> { ["XDG_DATA_HOME"] = dir });
            var window = app.WaitForWindow(Patience);
            // The monitor writes its first report once the scene runs.
            Assert.True(app.WaitUntil(() => File.Exists(report), Patience), app.HasExited ? "the app exited early" : "the monitor wrote no report");

            // Escape and the close button act on the window id, the signals on the process id. The
            // default branch is SIGINT.
            switch (how)
            {
                case "Escape": AppProcess.PressEscape(window); break;
                case "close button": X11Client.SendCloseRequest(window); break;
                case "SIGTERM": app.Signal(15); break;
                default: app.Signal(2); break;
            }
            var (code, output, error) = app.WaitForExit(TimeSpan.FromSeconds(30));

            Assert.True(code == exitCode, $"exit {code}: {error}");
            Assert.Contains("B of garbage a frame after start-up", output);
            var png = PngImage.Load(Path.Combine(dir, "last.png"));
            Assert.Equal((480, 270), (png.Width, png.Height));
            using var file = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(report));
            var windows = file.RootElement.GetProperty("windows").EnumerateArray().ToList();
            // The last window must be marked partial: it was cut short by the quit, so only the
            // quit callback can have written it.
            Assert.True(windows.Count > 0 && windows[^1].GetProperty("partialWindow").GetBoolean(), "no final report window from the quit callbacks");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
