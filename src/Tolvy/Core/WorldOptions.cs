
namespace Tolvy;

/// <summary>How a world is made: devices, platform identity, seeds. Other engine areas add their devices.</summary>
public sealed partial class WorldOptions
{
    /// <summary>Seed of the shared random source; null seeds from the clock (the game never seeds it).</summary>
    public int? RandomSeed { get; set; }

    /// <summary>Realtime clock; null gives a stepped clock that advances with each frame.</summary>
    public IRealtimeClock? Clock { get; set; }

    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    public IReadOnlyList<string> CommandLineArgs { get; set; } = Array.Empty<string>();

    /// <summary>Persistent data folder; null uses the user data directory of the application.</summary>
    public string? PersistentDataPath { get; set; }

    public string ApplicationName { get; set; } = "Feijian";

    public string ApplicationVersion { get; set; } = "0.1.0";

    public string SceneName { get; set; } = "Main";

    public List<ILogSink> LogSinks { get; } = new();

    /// <summary>Let exceptions from callbacks escape instead of logging them (strict tests).</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>What the host reports about the machine.</summary>
    public SystemInfo SystemInfo { get; set; } = SystemInfo.Headless();
}
