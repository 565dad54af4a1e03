using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

// The report's two channels: the session file, rewritten whole at every report, and the
// "NEO3_PERF " log records. Only these moments build text; the frame step builds none.
public sealed partial class Neo3PerformanceMonitor
{
    public const string ReportFileName = "neo3-performance.json";
    public const string LogTag = "NEO3_PERF ";

    private void StartSession()
    {
        outputPath = Path.Combine(Application.PersistentDataPath, ReportFileName);
        var system = Application.SystemInfo;
        session = new SessionReport
        {
            sessionUtc = Time.UtcNow.ToString("O", CultureInfo.InvariantCulture),
            tolvyVersion = Application.EngineVersion,
            appVersion = Application.Version,
            deviceModel = system.DeviceModel,
            operatingSystem = system.OperatingSystem,
            graphicsDevice = system.GraphicsDeviceName,
            graphicsAPI = system.GraphicsApi,
            outputPath = outputPath,
            configuredFocusedWarmupSeconds = focusedWarmupSeconds,
            configuredReportWindowSeconds = reportWindowSeconds,
        };
    }

    private void WriteSession(double now)
    {
        var report = session!;
        report.phase = warming ? "warmup" : "sampling";
        report.uptimeSeconds = Math.Max(0, now - startedAt);
        report.focusedWarmupSecondsCompleted = Math.Max(0, focusedWarmupSeconds - warmupRemaining);
        report.totalExcludedPausedSeconds = excludedPausedTotal;
        report.totalExcludedUnfocusedSeconds = excludedUnfocusedTotal;
        report.focused = focused;
        report.paused = paused;
        report.optInBenchmark = enableOptInCombatBenchmark;
        // Written beside the report and moved over it, so a reader never finds half a file.
        string fresh = outputPath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(outputPath)!);
            // Streamed out: the text of a long session is never held whole, so memory does not grow
            // with it beyond the window records themselves.
            using (var file = File.Create(fresh)) JsonSerializer.Serialize(file, report, IndentedJson.Default.SessionReport);
            File.Move(fresh, outputPath, overwrite: true);
        }
        catch (Exception error)
        {
            Log.Warning(LogTag + "file_write_unavailable " + error.GetType().Name + ": " + error.Message, this);
            DeleteLeftover(fresh);
        }
    }

    // A write that failed half-way leaves nothing of itself beside the report.
    private static void DeleteLeftover(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Out of reach like the report itself: the next write that gets through replaces it.
        }
    }

    private void LogStarted()
    {
        var culture = CultureInfo.CurrentCulture;
        Log.Info(LogTag + "monitor_started path=" + outputPath
            + " focusedWarmupSeconds=" + focusedWarmupSeconds.ToString(culture)
            + " reportWindowSeconds=" + reportWindowSeconds.ToString(culture)
            + " benchmark=" + (enableOptInCombatBenchmark ? "True" : "False"));
    }

    private void LogHeartbeat()
    {
        var invariant = CultureInfo.InvariantCulture;
        Log.Info(LogTag + "warmup_pending focusedSecondsRemaining=" + warmupRemaining.ToString("F3", invariant)
            + " excludedPausedSeconds=" + excludedPausedTotal.ToString("F3", invariant)
            + " excludedUnfocusedSeconds=" + excludedUnfocusedTotal.ToString("F3", invariant));
    }

    private void LogWindow(WindowReport window) =>
        Log.Info(LogTag + JsonSerializer.Serialize(window, LineJson.Default.WindowReport));

    [JsonSourceGenerationOptions(WriteIndented = true, IncludeFields = true)]
    [JsonSerializable(typeof(SessionReport))]
    private sealed partial class IndentedJson : JsonSerializerContext;

    [JsonSourceGenerationOptions(IncludeFields = true)]
    [JsonSerializable(typeof(WindowReport))]
    private sealed partial class LineJson : JsonSerializerContext;
}
