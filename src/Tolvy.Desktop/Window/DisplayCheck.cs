using System.Runtime.InteropServices;

namespace Tolvy.Desktop.Window;

/// <summary>
/// Checks, before any window call, that an X display is reachable and offers GLX. The window
/// library crashes the process (SIGSEGV) when either is missing, so this must run first.
/// </summary>
public static unsafe class DisplayCheck
{
    /// <summary>Exit code of the app when no window can be opened.</summary>
    public const int NoDisplayExitCode = 3;

    public static DisplayStatus Probe() => Probe(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Probes the given display name (the value DISPLAY would hold).</summary>
    public static DisplayStatus Probe(string? display)
    {
        Connect(display, out var status)?.Dispose();
        return status;
    }

    /// <summary>
    /// Probes DISPLAY and, when it is usable, keeps the connection open until disposed. Hold it while
    /// the window opens: an X server left without clients resets itself, and a window that connects
    /// during that reset crashes the window library.
    /// </summary>
    public static IDisposable? Connect(out DisplayStatus status) => Connect(Environment.GetEnvironmentVariable("DISPLAY"), out status);

    private static IDisposable? Connect(string? display, out DisplayStatus status)
    {
        if (string.IsNullOrWhiteSpace(display))
        {
            status = DisplayStatus.Unusable("no X display: DISPLAY is not set (start under xvfb-run or set DISPLAY)");
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            status = DisplayStatus.Unusable("no X display: libX11.so.6 could not be loaded (install libx11-6)");
            return null;
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out _))
        {
            status = DisplayStatus.Unusable("no OpenGL: libGL.so.1 could not be loaded (install libgl1 and libglx-mesa0)");
            return null;
        }

        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var query = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        var connection = new Connection((delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"));

        var name = Marshal.StringToCoTaskMemUTF8(display);
        try { connection.Display = open((byte*)name); }
        finally { Marshal.FreeCoTaskMem(name); }
        if (connection.Display == 0)
        {
            status = DisplayStatus.Unusable("no X display: cannot open display '" + display + "' (is the X server running?)");
            return null;
        }

        int present;
        var glx = Marshal.StringToCoTaskMemUTF8("GLX");
        try
        {
            int opcode, firstEvent, firstError;
            present = query(connection.Display, (byte*)glx, &opcode, &firstEvent, &firstError);
        }
        finally
        {
            Marshal.FreeCoTaskMem(glx);
        }
        if (present != 0)
        {
            status = DisplayStatus.Ok(display);
            return connection;
        }
        connection.Dispose();
        status = DisplayStatus.Unusable("no OpenGL: X display '" + display + "' has no GLX extension");
        return null;
    }

    private sealed class Connection(delegate* unmanaged<nint, int> close) : IDisposable
    {
        public nint Display;

        public void Dispose()
        {
            if (Display == 0) return;
            close(Display);
            Display = 0;
        }
    }
}
