namespace Quarvel.Engine.Platform;

/// <summary>
/// Screen metrics and the device settings that go with them. On the desktop the screen is the
/// window: a turn of the device is a window whose width and height swap.
/// </summary>
public interface IScreen
{
    int Width { get; }
    int Height { get; }

    /// <summary>Density in dots per inch; 0 when the platform reports none.</summary>
    float Dpi { get; }

    /// <summary>Whether the device may turn; false while a game locks the rotation.</summary>
    bool AutoRotation { get; set; }

    /// <summary>Seconds before the screen dims; -1 keeps it awake.</summary>
    int SleepTimeout { get; set; }
}

/// <summary>A screen whose size the host sets: the headless host, tests, and the window backend.</summary>
public sealed class HostScreen : IScreen
{
    public HostScreen(int width, int height, float dpi = 96f)
    {
        Resize(width, height);
        Dpi = dpi;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public float Dpi { get; set; }
    public bool AutoRotation { get; set; } = true;
    public int SleepTimeout { get; set; }

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
