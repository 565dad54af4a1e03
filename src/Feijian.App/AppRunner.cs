using Tolvy;
using Tolvy.Desktop.Audio;
using Tolvy.Desktop.Host;
using Tolvy.Desktop.Input;
using Tolvy.Desktop.Window;
using Tolvy.Platform;

namespace Feijian.App;

/// <summary>Opens the window, builds the chosen scene, runs it and shuts everything down.</summary>
public static class AppRunner
{
    public const int FailureExitCode = 1;

    /// <summary>"feijian: N frames, median CPU frame X ms, median GPU Y ms, Z B of garbage a frame after start-up (at most W B in one)".</summary>
    public static string ClosingLine(HostRunResult result)
    {
        double perFrame = result.GarbageFrames == 0 ? 0 : result.GarbageBytes / (double)result.GarbageFrames;
        return FormattableString.Invariant(
            $"feijian: {result.Frames} frames, median CPU frame {result.MedianCpuFrameMs:F2} ms, median GPU {result.MedianGpuMs:F2} ms, {perFrame:0.##} B of garbage a frame after start-up (at most {result.LargestFrameGarbage} B in one)");
    }

    public static int Run(AppOptions options, TextWriter output, TextWriter error)
    {
        // Opening the window checks the display first (a missing one would crash the window library).
        if (options.CheckDisplayOnly)
        {
            var display = DisplayCheck.Probe();
            if (display.Usable) return 0;
            error.WriteLine("feijian: " + display.Reason);
            return DisplayCheck.NoDisplayExitCode;
        }

        DesktopHost host;
        try
        {
            host = DesktopHost.Open(new WindowSettings
            {
                Width = options.Width ?? WindowSettings.DefaultWidth,
                Height = options.Height ?? WindowSettings.DefaultHeight,
                FitScreen = options.Width is null && options.Height is null,
                Title = AppScenes.Title(options),
            });
        }
        catch (WindowOpenException ex)
        {
            error.WriteLine("feijian: " + ex.Message);
            return DisplayCheck.NoDisplayExitCode;
        }

        using (host)
        {
            var worldOptions = host.CreateWorldOptions();
            worldOptions.Platform = options.Platform;
            worldOptions.CommandLineArgs = options.RawArgs;
            worldOptions.SceneName = options.Scene == "viewer" ? "Viewer" : "Main";
            worldOptions.LogSinks.Add(new ConsoleLogSink());
            var world = new World(worldOptions);
            world.Gizmos.Enabled = options.Gizmos;
            HostRunResult result;
            try
            {
                DesktopInput.Create(world, options.Xr);
                DesktopAudio.Install(world);
                AppScenes.Build(world, options);
                AppMonitor.PrintReportPath(world, output);
                result = host.Run(world, new HostRunSettings { MaxFrames = options.Frames, ScreenshotPath = options.ScreenshotPath });
            }
            finally
            {
                world.Shutdown();
            }

            if (options.Frames is not null) output.WriteLine(ClosingLine(result));
            if (result.ScreenshotError is not null)
            {
                error.WriteLine("feijian: could not write the screenshot '" + options.ScreenshotPath + "': " + result.ScreenshotError);
                return FailureExitCode;
            }
            if (result.ScreenshotWritten is not null) output.WriteLine("feijian: screenshot written to " + result.ScreenshotWritten);
            // A run ended by a signal says so to the shell once it has quit cleanly.
            return host.QuitSignal is { } signal ? QuitSignals.ExitCodeFor(signal) : world.Application.ExitCode;
        }
    }
}
