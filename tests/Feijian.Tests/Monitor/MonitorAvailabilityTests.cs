/*
 * Checks how the monitor divides session time into warm-up, measured frames, excluded time away
 * and discarded boundary time. The rig lets time pass in two ways: Run and Step play frames, while
 * Clock.Advance moves the clock without one, as in a stall or a real pause. Pauses and focus
 * changes go through the rig's Application between those calls, so their order sets the timeline.
 * The results are then read from the report's windows and totals and from the logged records.
 */
using System.Text.Json;

namespace Feijian.Tests.Monitor;

/// <summary>Which time and which frames count: the warm-up, pauses, focus and the boundaries around them (frames of 1/64 s).</summary>
public class MonitorAvailabilityTests
{
    /// <summary>
    /// A power of two, so sums of frames carry no rounding error and the totals can be compared
    /// exactly or to 12 places.
    /// </summary>
    private const double F = 1.0 / 64;

    private static double D(JsonElement w, string key) => w.GetProperty(key).GetDouble();

    [Theory]
    // With no warm-up the first window opens at the start: its first frame follows the start and is
    // boundary time. After a warm-up the frame that ends it is counted nowhere.
    [InlineData(0f, 319, F)]
    [InlineData(2f, 320, 0.0)]
    public void The_first_frame_of_the_first_window_is_never_kept(float warmup, int frames, double boundary)
    {
        var rig = new MonitorRig(m => { m.focusedWarmupSeconds = warmup; m.reportWindowSeconds = 5; });
        rig.Run(warmup + 5);

        var window = Assert.Single(rig.Windows());
        // Five seconds hold 320 frames. With no warm-up the first of them is boundary time,
        // leaving 319; after one, the window opens on the frame that ends the warm-up and all 320
        // that follow are kept.
        Assert.Equal(frames, window.GetProperty("frames").GetInt32());
        Assert.Equal(boundary, D(window, "discardedBoundarySeconds"));
        Assert.Equal(frames * F, D(window, "measuredFrameSeconds"), 12);
        Assert.Equal(5.0, D(window, "focusedActiveSeconds"), 12);
        Assert.Equal(5.0, D(window, "wallSeconds"), 12);
        Assert.Equal(warmup, D(rig.Report(), "focusedWarmupSecondsCompleted"));
    }

    [Fact]
    public void Unfocused_from_the_start_the_warm_up_stands_still_while_heartbeats_count_the_unfocused_time()
    {
        var rig = new MonitorRig(m => { m.focusedWarmupSeconds = 15; m.reportWindowSeconds = 5; }, focused: false);
        rig.Run(15);

        // Heartbeats come every 5 s even without focus. The first record is skipped because it is
        // not one of them.
        Assert.Equal(
        [
            "NEO3_PERF warmup_pending focusedSecondsRemaining=15.000 excludedPausedSeconds=0.000 excludedUnfocusedSeconds=5.000",
            "NEO3_PERF warmup_pending focusedSecondsRemaining=15.000 excludedPausedSeconds=0.000 excludedUnfocusedSeconds=10.000",
            "NEO3_PERF warmup_pending focusedSecondsRemaining=15.000 excludedPausedSeconds=0.000 excludedUnfocusedSeconds=15.000",
        ], rig.Records.Skip(1));
        var report = rig.Report();
        Assert.Equal("warmup", report.GetProperty("phase").GetString());
        Assert.False(report.GetProperty("focused").GetBoolean());
        Assert.Equal(0.0, D(report, "focusedWarmupSecondsCompleted"));
        Assert.Equal(15.0, D(report, "totalExcludedUnfocusedSeconds"));

        // Focus returns: the warm-up runs from here, paused time in it joins the session total only.
        rig.Application.SetFocus(true);
        rig.Run(5);
        rig.Application.SetPaused(true);
        rig.Clock.Advance(2.5);
        rig.Application.SetPaused(false);
        rig.Run(10);
        Assert.Equal("NEO3_PERF warmup_pending focusedSecondsRemaining=10.000 excludedPausedSeconds=0.000 excludedUnfocusedSeconds=15.000", rig.Records[4]);
        // This heartbeat comes 5 s after the last, but 2.5 s of that was paused, so the remaining
        // warm-up drops only from 10 to 7.5 s.
        Assert.Equal("NEO3_PERF warmup_pending focusedSecondsRemaining=7.500 excludedPausedSeconds=2.500 excludedUnfocusedSeconds=15.000", rig.Records[5]);
        // The focused time is now 5 + 10 = 15 s, just the length of the warm-up, so no window has
        // had time to fill.
        Assert.Empty(rig.Windows());
        Assert.Equal(2.5, D(rig.Report(), "totalExcludedPausedSeconds"));
    }

    [Theory]
    // Away from 2 s to 5 s of a 10-second window while frames go on; pause wins over lost focus.
    [InlineData(true, false, 3.0, 0.0)]
    [InlineData(false, true, 0.0, 3.0)]
    [InlineData(true, true, 3.0, 0.0)]
    public void Time_away_in_a_window_is_excluded_and_the_frames_on_both_sides_are_boundaries(bool pause, bool unfocus, double paused, double unfocused)
    {
        var rig = new MonitorRig(m => { m.focusedWarmupSeconds = 0; m.reportWindowSeconds = 10; });
        rig.Run(2);
        if (unfocus) rig.Application.SetFocus(false);
        if (pause) rig.Application.SetPaused(true);
        rig.Run(3);
        if (pause) rig.Application.SetPaused(false);
        if (unfocus) rig.Application.SetFocus(true);
        rig.Run(5);

        var window = Assert.Single(rig.Windows());
        // 127 frames before, 319 after the return (the first after it is measured from the return and dropped).
        Assert.Equal(446, window.GetProperty("frames").GetInt32());
        Assert.Equal(paused, D(window, "excludedPausedSeconds"), 12);
        Assert.Equal(unfocused, D(window, "excludedUnfocusedSeconds"), 12);
        // One boundary frame is the window's first, the other is the first after the return.
        Assert.Equal(2 * F, D(window, "discardedBoundarySeconds"), 12);
        Assert.Equal(7.0, D(window, "focusedActiveSeconds"), 12);
        Assert.Equal(10.0, D(window, "wallSeconds"), 12);
        // Dropped frames leave both the count and the measured time, so the average stays at the
        // true 64 despite the 3 s away.
        Assert.Equal(64.0, D(window, "fpsAverage"), 9);
        Assert.Equal(paused, D(rig.Report(), "totalExcludedPausedSeconds"), 12);
        Assert.Equal(unfocused, D(rig.Report(), "totalExcludedUnfocusedSeconds"), 12);
    }

    [Fact]
    public void A_change_between_frames_books_the_partial_interval_before_it_as_boundary_time()
    {
        var rig = new MonitorRig(m => { m.focusedWarmupSeconds = 0; m.reportWindowSeconds = 5; });
        rig.Run(1);
        rig.Clock.Advance(0.25); // a stall, then the pause
        rig.Application.SetPaused(true);
        rig.Clock.Advance(1);
        rig.Application.SetPaused(false);
        // Windows are measured in wall time, pauses included. This one closes 2.75 s into the run,
        // at 1 + 0.25 + 1 + 2.75 = 5 s, which leaves 4 s of focused time.
        rig.Run(4 - 0.25);

        var window = Assert.Single(rig.Windows());
        // The parts are the window's first frame, the stall cut off by the pause, and the first
        // frame after the return.
        Assert.Equal(F + 0.25 + F, D(window, "discardedBoundarySeconds"), 12);
        Assert.Equal(1.0, D(window, "excludedPausedSeconds"), 12);
        Assert.Equal(4.0, D(window, "focusedActiveSeconds"), 12);
    }

    [Fact]
    public void A_window_that_runs_out_during_a_pause_closes_at_the_first_frame_after_it()
    {
        var rig = new MonitorRig(m => { m.focusedWarmupSeconds = 0; m.reportWindowSeconds = 5; });
        rig.Run(2);
        rig.Application.SetPaused(true);
        rig.Clock.Advance(10);
        // The window's 5 s are long over, but time alone closes nothing: that takes a frame.
        Assert.Empty(rig.Windows());
        rig.Application.SetPaused(false);
        rig.Step();

        var window = Assert.Single(rig.Windows());
        // 2 s of frames, 10 s of pause and the frame that closes the window.
        Assert.Equal(12 + F, D(window, "wallSeconds"), 12);
        Assert.Equal(10.0, D(window, "excludedPausedSeconds"), 12);
        // Of the 128 frames before the pause the first is boundary time, and so is the closing
        // frame, which leaves 127.
        Assert.Equal(127, window.GetProperty("frames").GetInt32());
        Assert.False(window.GetProperty("pausedAtReport").GetBoolean());
    }
}
