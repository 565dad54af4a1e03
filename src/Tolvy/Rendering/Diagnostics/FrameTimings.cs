namespace Tolvy.Rendering;

/// <summary>
/// Timings of one finished frame in milliseconds. Each time carries its own validity flag; the
/// frame-start timestamp is in <see cref="System.Diagnostics.Stopwatch"/> ticks and 0 when unknown.
/// </summary>
public readonly record struct FrameTimings(
    double CpuFrameMs,
    double MainThreadMs,
    double RenderThreadMs,
    double GpuMs,
    ulong FrameStartTimestamp,
    bool HasCpuFrame,
    bool HasMainThread,
    bool HasRenderThread,
    bool HasGpu);
