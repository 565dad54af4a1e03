using Tolvy;
using Tolvy.XR;

// The per-frame step: availability accounting, the XR poll, the benchmark, frame collection and
// native timings, and the pause and focus changes that bound the measured intervals.
public sealed partial class Neo3PerformanceMonitor
{
    private const double StatusPollSeconds = 1.0;

    /// <summary>Windows and heartbeats never run shorter than this, whatever the setting says.</summary>
    private const float ShortestWindowSeconds = 5f;

    private float WindowLimit => MathF.Max(ShortestWindowSeconds, reportWindowSeconds);

    protected override void OnFrame()
    {
        if (!running) return;
        double now = Time.Realtime;
        double previous = lastFrameAt;
        bool wasWarming = warming;
        lastFrameAt = now;

        AccountAvailability(now);

        if (now >= nextStatusAt)
        {
            QueryXRStatus();
            nextStatusAt = now + StatusPollSeconds;
        }

        if (enableOptInCombatBenchmark && !paused && focused) RunBenchmark(now);

        // The frame in which the warm-up ends began before the first window: never kept.
        double interval = now - previous;
        bool kept = !wasWarming && !warming && !paused && focused && !skipBoundaryFrame && interval > 0;
        if (kept) CollectFrame(interval);
        else if (!warming && skipBoundaryFrame && !paused && focused) boundaryWindow += Math.Max(0, interval);

        skipBoundaryFrame = false;
        CollectNativeTimings(kept);

        if (!warming && now - windowStartedAt >= WindowLimit) FinishWindow(now, partial: false);

        if (warming && now - lastHeartbeatAt >= WindowLimit)
        {
            WriteSession(now);
            lastHeartbeatAt = now;
            LogHeartbeat();
        }
    }

    protected override void OnPause(bool pausedNow)
    {
        if (!running || pausedNow == paused) return;
        double now = BookUpToChange();
        paused = pausedNow;
        AfterChange(now);
    }

    protected override void OnFocus(bool focusedNow)
    {
        if (!running || focusedNow == focused) return;
        double now = BookUpToChange();
        focused = focusedNow;
        AfterChange(now);
    }

    // The time up to a change is booked under the old state; a measuring window keeps the partial
    // frame interval before it as discarded boundary time.
    private double BookUpToChange()
    {
        double now = Time.Realtime;
        AccountAvailability(now);
        if (!warming && !paused && focused) boundaryWindow += Math.Max(0, now - lastFrameAt);
        return now;
    }

    // The first frame after a change is measured from the change and not kept.
    private void AfterChange(double now)
    {
        lastFrameAt = now;
        skipBoundaryFrame = true;
    }

    private void AccountAvailability(double now)
    {
        double elapsed = Math.Max(0, now - lastAvailabilityAt);
        lastAvailabilityAt = now;
        if (paused)
        {
            excludedPausedTotal += elapsed;
            if (!warming) excludedPausedWindow += elapsed;
        }
        else if (focused)
        {
            if (!warming)
            {
                activeWindow += elapsed;
                return;
            }
            warmupRemaining = Math.Max(0, warmupRemaining - elapsed);
            if (!(warmupRemaining > 0))
            {
                warming = false;
                ResetWindow(now);
            }
        }
        else
        {
            excludedUnfocusedTotal += elapsed;
            if (!warming) excludedUnfocusedWindow += elapsed;
        }
    }

    private void QueryXRStatus()
    {
        XR.GetDisplaySubsystems(displays);
        xrRunning = false;
        displayHz = 0;
        for (int i = 0; i < displays.Count; i++)
        {
            var display = displays[i];
            if (!display.Running) continue;
            xrRunning = true;
            if (display.TryGetDisplayRefreshRate(out float hz) && hz > 0) displayHz = hz;
        }

        head = XR.GetDeviceAtNode(XRNode.Head);
        left = XR.GetDeviceAtNode(XRNode.LeftHand);
        right = XR.GetDeviceAtNode(XRNode.RightHand);
        headTracked = Tracked(head);
        leftTracked = Tracked(left);
        rightTracked = Tracked(right);

        // The scene's tracking actions stand in where the devices do not say.
        if (game.Exists() && game!.flight.Exists())
        {
            var flight = game.flight!;
            headTracked |= flight.HeadTracked;
            leftTracked |= flight.LeftTracked;
            rightTracked |= flight.RightTracked;
        }
    }

    private static bool Tracked(XRNodeDevice device) =>
        device.IsValid && device.TryGetFeatureValue(XRFeatures.IsTracked, out bool tracked) && tracked;

    private void CollectFrame(double seconds)
    {
        frameDurationsMs.Add(seconds * 1000.0);
        if (xrRunning) xrFrames++;
        if (headTracked) headFrames++;
        if (leftTracked) leftFrames++;
        if (rightTracked) rightFrames++;

        if (displayHz > 0)
        {
            refreshSum += displayHz;
            refreshMinimum = Math.Min(refreshMinimum, displayHz);
            refreshMaximum = Math.Max(refreshMaximum, displayHz);
            refreshSamples++;
        }

        if (gcRecorder is { Valid: true, Count: > 0 } recorder)
        {
            double bytes = recorder.LastValue;
            gcSum += bytes;
            gcMaximum = Math.Max(gcMaximum, bytes);
            gcSamples++;
        }

        if (game.Exists())
        {
            if (game!.State == SwordCombatGame.RoundState.Combat) combatFrames++;
            maxEnemies = Math.Max(maxEnemies, game.ActiveEnemies);
            maxBullets = Math.Max(maxBullets, game.ActiveBullets);
        }
    }

    // A record is counted once, in a kept frame, even when the platform hands the same one out for
    // several frames; a record without a timestamp cannot be told apart and counts every time.
    private void CollectNativeTimings(bool kept)
    {
        var diagnostics = Rendering.Diagnostics;
        if (!diagnostics.TimingsEnabled) return;
        if (!diagnostics.TryGetLatest(out nativeTimings[0])) return;

        ref readonly var timing = ref nativeTimings[0];
        ulong timestamp = timing.FrameStartTimestamp;
        bool fresh = timestamp == 0 || !timingTimestampAvailable || (double)timestamp != lastTimingTimestamp;
        lastTimingTimestamp = timestamp;
        timingTimestampAvailable = timestamp != 0;
        if (!fresh || !kept) return;

        AddTime(timing.CpuFrameMs, ref cpuSum, ref cpuSamples);
        AddTime(timing.MainThreadMs, ref cpuMainSum, ref cpuMainSamples);
        AddTime(timing.RenderThreadMs, ref cpuRenderSum, ref cpuRenderSamples);
        AddTime(timing.GpuMs, ref gpuSum, ref gpuSamples);
    }

    private static void AddTime(double ms, ref double sum, ref int samples)
    {
        if (!(ms > 0) || !double.IsFinite(ms)) return;
        sum += ms;
        samples++;
    }
}
