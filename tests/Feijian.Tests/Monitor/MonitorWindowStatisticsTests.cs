/*
 * Checks the figures in a closed monitor window: frame rates, percentiles, native CPU and GPU
 * timings, XR and tracking fractions, refresh rate and allocations. Most tests take a rig from
 * Sampling, script its frames or devices, run until the window closes and read the JSON through D.
 * Without a warm-up the first frame after the start is a boundary frame: it uses up window time
 * but is not kept. A 5 s run of 1/64 s frames therefore has 320 frames and 319 kept ones, the
 * number behind many expectations here.
 */
using System.Text.Json;
using Tolvy.Platform;
using Tolvy.Rendering;
using Tolvy.XR;

namespace Feijian.Tests.Monitor;

/// <summary>The statistics of a closed window, on frames whose times are binary fractions so every sum is exact.</summary>
public class MonitorWindowStatisticsTests
{
    /// <summary>
    /// Reads one numeric field of a window as a double; GetProperty throws if the key is missing,
    /// so a renamed key fails the test.
    /// </summary>
    private static double D(JsonElement w, string key) => w.GetProperty(key).GetDouble();

    /// <summary>
    /// Skips the warm-up so that the window opens at time zero and run lengths map directly onto
    /// window ends.
    /// </summary>
    private static MonitorRig Sampling(float window = 5) => new(m => { m.focusedWarmupSeconds = 0; m.reportWindowSeconds = window; });

    [Theory]
    [InlineData(2f, 5.0)]
    [InlineData(5f, 5.0)]
    [InlineData(7.5f, 7.5)]
    public void Windows_and_heartbeats_last_the_set_length_but_never_less_than_5_seconds(float setting, double length)
    {
        var warming = new MonitorRig(m => { m.focusedWarmupSeconds = 30; m.reportWindowSeconds = setting; });
        warming.Run(16);
        // The cast drops the unfinished interval: 16 / 5 = 3.2 gives 3 heartbeats, at 5, 10 and 15
        // s, and 16 / 7.5 gives 2. The 30 s warm-up outlasts the run, so no window closes among
        // them.
        Assert.Equal((int)(16 / length), warming.Records.Count(r => r.Contains("warmup_pending")));

        var rig = Sampling(setting);
        rig.Run(length * 2);
        Assert.Equal([length, length], rig.Windows().Select(w => D(w, "wallSeconds")));
        // The minimum affects only the length in use; the report keeps the raw setting, such as 2.
        Assert.Equal(setting, rig.Report().GetProperty("configuredReportWindowSeconds").GetSingle());
    }

    [Fact]
    public void A_window_without_a_kept_frame_closes_with_every_rate_fraction_and_average_at_minus_one()
    {
        var rig = Sampling();
        // Unfocused frames are left out of the statistics, yet their time still moves the window
        // to its end, so it closes with 5 s excluded and none measured.
        rig.Application.SetFocus(false);
        rig.Run(5);

        var window = Assert.Single(rig.Windows());
        foreach (var key in new[]
                 {
                     "fpsAverage", "fpsOnePercentLow", "frameMsP95", "frameMsMaximum", "cpuMsAverage", "cpuMainThreadMsAverage",
                     "cpuRenderThreadMsAverage", "gpuMsAverage", "gcBytesPerFrameAverage", "gcBytesPerFrameMaximum", "xrRunningFraction",
                     "headTrackedFraction", "leftControllerTrackedFraction", "rightControllerTrackedFraction", "reportedDisplayHzAverage",
                     "reportedDisplayHzMinimum", "reportedDisplayHzMaximum", "combatFrameFraction",
                 })
            Assert.True(D(window, key) == -1, $"{key} = {D(window, key)}");
        // Counts and maxima of counts are real zeros here; the -1 marker is kept for figures that
        // have nothing to be computed from.
        foreach (var key in new[] { "frames", "cpuTimingSamples", "gpuTimingSamples", "gcCounterSamples", "refreshRateSamples", "maximumActiveEnemies", "maximumActiveBullets" })
            Assert.Equal(0, window.GetProperty(key).GetInt32());
        Assert.Equal("unavailable_no_focused_frames", window.GetProperty("timingStatus").GetString());
        Assert.All(new[] { "cpuStatus", "cpuMainThreadStatus", "cpuRenderThreadStatus", "gpuStatus", "gcStatus", "displayRefreshRateStatus" },
            k => Assert.Equal("unavailable", window.GetProperty(k).GetString()));
        Assert.False(window.GetProperty("above60ApplicationWindowWithNativeTimings").GetBoolean());
        Assert.Equal(5.0, D(window, "excludedUnfocusedSeconds"));
        Assert.Equal(0.0, D(window, "measuredFrameSeconds"));
    }

    [Fact]
    public void One_kept_frame_is_its_own_percentile_maximum_and_one_percent_low()
    {
        var rig = Sampling();
        rig.Step(0.25f);  // follows the start: boundary
        // 0.25 + 4.75 reaches exactly 5 s and closes the window with one kept frame. The slowest
        // ceil(0.01) = 1 frame is that same frame, so average and 1 % low agree at 1000 / 4750.
        rig.Step(4.75f);

        var window = Assert.Single(rig.Windows());
        Assert.Equal(1, window.GetProperty("frames").GetInt32());
        Assert.Equal(4750.0, D(window, "frameMsP95"));
        Assert.Equal(4750.0, D(window, "frameMsMaximum"));
        Assert.Equal(1000.0 / 4750.0, D(window, "fpsAverage"), 12);
        Assert.Equal(D(window, "fpsAverage"), D(window, "fpsOnePercentLow"));
    }

    [Theory]
    // n kept frames: all of 1/128 s but one of 1/32 s and one of 1/64 s. The slowest ceil(1 % of n)
    // frames make the 1 % low: 1 of them up to 100 frames, 2 from 101 to 200, 3 from 201.
    [InlineData(20, 32.0, 15.625)]
    [InlineData(100, 32.0, 7.8125)]
    [InlineData(101, 2000 / 46.875, 7.8125)]
    [InlineData(200, 2000 / 46.875, 7.8125)]
    [InlineData(201, 3000 / 54.6875, 7.8125)]
    public void The_one_percent_low_averages_the_slowest_ceil_one_percent_of_frames(int n, double low, double p95)
    {
        var rig = Sampling();
        // The summed time of the kept frames. For n = 20 it is 18/128 + 1/32 + 1/64 = 0.1875 s,
        // which leaves 4.8125 s for the boundary frame. All these values are exact in a float, so
        // the last step lands precisely on 5 s.
        double kept = (n - 2) / 128.0 + 1 / 32.0 + 1 / 64.0;
        rig.Step((float)(5 - kept)); // the boundary frame takes up the rest of the window
        for (int i = 0; i < n - 2; i++)
        {
            // The long frames go into the middle of the run, at different places, so the result
            // cannot depend on slow frames arriving first or last.
            if (i == n / 3) rig.Step(1 / 32f);
            if (i == n / 2) rig.Step(1 / 64f);
            rig.Step(1 / 128f);
        }

        var window = Assert.Single(rig.Windows());
        Assert.Equal(n, window.GetProperty("frames").GetInt32());
        Assert.Equal(low, D(window, "fpsOnePercentLow"), 9);
        Assert.Equal(p95, D(window, "frameMsP95"));
        Assert.Equal(31.25, D(window, "frameMsMaximum"));
        Assert.Equal(n * 1000 / (kept * 1000), D(window, "fpsAverage"), 9);
    }

    [Theory]
    // 319 kept frames. A record handed out again with the same frame-start timestamp is counted once;
    // one without a timestamp cannot be told apart and counts in every kept frame.
    [InlineData("fresh", 319)]
    [InlineData("repeated", 1)]
    [InlineData("zero", 319)]
    public void A_native_timing_record_is_counted_once_per_frame_start_timestamp(string timestamps, int samples)
    {
        var rig = Sampling();
        // In the repeated case the first record has timestamp 1 and falls on the boundary frame;
        // the kept frames all share timestamp 2, so just one of them gives a sample.
        rig.Timing = n => new FrameTimings(10, 8, 5, 9, timestamps switch { "fresh" => (ulong)n, "repeated" => n == 1 ? 1UL : 2UL, _ => 0UL }, true, true, true, true);
        rig.Run(5);

        var window = Assert.Single(rig.Windows());
        Assert.Equal(319, window.GetProperty("frames").GetInt32());
        foreach (var key in new[] { "cpuTimingSamples", "cpuMainThreadTimingSamples", "cpuRenderThreadTimingSamples", "gpuTimingSamples" })
            Assert.Equal(samples, window.GetProperty(key).GetInt32());
        // The records are identical in every frame, so the averages hold whether 1 or 319 samples
        // were taken.
        Assert.Equal([10.0, 8.0, 5.0, 9.0], new[] { "cpuMsAverage", "cpuMainThreadMsAverage", "cpuRenderThreadMsAverage", "gpuMsAverage" }.Select(k => D(window, k)));
    }

    [Theory]
    // GPU time in every frame, in none, in every second (159 of 319 kept frames: exactly half, rounded
    // down) or in every fourth (fewer than half the kept frames).
    [InlineData(1, 319, "available_application_timings_compositor_not_verified", "available", true)]
    [InlineData(0, 0, "incomplete_native_timings_no_gpu_performance_verdict", "unavailable", false)]
    [InlineData(2, 159, "available_application_timings_compositor_not_verified", "available", true)]
    [InlineData(4, 80, "sparse_native_timings_no_gpu_performance_verdict", "available", false)]
    public void The_timing_verdict_needs_cpu_and_gpu_samples_in_half_the_kept_frames(int gpuEvery, int gpuSamples, string status, string gpuStatus, bool above60)
    {
        var rig = Sampling();
        // The first record is n = 1 and belongs to the boundary frame, so the kept frames have n
        // from 2 to 320. Every second means odd n, 3 to 319, which is 159 samples; every fourth
        // means 3, 7 and so on to 319, which is 80. The test for gpuEvery > 0 comes first because
        // a remainder by zero would throw.
        rig.Timing = n => new FrameTimings(10, 8, 5, gpuEvery > 0 && n % gpuEvery == gpuEvery - 1 ? 9 : 0, (ulong)n, true, true, true, true);
        rig.Run(5);

        var window = Assert.Single(rig.Windows());
        Assert.Equal(gpuSamples, window.GetProperty("gpuTimingSamples").GetInt32());
        Assert.Equal(319, window.GetProperty("cpuTimingSamples").GetInt32());
        Assert.Equal(10.0, D(window, "cpuMsAverage"));
        // Frames with a GPU time of 0 are left out, not averaged in as zeros, so the mean stays 9
        // even with few samples.
        Assert.Equal(gpuSamples > 0 ? 9.0 : -1.0, D(window, "gpuMsAverage"));
        Assert.Equal(status, window.GetProperty("timingStatus").GetString());
        Assert.Equal(gpuStatus, window.GetProperty("gpuStatus").GetString());
        Assert.Equal("available", window.GetProperty("cpuStatus").GetString());
        Assert.Equal(above60, window.GetProperty("above60ApplicationWindowWithNativeTimings").GetBoolean());
    }

    [Fact]
    public void Times_that_are_not_positive_and_finite_are_left_out_each_on_its_own()
    {
        var rig = Sampling();
        // One record mixes NaN, a negative, an infinity and a good GPU time. The GPU average must
        // survive while the three CPU figures fall back to -1, and without CPU samples the verdict
        // is incomplete.
        rig.Timing = n => new FrameTimings(double.NaN, -3, double.PositiveInfinity, 9, (ulong)n, true, true, true, true);
        rig.Run(5);

        var window = Assert.Single(rig.Windows());
        Assert.Equal([-1.0, -1.0, -1.0, 9.0], new[] { "cpuMsAverage", "cpuMainThreadMsAverage", "cpuRenderThreadMsAverage", "gpuMsAverage" }.Select(k => D(window, k)));
        Assert.Equal("incomplete_native_timings_no_gpu_performance_verdict", window.GetProperty("timingStatus").GetString());
    }

    [Fact]
    public void Kept_frames_carry_the_xr_state_of_the_last_poll_which_comes_once_a_second()
    {
        var rig = Sampling();
        rig.Run(2.5);
        // Display and hand change between two polls, so the frames from 2.5 s to 3 s still carry
        // the old state.
        rig.Display.Stop();
        rig.Right.IsTracked.Set(false);
        rig.Run(2.5);

        // Polls at 1/64 s, 1 + 1/64, 2 + 1/64 and 3 + 1/64: the frames up to 3 s still saw the display and the right hand.
        var window = Assert.Single(rig.Windows());
        Assert.Equal(319, window.GetProperty("frames").GetInt32());
        // The poll that sees the change comes with frame 193. Frames 1 to 192 saw the old state,
        // and without the boundary frame 191 of them are kept.
        Assert.Equal(191 / 319.0, D(window, "xrRunningFraction"), 12);
        Assert.Equal(191 / 319.0, D(window, "rightControllerTrackedFraction"), 12);
        Assert.Equal(1.0, D(window, "headTrackedFraction"));
        Assert.Equal(1.0, D(window, "leftControllerTrackedFraction"));
        Assert.Equal(191, window.GetProperty("refreshRateSamples").GetInt32());
        Assert.Equal([72.0, 72.0, 72.0], new[] { "reportedDisplayHzAverage", "reportedDisplayHzMinimum", "reportedDisplayHzMaximum" }.Select(k => D(window, k)));
        // The AtReport fields give the state at the end of the window, not a share of it, so the
        // display and right hand read false despite fractions above zero.
        Assert.False(window.GetProperty("xrRunningAtReport").GetBoolean());
        Assert.False(window.GetProperty("rightControllerTrackedAtReport").GetBoolean());
        Assert.True(window.GetProperty("headTrackedAtReport").GetBoolean());
        Assert.False(window.GetProperty("above60ApplicationWindowWithNativeTimings").GetBoolean());
    }

    [Fact]
    public void The_refresh_rate_is_the_last_running_display_that_reports_one()
    {
        var rig = Sampling();
        // The order of adding matters. Mirror follows the rig's own 72 Hz display and so wins with
        // 90; the stopped 120 Hz one is passed over, and the running one without a rate must not
        // erase the 90.
        rig.World.XR.AddDisplay(new XRDisplaySubsystem("Mirror", 90f)).Start();
        rig.World.XR.AddDisplay(new XRDisplaySubsystem("Stopped", 120f));
        rig.World.XR.AddDisplay(new XRDisplaySubsystem("Without a rate")).Start();
        rig.Run(5);

        var window = Assert.Single(rig.Windows());
        Assert.Equal([90.0, 90.0, 90.0], new[] { "reportedDisplayHzAverage", "reportedDisplayHzMinimum", "reportedDisplayHzMaximum" }.Select(k => D(window, k)));
        Assert.Equal(1.0, D(window, "xrRunningFraction"));
    }

    [Theory]
    // The combat rig's devices never say they are tracked themselves; its tracking actions do or do not.
    [InlineData(3, 1.0)]
    [InlineData(0, 0.0)]
    public void The_scenes_tracking_actions_stand_in_for_devices_that_do_not_say_they_are_tracked(int trackingState, double fraction)
    {
        // The monitor runs only on the headset platform, so the combat rig has to be created as
        // Android.
        var rig = CombatRig.Create(r => { r.Scene.Monitor.focusedWarmupSeconds = 0; r.Scene.Monitor.reportWindowSeconds = 5; }, platform: RuntimePlatform.Android);
        rig.TrackAll(trackingState);
        // A little over 5 s ensures that the window closes, without coming near the end of a
        // second one.
        rig.Run(5.1f);

        using var report = JsonDocument.Parse(File.ReadAllBytes(rig.Scene.Monitor.OutputPath));
        var window = Assert.Single(report.RootElement.GetProperty("windows").EnumerateArray().ToList());
        Assert.Equal([fraction, fraction, fraction], new[] { "headTrackedFraction", "leftControllerTrackedFraction", "rightControllerTrackedFraction" }.Select(k => D(window, k)));
        // No display runs in this rig, which shows that tracking is judged apart from XR running.
        Assert.Equal(0.0, D(window, "xrRunningFraction"));
    }

    [Fact]
    public void The_allocation_counter_gives_one_sample_per_kept_frame_with_its_mean_and_largest_value()
    {
        var rig = Sampling();
        var keep = new List<byte[]>();
        for (int i = 0; i < 320; i++)
        {
            // Made at frame 101, far from the uncounted boundary frame, so the allocation is sure
            // to fall into a kept sample.
            if (i == 100) keep.Add(new byte[200_000]); // lands in the sample the next frame reads
            rig.Step();
        }

        var window = Assert.Single(rig.Windows());
        Assert.Equal(319, window.GetProperty("gcCounterSamples").GetInt32());
        Assert.Equal("available", window.GetProperty("gcStatus").GetString());
        // The array's header and other allocations in that frame come on top of its 200,000 bytes,
        // hence a range. The mean cannot be below that one array spread over 319 frames, about 627
        // bytes.
        Assert.InRange(D(window, "gcBytesPerFrameMaximum"), 200_000, 260_000);
        Assert.InRange(D(window, "gcBytesPerFrameAverage"), 200_000 / 319.0, D(window, "gcBytesPerFrameMaximum"));
        GC.KeepAlive(keep);
    }
}
