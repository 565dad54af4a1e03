using Tolvy.Desktop.Host;

namespace Tolvy.Desktop.Window;

/// <summary>
/// Paces frames to the application's request. A target frame rate wins; without one, frames follow
/// vertical sync (every n-th refresh), and with neither they run at 60 per second. The wait is
/// also applied with vertical sync on, because virtual displays swap without blocking; when the
/// swap does block, the deadline has already passed and nothing more is waited.
/// </summary>
public sealed class FramePacer
{
    public const int FallbackFrameRate = 60;

    private readonly IHostClock clock;
    private long deadline;

    public FramePacer(IHostClock clock) => this.clock = clock;

    /// <summary>Seconds between frames for a target rate (≤ 0: none), a vsync count and the monitor rate (≤ 0: unknown).</summary>
    public static double IntervalSeconds(int targetFrameRate, int vSyncCount, int monitorRefreshRate)
    {
        if (targetFrameRate > 0) return 1.0 / targetFrameRate;
        int refresh = monitorRefreshRate > 0 ? monitorRefreshRate : FallbackFrameRate;
        if (vSyncCount > 0) return vSyncCount / (double)refresh;
        return 1.0 / FallbackFrameRate;
    }

    /// <summary>
    /// The next deadline after <paramref name="previousDeadline"/>. A frame that ran late by more
    /// than one interval restarts the schedule from now, so a stall is not followed by a burst.
    /// </summary>
    public static long NextDeadline(long previousDeadline, long now, long intervalTicks)
    {
        long next = previousDeadline + intervalTicks;
        return next < now - intervalTicks || previousDeadline == 0 ? now + intervalTicks : next;
    }

    /// <summary>Forgets the schedule: the next wait is one whole interval (a new run starts its own cadence).</summary>
    public void Reset() => deadline = 0;

    /// <summary>Blocks until the next frame is due.</summary>
    public void Wait(double intervalSeconds)
    {
        long frequency = clock.Frequency;
        long interval = (long)(intervalSeconds * frequency);
        long now = clock.Timestamp;
        deadline = NextDeadline(deadline, now, interval);
        // Sleep for the bulk, then yield for the last stretch: sleeping overshoots by up to a millisecond.
        long margin = frequency / 500;
        while (true)
        {
            now = clock.Timestamp;
            long left = deadline - now;
            if (left <= 0) return;
            if (left > margin) clock.Sleep((int)((left - margin) * 1000 / frequency));
            else clock.Yield();
        }
    }
}
