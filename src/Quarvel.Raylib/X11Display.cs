using System.Runtime.InteropServices;

namespace Quarvel.Raylib;

/// <summary>
/// A connection to the X server that the window will open on, made first to learn whether it
/// answers: raylib's window library finds out only inside the window's start-up, and raylib then
/// goes on without a window and crashes. Keep it open until the window has its own connection;
/// closing it just before made that one fail now and then.
/// </summary>
internal sealed unsafe class X11Display : IDisposable
{
    private readonly delegate* unmanaged<nint, int> mClose;
    private readonly nint mDisplay;

    private X11Display(delegate* unmanaged<nint, int> close, nint display)
    {
        mClose = close;
        mDisplay = display;
    }

    /// <summary>The display named by DISPLAY, or null when it does not answer or Xlib is missing.</summary>
    public static X11Display? Connect()
    {
        // The library stays loaded: the window library loads it next.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        var open = (delegate* unmanaged<sbyte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        nint display = open(null);
        return display == 0 ? null : new X11Display(close, display);
    }

    public void Dispose() => mClose(mDisplay);
}
