using Tolvy.Platform;

namespace Feijian.Bench;

/// <summary>
/// The performance monitor alone on the headset platform at 1/72 s frames: XR polls, native timings,
/// the allocation counter and 5-second report windows, each closed with its statistics, the file
/// rewritten and the window logged. Besides the runner's line it prints the bytes of steady frames
/// and of the frames that close a window (the monitor's one allowed allocation moment).
/// </summary>
public sealed class MonitorScenario : IScenario
{
    private const float FrameTime = 1f / 72f;
    private const int WarmUpFrames = 200; // the quick runner's warm-up

    private MonitorRig rig = null!;
    private readonly FrameTally tally = new();
    private int frame;

    public string Name => "monitor";

    public int Frames => 3_600;

    public void Setup() => rig = new MonitorRig(m => { m.focusedWarmupSeconds = 0; m.reportWindowSeconds = 5; });

    public void Frame()
    {
        int records = rig.Log.Records.Count;
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Step(FrameTime);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (++frame <= WarmUpFrames) return;
        tally.Add(bytes, rig.Log.Records.Count != records);
    }

    public void Finish() =>
        Console.WriteLine($"monitor: {tally.Describe("a window report")}; {rig.Log.Count(LogLevel.Info) - 1} windows in all");
}
