namespace Tolvy.Desktop.Host;

/// <summary>What a run did: frames, why it stopped, the screenshot, and the measured frame times.</summary>
public sealed record HostRunResult(
    int Frames,
    HostStopReason StopReason,
    string? ScreenshotWritten,
    string? ScreenshotError,
    double MedianCpuFrameMs,
    double MedianGpuMs);
