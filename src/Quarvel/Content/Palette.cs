using Quarvel.Engine.Rendering;

namespace Quarvel.Content;

/// <summary>
/// The game's one palette: deep navy backgrounds, an accent colour per game, light text, and the
/// six saturated colours of Game 2's dots, which must stand out from each other and from white.
/// </summary>
public static class Palette
{
    /// <summary>Behind the games: dark, so white dots and light cards stand out.</summary>
    public static readonly Color Background = Color.FromHex(0x1E2746);

    /// <summary>Behind the menus and the start screen.</summary>
    public static readonly Color MenuBackground = Color.FromHex(0x151B33);

    /// <summary>Inside a menu tile, where its game's preview plays.</summary>
    public static readonly Color TileInner = Color.FromHex(0x222C4E);

    /// <summary>Cards, buttons and bars a step lighter than the backgrounds.</summary>
    public static readonly Color Surface = Color.FromHex(0x2C3863);

    // The games' colours for their tiles and picture frames (see GameTable), game 1 first; the
    // progress charts draw in them too.
    public static readonly Color Coral = Color.FromHex(0xFF7A6B);
    public static readonly Color Teal = Color.FromHex(0x39C9B4);
    public static readonly Color Amber = Color.FromHex(0xFFBE3D);
    public static readonly Color Violet = Color.FromHex(0xA48BFF);

    public static readonly Color Text = Color.FromHex(0xF4F6FF);
    public static readonly Color TextMuted = Color.FromHex(0xA9B3D6);

    /// <summary>Text on the light tile colours and on the accent.</summary>
    public static readonly Color TextOnLight = Color.FromHex(0x151B33);

    /// <summary>Highlights: the countdown, the points pop-up, the call to start.</summary>
    public static readonly Color Accent = Color.FromHex(0xFFC53D);

    public static readonly Color Good = Color.FromHex(0x3DDC84);
    public static readonly Color Bad = Color.FromHex(0xFF4D5E);

    /// <summary>Light faces of the picture cards.</summary>
    public static readonly Color Card = Color.FromHex(0xF5F7FF);

    /// <summary>Game 2's first colour: the target of its first levels.</summary>
    public static readonly Color DotBlue = Color.FromHex(0x3D7BFF);

    public static readonly Color DotRed = Color.FromHex(0xFF4D5E);

    /// <summary>Game 2's colours, blue first; symbol i goes with colour i: blue, yellow, green, cyan, red, magenta.</summary>
    public static readonly Color[] DotColors =
    [
        DotBlue,
        Color.FromHex(0xFFD93D),
        Color.FromHex(0x2FD46B),
        Color.FromHex(0x3DE3F5),
        DotRed,
        Color.FromHex(0xE04DFF),
    ];
}
