using System.CommandLine;
using System.CommandLine.Help;
using Tolvy.Desktop.Host;
using Tolvy.Desktop.Input;
using Tolvy.Desktop.Window;

namespace Feijian.App;

/// <summary>
/// Reads the command line against <see cref="AppOptionList"/>. Only the viewer's "-capture FOLDER"
/// passes through untouched (the viewer reads it from the raw arguments); anything else the list
/// does not know is an error that names it, with the option it was probably meant to be.
/// </summary>
public static class AppCommandLine
{
    /// <summary>Exit code for a command line that cannot be used.</summary>
    public const int UsageExitCode = 2;

    /// <summary>The viewer's flag; the argument after it is the capture folder.</summary>
    public const string CaptureFlag = "-capture";

    /// <summary>Result of parsing: options to run with, or an exit code (help shown, or an error reported).</summary>
    public readonly record struct Outcome(AppOptions? Options, int ExitCode);

    private static readonly string ExitCodesHelp =
        "Exit codes:\n" +
        "  0  done: the window closed, Escape, the game quit or --frames ran out\n" +
        $"  {AppRunner.FailureExitCode}  failure while running, such as a screenshot or capture image that could not be written\n" +
        $"  {UsageExitCode}  bad command line: the message names the option (nothing is opened)\n" +
        $"  {DisplayCheck.NoDisplayExitCode}  no usable display (no X display, no GLX or no OpenGL 3.3); ./play then uses a virtual one\n";

    private static readonly string ViewerHelp =
        "Passed through to the cloud viewer:\n" +
        "  " + CaptureFlag + " FOLDER  with --scene viewer: write the capture images into FOLDER (made if missing), then quit\n";

    public static Outcome Parse(string[] args, TextWriter output, TextWriter error)
    {
        var list = new AppOptionList();
        string? problem = WithoutCapture(args, list, out var ours);
        ParseResult? result = null;
        if (problem is null)
        {
            result = list.Root.Parse(ours);
            problem = Problem(result, list);
        }
        AppOptions? chosen = null;
        if (problem is null && result!.Action is null)
        {
            chosen = list.Read(result, args);
            if (!chosen.CheckDisplayOnly && chosen.ScreenshotPath is { } path && !ScreenshotFile.TryPrepare(path, out var why))
                problem = "--screenshot " + why;
        }
        if (problem is not null)
        {
            error.WriteLine("feijian: " + problem + " (see --help)");
            return new Outcome(null, UsageExitCode);
        }
        if (chosen is not null) return new Outcome(chosen, 0);

        // --help or --version.
        int code = result!.Invoke(new InvocationConfiguration { Output = output, Error = error });
        if (result.Action is HelpAction)
        {
            output.Write(ViewerHelp);
            output.WriteLine();
            output.Write(ExitCodesHelp);
            output.WriteLine();
            output.Write(DesktopInput.BindingsHelp);
        }
        return new Outcome(null, code);
    }

    // Takes out each "-capture FOLDER" pair. After one of our options that wants a value, "-capture"
    // is left in, so that option is reported as missing its value.
    private static string? WithoutCapture(string[] args, AppOptionList list, out List<string> rest)
    {
        rest = new List<string>(args.Length);
        for (int i = 0; i < args.Length; i++)
        {
            bool isValue = i > 0 && IsValueTaking(args[i - 1], list);
            if (args[i] != CaptureFlag || isValue)
            {
                rest.Add(args[i]);
                continue;
            }
            // A last "-capture" with no folder asks for nothing: the viewer runs as usual.
            if (i + 1 == args.Length) continue;
            if (IsOptionLike(args[i + 1], list)) return CaptureFlag + " needs a FOLDER, not the option '" + args[i + 1] + "'";
            i++;
        }
        return null;
    }

    private static string? Problem(ParseResult result, AppOptionList list)
    {
        foreach (var option in list.Options)
        {
            if (!AppOptionList.TakesValue(option) || result.GetResult(option) is not { } given) continue;
            foreach (var token in given.Tokens)
                if (IsOptionLike(token.Value, list)) return option.Name + " needs " + (option.HelpName ?? "a value") + ", not the option '" + token.Value + "'";
        }
        if (result.UnmatchedTokens.Count > 0) return Unknown(result.UnmatchedTokens[0], list);
        return result.Errors.Count > 0 ? OneLine(result.Errors[0].Message) : null;
    }

    private static string Unknown(string token, AppOptionList list)
    {
        string what = token.StartsWith('-') ? "unknown option '" + token + "'" : "unexpected argument '" + token + "'";
        var meant = OptionSuggestion.Closest(token, Names(list));
        // Only after "--" can a known option be unknown.
        if (meant == token) return "unexpected argument '" + token + "': options after '--' are not read";
        return meant is null ? what : what + "; did you mean " + meant + "?";
    }

    /// <summary>Every spelling the command line knows, the viewer's flag included.</summary>
    private static IEnumerable<string> Names(AppOptionList list)
    {
        foreach (var option in list.Options)
        {
            yield return option.Name;
            foreach (var alias in option.Aliases)
                if (alias.StartsWith('-')) yield return alias;
        }
        yield return CaptureFlag;
    }

    private static bool IsValueTaking(string token, AppOptionList list)
    {
        foreach (var option in list.Options)
            if (AppOptionList.TakesValue(option) && (option.Name == token || option.Aliases.Contains(token))) return true;
        return false;
    }

    // No file, folder or number starts with "--"; the short names are ours too.
    private static bool IsOptionLike(string token, AppOptionList list)
    {
        if (token.StartsWith("--", StringComparison.Ordinal)) return true;
        foreach (var option in list.Options)
            if (option.Name == token || option.Aliases.Contains(token)) return true;
        return token == CaptureFlag;
    }

    private static string OneLine(string message) =>
        string.Join(' ', message.Split((char[])['\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
