using Tolvy.Desktop.Host;

namespace Feijian.RenderTests;

/// <summary>
/// A host clock that moves only when the loop sleeps or yields, or when a test moves it: frame
/// times and waits come out exact whatever the machine's load. Microsecond ticks.
/// </summary>
internal sealed class ManualHostClock : IHostClock
{
    public const long TicksPerSecond = 1_000_000;

    /// <summary>How far a yield moves the clock (a spin must end).</summary>
    public const long YieldTicks = 10;

    public long Timestamp { get; private set; } = 5 * TicksPerSecond;

    public long Frequency => TicksPerSecond;

    /// <summary>Added to every sleep, as a busy machine oversleeps.</summary>
    public long SleepOvershootTicks { get; init; }

    // Even a zero sleep passes some time, as the thread gives way.
    public void Sleep(int milliseconds) => Timestamp += Math.Max(milliseconds * 1000L, YieldTicks) + SleepOvershootTicks;

    public void Yield() => Timestamp += YieldTicks;

    public void Advance(double seconds) => Timestamp += (long)Math.Round(seconds * TicksPerSecond);
}
