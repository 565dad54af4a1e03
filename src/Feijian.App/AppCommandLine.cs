using System.CommandLine;
using System.CommandLine.Help;
using Tolvy.Desktop.Input;
using Tolvy.Desktop.Window;
using Tolvy.Platform;

namespace Feijian.App;

/// <summary>
/// The app's own options. Tokens it does not know pass through untouched (the viewer reads
/// "-capture FOLDER" from the raw arguments), so only malformed values of our options are errors.
/// </summary>
public static class AppCommandLine
{
    /// <summary>Exit code for a command line that cannot be used.</summary>
    public const int UsageExitCode = 2;

    public const int MinimumSize = 64;
    public const int MaximumSize = 8192;

    /// <summary>Result of parsing: options to run with, or an exit code (help shown, or an error reported).</summary>
    public readonly record struct Outcome(AppOptions? Options, int ExitCode);

    public static Outcome Parse(string[] args, TextWriter output, TextWriter error)
    {
        var frames = new Option<int>("--frames") { Description = "Quit after N frames.", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG file.", HelpName = "FILE" };
        var width = new Option<int>("--width") { Description = "Window width in pixels.", HelpName = "PIXELS", DefaultValueFactory = _ => WindowSettings.DefaultWidth };
        var height = new Option<int>("--height") { Description = "Window height in pixels.", HelpName = "PIXELS", DefaultValueFactory = _ => WindowSettings.DefaultHeight };
        var platform = new Option<string>("--platform")
        {
            Description = "desktop, or android to emulate the headset build (mobile limits, quality controller and monitor on).",
            DefaultValueFactory = _ => "desktop",
        };
        platform.AcceptOnlyFromAmong("desktop", "android");
        var xr = new Option<string>("--xr") { Description = "on: the simulated headset and controllers drive the game; off: plain keyboard and mouse.", DefaultValueFactory = _ => "on" };
        xr.AcceptOnlyFromAmong("on", "off");
        var scene = new Option<string>("--scene") { Description = "Scene to run: main (the game) or viewer (the cloud viewer).", DefaultValueFactory = _ => "main" };
        scene.AcceptOnlyFromAmong("main", "viewer");
        var gizmos = new Option<bool>("--gizmos") { Description = "Draw the debug gizmos (flight volumes, orbits, waypoints) over the scene." };
        var benchmark = new Option<bool>("--combat-benchmark") { Description = "With --platform android: start the combat benchmark at once (the round begins and right-hand volleys fire at the nearest enemy)." };
        var warmup = new Option<float?>("--monitor-warmup") { Description = "With --platform android: focused seconds before the performance monitor's first report window.", HelpName = "SECONDS" };
        var window = new Option<float?>("--monitor-window") { Description = "With --platform android: length of a performance report window.", HelpName = "SECONDS" };

        var root = new RootCommand("Feijian: a flying-sword combat game in a desktop window. Escape or the close button quits.")
        {
            frames, screenshot, width, height, platform, xr, scene, gizmos, benchmark, warmup, window,
        };
        root.TreatUnmatchedTokensAsErrors = false;

        var result = root.Parse(args);
        string? problem = result.Errors.Count > 0 ? OneLine(result.Errors[0].Message) : null;
        // Range checks run only on values that parsed; the parser reports the rest.
        bool framesGiven = result.GetResult(frames) is not null;
        if (problem is null && framesGiven && result.GetValue(frames) is var n && n < 1) problem = "--frames must be at least 1, not " + n + ".";
        if (problem is null && result.GetValue(screenshot) is { } path && string.IsNullOrWhiteSpace(path)) problem = "--screenshot needs a file name.";
        problem ??= SizeProblem("--width", result.GetValue(width)) ?? SizeProblem("--height", result.GetValue(height));
        problem ??= AppMonitor.SecondsProblem("--monitor-warmup", AppMonitor.WarmupSetting, result.GetValue(warmup))
            ?? AppMonitor.SecondsProblem("--monitor-window", AppMonitor.WindowSetting, result.GetValue(window));
        if (problem is not null)
        {
            error.WriteLine("feijian: " + problem + " (see --help)");
            return new Outcome(null, UsageExitCode);
        }

        AppOptions? chosen = null;
        root.SetAction(r => chosen = new AppOptions
        {
            Frames = framesGiven ? r.GetValue(frames) : null,
            ScreenshotPath = r.GetValue(screenshot),
            Width = r.GetValue(width),
            Height = r.GetValue(height),
            Platform = r.GetValue(platform) == "android" ? RuntimePlatform.Android : RuntimePlatform.Desktop,
            Xr = r.GetValue(xr) != "off",
            Scene = r.GetValue(scene) ?? "main",
            Gizmos = r.GetValue(gizmos),
            CombatBenchmark = r.GetValue(benchmark),
            MonitorWarmupSeconds = r.GetValue(warmup),
            MonitorWindowSeconds = r.GetValue(window),
            RawArgs = args,
        });
        int code = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
        if (result.Action is HelpAction)
        {
            output.WriteLine();
            output.Write(DesktopInput.BindingsHelp);
        }
        return chosen is null ? new Outcome(null, code) : new Outcome(chosen, 0);
    }

    private static string? SizeProblem(string name, int value) =>
        value is < MinimumSize or > MaximumSize
            ? name + " must be between " + MinimumSize + " and " + MaximumSize + " pixels, not " + value + "."
            : null;

    private static string OneLine(string message) =>
        string.Join(' ', message.Split((char[])['\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
