using System.Numerics;
using Quarvel.Engine.Core;
using Quarvel.Engine.Platform;

namespace Quarvel.Services;

/// <summary>
/// Screen metrics and unit conversions. Nothing is cached: every read asks the bound screen afresh,
/// so a turn of the device shows at once. The screen is the current scene's; a use before any scene
/// was made throws.
/// </summary>
public static class ScreenUtil
{
    /// <summary>Portrait exactly when the pixel width is below the height; a square screen is landscape.</summary>
    public enum Orientation
    {
        Portrait = 0,
        Landscape = 1,
    }

    /// <summary>Pixels per density-independent unit are dpi ÷ 160.</summary>
    private const float DENSITY_INDEPENDENT_DPI = 160f;

    private static IScreen Screen =>
        (Scene.Current ?? throw new InvalidOperationException("ScreenUtil has no screen: no scene has been made on this thread yet")).Screen;

    public static int width => Screen.Width;
    public static int height => Screen.Height;

    /// <summary>Dots per inch as the platform reports them; 0 when it reports none.</summary>
    public static float dpi => Screen.Dpi;

    /// <summary>Shorter side over longer side, never above 1.</summary>
    public static float aspectRatio
    {
        get
        {
            int w = width, h = height;
            return w < h ? (float)w / h : (float)h / w;
        }
    }

    /// <summary>The diagonal in inches; 0 when the density is unknown.</summary>
    public static float displaySize
    {
        get
        {
            float d = dpi;
            if (d == 0) return 0;
            float w = width / d, h = height / d;
            return MathF.Sqrt(w * w + h * h);
        }
    }

    public static Orientation screenOrientation => width < height ? Orientation.Portrait : Orientation.Landscape;

    /// <summary>Always (0, 0): nothing sizes itself through this.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "kept with its parameters as the game's design names it")]
    public static Vector2 CalcSize(int w, int h) => Vector2.Zero;

    /// <summary>Density-independent units to pixels.</summary>
    public static float CalcPixels(float pixels) => dpi / DENSITY_INDEPENDENT_DPI * pixels;

    /// <summary>Density-independent units to whole pixels, truncated toward zero.</summary>
    public static int CalcPixels(int pixels) => (int)(dpi / DENSITY_INDEPENDENT_DPI * pixels);

    /// <summary>A length authored for the reference of this screen's size class, scaled to its shorter side.</summary>
    public static float CalcDimension(float pixels)
    {
        int s = ShorterSide;
        return s * pixels / DimensionReference(s);
    }

    /// <summary>The same in whole pixels, truncated toward zero; the product is taken in 64 bits so a large length cannot wrap.</summary>
    public static int CalcDimension(int pixels)
    {
        int s = ShorterSide;
        return (int)((long)s * pixels / DimensionReference(s));
    }

    private static int ShorterSide => Math.Min(width, height);

    private static int DimensionReference(int shorterSide) => shorterSide switch
    {
        < 1000 => 1000,
        < 1500 => 1350,
        < 2000 => 1500,
        < 2500 => 1800,
        _ => 2200,
    };
}
