using Tolvy;
using Tolvy.Platform;

namespace Feijian.TestSupport;

/// <summary>Headless worlds for tests and benches: a readable log, a fixed seed, a data folder of their own.</summary>
public static class TestWorlds
{
    public const int Seed = 1234;

    public static World Create(out MemoryLogSink log, RuntimePlatform platform = RuntimePlatform.Desktop, int seed = Seed, bool rethrow = false, IReadOnlyList<string>? args = null)
    {
        log = new MemoryLogSink();
        var options = new WorldOptions
        {
            RandomSeed = seed,
            Platform = platform,
            RethrowExceptions = rethrow,
            PersistentDataPath = Path.Combine(Path.GetTempPath(), "feijian-tests", Guid.NewGuid().ToString("N")),
            CommandLineArgs = args ?? Array.Empty<string>(),
        };
        options.LogSinks.Add(log);
        return new World(options);
    }

    public static World Create() => Create(out _);
}
