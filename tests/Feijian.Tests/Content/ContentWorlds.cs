using Tolvy;
using Tolvy.Platform;

namespace Feijian.Tests.Content;

/// <summary>Headless worlds for the content tests, with a log to read.</summary>
internal static class ContentWorlds
{
    public static World Create(out MemoryLogSink log)
    {
        log = new MemoryLogSink();
        var options = new WorldOptions { RandomSeed = 1234, PersistentDataPath = Path.Combine(Path.GetTempPath(), "feijian-content-tests") };
        options.LogSinks.Add(log);
        return new World(options);
    }
}
