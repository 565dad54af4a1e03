using Feijian.App;

namespace Feijian.App.Tests;

/// <summary>
/// The --screenshot path is checked while the command line is read, before any window: a path that
/// cannot be written ends the run at once with exit 2, and the check leaves nothing behind.
/// </summary>
public sealed class ScreenshotPathTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "feijian-shot-" + Guid.NewGuid().ToString("N"));

    public ScreenshotPathTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static (AppCommandLine.Outcome Outcome, string Error) Parse(string path)
    {
        var error = new StringWriter();
        var outcome = AppCommandLine.Parse(["--frames", "2", "--screenshot", path], TextWriter.Null, error);
        return (outcome, error.ToString());
    }

    private string[] Listing() =>
        Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();

    public static TheoryData<string, string> BadPaths() => new()
    {
        // {0} is the test's own folder.
        { "{0}", "is a folder; give a file name, such as '{0}/shot.png'" },
        { "{0}/shots/", "is a folder; give a file name" },
        // A file stands where the folder should be made.
        { "{0}/taken/out.png", "cannot make the folder '{0}/taken'" },
        // The kernel's own folders take no new files, not even from root.
        { "/proc/feijian-shot.png", "cannot write in the folder '/proc'" },
        { "/proc/feijian/shot.png", "cannot make the folder '/proc/feijian'" },
        // Held open, without sharing, by another program: it cannot be replaced.
        { "{0}/locked.png", "cannot replace '{0}/locked.png'" },
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void A_path_that_cannot_be_written_is_refused_before_the_run_and_leaves_nothing_behind(string pattern, string message)
    {
        File.WriteAllText(Path.Combine(dir, "taken"), "a file, not a folder");
        var locked = Path.Combine(dir, "locked.png");
        File.WriteAllText(locked, "an earlier shot");
        var before = Listing();
        using var holder = new FileStream(locked, FileMode.Open, FileAccess.ReadWrite, FileShare.None);

        var (outcome, error) = Parse(string.Format(pattern, dir));

        Assert.Null(outcome.Options);
        Assert.Equal(2, outcome.ExitCode);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("feijian: --screenshot ", lines[0]);
        Assert.Contains(string.Format(message, dir), lines[0]);
        Assert.Equal(before, Listing());
        Assert.False(File.Exists("/proc/feijian-shot.png"));
    }

    [Fact]
    public void A_missing_folder_is_made_and_no_trial_file_is_left_in_it()
    {
        var path = Path.Combine(dir, "new", "deeper", "shot.png");
        var (outcome, error) = Parse(path);
        Assert.Equal("", error);
        Assert.Equal(path, outcome.Options!.ScreenshotPath);
        Assert.True(Directory.Exists(Path.Combine(dir, "new", "deeper")));
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(dir, "new", "deeper")));
    }

    [Fact]
    public void An_earlier_screenshot_is_accepted_and_left_as_it_was_until_the_run_replaces_it()
    {
        var path = Path.Combine(dir, "shot.png");
        File.WriteAllText(path, "an earlier shot");
        var (outcome, error) = Parse(path);
        Assert.Equal("", error);
        Assert.NotNull(outcome.Options);
        Assert.Equal("an earlier shot", File.ReadAllText(path));
    }
}
