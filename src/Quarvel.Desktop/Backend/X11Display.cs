using System.Runtime.InteropServices;

namespace Quarvel.Desktop.Backend;

/// <summary>
/// Whether the X server that the window would open on answers. Raylib's window library finds out
/// only inside the window's start-up, and raylib then goes on without a window and crashes; asking
/// first turns that into a message.
/// </summary>
internal static unsafe class X11Display
{
    private const int Attempts = 5;
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(50);

    /// <summary>True when a connection opens; a busy server refuses one now and then, so a refusal is retried a few times.</summary>
    public static bool CanConnect()
    {
        // The library stays loaded: the window library loads it next, and unloading it in between
        // made the window's own connection fail now and then.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return false;
        var open = (delegate* unmanaged<sbyte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        for (int attempt = 1; attempt <= Attempts; attempt++)
        {
            nint display = open(null); // null: the display named by DISPLAY
            if (display != 0)
            {
                close(display);
                return true;
            }
            if (attempt < Attempts) Thread.Sleep(Pause);
        }
        return false;
    }
}
