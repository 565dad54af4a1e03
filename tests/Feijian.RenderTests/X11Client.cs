/*
 * Calls libX11 through function pointers looked up at run time, on a connection separate from the
 * one the tested window uses. Focus and SendCloseRequest open a connection, send their request and
 * close it again. OpenFocusThief instead keeps its connection open inside the returned Thief,
 * because its window lives only as long as that connection. Each entry point throws when no
 * display can be opened.
 */
using System.Runtime.InteropServices;

namespace Feijian.RenderTests;

/// <summary>
/// Talks to the X server as a window manager or another program would: the close button (the
/// WM_DELETE_WINDOW message a title bar sends) and moving the keyboard focus.
/// </summary>
internal static unsafe class X11Client
{
    private const int ClientMessage = 33;

    /// <summary>
    /// Mirrors Xlib's XClientMessageEvent on 64-bit Linux, where longs and pointers take 8 bytes,
    /// which explains the gaps after the ints. The size is that of the whole XEvent union, because
    /// XSendEvent takes a pointer to one.
    /// </summary>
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

    /// <summary>Gives the keyboard focus to <paramref name="window"/>, as clicking into it would.</summary>
    public static void Focus(ulong window)
    {
        WithDisplay((x11, dpy) =>
        {
            var setFocus = (delegate* unmanaged<nint, nuint, int, nuint, int>)NativeLibrary.GetExport(x11, "XSetInputFocus");
            // 2 is RevertToParent, which hands the focus to the parent if the window goes away,
            // and 0 is CurrentTime.
            setFocus(dpy, (nuint)window, 2, 0);
        });
    }

    /// <summary>Opens a plain window of another client and gives it the focus; disposing closes it.</summary>
    public static IDisposable OpenFocusThief()
    {
        var x11 = NativeLibrary.Load("libX11.so.6");
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var root = (delegate* unmanaged<nint, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        var create = (delegate* unmanaged<nint, nuint, int, int, uint, uint, uint, nuint, nuint, nuint>)NativeLibrary.GetExport(x11, "XCreateSimpleWindow");
        var map = (delegate* unmanaged<nint, nuint, int>)NativeLibrary.GetExport(x11, "XMapWindow");
        var sync = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(x11, "XSync");
        var setFocus = (delegate* unmanaged<nint, nuint, int, nuint, int>)NativeLibrary.GetExport(x11, "XSetInputFocus");
        nint dpy = open(null);
        if (dpy == 0) throw new InvalidOperationException("cannot open the X display");
        nuint window = create(dpy, root(dpy), 0, 0, 64, 64, 0, 0, 0);
        map(dpy, window);
        // X only lets a viewable window take the focus, so the server must have handled the map
        // request before the focus request is sent.
        sync(dpy, 0);
        setFocus(dpy, window, 2, 0);
        // Waits for the server to process the focus change, so it has been handled before the
        // caller goes on.
        sync(dpy, 0);
        return new Thief(x11, dpy);
    }

    /// <summary>
    /// Owns the connection; closing it makes the server destroy the window, so no separate destroy
    /// call is needed.
    /// </summary>
    private sealed class Thief(nint x11, nint dpy) : IDisposable
    {
        public void Dispose()
        {
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            close(dpy);
        }
    }

    private static void WithDisplay(Action<nint, nint> action)
    {
        var x11 = NativeLibrary.Load("libX11.so.6");
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var sync = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(x11, "XSync");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        nint dpy = open(null);
        // Thrown before the try, so the finally block never closes a null display.
        if (dpy == 0) throw new InvalidOperationException("cannot open the X display");
        try
        {
            action(x11, dpy);
            // Xlib buffers requests, so this sends them and waits until the server has processed
            // them before the connection closes.
            sync(dpy, 0);
        }
        finally
        {
            close(dpy);
        }
    }

    /// <summary>
    /// Asks the window to close by message rather than destroying it, so the application's own
    /// close handling runs.
    /// </summary>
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
            // The names carry their own terminator because Xlib expects C strings. The final 0
            // creates the atom if it does not exist yet, so the result is usable either way.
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
            // With an empty event mask and no propagation, the event goes to the client that
            // created the window. A zero result means Xlib could not convert the event for
            // sending, not that the window ignored it.
            if (send(dpy, (nuint)window, 0, 0, &message) == 0) throw new InvalidOperationException("XSendEvent failed");
            flush(dpy);
        }
        finally
        {
            close(dpy);
        }
    }
}
