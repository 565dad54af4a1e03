using System.Text.Json;

namespace Feijian.RenderTests;

/// <summary>The real app as a person benchmarking the headset build runs it, report file and log included.</summary>
[Collection("Window")]
public class PerformanceReportRenderTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    [DisplayFact]
    public void The_benchmarked_headset_build_reports_windows_under_combat_load_and_escape_writes_the_final_one()
    {
        Assert.True(Tool.Exists("xdotool"), "xdotool is needed to press keys in the window (.ci/run installs it)");
        // The app keeps its data under XDG_DATA_HOME: a folder of the test's own.
        var data = Path.Combine(Path.GetTempPath(), "feijian-perf-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        string path = Path.Combine(data, "Feijian", "neo3-performance.json");
        try
        {
            using var app = new AppProcess(["--platform", "android", "--combat-benchmark", "--monitor-warmup", "0", "--monitor-window", "5"],
                Environment.GetEnvironmentVariable("DISPLAY"), data, new Dictionary<string, string> { ["XDG_DATA_HOME"] = data });
            var window = app.WaitForWindow(Patience);
            // Unfocused the app counts as paused and keeps no frame.
            X11Client.Focus(window);

            // The round's start delay passes before the first enemy: wait for a window that saw one.
            bool sawEnemy = app.WaitUntil(() => WindowsIn(path).Any(w => w.GetProperty("maximumActiveEnemies").GetInt32() > 0), Patience, 250);
            Assert.True(sawEnemy, app.HasExited ? "the app exited early" : "no report window with an enemy in it");
            AppProcess.PressEscape(window);
            var (code, output, error) = app.WaitForExit(TimeSpan.FromSeconds(30));
            Assert.True(code == 0, $"exit {code}: {error}");
            Assert.Contains("feijian: performance report " + path, output);

            using var file = JsonDocument.Parse(File.ReadAllBytes(path));
            var report = file.RootElement;
            ReportShape.Assert(ReportShape.Session, report);
            Assert.True(report.GetProperty("optInBenchmark").GetBoolean());
            var windows = report.GetProperty("windows").EnumerateArray().ToList();
            windows.ForEach(w => ReportShape.Assert(ReportShape.Window, w));
            // Escape quits through the quit callbacks: the open window is closed as the final, partial one.
            Assert.True(windows[^1].GetProperty("partialWindow").GetBoolean());

            var loaded = windows.First(w => w.GetProperty("frames").GetInt32() > 0 && w.GetProperty("maximumActiveEnemies").GetInt32() > 0);
            Assert.True(loaded.GetProperty("optInBenchmark").GetBoolean());
            Assert.Equal("available", loaded.GetProperty("gpuStatus").GetString());
            Assert.Equal("Combat", loaded.GetProperty("roundState").GetString());

            // The window's log record carries the same object on one line.
            string tag = "NEO3_PERF {\"index\":" + loaded.GetProperty("index").GetInt32() + ",";
            var line = Assert.Single(output.Split('\n'), l => l.StartsWith(tag, StringComparison.Ordinal));
            using var logged = JsonDocument.Parse(line["NEO3_PERF ".Length..]);
            Assert.True(JsonElement.DeepEquals(loaded, logged.RootElement), $"file {loaded}\nlog {line}");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // The file is replaced whole by a rename, so whatever is there parses; it may not be there yet.
    private static List<JsonElement> WindowsIn(string path)
    {
        if (!File.Exists(path)) return [];
        using var file = JsonDocument.Parse(File.ReadAllBytes(path));
        return file.RootElement.GetProperty("windows").EnumerateArray().Select(w => w.Clone()).ToList();
    }
}
