/*
 * Looks up command-line tools on a colon-separated PATH and runs them to completion, for tests
 * that need outside programs.
 */
using System.Diagnostics;

namespace Feijian.RenderTests;

/// <summary>Runs a small command-line tool and returns its exit code and output.</summary>
internal static class Tool
{
    public static bool Exists(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, name)));

    public static (int Code, string Output) Run(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList passes each argument whole, so spaces need no quoting.
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string text = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, text);
    }
}
