/*
 * Follows the monitor's session from start to stop: the platform check, the lower limits on
 * settings, the final report on disable or shutdown, and a restart. Tests drive a MonitorRig with
 * Run and end the session through Monitor.Enabled or World.Shutdown, whichever comes first.
 * Stopping while sampling closes the open window as a partial one, whereas stopping in the warm-up
 * adds no window. Enabling again begins a new session with fresh indices and its own file
 * contents.
 */
using Tolvy.Platform;

namespace Feijian.Tests.Monitor;

public class MonitorSessionTests
{
    [Fact]
    public void Off_the_headset_platform_the_monitor_switches_itself_off_and_writes_nothing()
    {
        var rig = new MonitorRig(platform: RuntimePlatform.Desktop);
        // Forty seconds go well beyond the default 15 s warm-up, and the shutdown after it would
        // bring a final report from a running monitor.
        rig.Run(40);
        rig.World.Shutdown();
        Assert.False(rig.Monitor.Enabled);
        Assert.False(rig.Monitor.Running);
        Assert.False(File.Exists(rig.ReportPath));
        Assert.Empty(rig.Records);
    }

    [Fact]
    public void Edited_settings_are_raised_to_their_minimums()
    {
        var defaults = new MonitorRig().Monitor;
        Assert.Equal((15f, 30f, false, 1.5f), (defaults.focusedWarmupSeconds, defaults.reportWindowSeconds, defaults.enableOptInCombatBenchmark, defaults.benchmarkVolleyInterval));

        // Off the headset platform the monitor does not run, so only the call to
        // NotifySettingsEdited can have changed the values.
        var edited = new MonitorRig(platform: RuntimePlatform.Desktop).Monitor;
        edited.focusedWarmupSeconds = -2;
        edited.reportWindowSeconds = 1;
        edited.benchmarkVolleyInterval = 0;
        // The limits apply in this call: -2 becomes 0, 1 becomes 5 and 0 becomes 0.1. Assigning a
        // field alone leaves it as given.
        edited.NotifySettingsEdited();
        Assert.Equal((0f, 5f, 0.1f), (edited.focusedWarmupSeconds, edited.reportWindowSeconds, edited.benchmarkVolleyInterval));
    }

    [Fact]
    public void A_stop_during_the_warm_up_writes_the_warm_up_phase_and_no_window()
    {
        var rig = new MonitorRig(m => m.focusedWarmupSeconds = 15);
        // Three seconds are short of both the 15 s warm-up and the default 30 s heartbeat, so
        // uptime and warm-up both read 3 s from the final write.
        rig.Run(3);
        rig.Monitor.Enabled = false;

        var report = rig.Report();
        Assert.Equal("warmup", report.GetProperty("phase").GetString());
        Assert.Equal(3.0, report.GetProperty("uptimeSeconds").GetDouble());
        Assert.Equal(3.0, report.GetProperty("focusedWarmupSecondsCompleted").GetDouble());
        Assert.Empty(report.GetProperty("windows").EnumerateArray());
        Assert.Empty(rig.LoggedWindows);
        Assert.False(rig.Monitor.Running);
    }

    [Fact]
    public void A_stop_shortly_after_the_warm_up_closes_one_partial_window_that_is_never_above_60()
    {
        var rig = new MonitorRig(m => { m.focusedWarmupSeconds = 1; m.reportWindowSeconds = 30; });
        // One second goes to the warm-up and half a second is sampled: 0.5 × 64 = 32 frames. None
        // is dropped as a boundary frame here, unlike in a session without a warm-up.
        rig.Run(1.5);
        rig.Monitor.Enabled = false;

        var window = Assert.Single(rig.Windows());
        Assert.True(window.GetProperty("partialWindow").GetBoolean());
        Assert.Equal(0.5, window.GetProperty("wallSeconds").GetDouble());
        Assert.Equal(32, window.GetProperty("frames").GetInt32());
        // 64 frames a second with every native sample and XR in every frame: only the stop spoils it.
        Assert.Equal(64.0, window.GetProperty("fpsAverage").GetDouble(), 9);
        Assert.Equal("available_application_timings_compositor_not_verified", window.GetProperty("timingStatus").GetString());
        Assert.False(window.GetProperty("above60ApplicationWindowWithNativeTimings").GetBoolean());
        Assert.Equal("sampling", rig.Report().GetProperty("phase").GetString());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_first_of_disable_and_quit_writes_the_final_report(bool disableFirst)
    {
        var rig = new MonitorRig(m => { m.focusedWarmupSeconds = 0; m.reportWindowSeconds = 5; });
        // The first window closes at 5 s; the remaining 2 s become the partial window that the
        // stop writes.
        rig.Run(7);
        if (disableFirst)
        {
            rig.Monitor.Enabled = false;
            Assert.Equal(2, rig.Windows().Count);
            // With the file gone, a second final write by the shutdown would recreate it and be
            // noticed.
            File.Delete(rig.ReportPath);
        }
        rig.World.Shutdown();

        Assert.Equal(2, rig.LoggedWindows.Count);
        Assert.Equal(!disableFirst, File.Exists(rig.ReportPath));
        if (!disableFirst) Assert.True(rig.LastWindow().GetProperty("partialWindow").GetBoolean());
    }

    [Fact]
    public void Enabling_again_starts_a_new_session_whose_first_write_replaces_the_file()
    {
        var rig = new MonitorRig(m => { m.focusedWarmupSeconds = 0; m.reportWindowSeconds = 5; });
        rig.Run(6);
        rig.Monitor.Enabled = false;
        Assert.Equal(2, rig.Windows().Count);
        // The clock moves on while the monitor is off. The new session starts 6 + 60 = 66 s after
        // the first, and the gap must not count as paused time.
        rig.Clock.Advance(60);

        rig.Monitor.focusedWarmupSeconds = 2;
        rig.Monitor.Enabled = true;
        var fresh = rig.Report();
        Assert.Equal("2026-03-01T09:16:08.0000000Z", fresh.GetProperty("sessionUtc").GetString());
        Assert.Equal("warmup", fresh.GetProperty("phase").GetString());
        Assert.Equal(0.0, fresh.GetProperty("totalExcludedPausedSeconds").GetDouble());
        Assert.Empty(fresh.GetProperty("windows").EnumerateArray());

        // Two seconds of warm-up and five of sampling close exactly one window, numbered from 1
        // again.
        rig.Run(7);
        var window = Assert.Single(rig.Windows());
        Assert.Equal(1, window.GetProperty("index").GetInt32());
        Assert.Equal(2, rig.Records.Count(r => r.StartsWith("NEO3_PERF monitor_started ", StringComparison.Ordinal)));
    }
}
