using System.Diagnostics;
using System.Runtime.InteropServices;
using Tolvy.Desktop.Fonts;
using Tolvy.Desktop.Graphics;
using Tolvy.Desktop.Window;
using Tolvy.Rendering;

namespace Tolvy.Desktop.Host;

/// <summary>
/// The desktop window with its GL device, and the loop that runs a world in it: measured frame
/// times, focus, pause and vsync following the window and the application, pacing, native frame timings
/// into the engine's diagnostics, and the last frame saved on request.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private const int TimingHistory = 1024;

    private readonly FramePacer pacer = new();
    private readonly HostFrameClock clock = new();
    private readonly double[] cpuHistory = new double[TimingHistory];
    private readonly double[] gpuHistory = new double[TimingHistory];
    private byte[] screenshotPixels = Array.Empty<byte>();
    private bool disposed;

    private DesktopHost(DesktopWindow window, GlGraphicsDevice device)
    {
        Window = window;
        Device = device;
    }

    /// <summary>Opens the window and binds the GL device; a <see cref="WindowOpenException"/> carries the reason when it cannot.</summary>
    public static DesktopHost Open(WindowSettings settings)
    {
        var window = DesktopWindow.Open(settings);
        try
        {
            var device = new GlGraphicsDevice(GlEntryPoints.Bind(), () => (window.Width, window.Height));
            return new DesktopHost(window, device);
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    public DesktopWindow Window { get; }

    public GlGraphicsDevice Device { get; }

    /// <summary>The machine as reports show it, with this GPU.</summary>
    public SystemInfo SystemInfo =>
        new(SystemInfo.Engine, Environment.MachineName, RuntimeInformation.OSDescription, Device.Name, Device.ApiVersion);

    /// <summary>World options already holding this host's device, clock and system information.</summary>
    public WorldOptions CreateWorldOptions() => new()
    {
        GraphicsDevice = Device,
        Clock = new StopwatchClock(),
        SystemInfo = SystemInfo,
        FontProvider = new SystemFonts(),
    };

    /// <summary>
    /// Runs frames until the window closes, the game quits or the frame limit is reached, then
    /// writes the screenshot if one was asked for. The world's gizmos, while enabled, are drawn over
    /// each frame before it is saved or shown. The world is left running; the caller shuts it down.
    /// </summary>
    public HostRunResult Run(World world, HostRunSettings settings)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);
        if (!ReferenceEquals(world.Rendering.Device, Device))
            throw new ArgumentException("The world renders to another device; make it with CreateWorldOptions.", nameof(world));
        Device.Log = world.Log;
        var app = world.Application;
        var diagnostics = world.Rendering.Diagnostics;
        bool wantShot = settings.ScreenshotPath is not null;
        bool captured = false;
        int shotWidth = 0, shotHeight = 0;
        int frames = 0;
        long previousStart = 0;
        var reason = HostStopReason.WindowClosed;
        pacer.Reset();

        while (true)
        {
            if (Window.CloseRequested)
            {
                reason = HostStopReason.WindowClosed;
                break;
            }
            long start = Stopwatch.GetTimestamp();
            float dt = previousStart == 0
                ? 1f / FramePacer.FallbackFrameRate
                : Math.Clamp((float)((start - previousStart) / (double)Stopwatch.Frequency), 0f, settings.MaxFrameTime);
            previousStart = start;
            app.FollowWindow(Window.IsFocused, Window.IsMinimized, Window.IsHidden);
            Window.VSync = app.VSyncCount > 0;

            clock.BeginFrame(start);
            Window.BeginFrame();
            world.Step(dt);
            GizmoOverlay.Draw(world);
            frames++;
            bool last = frames == settings.MaxFrames || app.QuitRequested;
            // Without a frame limit any frame may be the last: keep the newest one (into one reused buffer).
            if (wantShot && (last || settings.MaxFrames is null))
            {
                (shotWidth, shotHeight) = CaptureBackBuffer();
                captured = true;
            }
            clock.EndWork();
            Window.EndFrame();

            var timings = clock.Finish(Device);
            diagnostics.SubmitHostTimings(timings);
            cpuHistory[(frames - 1) % TimingHistory] = timings.CpuFrameMs;
            gpuHistory[(frames - 1) % TimingHistory] = timings.HasGpu ? timings.GpuMs : double.NaN;

            if (last)
            {
                reason = app.QuitRequested ? HostStopReason.QuitRequested : HostStopReason.FrameLimit;
                break;
            }
            pacer.Wait(FramePacer.IntervalSeconds(app.TargetFrameRate, app.VSyncCount, Window.MonitorRefreshRate));
        }

        string? written = null, shotError = null;
        if (wantShot)
        {
            if (!captured) shotError = "no frame was drawn";
            else if (ScreenshotFile.TryWrite(settings.ScreenshotPath!, screenshotPixels.AsSpan(0, shotWidth * shotHeight * 3), shotWidth, shotHeight, out shotError))
                written = Path.GetFullPath(settings.ScreenshotPath!);
        }
        int kept = Math.Min(frames, TimingHistory);
        return new HostRunResult(frames, reason, written, shotError, Median(cpuHistory, kept), Median(gpuHistory, kept));
    }

    /// <summary>The window's back buffer after the world's frame, bottom row first.</summary>
    private (int Width, int Height) CaptureBackBuffer()
    {
        int w = Device.BackBufferWidth, h = Device.BackBufferHeight;
        int size = w * h * 3;
        if (screenshotPixels.Length < size) screenshotPixels = new byte[size];
        Device.ReadBackBuffer(new RectInt(0, 0, w, h), screenshotPixels.AsSpan(0, size));
        return (w, h);
    }

    private static double Median(double[] values, int count)
    {
        var finite = new List<double>(count);
        for (int i = 0; i < count; i++)
            if (double.IsFinite(values[i])) finite.Add(values[i]);
        if (finite.Count == 0) return double.NaN;
        finite.Sort();
        return finite[finite.Count / 2];
    }

    /// <summary>Frees the device, then closes the window (and with it the GL context).</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Device.Dispose();
        Window.Dispose();
    }
}
