namespace Tolvy.Desktop.Host;

/// <summary>
/// What a run did: frames, why it stopped, the screenshot, the measured frame times, and the garbage
/// the main thread made in the frames after start-up (the first frame) and before the last one,
/// as the engine counts it.
/// </summary>
public sealed record HostRunResult(
    int Frames,
    HostStopReason StopReason,
    string? ScreenshotWritten,
    string? ScreenshotError,
    double MedianCpuFrameMs,
    double MedianGpuMs,
    int GarbageFrames,
    long GarbageBytes,
    long LargestFrameGarbage);
