using System.Diagnostics;

namespace Tolvy;

/// <summary>Wall-clock source of a world: seconds since start, running on while the game is paused.</summary>
public interface IRealtimeClock
{
    double Seconds { get; }

    DateTime UtcNow { get; }

    /// <summary>Called once per frame with the frame's unscaled time (a stepped clock advances by it).</summary>
    void OnFrame(float unscaledDeltaTime);
}

/// <summary>Headless clock: advances exactly by each frame's time, plus whatever a test adds.</summary>
public sealed class SteppedClock : IRealtimeClock
{
    private readonly DateTime start;

    public SteppedClock(DateTime? startUtc = null) => start = startUtc ?? new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public double Seconds { get; private set; }

    public DateTime UtcNow => start.AddSeconds(Seconds);

    public void OnFrame(float unscaledDeltaTime) => Seconds += unscaledDeltaTime;

    /// <summary>Time passing outside frames (a pause, a stall).</summary>
    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Seconds += seconds;
    }
}

/// <summary>The real clock of the desktop host.</summary>
public sealed class StopwatchClock : IRealtimeClock
{
    private readonly long startTicks = Stopwatch.GetTimestamp();

    public double Seconds => (Stopwatch.GetTimestamp() - startTicks) / (double)Stopwatch.Frequency;

    public DateTime UtcNow => DateTime.UtcNow;

    public void OnFrame(float unscaledDeltaTime) { }
}
