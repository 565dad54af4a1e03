using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Feijian.RenderTests;

/// <summary>
/// Runs the built app as a player would start it from a terminal, with its own window. A test run
/// started in the background (a script's loop, nohup) has SIGINT ignored, which the app would
/// inherit and the runtime keep: the app starts with it at its default, as in a terminal.
/// </summary>
internal sealed class AppProcess : IDisposable
{
    private readonly Process process;
    private readonly Task<string> output;
    private readonly Task<string> error;

    public AppProcess(IEnumerable<string> args, string? display, string workingDirectory, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory,
        };
        start.ArgumentList.Add("--default-signal=INT");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Feijian.App"));
        foreach (var a in args) start.ArgumentList.Add(a);
        if (display is null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        if (environment is not null)
            foreach (var (name, value) in environment) start.Environment[name] = value;
        process = Process.Start(start) ?? throw new InvalidOperationException("the app did not start");
        output = process.StandardOutput.ReadToEndAsync();
        error = process.StandardError.ReadToEndAsync();
    }

    /// <summary>
    /// Runs the app to its end. Under a loaded virtual display a connection to the X server now and
    /// then fails: the app's own display check then exits 3 ("cannot open display"), or, when the
    /// check got through and the window library's own connection fails a moment later, the library
    /// dies (exit 139, "Failed to open display" on its output). Such a start is tried again, up to five times.
    /// </summary>
    public static (int Code, string Output, string Error) RunToExit(IEnumerable<string> args, string? display, string workingDirectory, TimeSpan timeout)
    {
        var list = args.ToList();
        for (int attempt = 1; ; attempt++)
        {
            using var app = new AppProcess(list, display, workingDirectory);
            var result = app.WaitForExit(timeout);
            bool noConnection = result.Code == 139 && result.Output.Contains("Failed to open display")
                || result.Code == 3 && result.Error.Contains("cannot open display");
            if (!noConnection || attempt == 5) return result;
        }
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    /// <summary>Waits for the app to end; a hung app is killed and fails the test.</summary>
    public (int Code, string Output, string Error) WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the app did not exit within {timeout.TotalSeconds} s");
        }
        return (process.ExitCode, output.Result, error.Result);
    }

    /// <summary>
    /// Polls <paramref name="done"/> while the app runs; false when the app exits first or
    /// <paramref name="patience"/> runs out (a hung app, not a slow one: patience is generous).
    /// </summary>
    public bool WaitUntil(Func<bool> done, TimeSpan patience, int pollMilliseconds = 100)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (process.HasExited || watch.Elapsed >= patience) return false;
            Thread.Sleep(pollMilliseconds);
        }
        return true;
    }

    /// <summary>The X window the app opened, found by its process id.</summary>
    public ulong WaitForWindow(TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            if (process.HasExited) Assert.Fail("the app exited before opening its window: " + error.Result);
            var (code, text) = Tool.Run("xdotool", "search", "--onlyvisible", "--pid", process.Id.ToString());
            var first = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (code == 0 && ulong.TryParse(first, out var id)) return id;
            Thread.Sleep(100);
        }
        Assert.Fail("the app's window did not appear");
        return 0;
    }

    /// <summary>Presses Escape in the app's window, held for a few frames so no frame's poll misses it.</summary>
    public static void PressEscape(ulong window)
    {
        Tool.Run("xdotool", "windowactivate", "--sync", window.ToString());
        Tool.Run("xdotool", "keydown", "--window", window.ToString(), "Escape");
        Thread.Sleep(150);
        // Released through the server, not the window: the window may already be gone, and a key
        // left held would close the next test's window at once.
        Tool.Run("xdotool", "keyup", "Escape");
    }

    /// <summary>Sends the app a signal (15 SIGTERM, 2 SIGINT) as `kill` would.</summary>
    public void Signal(int signal)
    {
        if (Kill(process.Id, signal) != 0) Assert.Fail($"could not send signal {signal} to the app");
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
