/*
 * Checks how a list of arguments becomes either an AppOptions or a refusal with an exit code and a
 * message. Tests go through Parse, which captures both text streams, and the refusal tests add
 * AssertRefused on top. Some tests spell out their command lines by hand. Others build them from
 * Declared, which reads the app's own option list, so a newly declared option is tested for
 * misspelling, for a missing value and for its place in the help without a change here.
 */
using Feijian.App;
using Tolvy.Platform;

namespace Feijian.App.Tests;

/// <summary>
/// The command line as a player or a script types it. Parsing never opens a window: a refused
/// command line ends in exit 2 with one message before anything starts.
/// </summary>
public class AppCommandLineTests
{
    /// <summary>
    /// Both writers are new on each call, so the returned strings hold only what this one parse
    /// wrote and nothing reaches the console.
    /// </summary>
    private static (AppCommandLine.Outcome Outcome, string Output, string Error) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var outcome = AppCommandLine.Parse(args, output, error);
        return (outcome, output.ToString(), error.ToString());
    }

    /// <summary>
    /// A refusal has no Options, exit code 2, an empty standard output and one line of error text.
    /// The message is looked for inside that line, so a caller may give just the part it cares
    /// about.
    /// </summary>
    private static void AssertRefused(string[] args, string message)
    {
        var (outcome, output, error) = Parse(args);
        Assert.Null(outcome.Options);
        Assert.Equal(2, outcome.ExitCode);
        Assert.Equal("", output);
        // Dropping empty entries removes the piece after the final newline. A second line of text,
        // such as a usage block, would make Assert.Single fail.
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("feijian: ", lines[0]);
        Assert.Contains(message, lines[0]);
    }

    /// <summary>
    /// Yields the double-dash options with the word their "needs ..." message uses: the help name
    /// if one is declared, as N for --frames, otherwise "a value", as for --scene. The prefix test
    /// leaves out single-dash names such as -capture, which have cases of their own.
    /// </summary>
    private static IEnumerable<(string Name, bool TakesValue, string Value)> Declared()
    {
        foreach (var option in new AppOptionList().Options)
            if (option.Name.StartsWith("--", StringComparison.Ordinal))
                yield return (option.Name, AppOptionList.TakesValue(option), option.HelpName ?? "a value");
    }

    [Fact]
    public void Options_are_read_and_the_viewer_capture_flag_stays_in_the_raw_arguments()
    {
        string[] args = ["--frames", "120", "-capture", "shots", "--width", "1280", "--height", "720",
            "--platform", "android", "--xr", "off", "--scene", "viewer"];
        var (outcome, _, error) = Parse(args);
        Assert.Equal("", error);
        var o = Assert.IsType<AppOptions>(outcome.Options);
        Assert.Equal(120, o.Frames);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Equal(RuntimePlatform.Android, o.Platform);
        Assert.False(o.Xr);
        Assert.Equal("viewer", o.Scene);
        Assert.False(o.CheckDisplayOnly);
        // The comparison goes element by element: the raw arguments must hold the whole command
        // line in its typed order, including the options already read into properties.
        Assert.Equal(args, o.RawArgs);
    }

    [Fact]
    public void Defaults_run_the_desktop_main_scene_unbounded_in_a_window_fitted_to_the_screen()
    {
        var o = Parse().Outcome.Options!;
        Assert.Null(o.Frames);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.Width);
        Assert.Null(o.Height);
        Assert.Equal(RuntimePlatform.Desktop, o.Platform);
        Assert.True(o.Xr);
        Assert.Equal("main", o.Scene);
    }

    [Fact]
    public void The_flags_and_the_monitor_lengths_are_read_and_left_unset_when_absent()
    {
        var o = Parse("--platform", "android", "--gizmos", "--combat-benchmark", "--monitor-warmup", "0", "--monitor-window", "7.5").Outcome.Options!;
        Assert.True(o.Gizmos);
        Assert.True(o.CombatBenchmark);
        // Zero is a real warm-up length and must stay distinct from null, which means the option
        // was not given.
        Assert.Equal(0f, o.MonitorWarmupSeconds);
        Assert.Equal(7.5f, o.MonitorWindowSeconds);

        var plain = Parse().Outcome.Options!;
        Assert.False(plain.Gizmos);
        Assert.False(plain.CombatBenchmark);
        Assert.Null(plain.MonitorWarmupSeconds);
        Assert.Null(plain.MonitorWindowSeconds);
    }

    /// <summary>
    /// The folder after -capture is not interpreted: the rows accept a repeated flag, a flag with
    /// no folder at the end of the line, and "-5", which starts with a dash but names no option.
    /// Compare the refused "-capture --frames 3" below.
    /// </summary>
    [Theory]
    [InlineData("-capture shots")]
    [InlineData("--frames 3 -capture shots --scene viewer")]
    [InlineData("-capture shots -capture again")]
    [InlineData("--scene viewer -capture")]
    [InlineData("--frames=3 -capture -5")]
    public void The_viewer_capture_flag_and_its_folder_pass_through_untouched(string line)
    {
        var args = line.Split(' ');
        var (outcome, _, error) = Parse(args);
        Assert.Equal("", error);
        Assert.Equal(args, Assert.IsType<AppOptions>(outcome.Options).RawArgs);
    }

    /// <summary>
    /// Each line is split at single spaces, so no argument here can contain one. Short expected
    /// texts such as "--frames" or "'ios'" only require the message to name the culprit and leave
    /// its wording free, while the longer ones also fix the suggestion or the allowed range.
    /// </summary>
    [Theory]
    [InlineData("--frmaes 3", "unknown option '--frmaes'; did you mean --frames?")]
    [InlineData("-frames 3", "unknown option '-frames'; did you mean --frames?")]
    [InlineData("--screen out.png", "unknown option '--screen'; did you mean --screenshot?")]
    [InlineData("--capture shots", "unknown option '--capture'; did you mean -capture?")]
    [InlineData("--rx off", "unknown option '--rx'; did you mean --xr?")]
    [InlineData("--fullscreen", "unknown option '--fullscreen'")]
    [InlineData("frames 3", "unexpected argument 'frames'; did you mean --frames?")]
    [InlineData("--frames 3 4", "unexpected argument '4'")]
    [InlineData("-- --frames 3", "unexpected argument '--frames': options after '--' are not read")]
    [InlineData("--screenshot --frames 2", "--screenshot needs FILE, not the option '--frames'")]
    [InlineData("--frames --help", "--frames needs N, not the option '--help'")]
    [InlineData("--scene -h", "--scene needs a value, not the option '-h'")]
    [InlineData("--frames -capture shots", "--frames needs N, not the option '-capture'")]
    [InlineData("-capture --frames 3", "-capture needs a FOLDER, not the option '--frames'")]
    [InlineData("--frames 0", "--frames must be at least 1, not 0.")]
    [InlineData("--frames many", "Cannot parse argument 'many' for option '--frames'")]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames 2 --frames 3", "--frames")]
    [InlineData("--width 10", "--width must be between 64 and 8192 pixels, not 10.")]
    [InlineData("--height 99999", "--height must be between 64 and 8192 pixels, not 99999.")]
    [InlineData("--platform ios", "'ios'")]
    [InlineData("--xr maybe", "'maybe'")]
    [InlineData("--scene credits", "'credits'")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--check-display now", "unexpected argument 'now'")]
    [InlineData("--monitor-window 2", "--monitor-window must be a number of seconds of at least 5, not 2.")]
    [InlineData("--monitor-warmup -1", "--monitor-warmup must be a number of seconds of at least 0, not -1.")]
    [InlineData("--monitor-warmup NaN", "--monitor-warmup must be a number of seconds of at least 0, not NaN.")]
    [InlineData("--monitor-window soon", "Cannot parse argument 'soon' for option '--monitor-window'")]
    public void A_bad_command_line_gives_one_message_naming_the_fault_and_exit_2(string line, string message) =>
        AssertRefused(line.Split(' '), message);

    public static TheoryData<string> DeclaredNames()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _, _) in Declared()) data.Add(name);
        return data;
    }

    // Each option that takes a value, followed by the next option in the list.
    public static TheoryData<string, string, string> ValueTakingPairs()
    {
        var data = new TheoryData<string, string, string>();
        var options = Declared().ToList();
        // The modulo wraps round, so an option at the end of the list is paired with the first one
        // and still gets a row.
        for (int i = 0; i < options.Count; i++)
            if (options[i].TakesValue) data.Add(options[i].Name, options[i].Value, options[(i + 1) % options.Count].Name);
        return data;
    }

    // Two neighbouring letters swapped in the middle: the commonest slip of the fingers.
    [Theory]
    [MemberData(nameof(DeclaredNames))]
    public void Every_option_misspelt_is_refused_with_it_as_the_suggestion(string name)
    {
        // Finds the left letter of the middle pair after the two dashes. For --frames, 2 + 6 / 2 -
        // 1 = 4, so 'a' and 'm' change places and give --frmaes; for --xr it is 2 + 2 / 2 - 1 = 2,
        // giving --rx.
        int at = 2 + (name.Length - 2) / 2 - 1;
        var typo = name[..at] + name[at + 1] + name[at] + name[(at + 2)..];
        // Swapping two equal letters would change nothing, so an option with a double letter in
        // the middle stops here rather than at a puzzling refusal check.
        Assert.NotEqual(name, typo);
        AssertRefused([typo], "unknown option '" + typo + "'; did you mean " + name + "?");
    }

    [Theory]
    [MemberData(nameof(ValueTakingPairs))]
    public void Every_option_that_takes_a_value_refuses_another_option_as_that_value(string name, string value, string next) =>
        AssertRefused([name, next, "2"], name + " needs " + value + ", not the option '" + next + "'");

    /// <summary>
    /// Help also returns no Options, but with exit code 0 and its text on standard output. A caller
    /// therefore has to take the result from ExitCode, not from the missing Options alone.
    /// </summary>
    [Fact]
    public void Help_lists_every_option_the_exit_codes_and_the_simulator_keys_under_a_clean_usage_line()
    {
        var (outcome, output, _) = Parse("--help");
        Assert.Null(outcome.Options);
        Assert.Equal(0, outcome.ExitCode);
        foreach (var (name, _, _) in Declared()) Assert.Contains(name, output);
        // The program's name is the test host's here.
        Assert.Matches(@"Usage:\n  \S+ \[options\]\n\n", output.ReplaceLineEndings("\n"));
        Assert.DoesNotContain("Additional Arguments", output);
        Assert.DoesNotContain("]]", output);
        // Declared yields only double-dash names, so the loop above does not cover this flag.
        Assert.Contains("-capture FOLDER", output);
        foreach (var code in new[] { "0  done", "1  failure while running", "2  bad command line", "3  no usable display" })
            Assert.Contains(code, output);
        Assert.Contains("XR simulator", output);
        Assert.Contains("flight toggle", output);
    }

    /// <summary>
    /// The folder /proc/nowhere cannot be made, so this path would normally be refused with exit 2.
    /// An empty error and a filled Options show that --check-display skips the trial of the
    /// screenshot path.
    /// </summary>
    [Fact]
    public void The_display_check_is_read_without_a_screenshot_check()
    {
        var (outcome, _, error) = Parse("--check-display", "--screenshot", "/proc/nowhere/shot.png");
        Assert.Equal("", error);
        Assert.True(outcome.Options!.CheckDisplayOnly);
    }
}
