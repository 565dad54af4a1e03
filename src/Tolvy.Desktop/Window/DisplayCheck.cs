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
        if (string.IsNullOrWhiteSpace(display))
            return DisplayStatus.Unusable("no X display: DISPLAY is not set (start under xvfb-run or set DISPLAY)");
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return DisplayStatus.Unusable("no X display: libX11.so.6 could not be loaded (install libx11-6)");
        if (!NativeLibrary.TryLoad("libGL.so.1", out _))
            return DisplayStatus.Unusable("no OpenGL: libGL.so.1 could not be loaded (install libgl1 and libglx-mesa0)");

        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var query = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");

        nint dpy;
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try { dpy = open((byte*)name); }
        finally { Marshal.FreeCoTaskMem(name); }
        if (dpy == 0)
            return DisplayStatus.Unusable("no X display: cannot open display '" + display + "' (is the X server running?)");

        int present;
        var glx = Marshal.StringToCoTaskMemUTF8("GLX");
        try
        {
            int opcode, firstEvent, firstError;
            present = query(dpy, (byte*)glx, &opcode, &firstEvent, &firstError);
        }
        finally
        {
            Marshal.FreeCoTaskMem(glx);
            close(dpy);
        }
        return present != 0
            ? DisplayStatus.Ok(display)
            : DisplayStatus.Unusable("no OpenGL: X display '" + display + "' has no GLX extension");
    }
}
