/*
 * Creates worlds for tests, each with an in-memory log and its own temporary data path.
 */
using Tolvy.Platform;

namespace Tolvy.Tests;

/// <summary>Headless worlds with a readable log and a fixed seed.</summary>
internal static class TestWorlds
{
    public static World Create(out MemoryLogSink log, RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        log = new MemoryLogSink();
        // A fresh GUID per world keeps tests that run in parallel from sharing persistent files.
        var options = new WorldOptions { RandomSeed = 1234, Platform = platform, PersistentDataPath = Path.Combine(Path.GetTempPath(), "tolvy-tests", Guid.NewGuid().ToString("N")) };
        options.LogSinks.Add(log);
        return new World(options);
    }

    public static World Create() => Create(out _);
}
