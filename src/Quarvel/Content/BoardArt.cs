using System.Numerics;
using Quarvel.Engine.Rendering;

namespace Quarvel.Content;

/// <summary>
/// Game 1's target (a green bullseye) and trap (a red spiked mine with a cross): round against
/// spiky and green against red, so they are told apart even in a flash; the keyboard's cross-hair.
/// And Game 2's dot, white so that its tint is the dot's colour.
/// </summary>
internal static class BoardArt
{
    /// <summary>
    /// Diameter of the target and the traps in world units: about a seventh of the screen's width
    /// at the portrait camera size of 88, and a fifth of a quadrant's height at the landscape size of 50.
    /// </summary>
    public const float PIECE_SIZE = 14f;

    private const int PIECE_TEXELS = 160;
    private const int DOT_TEXELS = 128;

    private static readonly Color sTrapCore = Color.FromHex(0xB3213A);

    public static Sprite CreateTarget()
    {
        var drawing = Drawing.Transparent("target", PIECE_TEXELS, PIECE_TEXELS, Color.White);
        PaintTarget(drawing.Painter, drawing.Center, PIECE_TEXELS * 0.5f);
        return drawing.ToSprite(PIECE_TEXELS / PIECE_SIZE);
    }

    public static Sprite CreateTrap()
    {
        var drawing = Drawing.Transparent("trap", PIECE_TEXELS, PIECE_TEXELS, Palette.Bad);
        PaintTrap(drawing, drawing.Center, PIECE_TEXELS * 0.5f);
        return drawing.ToSprite(PIECE_TEXELS / PIECE_SIZE);
    }

    /// <summary>
    /// Game 1's keyboard cross-hair, as wide as a piece: a ring with four ticks pointing at its centre,
    /// in the accent colour edged in black so it shows on any background and over any piece.
    /// </summary>
    public static Sprite CreateCrosshair() => Drawing.WhenShown("crosshair", PIECE_TEXELS, PIECE_TEXELS, Color.Black, PIECE_TEXELS / PIECE_SIZE, static d =>
    {
        float r = PIECE_TEXELS * 0.5f;
        PaintCrosshair(d, d.Center, r * 0.655f, r * 0.14f, Color.Black);
        PaintCrosshair(d, d.Center, r * 0.62f, r * 0.07f, Palette.Accent);
    });

    private static void PaintCrosshair(Drawing d, Vector2 c, float radius, float thickness, Color color)
    {
        d.Painter.Ring(c, radius, thickness, color);
        float outer = PIECE_TEXELS * 0.5f - thickness, inner = radius * 0.45f;
        foreach (var direction in (ReadOnlySpan<Vector2>)[Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY])
            d.Painter.Line(c + direction * inner, c + direction * outer, thickness, color);
    }

    /// <summary>Game 2's keyboard selection: an accent ring edged in black, <paramref name="diameter"/> world units across, around a dot.</summary>
    public static Sprite CreateSelectionRing(float diameter) => Drawing.WhenShown("selection", DOT_TEXELS, DOT_TEXELS, Color.Black, DOT_TEXELS / diameter, static d =>
    {
        float r = DOT_TEXELS * 0.5f;
        d.Painter.Ring(d.Center, r, r * 0.16f, Color.Black);
        d.Painter.Ring(d.Center, r * 0.96f, r * 0.08f, Palette.Accent);
    });

    /// <summary>A white disc <paramref name="diameter"/> world units across (Game 2's dot size).</summary>
    public static Sprite CreateDot(float diameter) => new(PixelPainter.Circle(DOT_TEXELS, Color.White), DOT_TEXELS / diameter);

    public static void PaintTarget(PixelPainter painter, Vector2 c, float r)
    {
        painter.FillCircle(c, r, Color.White);
        painter.FillCircle(c, r * 0.8f, Palette.Good);
        painter.FillCircle(c, r * 0.57f, Color.White);
        painter.FillCircle(c, r * 0.34f, Palette.Good);
    }

    public static void PaintTrap(Drawing d, Vector2 c, float r)
    {
        d.Painter.FillPolygon(Outlines.Star(c, r, r * 0.7f, 12), Palette.Bad);
        d.Painter.FillCircle(c, r * 0.56f, sTrapCore);
        float arm = r * 0.26f;
        d.Painter.Line(c + new Vector2(-arm, -arm), c + new Vector2(arm, arm), r * 0.16f, Color.White);
        d.Painter.Line(c + new Vector2(-arm, arm), c + new Vector2(arm, -arm), r * 0.16f, Color.White);
    }
}
