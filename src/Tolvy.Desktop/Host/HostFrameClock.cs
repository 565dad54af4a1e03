using System.Diagnostics;
using Tolvy.Rendering;

namespace Tolvy.Desktop.Host;

/// <summary>
/// Times the host's frames with the process clock: the CPU frame runs from the frame's start to the
/// end of the buffer swap (the pacing wait excluded), the main thread's share from the start to the
/// end of the world's frame. Rendering is recorded and submitted on the main thread, so the render
/// thread's time is the main thread's.
/// </summary>
public sealed class HostFrameClock
{
    private long frameStart;
    private long workEnd;

    public void BeginFrame(long timestamp)
    {
        frameStart = timestamp;
        workEnd = 0;
    }

    /// <summary>The world's frame is done; what follows is presenting.</summary>
    public void EndWork() => workEnd = Stopwatch.GetTimestamp();

    /// <summary>Timings of the frame just presented, with the GPU time the device has (a frame or two old).</summary>
    public FrameTimings Finish(IGraphicsDevice device)
    {
        long now = Stopwatch.GetTimestamp();
        if (workEnd == 0) workEnd = now;
        double cpu = Milliseconds(now - frameStart);
        double main = Milliseconds(workEnd - frameStart);
        bool hasGpu = device.TryGetGpuFrameTime(out double gpu);
        return new FrameTimings(cpu, main, main, hasGpu ? gpu : 0, (ulong)frameStart, true, true, true, hasGpu);
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
