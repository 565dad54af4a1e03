namespace Tolvy.Desktop.Host;

/// <summary>How long the host runs a world, and whether it saves the last frame.</summary>
public sealed record HostRunSettings
{
    /// <summary>Stop after this many frames; null runs until the window closes or the game quits.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Write the last presented frame here as a PNG; null writes nothing.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Longest frame time handed to the world: a stall (a breakpoint, a slow load) becomes one long frame, not a jump.</summary>
    public float MaxFrameTime { get; init; } = 0.25f;

    /// <summary>The time the loop measures frames and paces them by.</summary>
    public IHostClock Clock { get; init; } = new StopwatchHostClock();
}
