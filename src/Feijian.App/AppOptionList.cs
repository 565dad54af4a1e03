using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Tolvy.Platform;

namespace Feijian.App;

/// <summary>
/// The app's own options, each declared once together with what it sets in <see cref="AppOptions"/>.
/// Parsing, --help, the suggestion for a mistyped option and the check that a value is not another
/// option all read this one list, so a new option needs nothing but its declaration here.
/// </summary>
public sealed class AppOptionList
{
    public const int MinimumSize = 64;
    public const int MaximumSize = 8192;

    private readonly List<Func<ParseResult, AppOptions, AppOptions>> binders = new();

    public AppOptionList()
    {
        Declare(new Option<int>("--frames") { Description = "Quit after N frames.", HelpName = "N", Validators = { AtLeast(1) } },
            (o, v) => o with { Frames = v });
        Declare(new Option<string>("--screenshot") { Description = "Save the last frame as a PNG file (a missing folder is made).", HelpName = "FILE", Validators = { NotBlank("a file name") } },
            (o, v) => o with { ScreenshotPath = v });
        Declare(new Option<int>("--width") { Description = "Window width in pixels (default 1600, less on a screen too small for it).", HelpName = "PIXELS", Validators = { Size() } },
            (o, v) => o with { Width = v });
        Declare(new Option<int>("--height") { Description = "Window height in pixels (default 900, less on a screen too small for it).", HelpName = "PIXELS", Validators = { Size() } },
            (o, v) => o with { Height = v });
        Declare(Choice("--platform", "desktop, or android to emulate the headset build (mobile limits, quality controller and monitor on).", "desktop", "android"),
            (o, v) => o with { Platform = v == "android" ? RuntimePlatform.Android : RuntimePlatform.Desktop });
        Declare(Choice("--xr", "on: the XR simulator turns keyboard, mouse and gamepad into a headset and controllers, which the main scene needs; off: no simulator, for the cloud viewer's own desktop controls.", "on", "off"),
            (o, v) => o with { Xr = v != "off" });
        Declare(Choice("--scene", "Scene to run: main (the game) or viewer (the cloud viewer).", "main", "viewer"),
            (o, v) => o with { Scene = v });
        Declare(new Option<bool>("--gizmos") { Description = "Draw the debug gizmos (flight volumes, orbits, waypoints) over the scene." },
            (o, v) => o with { Gizmos = v });
        Declare(new Option<bool>("--combat-benchmark") { Description = "With --platform android: start the combat benchmark at once (the round begins and right-hand volleys fire at the nearest enemy)." },
            (o, v) => o with { CombatBenchmark = v });
        Declare(new Option<float?>("--monitor-warmup") { Description = "With --platform android: focused seconds before the performance monitor's first report window.", HelpName = "SECONDS", Validators = { Seconds(AppMonitor.WarmupSetting) } },
            (o, v) => o with { MonitorWarmupSeconds = v });
        Declare(new Option<float?>("--monitor-window") { Description = "With --platform android: length of a performance report window.", HelpName = "SECONDS", Validators = { Seconds(AppMonitor.WindowSetting) } },
            (o, v) => o with { MonitorWindowSeconds = v });
        Declare(new Option<bool>("--check-display") { Description = "Only check the display: exit 0 when a window can open, else 3 with the reason." },
            (o, v) => o with { CheckDisplayOnly = v });
    }

    /// <summary>The command with every option, --help and --version included.</summary>
    public RootCommand Root { get; } = new("Feijian: a flying-sword combat game in a desktop window. Escape or the close button quits.")
    {
        TreatUnmatchedTokensAsErrors = true,
    };

    public IEnumerable<Option> Options => Root.Options;

    /// <summary>An option that must be followed by a value (a flag may stand alone).</summary>
    public static bool TakesValue(Option option) => option.Arity.MinimumNumberOfValues > 0;

    /// <summary>The options as the command line asked for them; defaults for those not given.</summary>
    public AppOptions Read(ParseResult result, string[] rawArgs)
    {
        var options = new AppOptions { RawArgs = rawArgs };
        foreach (var bind in binders) options = bind(result, options);
        return options;
    }

    // An option with a default is read even when not given; one without keeps the AppOptions default.
    private void Declare<T>(Option<T> option, Func<AppOptions, T, AppOptions> bind)
    {
        Root.Options.Add(option);
        binders.Add((result, options) => result.GetResult(option) is null ? options : bind(options, result.GetValue(option)!));
    }

    private static Option<string> Choice(string name, string description, string first, string second)
    {
        var option = new Option<string>(name) { Description = description, DefaultValueFactory = _ => first };
        option.AcceptOnlyFromAmong(first, second);
        return option;
    }

    // Validators run on values that did not parse too; the parser reports those, so they are skipped here.
    private static Action<OptionResult> AtLeast(int min) => r =>
    {
        if (Number(r) is { } n && n < min) r.AddError($"{Name(r)} must be at least {min}, not {n}.");
    };

    private static Action<OptionResult> Size() => r =>
    {
        if (Number(r) is { } n && n is < MinimumSize or > MaximumSize)
            r.AddError($"{Name(r)} must be between {MinimumSize} and {MaximumSize} pixels, not {n}.");
    };

    private static Action<OptionResult> Seconds(string setting) => r =>
    {
        if (r.Tokens.Count == 1 && float.TryParse(r.Tokens[0].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds)
            && AppMonitor.SecondsProblem(Name(r), setting, seconds) is { } problem)
            r.AddError(problem);
    };

    private static Action<OptionResult> NotBlank(string what) => r =>
    {
        if (r.Tokens.Count == 1 && string.IsNullOrWhiteSpace(r.Tokens[0].Value)) r.AddError($"{Name(r)} needs {what}.");
    };

    private static int? Number(OptionResult r) =>
        r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : null;

    private static string Name(OptionResult r) => r.Option.Name;
}
