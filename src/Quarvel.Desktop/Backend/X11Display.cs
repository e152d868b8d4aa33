using System.Runtime.InteropServices;

namespace Quarvel.Desktop.Backend;

/// <summary>
/// Whether the X server that the window would open on answers. Raylib's window library finds out
/// only inside the window's start-up, and raylib then goes on without a window and crashes; asking
/// first turns that into a message.
/// </summary>
internal static unsafe class X11Display
{
    public static bool CanConnect()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return false;
        try
        {
            var open = (delegate* unmanaged<sbyte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            nint display = open(null); // null: the display named by DISPLAY
            if (display == 0) return false;
            close(display);
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
