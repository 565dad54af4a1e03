using System.Diagnostics;

namespace Tolvy.Desktop.Host;

/// <summary>
/// The time the host loop runs by: the frame times it hands the world and the waits of its frame
/// pacing. Tests give one that moves only when told to, so the loop's logic is checked exactly.
/// </summary>
public interface IHostClock
{
    /// <summary>Now, in ticks of <see cref="Frequency"/> per second.</summary>
    long Timestamp { get; }

    long Frequency { get; }

    /// <summary>Sleeps the thread for about that many milliseconds (it may overshoot).</summary>
    void Sleep(int milliseconds);

    /// <summary>Gives up the rest of the thread's time slice.</summary>
    void Yield();
}

/// <summary>The machine's clock.</summary>
public sealed class StopwatchHostClock : IHostClock
{
    public long Timestamp => Stopwatch.GetTimestamp();

    public long Frequency => Stopwatch.Frequency;

    public void Sleep(int milliseconds) => Thread.Sleep(milliseconds);

    public void Yield() => Thread.Yield();
}
