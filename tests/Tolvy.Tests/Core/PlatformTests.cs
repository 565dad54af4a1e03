/*
 * Covers what lies between the game and its host: logging, application state, the clock and the
 * window. The log tests write messages and read them back, from records in memory or from a real
 * file. The application tests set or request something and read the state the host would see. The
 * clock test steps time by hand, and the window test feeds in focus, minimised and hidden flags
 * and compares the notifications a behaviour receives.
 */
using Tolvy.Platform;

namespace Tolvy.Tests.Core;

public class PlatformTests
{
    [Fact]
    public void Log_records_are_single_lines_with_their_context()
    {
        var world = TestWorlds.Create(out var log);
        var obj = world.CreateObject("Round");
        // The line break inside the message must come out as a space, keeping one record on one
        // line.
        world.Log.Info("NEO3_PERF a\nb");
        world.Log.Warning("report write failed", obj);
        world.Log.Error("Sword combat: incomplete scene references.");
        Assert.Equal(["NEO3_PERF a b", "report write failed", "Sword combat: incomplete scene references."], log.Records.Select(r => r.Message));
        Assert.Equal(obj, log.Records[1].Context);
        Assert.Equal(1, log.Count(LogLevel.Error));
    }

    [Fact]
    public void File_sink_appends_one_line_per_record()
    {
        // A new GUID gives each run its own folder. Nothing here creates it, so the sink has to.
        var dir = Path.Combine(Path.GetTempPath(), "tolvy-tests", Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "game.log");
        var sink = new FileLogSink(path);
        var log = new Log();
        log.AddSink(sink);
        log.Info("first");
        log.Error("second");
        // Disposed before reading, so the check does not depend on when written lines reach the
        // file.
        sink.Dispose();
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        // Only the end of the line is compared; whatever comes before the level is left open.
        Assert.EndsWith("info: first", lines[0]);
        Assert.EndsWith("error: second", lines[1]);
    }

    [Fact]
    public void Application_reports_platform_and_its_data_folder_without_making_it()
    {
        var android = TestWorlds.Create(out _, RuntimePlatform.Android);
        Assert.True(android.Application.IsMobile);
        Assert.Equal(RuntimePlatform.Android, android.Application.Platform);
        Assert.False(TestWorlds.Create().Application.IsMobile);

        // Reading the folder never fails, even where it could not be made: the writer finds out.
        var path = android.Application.PersistentDataPath;
        Assert.Equal(android.Options.PersistentDataPath, path);
        Assert.False(Directory.Exists(path));
        // On Linux, /proc/version is a file, so no folder can be made beneath it; building the
        // world and reading the path must still work.
        var blocked = new World(new WorldOptions { PersistentDataPath = "/proc/version/data" });
        Assert.Equal("/proc/version/data", blocked.Application.PersistentDataPath);
        android.Application.TargetFrameRate = 72;
        android.Application.VSyncCount = 0;
        Assert.Equal(72, android.Application.TargetFrameRate);
        Assert.Equal(0, android.Application.VSyncCount);
        Assert.False(android.Application.QuitRequested);
        android.Application.Quit();
        Assert.True(android.Application.QuitRequested);
        // Quit without an argument leaves the exit code at 0.
        Assert.Equal(0, android.Application.ExitCode);
    }

    [Fact]
    public void A_quit_with_an_exit_code_keeps_it_for_the_host()
    {
        var app = TestWorlds.Create().Application;
        app.Quit(4);
        Assert.True(app.QuitRequested);
        Assert.Equal(4, app.ExitCode);
    }

    [Fact]
    public void Clock_tracks_scaled_unscaled_and_realtime()
    {
        var clock = new SteppedClock();
        var world = new World(new WorldOptions { Clock = clock });
        world.Step(0.5f);
        world.Time.TimeScale = 0.5f;
        world.Step(0.5f);
        clock.Advance(10); // a pause: realtime runs on, game time does not
        Assert.Equal(2, world.Time.FrameCount);
        // The first step counts in full and the second at half speed: 0.5 + 0.5 × 0.5 = 0.75.
        // DeltaTime is the last step's scaled part, 0.25.
        Assert.Equal(0.75f, world.Time.GameTime, 5);
        Assert.Equal(1f, world.Time.UnscaledTime, 5);
        Assert.Equal(0.25f, world.Time.DeltaTime, 5);
        // Both steps move the clock by their unscaled length, and the pause adds its 10 seconds:
        // 0.5 + 0.5 + 10 = 11. TickCount gives the same time in milliseconds.
        Assert.Equal(11.0, world.Time.Realtime, 5);
        Assert.Equal(11000, world.Time.TickCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Step(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Time.TimeScale = float.NaN);
    }

    private sealed class NotificationProbe : Behaviour
    {
        public readonly List<string> Seen = new();

        protected internal override void OnFocus(bool focused) => Seen.Add(focused ? "focus" : "unfocus");

        protected internal override void OnPause(bool paused) => Seen.Add(paused ? "pause" : "resume");
    }

    /// <summary>
    /// In the last case two reasons to pause hold at once and still give one pause. Focus is lost
    /// before the pause and comes back after the resume.
    /// </summary>
    [Theory]
    // focused, minimised, hidden, then the notifications that going there and coming back give.
    [InlineData(false, false, false, "unfocus pause | resume focus")]
    [InlineData(true, true, false, "pause | resume")]
    [InlineData(true, false, true, "pause | resume")]
    [InlineData(false, true, false, "unfocus pause | resume focus")]
    public void The_window_pauses_the_application_while_unfocused_minimised_or_hidden(bool focused, bool minimised, bool hidden, string expected)
    {
        var world = TestWorlds.Create();
        var probe = world.CreateObject("Probe").AddComponent<NotificationProbe>();
        var app = world.Application;
        // A focused, visible window is the state the application starts in, so reporting it sends
        // nothing.
        app.FollowWindow(true, false, false);
        Assert.Empty(probe.Seen);

        app.FollowWindow(focused, minimised, hidden);
        Assert.True(app.IsPaused);
        Assert.Equal(focused, app.IsFocused);
        // Reporting the same state again must add nothing; a repeat would show up before the bar.
        app.FollowWindow(focused, minimised, hidden);
        // Separates the notifications of going away from those of coming back in the joined
        // string.
        probe.Seen.Add("|");
        app.FollowWindow(true, false, false);
        Assert.False(app.IsPaused);
        Assert.True(app.IsFocused);
        Assert.Equal(expected, string.Join(' ', probe.Seen));
    }
}
