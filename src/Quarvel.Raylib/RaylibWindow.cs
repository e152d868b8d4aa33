using Quarvel.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Texture = Quarvel.Engine.Rendering.Texture;

namespace Quarvel.Raylib;

/// <summary>
/// The game's window: resizable, without multisampling (it costs several times the frame under
/// software OpenGL), paced by the renderer at its monitor's refresh (60 frames a second where it
/// reports none). F10 turns the device (swaps width and height) when the game allows it; F11
/// switches between a window and the full screen. The window carries the program's title and the
/// icon its painter gives (see <see cref="RaylibIcon"/>). On a scaled display it opens at the
/// display's scale and its drawing area has that many more pixels (see <see cref="DisplayScale"/>).
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private const float FallbackDpi = 96f;

    private const string NoDisplay = "cannot open a window: no X display answers (is DISPLAY set?)";

    /// <summary>The frame rate where the monitor reports none (a virtual display reports 0 Hz).</summary>
    private const int FallbackRefreshRate = 60;

    private readonly Func<bool> mCanTurn;

    public RaylibWindow(int width, int height, string title, Func<int, Texture> paintIcon, Func<bool> canTurn)
    {
        mCanTurn = canTurn;
        var icon = RaylibIcon.StartPainting(paintIcon);
        // On Linux, a display that does not answer is a message here rather than a crash in raylib.
        using (OperatingSystem.IsLinux() ? X11Display.Connect() ?? throw new WindowException(NoDisplay) : null)
        {
            SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow);
            // A logical size: the window system makes it the display's scale larger.
            InitWindow(Math.Max(1, width), Math.Max(1, height), title);
        }
        // The pointer in the window system's own units, which Display maps to pixels on every system.
        SetMouseScale(1f, 1f);
        RaylibIcon.SetOnWindow(icon);
        // Vsync does not pace every display (a virtual one reports 0 Hz): the renderer paces the frames
        // at the monitor's refresh.
        int refresh = GetMonitorRefreshRate(GetCurrentMonitor());
        RefreshRate = refresh > 0 ? refresh : FallbackRefreshRate;
        // Escape reaches the game as the back key instead of closing the window.
        SetExitKey(KeyboardKey.Null);
    }

    /// <summary>Frames a second the renderer paces the window at: the refresh of its monitor when opened.</summary>
    public int RefreshRate { get; }

    /// <summary>Width of the drawing area in pixels.</summary>
    public int Width => GetRenderWidth();

    /// <summary>Height of the drawing area in pixels.</summary>
    public int Height => GetRenderHeight();

    /// <summary>The scale of the display the window is on, and the units of its window system.</summary>
    public DisplayScale Display => DisplayScale.Reported(GetWindowScaleDPI().X, OperatingSystem.IsMacOS());

    /// <summary>Pixels per inch of the monitor the window is on, from its physical size; 96 when the monitor reports none.</summary>
    public float Dpi
    {
        get
        {
            int monitor = GetCurrentMonitor();
            int millimetres = GetMonitorPhysicalWidth(monitor);
            if (millimetres <= 0) return FallbackDpi;
            float dpi = GetMonitorWidth(monitor) * Display.PixelsPerUnit * 25.4f / millimetres;
            // Some displays report an aspect ratio or nonsense in place of their size.
            return dpi is >= 50f and <= 1000f ? dpi : FallbackDpi;
        }
    }

    /// <summary>The window's close button was pressed.</summary>
    public bool ShouldClose => WindowShouldClose();

    /// <summary>The window is minimised or another window has the keyboard focus.</summary>
    public bool IsAway => IsWindowMinimized() || !IsWindowFocused();

    public bool IsFullScreen => IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Ask for a new logical size (the display's scale times as many pixels); the window manager may clamp a size larger than the screen.</summary>
    public void Resize(int width, int height)
    {
        var (w, h) = Display.WindowSizeForLogical(Math.Max(1, width), Math.Max(1, height));
        SetWindowSize(w, h);
    }

    /// <summary>Swap width and height, as a turned device would; refused in full screen or while the game locks the rotation.</summary>
    public bool Turn()
    {
        if (IsFullScreen || !mCanTurn()) return false;
        var (w, h) = Display.WindowSizeForPixels(Height, Width);
        SetWindowSize(w, h);
        return true;
    }

    /// <summary>Between a window and a borderless window covering the monitor.</summary>
    public void ToggleFullScreen() => ToggleBorderlessWindowed();

    /// <summary>React to the window keys pressed this frame (F10, F11), from the player's keyboard or a script.</summary>
    public void HandleKeys(InputState input)
    {
        if (input.GetKeyDown(Key.F10)) Turn();
        if (input.GetKeyDown(Key.F11)) ToggleFullScreen();
    }

    // ---- Place and state, for a window remembered between runs ----

    /// <summary>The window's place on the desktop and its size, in screen coordinates (a high-density screen draws it at more pixels).</summary>
    public (int X, int Y, int Width, int Height) Bounds
    {
        get
        {
            var position = GetWindowPosition();
            return ((int)position.X, (int)position.Y, GetScreenWidth(), GetScreenHeight());
        }
    }

    public bool IsMaximized => IsWindowMaximized();

    public bool IsMinimized => IsWindowMinimized();

    /// <summary>The monitors' places and sizes on the desktop, the first monitor first.</summary>
    public IEnumerable<(int X, int Y, int Width, int Height)> Monitors()
    {
        for (int i = 0; i < GetMonitorCount(); i++)
        {
            var position = GetMonitorPosition(i);
            yield return ((int)position.X, (int)position.Y, GetMonitorWidth(i), GetMonitorHeight(i));
        }
    }

    /// <summary>Moves and sizes the window (as a window: neither maximised nor in full screen).</summary>
    public void Place(int x, int y, int width, int height)
    {
        Resize(width, height);
        SetWindowPosition(x, y);
    }

    public void Maximize() => MaximizeWindow();

    public void Dispose() => CloseWindow();
}

/// <summary>The window could not be opened: the message says why and what to do instead.</summary>
public sealed class WindowException(string message) : Exception(message);
