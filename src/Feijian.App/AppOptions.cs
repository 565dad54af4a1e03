using Tolvy.Platform;

namespace Feijian.App;

/// <summary>What the command line asked for. Raw arguments are kept whole for the game's own flags.</summary>
public sealed record AppOptions
{
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>Window width; null for the default, which fits the screen.</summary>
    public int? Width { get; init; }

    /// <summary>Window height; null for the default, which fits the screen.</summary>
    public int? Height { get; init; }

    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;

    public bool Xr { get; init; } = true;

    public string Scene { get; init; } = "main";

    /// <summary>Draw the debug gizmos over the scene.</summary>
    public bool Gizmos { get; init; }

    /// <summary>Start the monitor's combat benchmark at start-up.</summary>
    public bool CombatBenchmark { get; init; }

    /// <summary>The monitor's warm-up for this run; null keeps the scene's.</summary>
    public float? MonitorWarmupSeconds { get; init; }

    /// <summary>The monitor's report window for this run; null keeps the scene's.</summary>
    public float? MonitorWindowSeconds { get; init; }

    /// <summary>Probe the display and exit, for scripts that choose where to run the game.</summary>
    public bool CheckDisplayOnly { get; init; }

    public IReadOnlyList<string> RawArgs { get; init; } = Array.Empty<string>();
}
