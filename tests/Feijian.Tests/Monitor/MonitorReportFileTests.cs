/*
 * Checks the JSON report that the performance monitor writes to disk: its encoding, key order,
 * fixed texts, timestamps and windows, and what happens when a write fails. Each test builds a
 * MonitorRig with a settings callback, lets simulated time pass with Run, and then compares the
 * file with the rig's captured log records and warnings. The first write happens while the rig is
 * being built, so settings and culture must be in place before that. Later writes come from
 * heartbeats during the warm-up and from closing windows.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Feijian.Tests.Monitor;

public class MonitorReportFileTests
{
    /// <summary>
    /// Compared in full with the report's measurementMeaning, so a change of even one character in
    /// the monitor's text must be repeated here.
    /// </summary>
    private const string Meaning =
        "FPS=count/sum of focused application frame intervals. 1% low=1000/mean slowest ceil(1%*count) frame ms. All hitches retained. " +
        "CPU includes waiting. Unavailable numeric metrics use -1. XR/tracking status is polled once per second. Report writes can appear " +
        "in the next measured frame. The above-60 flag requires a full XR window plus native CPU/GPU samples and never verifies the compositor.";

    [Fact]
    public void The_file_is_utf8_without_a_byte_order_mark_with_both_records_keyed_in_order_and_round_trip_utc_times()
    {
        // With no warm-up and a 5 s window, a run of 5 s closes exactly one window, which the
        // Assert.Single calls below rely on.
        var rig = new MonitorRig(m => { m.focusedWarmupSeconds = 0; m.reportWindowSeconds = 5; });
        rig.Run(5);

        byte[] bytes = File.ReadAllBytes(rig.ReportPath);
        Assert.False(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble), "no byte-order mark");
        // A strict decoder throws on malformed bytes; the default one would replace them silently
        // and let the test pass.
        string text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        // Pins sessionUtc as the first key, the two-space indent and the platform's own line
        // ending.
        Assert.StartsWith("{" + Environment.NewLine + "  \"sessionUtc\": ", text);

        var report = rig.Report();
        ReportShape.Assert(ReportShape.Session, report);
        var window = Assert.Single(rig.Windows());
        ReportShape.Assert(ReportShape.Window, window);
        ReportShape.Assert(ReportShape.Window, Assert.Single(rig.LoggedWindows));

        // Seven fractional digits and the Z suffix are the round-trip format for UTC. The window's
        // time is its closing time, 5 s after the session began.
        Assert.Equal("2026-03-01T09:15:02.0000000Z", report.GetProperty("sessionUtc").GetString());
        Assert.Equal("2026-03-01T09:15:07.0000000Z", window.GetProperty("utc").GetString());
        Assert.Equal(rig.ReportPath, report.GetProperty("outputPath").GetString());
        Assert.Equal("Tolvy XR isTracked; scene tracking action fallback", report.GetProperty("trackingSource").GetString());
        Assert.Equal(Meaning, report.GetProperty("measurementMeaning").GetString());
        Assert.Equal("unavailable: application intervals do not verify compositor reprojection or dropped frames", report.GetProperty("compositorStatus").GetString());
        Assert.Equal("unavailable: collect device thermal data separately with adb", report.GetProperty("temperatureStatus").GetString());
        var system = rig.Application.SystemInfo;
        // Values are compared by position, so the key list must stay in the same order as the
        // expected values.
        Assert.Equal([system.EngineVersion, rig.Application.Version, system.DeviceModel, system.OperatingSystem, system.GraphicsDeviceName, system.GraphicsApi],
            new[] { "tolvyVersion", "appVersion", "deviceModel", "operatingSystem", "graphicsDevice", "graphicsAPI" }.Select(k => report.GetProperty(k).GetString()));
        Assert.Equal("Main", window.GetProperty("scene").GetString());
        Assert.Equal("unavailable", window.GetProperty("roundState").GetString());
        Assert.Equal(5.0, report.GetProperty("uptimeSeconds").GetDouble());
    }

    [Theory]
    [InlineData(15f, "warmup")]
    [InlineData(0f, "sampling")]
    public void The_file_written_at_the_start_shows_no_time_no_windows_and_the_settings_as_set(float warmup, string phase)
    {
        // The window setting of 2 lies under the 5 s that windows really last. The report still
        // has to show 2, because it repeats the setting and not the length in effect.
        var rig = new MonitorRig(m => { m.focusedWarmupSeconds = warmup; m.reportWindowSeconds = 2; });

        // Nothing has run yet, so this reads the file written while the rig was being built.
        var report = rig.Report();
        Assert.Equal(phase, report.GetProperty("phase").GetString());
        Assert.Equal(0.0, report.GetProperty("uptimeSeconds").GetDouble());
        Assert.Equal(0.0, report.GetProperty("focusedWarmupSecondsCompleted").GetDouble());
        Assert.Equal(warmup, report.GetProperty("configuredFocusedWarmupSeconds").GetSingle());
        Assert.Equal(2f, report.GetProperty("configuredReportWindowSeconds").GetSingle());
        Assert.Empty(report.GetProperty("windows").EnumerateArray());
        Assert.True(report.GetProperty("focused").GetBoolean());
        Assert.False(report.GetProperty("paused").GetBoolean());
        Assert.False(report.GetProperty("optInBenchmark").GetBoolean());
        // The whole list is compared, so the start record must also be the only record. Whole
        // floats print without decimals: 15f gives "15".
        Assert.Equal(["NEO3_PERF monitor_started path=" + rig.ReportPath + $" focusedWarmupSeconds={warmup} reportWindowSeconds=2 benchmark=False"], rig.Records);
    }

    [Fact]
    public void The_start_record_writes_the_two_lengths_in_the_current_culture()
    {
        // The invariant culture is read-only; only a clone lets the separator be changed.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = ",";
        var keep = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try
        {
            // The rig must be built while the comma culture is current, because the start record
            // is formatted during construction: 1.5 becomes "1,5" and 7.25 becomes "7,25".
            var rig = new MonitorRig(m => { m.focusedWarmupSeconds = 1.5f; m.reportWindowSeconds = 7.25f; m.StartOptInCombatBenchmark(); });
            Assert.EndsWith(" focusedWarmupSeconds=1,5 reportWindowSeconds=7,25 benchmark=True", Assert.Single(rig.Records));
        }
        finally
        {
            // Restored even when an assertion throws, so the comma culture cannot leak into other
            // code on this thread.
            CultureInfo.CurrentCulture = keep;
        }
    }

    [Fact]
    public void After_k_windows_the_file_holds_indices_1_to_k_each_equal_to_its_log_record()
    {
        var rig = new MonitorRig(m => { m.focusedWarmupSeconds = 0; m.reportWindowSeconds = 5; });
        rig.Run(15);

        var windows = rig.Windows();
        var logged = rig.LoggedWindows;
        Assert.Equal([1, 2, 3], windows.Select(w => w.GetProperty("index").GetInt32()));
        Assert.Equal(3, logged.Count);
        // DeepEquals compares JSON values, not text, so a difference in whitespace between the
        // file and the log record does not matter.
        for (int i = 0; i < 3; i++) Assert.True(JsonElement.DeepEquals(windows[i], logged[i]), $"window {i + 1}: file {windows[i]} log {logged[i]}");
        // Windows follow each other without gaps: the last of 15 s of frames closes the third at 15 s.
        Assert.All(windows, w => Assert.Equal(5.0, w.GetProperty("wallSeconds").GetDouble()));
        Assert.Equal(["2026-03-01T09:15:07.0000000Z", "2026-03-01T09:15:12.0000000Z", "2026-03-01T09:15:17.0000000Z"], windows.Select(w => w.GetProperty("utc").GetString()));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_gives_one_warning_per_write_and_the_next_good_write_holds_every_window()
    {
        // A fresh GUID keeps runs from meeting each other's files.
        string root = Path.Combine(Path.GetTempPath(), "feijian-monitor-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        string blocker = Path.Combine(root, "blocker");
        File.WriteAllText(blocker, "a file where the data folder should be");
        // The data path runs through a regular file, so no directory can be created there and
        // every write fails until the blocker is deleted.
        var rig = new MonitorRig(m => { m.focusedWarmupSeconds = 10; m.reportWindowSeconds = 5; }, dataPath: Path.Combine(blocker, "data"));

        rig.Run(15); // the start, the heartbeat at 5 s and the window at 15 s all fail
        Assert.Equal(3, rig.Warnings.Count);
        // After the fixed prefix comes one word, a colon and a reason that must not be blank.
        Assert.All(rig.Warnings, w => Assert.Matches(@"^NEO3_PERF file_write_unavailable \w+: \S", w));
        Assert.Single(rig.LoggedWindows);
        // A failed write costs only the file: the window was still logged and the monitor goes on.
        Assert.True(rig.Monitor.Running);

        File.Delete(blocker);
        // Five more seconds close the second window at 20 s. Its write has to create the missing
        // folders and also include window 1, so windows must stay in memory after a failed write.
        rig.Run(5);
        Assert.Equal(3, rig.Warnings.Count);
        Assert.Equal([1, 2], rig.Windows().Select(w => w.GetProperty("index").GetInt32()));
    }

    [Fact]
    public void A_write_that_cannot_replace_the_report_leaves_no_temporary_file_behind()
    {
        string data = Path.Combine(Path.GetTempPath(), "feijian-monitor-tests", Guid.NewGuid().ToString("N"));
        // A folder where the report should be: the text is written beside it, the move over it fails.
        Directory.CreateDirectory(Path.Combine(data, Neo3PerformanceMonitor.ReportFileName));
        var rig = new MonitorRig(m => { m.focusedWarmupSeconds = 0; m.reportWindowSeconds = 5; }, dataPath: data);
        rig.Run(5);

        // One warning for the write at the start and one for the window closing at 5 s.
        Assert.Equal(2, rig.Warnings.Count);
        // The listing covers files and folders, so a leftover temporary file would show up beside
        // the blocking folder.
        Assert.Equal([Neo3PerformanceMonitor.ReportFileName], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
        Assert.Single(rig.LoggedWindows);
    }
}
