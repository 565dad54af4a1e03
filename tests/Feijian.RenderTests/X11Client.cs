using System.Runtime.InteropServices;

namespace Feijian.RenderTests;

/// <summary>
/// Talks to the X server as a window manager would, to press a window's close button: the
/// WM_DELETE_WINDOW message is what a title bar's close button sends.
/// </summary>
internal static unsafe class X11Client
{
    private const int ClientMessage = 33;

    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public nuint Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public nint Display;
        [FieldOffset(32)] public nuint Window;
        [FieldOffset(40)] public nuint MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public nint Data0;
        [FieldOffset(64)] public nint Data1;
    }

    public static void SendCloseRequest(ulong window)
    {
        var x11 = NativeLibrary.Load("libX11.so.6");
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var intern = (delegate* unmanaged<nint, byte*, int, nuint>)NativeLibrary.GetExport(x11, "XInternAtom");
        var send = (delegate* unmanaged<nint, nuint, int, nint, ClientMessageEvent*, int>)NativeLibrary.GetExport(x11, "XSendEvent");
        var flush = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFlush");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");

        nint dpy = open(null);
        if (dpy == 0) throw new InvalidOperationException("cannot open the X display");
        try
        {
            nuint protocols, delete;
            fixed (byte* p = "WM_PROTOCOLS\0"u8) protocols = intern(dpy, p, 0);
            fixed (byte* d = "WM_DELETE_WINDOW\0"u8) delete = intern(dpy, d, 0);
            var message = new ClientMessageEvent
            {
                Type = ClientMessage,
                Display = dpy,
                Window = (nuint)window,
                MessageType = protocols,
                Format = 32,
                Data0 = (nint)delete,
                Data1 = 0,
            };
            if (send(dpy, (nuint)window, 0, 0, &message) == 0) throw new InvalidOperationException("XSendEvent failed");
            flush(dpy);
        }
        finally
        {
            close(dpy);
        }
    }
}
