/*
 * Parses command lines inside the render test project and checks the resulting options, refusals
 * and help text. Each test calls Parse, which hands AppCommandLine two string writers and returns
 * the outcome with whatever was written to them. No window or world is needed, since the outcome
 * is only inspected and never run.
 */
using Feijian.App;
using Tolvy.Platform;

namespace Feijian.RenderTests;

public class AppCommandLineTests
{
    /// <summary>
    /// The outcome carries Options when the line is accepted. For help and for refusals Options is
    /// null and ExitCode says which of the two it was.
    /// </summary>
    private static (AppCommandLine.Outcome Outcome, string Output, string Error) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var outcome = AppCommandLine.Parse(args, output, error);
        return (outcome, output.ToString(), error.ToString());
    }

    [Fact]
    public void Options_are_read_and_unknown_tokens_pass_through_in_the_raw_arguments()
    {
        var (outcome, _, error) = Parse("--frames", "120", "--screenshot", "out.png", "-capture", "shots", "--width", "1280", "--height", "720",
            "--platform", "android", "--xr", "off", "--scene", "viewer");
        Assert.Equal("", error);
        var o = Assert.IsType<AppOptions>(outcome.Options);
        Assert.Equal(120, o.Frames);
        // The path is kept as typed, still relative, and not expanded to a full one.
        Assert.Equal("out.png", o.ScreenshotPath);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Equal(RuntimePlatform.Android, o.Platform);
        Assert.False(o.Xr);
        Assert.Equal("viewer", o.Scene);
        // The viewer finds its flag and folder in the raw arguments, in order.
        int flag = o.RawArgs.ToList().IndexOf("-capture");
        // If the flag were missing, IndexOf would give -1 and this would read element 0,
        // "--frames", so the assertion would still fail.
        Assert.Equal("shots", o.RawArgs[flag + 1]);
    }

    [Fact]
    public void Defaults_run_the_desktop_main_scene_unbounded()
    {
        var o = Parse().Outcome.Options!;
        Assert.Null(o.Frames);
        Assert.Null(o.ScreenshotPath);
        Assert.Equal((1600, 900), (o.Width, o.Height));
        Assert.Equal(RuntimePlatform.Desktop, o.Platform);
        Assert.True(o.Xr);
        Assert.Equal("main", o.Scene);
    }

    /// <summary>
    /// NaN has a row of its own because every "less than" comparison with it is false: a plain test
    /// for values below 0 would let it through. Words that are no number at all, such as "soon",
    /// fail earlier, with the message about parsing.
    /// </summary>
    [Theory]
    [InlineData("--frames 0", "--frames must be at least 1")]
    [InlineData("--frames many", "Cannot parse argument 'many' for option '--frames'")]
    [InlineData("--frames", "--frames")]
    [InlineData("--width 10", "--width must be between 64 and 8192")]
    [InlineData("--height 99999", "--height must be between 64 and 8192")]
    [InlineData("--platform ios", "'ios'")]
    [InlineData("--xr maybe", "'maybe'")]
    [InlineData("--scene credits", "'credits'")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--monitor-window 2", "--monitor-window must be a number of seconds of at least 5, not 2.")]
    [InlineData("--monitor-warmup -1", "--monitor-warmup must be a number of seconds of at least 0, not -1.")]
    [InlineData("--monitor-warmup NaN", "--monitor-warmup must be a number of seconds of at least 0, not NaN.")]
    [InlineData("--monitor-window soon", "Cannot parse argument 'soon' for option '--monitor-window'")]
    public void Bad_command_lines_give_one_message_and_exit_2(string line, string message)
    {
        var (outcome, output, error) = Parse(line.Split(' '));
        Assert.Null(outcome.Options);
        Assert.Equal(2, outcome.ExitCode);
        Assert.Equal("", output);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("feijian: ", lines[0]);
        Assert.Contains(message, lines[0]);
    }

    /// <summary>
    /// A warm-up of 0 is accepted and kept as 0, while the second parse shows that an absent option
    /// gives null. Code that reads these must not treat the two alike.
    /// </summary>
    [Fact]
    public void The_monitor_options_are_read_and_left_unset_when_absent()
    {
        var o = Parse("--platform", "android", "--combat-benchmark", "--monitor-warmup", "0", "--monitor-window", "7.5").Outcome.Options!;
        Assert.True(o.CombatBenchmark);
        Assert.Equal(0f, o.MonitorWarmupSeconds);
        Assert.Equal(7.5f, o.MonitorWindowSeconds);

        var plain = Parse().Outcome.Options!;
        Assert.False(plain.CombatBenchmark);
        Assert.Null(plain.MonitorWarmupSeconds);
        Assert.Null(plain.MonitorWindowSeconds);
    }

    /// <summary>
    /// Help is told apart from a refusal by exit code 0. The option names are listed by hand here,
    /// so a new option has to be added to the array to be covered.
    /// </summary>
    [Fact]
    public void Help_lists_every_option_and_the_simulator_keys_and_runs_nothing()
    {
        var (outcome, output, _) = Parse("--help");
        Assert.Null(outcome.Options);
        Assert.Equal(0, outcome.ExitCode);
        foreach (var option in new[] { "--frames", "--screenshot", "--width", "--height", "--platform", "--xr", "--scene", "--combat-benchmark", "--monitor-warmup", "--monitor-window" })
            Assert.Contains(option, output);
        // The simulator's key table comes with the options.
        Assert.Contains("XR simulator", output);
        Assert.Contains("flight toggle", output);
    }

    [Fact]
    public void Gizmos_are_drawn_only_when_asked_for_and_the_option_is_in_the_help()
    {
        Assert.True(Parse("--gizmos").Outcome.Options!.Gizmos);
        Assert.False(Parse().Outcome.Options!.Gizmos);
        Assert.Contains("--gizmos", Parse("--help").Output);
    }
}
