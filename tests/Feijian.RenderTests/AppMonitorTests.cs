/*
 * Builds the app's scene with given options and checks whether the performance monitor starts,
 * with which settings, and what path is printed. Start wires up the log, the world, the scene and
 * the printed output in that order, and the tests read the log and the output afterwards.
 */
using Feijian.App;
using Tolvy;
using Tolvy.Platform;

namespace Feijian.RenderTests;

public class AppMonitorTests
{
    /// <summary>
    /// Exceptions are rethrown so a failing script fails the test, and each world gets its own data
    /// folder so reports cannot mix.
    /// </summary>
    private static (World World, MemoryLogSink Log, StringWriter Output) Start(AppOptions options)
    {
        var log = new MemoryLogSink();
        var worldOptions = new WorldOptions
        {
            Platform = options.Platform,
            RethrowExceptions = true,
            PersistentDataPath = Path.Combine(Path.GetTempPath(), "feijian-app-monitor", Guid.NewGuid().ToString("N")),
        };
        // The sink must be in place before the scene is built, because the monitor's start line is
        // checked without a single step being run.
        worldOptions.LogSinks.Add(log);
        var world = new World(worldOptions);
        AppScenes.Build(world, options);
        var output = new StringWriter();
        AppMonitor.PrintReportPath(world, output);
        return (world, log, output);
    }

    [Fact]
    public void The_command_lines_lengths_and_benchmark_are_in_place_when_the_monitor_starts_and_its_path_is_printed()
    {
        var (world, log, output) = Start(new AppOptions { Platform = RuntimePlatform.Android, CombatBenchmark = true, MonitorWarmupSeconds = 0, MonitorWindowSeconds = 6 });
        var started = Assert.Single(log.WithPrefix("NEO3_PERF monitor_started "));
        string path = Path.Combine(world.Application.PersistentDataPath, "neo3-performance.json");
        Assert.Equal("NEO3_PERF monitor_started path=" + path + " focusedWarmupSeconds=0 reportWindowSeconds=6 benchmark=True", started.Message);
        Assert.Equal("feijian: performance report " + path + Environment.NewLine, output.ToString());

        world.Step(1f / 72f);
        Assert.Equal(SwordCombatGame.RoundState.SpawnDelay, world.FindFirst<SwordCombatGame>()!.State);
    }

    [Fact]
    public void On_the_desktop_platform_the_monitor_stays_off_and_nothing_is_printed()
    {
        // The benchmark is asked for but the platform is left at its default, so the platform
        // alone must keep the monitor silent.
        var (_, log, output) = Start(new AppOptions { CombatBenchmark = true });
        Assert.Empty(log.WithPrefix("NEO3_PERF "));
        Assert.Equal("", output.ToString());
    }
}
