using System.Globalization;
using Feijian.Scenes;
using Tolvy;

namespace Feijian.App;

/// <summary>
/// The performance monitor's command-line side: the warm-up and window lengths and the benchmark
/// asked for, applied before the monitor starts, and the report's path once it has.
/// </summary>
public static class AppMonitor
{
    public const string WarmupSetting = nameof(Neo3PerformanceMonitor.focusedWarmupSeconds);
    public const string WindowSetting = nameof(Neo3PerformanceMonitor.reportWindowSeconds);

    /// <summary>Why a length given for <paramref name="setting"/> cannot be used; null when it can.</summary>
    public static string? SecondsProblem(string option, string setting, float? seconds)
    {
        if (seconds is not float value) return null;
        double minimum = Minimum(setting);
        if (float.IsFinite(value) && value >= minimum) return null;
        return string.Create(CultureInfo.InvariantCulture, $"{option} must be a number of seconds of at least {minimum}, not {value}.");
    }

    public static void Configure(MainScene scene, AppOptions options)
    {
        var monitor = scene.Monitor;
        if (options.MonitorWarmupSeconds is float warmup) monitor.focusedWarmupSeconds = warmup;
        if (options.MonitorWindowSeconds is float window) monitor.reportWindowSeconds = window;
        if (options.CombatBenchmark) monitor.StartOptInCombatBenchmark();
    }

    /// <summary>Prints where the report goes when the scene's monitor has started (on the headset platform).</summary>
    public static void PrintReportPath(World world, TextWriter output)
    {
        if (world.FindFirst<Neo3PerformanceMonitor>() is { Running: true } monitor)
            output.WriteLine("feijian: performance report " + monitor.OutputPath);
    }

    // The setting's own declared minimum, so the command line can never disagree with it.
    private static double Minimum(string setting)
    {
        foreach (var entry in SettingRanges.For(typeof(Neo3PerformanceMonitor)))
            if (entry.Field.Name == setting) return entry.Min;
        throw new InvalidOperationException("Neo3PerformanceMonitor." + setting + " declares no minimum.");
    }
}
