using System.Diagnostics;

namespace Tolvy.Rendering;

/// <summary>
/// Native frame timings and the per-frame garbage counter. The pipeline measures them itself:
/// CPU frame = interval between frame starts, main thread = the world's frame from start to end,
/// render thread = the pipeline's rendering (this engine renders on the main thread), GPU = the
/// device's timer query when it has one. A host that measures better submits its own with
/// <see cref="SubmitHostTimings"/>. The allocation counter is the bytes the main thread allocated
/// from one frame start to the next.
/// </summary>
public sealed class RenderDiagnostics
{
    private readonly IGraphicsDevice device;
    private long frameStart;
    private long previousFrameStart;
    private long renderStart;
    private double renderMs;
    private long allocatedAtFrameStart = -1;
    private bool hostTimings;

    internal RenderDiagnostics(IGraphicsDevice device) => this.device = device;

    /// <summary>Whether frame timings are taken; off, <see cref="TryGetLatest"/> returns false.</summary>
    public bool TimingsEnabled { get; set; } = true;

    /// <summary>Frames whose timings have been taken.</summary>
    public long TimingCount { get; private set; }

    public FrameTimings Latest { get; private set; }

    /// <summary>Bytes allocated on the main thread during the last whole frame.</summary>
    public long AllocatedBytesLastFrame { get; private set; }

    /// <summary>Samples of the allocation counter so far (0 until two frames have started).</summary>
    public long AllocationSampleCount { get; private set; }

    /// <summary>A recorder of the allocation counter that holds the samples taken from now on.</summary>
    public AllocationRecorder StartAllocationRecorder() => new(this);

    public bool TryGetLatest(out FrameTimings timings)
    {
        timings = Latest;
        return TimingsEnabled && TimingCount > 0;
    }

    /// <summary>
    /// Replaces the pipeline's own measurement of the latest frame with the host's (from now on the
    /// pipeline stops measuring CPU and main-thread times itself).
    /// </summary>
    public void SubmitHostTimings(in FrameTimings timings)
    {
        hostTimings = true;
        if (!TimingsEnabled) return;
        Latest = timings;
        TimingCount++;
    }

    internal void BeginFrame()
    {
        previousFrameStart = frameStart;
        frameStart = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (allocatedAtFrameStart >= 0)
        {
            AllocatedBytesLastFrame = allocated - allocatedAtFrameStart;
            AllocationSampleCount++;
        }
        allocatedAtFrameStart = allocated;
        renderMs = 0;
    }

    internal void BeginRender() => renderStart = Stopwatch.GetTimestamp();

    internal void EndRender() => renderMs += Stopwatch.GetElapsedTime(renderStart).TotalMilliseconds;

    internal void EndFrame()
    {
        if (!TimingsEnabled || hostTimings || frameStart == 0) return;
        long now = Stopwatch.GetTimestamp();
        double main = (now - frameStart) * 1000.0 / Stopwatch.Frequency;
        bool hasCpu = previousFrameStart != 0;
        double cpu = hasCpu ? (frameStart - previousFrameStart) * 1000.0 / Stopwatch.Frequency : 0;
        bool hasGpu = device.TryGetGpuFrameTime(out double gpu);
        Latest = new FrameTimings(cpu, main, renderMs, hasGpu ? gpu : 0, (ulong)frameStart, hasCpu, true, true, hasGpu);
        TimingCount++;
    }
}
