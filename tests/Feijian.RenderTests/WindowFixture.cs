using Tolvy;
using Tolvy.Desktop.Host;
using Tolvy.Desktop.Window;
using Tolvy.Platform;

namespace Feijian.RenderTests;

/// <summary>
/// One real window for every render test: opening windows is slow and only one can be open per
/// process, so the tests of the "Window" collection share it and run one after another.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    private readonly Lazy<DesktopHost?> host = new(() =>
        DisplayAvailability.SkipReason is null ? DesktopHost.Open(new WindowSettings { Width = Width, Height = Height, Title = "Feijian render tests", VSync = false }) : null);

    public DesktopHost Host => host.Value ?? throw new InvalidOperationException("No display: the test should have been skipped.");

    /// <summary>A world on the window's device with a log the test can read; exceptions escape so faults fail the test.</summary>
    public World CreateWorld(MemoryLogSink? log = null, int seed = 1, RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        var options = Host.CreateWorldOptions();
        options.RethrowExceptions = true;
        options.RandomSeed = seed;
        options.Platform = platform;
        if (log is not null) options.LogSinks.Add(log);
        var world = new World(options);
        Host.Device.Log = world.Log;
        return world;
    }

    /// <summary>One frame as the host runs it: window frame around the world's step.</summary>
    public void Frame(World world, float dt = 1f / 60f)
    {
        Host.Window.BeginFrame();
        world.Step(dt);
        Host.Window.EndFrame();
    }

    /// <summary>Resizes the window as a player would and waits until the back buffer has followed.</summary>
    public void Resize(int width, int height)
    {
        Host.Window.SetSize(width, height);
        var patience = System.Diagnostics.Stopwatch.StartNew();
        while ((Host.Window.Width, Host.Window.Height) != (width, height))
        {
            if (patience.Elapsed > TimeSpan.FromSeconds(5))
                throw new Xunit.Sdk.XunitException($"the window stayed {Host.Window.Width}×{Host.Window.Height} instead of {width}×{height}");
            Host.Window.BeginFrame();
            Host.Window.EndFrame();
        }
    }

    public void Dispose()
    {
        if (host.IsValueCreated) host.Value?.Dispose();
    }
}

[CollectionDefinition("Window")]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>;
