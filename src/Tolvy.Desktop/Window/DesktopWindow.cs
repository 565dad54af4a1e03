using Raylib_cs;

namespace Tolvy.Desktop.Window;

/// <summary>
/// The one native window with its GL 3.3 context. The window library owns the window, the
/// context, the buffer swap and event polling; all other GL work goes through Graphics/.
/// Escape and the window's close button both end the run. The player may resize it; the back
/// buffer follows.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private static bool open;
    private bool vsync;
    private bool disposed;

    private DesktopWindow(bool vsync) => this.vsync = vsync;

    /// <summary>
    /// Opens the window. Runs the display pre-flight first, so a missing display gives a
    /// <see cref="WindowOpenException"/> instead of a native crash. Only one window at a time.
    /// </summary>
    public static DesktopWindow Open(WindowSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.Width < 1 || settings.Height < 1)
            throw new ArgumentOutOfRangeException(nameof(settings), "Window size must be positive.");
        if (open) throw new InvalidOperationException("A desktop window is already open.");
        // Held until the window has its own connection, so a server with no other client cannot reset in between.
        using var held = DisplayCheck.Connect(out var display);
        if (!display.Usable) throw new WindowOpenException(display.Reason);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The screen is known only once the window exists: a window still to be fitted opens hidden.
        var flags = ConfigFlags.ResizableWindow | (settings.VSync ? ConfigFlags.VSyncHint : 0) | (settings.FitScreen ? ConfigFlags.HiddenWindow : 0);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        if (!Raylib.IsWindowReady())
            throw new WindowOpenException("no OpenGL: the window or its GL 3.3 context could not be created");
        open = true;
        if (settings.FitScreen)
        {
            FitToScreen(settings.Width, settings.Height);
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        // Pacing is ours (FramePacer); the library must not sleep inside EndDrawing.
        Raylib.SetTargetFPS(0);
        Raylib.SetExitKey(KeyboardKey.Escape);
        return new DesktopWindow(settings.VSync);
    }

    /// <summary>Back-buffer size in pixels.</summary>
    public int Width => Raylib.GetRenderWidth();

    public int Height => Raylib.GetRenderHeight();

    /// <summary>Escape pressed or the window's close button clicked.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool IsFocused => Raylib.IsWindowFocused();

    public bool IsMinimized => Raylib.IsWindowMinimized();

    public bool IsHidden => Raylib.IsWindowHidden();

    /// <summary>Refresh rate of the window's monitor; 0 when the system does not say (virtual displays).</summary>
    public int MonitorRefreshRate => Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());

    public bool VSync
    {
        get => vsync;
        set
        {
            if (value == vsync) return;
            vsync = value;
            if (value) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    public void SetTitle(string title) => Raylib.SetWindowTitle(title);

    /// <summary>Resizes the window as the player would; the back buffer follows once the next frame has polled events.</summary>
    public void SetSize(int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "Window size must be positive.");
        Raylib.SetWindowSize(width, height);
    }

    // Shrinks the window to its screen and centres it there.
    private static void FitToScreen(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int screenWidth = Raylib.GetMonitorWidth(monitor), screenHeight = Raylib.GetMonitorHeight(monitor);
        var (w, h) = WindowFit.Fit(width, height, screenWidth, screenHeight);
        if ((w, h) == (width, height)) return;
        Raylib.SetWindowSize(w, h);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (screenWidth - w) / 2, (int)origin.Y + (screenHeight - h) / 2);
    }

    /// <summary>Starts drawing a frame into the back buffer.</summary>
    public void BeginFrame() => Raylib.BeginDrawing();

    /// <summary>Flushes the library's own batch, swaps the buffers and polls input events.</summary>
    public void EndFrame() => Raylib.EndDrawing();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.CloseWindow();
        open = false;
    }
}
