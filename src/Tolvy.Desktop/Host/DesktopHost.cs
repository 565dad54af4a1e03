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
/// into the engine's diagnostics, and the last frame saved on request. Every way of quitting (the
/// frame limit, the game's own quit, Escape, the window's close button, SIGINT and SIGTERM) ends the
/// run the same way: the last frame is drawn, saved when asked, and the run returns, so the caller's
/// shutdown runs the quit callbacks.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private const int TimingHistory = 1024;

    private readonly HostFrameClock clock = new();
    private readonly QuitSignals signals;
    private readonly double[] cpuHistory = new double[TimingHistory];
    private readonly double[] gpuHistory = new double[TimingHistory];
    private byte[] screenshotPixels = Array.Empty<byte>();
    private bool disposed;

    private DesktopHost(DesktopWindow window, GlGraphicsDevice device)
    {
        Window = window;
        Device = device;
        signals = new QuitSignals();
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

    /// <summary>The signal (SIGINT or SIGTERM) that asked this host to quit, if one did.</summary>
    public PosixSignal? QuitSignal => signals.Received;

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
    /// Runs frames until the frame limit, the game's quit, Escape, the close button or a quit signal,
    /// then writes the screenshot if one was asked for. A quit from outside the game comes between
    /// frames, so one more frame is drawn as the last and saved. The first frame is start-up: its
    /// garbage is collected at once, and the garbage of the frames after it is counted. The world's
    /// gizmos, while enabled, are drawn over each frame before it is saved or shown. The world is
    /// left running; the caller shuts it down.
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
        var time = settings.Clock;
        var pacer = new FramePacer(time);
        bool wantShot = settings.ScreenshotPath is not null;
        int shotWidth = 0, shotHeight = 0;
        int frames = 0;
        long previousStart = 0;
        var garbage = new GarbageTally();
        HostStopReason? outside = null;

        while (true)
        {
            outside ??= OutsideQuit();
            long start = time.Timestamp;
            float dt = frames == 0
                ? 1f / FramePacer.FallbackFrameRate
                : Math.Clamp((float)((start - previousStart) / (double)time.Frequency), 0f, settings.MaxFrameTime);
            previousStart = start;
            app.FollowWindow(Window.IsFocused, Window.IsMinimized, Window.IsHidden);
            Window.VSync = app.VSyncCount > 0;

            clock.BeginFrame(Stopwatch.GetTimestamp());
            Window.BeginFrame();
            world.Step(dt);
            GizmoOverlay.Draw(world);
            frames++;
            // The engine counts a frame's garbage when the next one starts: this is the one before.
            if (frames > 2) garbage.Add(diagnostics.AllocatedBytesLastFrame);
            bool last = frames == settings.MaxFrames || app.QuitRequested || outside is not null;
            if (wantShot && last) (shotWidth, shotHeight) = CaptureBackBuffer();
            clock.EndWork();
            Window.EndFrame();

            var timings = clock.Finish(Device);
            diagnostics.SubmitHostTimings(timings);
            cpuHistory[(frames - 1) % TimingHistory] = timings.CpuFrameMs;
            gpuHistory[(frames - 1) % TimingHistory] = timings.HasGpu ? timings.GpuMs : double.NaN;

            if (last) break;
            // Start-up's garbage goes now rather than in the middle of play, and the count of what
            // each later frame allocates starts from an empty allocation context.
            if (frames == 1) GC.Collect();
            pacer.Wait(FramePacer.IntervalSeconds(app.TargetFrameRate, app.VSyncCount, Window.MonitorRefreshRate));
        }

        var reason = outside ?? (app.QuitRequested ? HostStopReason.QuitRequested : HostStopReason.FrameLimit);
        string? written = null, shotError = null;
        if (wantShot && ScreenshotFile.TryWrite(settings.ScreenshotPath!, screenshotPixels.AsSpan(0, shotWidth * shotHeight * 3), shotWidth, shotHeight, out shotError))
            written = Path.GetFullPath(settings.ScreenshotPath!);
        int kept = Math.Min(frames, TimingHistory);
        return new HostRunResult(frames, reason, written, shotError, Median(cpuHistory, kept), Median(gpuHistory, kept), garbage.Frames, garbage.Bytes, garbage.Largest);
    }

    // A quit asked from outside the game: a signal first (it says why the process ends), then Escape or the close button.
    private HostStopReason? OutsideQuit() => signals.Received switch
    {
        PosixSignal.SIGINT => HostStopReason.Interrupted,
        PosixSignal.SIGTERM => HostStopReason.Terminated,
        _ => Window.CloseRequested ? HostStopReason.WindowClosed : null,
    };

    private struct GarbageTally
    {
        public int Frames;
        public long Bytes;
        public long Largest;

        public void Add(long bytes)
        {
            Frames++;
            Bytes += bytes;
            Largest = Math.Max(Largest, bytes);
        }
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
        signals.Dispose();
        Device.Dispose();
        Window.Dispose();
    }
}
