using Quarvel.Effects;
using Quarvel.Engine.Rendering;
using Quarvel.Games;

namespace Quarvel.Content;

/// <summary>
/// Every sprite of the scene, painted once per process: every scene built after the first shares
/// them (nothing paints into them afterwards). What the menu shows is painted when the art is made;
/// the rest when it is first drawn. Panels and buttons are white nine-slice sprites that their
/// images tint, so one texture serves every colour and size.
/// </summary>
public sealed class Art
{
    private static readonly Lazy<Art> sShared = new(Create);

    private const int PANEL_RADIUS = 40;
    private const int PILL_RADIUS = 120;

    // Panel and pill textures are painted at two texels per canvas unit, sharp on large screens.
    private const float UI_TEXELS_PER_UNIT = 2f;

    private Art() { }

    /// <summary>A rounded rectangle with corners of 20 canvas units.</summary>
    public required Sprite Panel { get; init; }

    /// <summary>A rectangle with fully round ends for buttons up to 120 units high.</summary>
    public required Sprite Pill { get; init; }

    public required Sprite Circle { get; init; }

    /// <summary>A soft white glow, brightest in its middle and fading to nothing at its rounded edges; tinted where it is shown.</summary>
    public required Sprite Halo { get; init; }

    /// <summary>A solid square of one world unit, stretched into lines.</summary>
    public required Sprite Pixel { get; init; }
    public required Icons Icons { get; init; }

    public required Sprite Target { get; init; }
    public required Sprite Trap { get; init; }
    public required Sprite Crosshair { get; init; }
    public required Sprite Dot { get; init; }
    public required Sprite SelectionRing { get; init; }

    /// <summary>Game 2's symbols, one for each colour, as large as a dot.</summary>
    public required Sprite[] DotSymbols { get; init; }

    /// <summary>The image set of Games 3 and 4.</summary>
    public required Sprite[] Pictures { get; init; }

    public required Sprite Cover { get; init; }

    /// <summary>The marks the games put where an answer was given.</summary>
    public required MarkSprites Marks { get; init; }

    /// <summary>The start screen's picture of each game, in the order of <see cref="GameTable.All"/>.</summary>
    public required Sprite[] StartPictures { get; init; }

    /// <summary>The art of this process, painted at the first use.</summary>
    public static Art Shared => sShared.Value;

    public static Art Create() => new()
    {
        Panel = NineSlice(PixelPainter.RoundedRect(2 * PANEL_RADIUS + 16, 2 * PANEL_RADIUS + 16, PANEL_RADIUS, Color.White), PANEL_RADIUS),
        Pill = NineSlice(PixelPainter.RoundedRect(2 * PILL_RADIUS + 16, 2 * PILL_RADIUS + 16, PILL_RADIUS, Color.White), PILL_RADIUS),
        Circle = new Sprite(PixelPainter.Circle(128, Color.White)),
        Halo = PaintHalo(),
        Pixel = new Sprite(PixelPainter.RoundedRect(4, 4, 0, Color.White), pixelsPerUnit: 4),
        Icons = Icons.Create(),
        Target = BoardArt.CreateTarget(),
        Trap = BoardArt.CreateTrap(),
        Crosshair = BoardArt.CreateCrosshair(),
        Dot = BoardArt.CreateDot(Game2Controller.DOT_SIZE),
        DotSymbols = Content.DotSymbols.Create(Game2Controller.DOT_SIZE),
        SelectionRing = BoardArt.CreateSelectionRing(Game2Controller.DOT_SIZE + Game2Controller.DOT_MARGIN * 0.8f),
        Pictures = Content.Pictures.CreateSet(),
        Cover = Content.Pictures.CreateCover(),
        Marks = MarkArt.Create(),
        StartPictures = Content.StartPictures.Create(),
    };

    // Rounded rectangles of low opacity laid one inside the other: each step inwards a little brighter.
    private static Sprite PaintHalo()
    {
        const int WIDTH = 256, HEIGHT = 96, LAYERS = 10;
        return Drawing.WhenShown("halo", WIDTH, HEIGHT, Color.White, UI_TEXELS_PER_UNIT, static d =>
        {
            for (int i = 0; i < LAYERS; i++)
            {
                float inset = i * 4f;
                d.Painter.FillRoundedRect(new RectF(inset, inset, WIDTH - 2 * inset, HEIGHT - 2 * inset), HEIGHT / 2f - inset, Color.White.WithAlpha(0.1f));
            }
        });
    }

    private static Sprite NineSlice(Texture texture, int radius) =>
        new(texture, new RectF(0, 0, texture.Width, texture.Height), UI_TEXELS_PER_UNIT, Borders.All(radius));
}
