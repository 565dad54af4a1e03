using System.Runtime.InteropServices;
using Raylib_cs;
using Silk.NET.OpenGL;

namespace Tolvy.Desktop.Graphics;

/// <summary>
/// Binds the GL API to the context the window library created. Its loader filled exported data
/// symbols ("glad_" + name) with the function pointers of that context; anything it did not load
/// comes from libGL's own lookup. Valid only after the window is open.
/// </summary>
public static unsafe class GlEntryPoints
{
    public static GL Bind()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var windowLibrary))
            throw new InvalidOperationException("The window library is not loaded; open the window first.");
        var libGl = NativeLibrary.Load("libGL.so.1");
        var lookup = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(libGl, "glXGetProcAddressARB");

        nint Resolve(string name)
        {
            if (NativeLibrary.TryGetExport(windowLibrary, "glad_" + name, out var slot))
            {
                var loaded = *(nint*)slot;
                if (loaded != 0) return loaded;
            }
            var text = Marshal.StringToCoTaskMemUTF8(name);
            try { return lookup((byte*)text); }
            finally { Marshal.FreeCoTaskMem(text); }
        }

        return GL.GetApi(Resolve);
    }
}
