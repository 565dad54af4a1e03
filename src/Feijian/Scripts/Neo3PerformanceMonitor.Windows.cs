/*
 * Turns the counters gathered by the frame step into one WindowReport per window. ResetWindow
 * opens the first window when the warm-up runs out; from then on CollectFrame,
 * CollectNativeTimings and AccountAvailability add to the shared fields. FinishWindow reads them,
 * stores, writes and logs the result, then calls ResetWindow with the same time. Everything must
 * be read before that reset, since the fields hold only the current window.
 */
using System.Globalization;
using Tolvy;

// Opening and closing report windows; sorting and statistics happen only at the close.
public sealed partial class Neo3PerformanceMonitor
{
    /// <summary>
    /// Lies outside the range of real results, since 0 can be genuine, as with a frame that
    /// allocates nothing.
    /// </summary>
    private const double Unavailable = -1;
    /// <summary>
    /// Compared with a strict greater-than: exactly 60 does not pass.
    /// </summary>
    private const double VerdictFramesPerSecond = 60;

    /// <summary>
    /// Clears window state only; the session-wide exclusion totals and the warm-up remainder carry
    /// on. A new per-window accumulator has to be cleared here, or it leaks into the next window.
    /// </summary>
    private void ResetWindow(double now)
    {
        windowStartedAt = now;
        frameDurationsMs.Clear();
        excludedPausedWindow = 0;
        excludedUnfocusedWindow = 0;
        boundaryWindow = 0;
        activeWindow = 0;
        cpuSum = 0;
        cpuMainSum = 0;
        cpuRenderSum = 0;
        gpuSum = 0;
        gcSum = 0;
        gcMaximum = 0;
        refreshSum = 0;
        refreshMaximum = 0;
        // Starts at the top so that the first reading replaces it through Math.Min; with no
        // readings FinishWindow reports -1 instead of this value.
        refreshMinimum = double.MaxValue;
        cpuSamples = 0;
        cpuMainSamples = 0;
        cpuRenderSamples = 0;
        gpuSamples = 0;
        gcSamples = 0;
        xrFrames = 0;
        headFrames = 0;
        leftFrames = 0;
        rightFrames = 0;
        refreshSamples = 0;
        combatFrames = 0;
        maxEnemies = 0;
        maxBullets = 0;
    }

    // Appends the window to the session, rewrites the file, logs the window and opens the next one
    // at the same moment, so windows follow each other without gaps.
    private void FinishWindow(double now, bool partial)
    {
        // Ascending order puts the slowest frames last; the 1% low, the 95th percentile and the
        // maximum below all index on that basis.
        frameDurationsMs.Sort();
        int n = frameDurationsMs.Count;
        double sum = 0;
        for (int i = 0; i < n; i++) sum += frameDurationsMs[i];

        // The slowest ceil(1 % of n) frames, at least one; integer arithmetic keeps the ceiling exact.
        int slowest = n == 0 ? 0 : Math.Max(1, (n + 99) / 100);
        double slowSum = 0;
        // With n = 250, slowest is (250 + 99) / 100 = 3, so this adds entries 247 to 249.
        for (int i = n - slowest; i < n; i++) slowSum += frameDurationsMs[i];

        // Frames over total time, not a mean of per-frame rates: frames of 10 ms and 30 ms give 2
        // * 1000 / 40 = 50.
        double fps = sum > 0 ? n * 1000.0 / sum : Unavailable;
        double low = slowSum > 0 ? slowest * 1000.0 / slowSum : Unavailable;
        int half = Math.Max(1, n / 2);
        // CPU and GPU each need samples for half the kept frames, 150 of 301. The floor of 1 keeps
        // an empty window from counting as sufficient.
        bool sufficient = cpuSamples >= half && gpuSamples >= half;

        // The index is taken before the window is added, so numbering starts at 1. The above-60
        // flag needs a full window, XR running in every kept frame, sufficient timings, and both
        // average and 1% low over the limit. For the percentile, n = 250 gives (23750 + 99) / 100
        // - 1 = entry 237.
        var window = new WindowReport
        {
            index = session!.windows.Count + 1,
            frames = n,
            cpuTimingSamples = cpuSamples,
            cpuMainThreadTimingSamples = cpuMainSamples,
            cpuRenderThreadTimingSamples = cpuRenderSamples,
            gpuTimingSamples = gpuSamples,
            gcCounterSamples = gcSamples,
            partialWindow = partial,
            focusedAtReport = focused,
            pausedAtReport = paused,
            xrRunningAtReport = xrRunning,
            headTrackedAtReport = headTracked,
            leftControllerTrackedAtReport = leftTracked,
            rightControllerTrackedAtReport = rightTracked,
            optInBenchmark = enableOptInCombatBenchmark,
            frameTimingFeatureEnabled = Rendering.Diagnostics.TimingsEnabled,
            above60ApplicationWindowWithNativeTimings = n > 0 && !partial && sufficient && xrFrames == n && fps > VerdictFramesPerSecond && low > VerdictFramesPerSecond,
            utc = Time.UtcNow.ToString("O", CultureInfo.InvariantCulture),
            scene = Application.ActiveSceneName,
            roundState = game.Exists() ? game!.State.ToString() : "unavailable",
            timingStatus = TimingStatus(n, sufficient),
            cpuStatus = Status(cpuSamples),
            cpuMainThreadStatus = Status(cpuMainSamples),
            cpuRenderThreadStatus = Status(cpuRenderSamples),
            gpuStatus = Status(gpuSamples),
            gcStatus = Status(gcSamples),
            displayRefreshRateStatus = Status(refreshSamples),
            wallSeconds = Math.Max(0, now - windowStartedAt),
            measuredFrameSeconds = sum / 1000.0,
            focusedActiveSeconds = activeWindow,
            excludedPausedSeconds = excludedPausedWindow,
            excludedUnfocusedSeconds = excludedUnfocusedWindow,
            discardedBoundarySeconds = boundaryWindow,
            fpsAverage = fps,
            fpsOnePercentLow = low,
            // Nearest rank: the entry at ceil(95 % of n) - 1.
            frameMsP95 = n > 0 ? frameDurationsMs[Math.Max(0, (int)((95L * n + 99) / 100) - 1)] : Unavailable,
            frameMsMaximum = n > 0 ? frameDurationsMs[n - 1] : Unavailable,
            cpuMsAverage = Mean(cpuSum, cpuSamples),
            cpuMainThreadMsAverage = Mean(cpuMainSum, cpuMainSamples),
            cpuRenderThreadMsAverage = Mean(cpuRenderSum, cpuRenderSamples),
            gpuMsAverage = Mean(gpuSum, gpuSamples),
            gcBytesPerFrameAverage = Mean(gcSum, gcSamples),
            gcBytesPerFrameMaximum = gcSamples > 0 ? gcMaximum : Unavailable,
            xrRunningFraction = Mean(xrFrames, n),
            headTrackedFraction = Mean(headFrames, n),
            leftControllerTrackedFraction = Mean(leftFrames, n),
            rightControllerTrackedFraction = Mean(rightFrames, n),
            reportedDisplayHzAverage = Mean(refreshSum, refreshSamples),
            reportedDisplayHzMinimum = refreshSamples > 0 ? refreshMinimum : Unavailable,
            reportedDisplayHzMaximum = refreshSamples > 0 ? refreshMaximum : Unavailable,
            refreshRateSamples = refreshSamples,
            maximumActiveEnemies = maxEnemies,
            maximumActiveBullets = maxBullets,
            combatFrameFraction = Mean(combatFrames, n),
        };

        // Added before the write so that the file includes this window. WriteSession catches its
        // own failures, so after a failed write the window stays in the list and goes out with the
        // next one.
        session.windows.Add(window);
        WriteSession(now);
        LogWindow(window);
        ResetWindow(now);
    }

    /// <summary>
    /// Also forms the fractions, with a frame count as the sum: 45 of 60 frames give 0.75. An empty
    /// count yields -1 rather than a division by zero.
    /// </summary>
    private static double Mean(double sum, int count) => count > 0 ? sum / count : Unavailable;

    private static string Status(int samples) => samples > 0 ? "available" : "unavailable";

    /// <summary>
    /// Tests run from the emptiest case up, so the first match names the main gap: no frames, then
    /// no CPU or GPU samples, then too few. 300 frames with 100 GPU samples are sparse, as 150 are
    /// needed.
    /// </summary>
    private string TimingStatus(int n, bool sufficient)
    {
        if (n == 0) return "unavailable_no_focused_frames";
        if (cpuSamples == 0 || gpuSamples == 0) return "incomplete_native_timings_no_gpu_performance_verdict";
        return sufficient ? "available_application_timings_compositor_not_verified" : "sparse_native_timings_no_gpu_performance_verdict";
    }
}
