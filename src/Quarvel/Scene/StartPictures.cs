using System.Numerics;
using Quarvel.Engine.Rendering;

namespace Quarvel.Content;

/// <summary>
/// The picture of each game on its start screen: a small scene of the game itself on a rounded
/// panel, one texel per canvas unit at the authored resolution.
/// </summary>
internal static class StartPictures
{
    /// <summary>Sizes in canvas units, game 1 first: square boards, wide rows of cards.</summary>
    public static readonly Vector2[] Sizes = [new(400, 400), new(400, 400), new(560, 300), new(620, 230)];

    private const float PANEL_RADIUS = 36f;

    public static Sprite[] Create() =>
    [
        Paint(0, Quadrants),
        Paint(1, DotGrid),
        Paint(2, TwoCards),
        Paint(3, CardRow),
    ];

    private static Sprite Paint(int game, Action<Drawing> paint)
    {
        var size = Sizes[game];
        var drawing = Drawing.Transparent($"start picture {game + 1}", (int)size.X, (int)size.Y, Palette.Surface);
        drawing.Painter.FillRoundedRect(new RectF(0, 0, size.X, size.Y), PANEL_RADIUS, Palette.Surface);
        drawing.Painter.StrokeRoundedRect(new RectF(0, 0, size.X, size.Y), PANEL_RADIUS, 6, Palette.Tiles[game]);
        paint(drawing);
        return drawing.ToSprite(1f);
    }

    // The nine quadrants, the target in one and traps in two others.
    private static void Quadrants(Drawing d)
    {
        const float cell = 108, gap = 12, margin = (400 - 3 * cell - 2 * gap) / 2;
        for (int q = 0; q < 9; q++)
            d.Painter.FillRoundedRect(new RectF(margin + (q % 3) * (cell + gap), margin + (q / 3) * (cell + gap), cell, cell), 16, Palette.TileInner);
        Vector2 Cell(int q) => new(margin + (q % 3) * (cell + gap) + cell / 2, margin + (q / 3) * (cell + gap) + cell / 2);
        BoardArt.PaintTarget(d, Cell(5), 38);
        BoardArt.PaintTrap(d, Cell(6), 36);
        BoardArt.PaintTrap(d, Cell(1), 36);
    }

    // A 5 × 5 grid of white dots, four lit in the target blue and three in a trap red.
    private static void DotGrid(Drawing d)
    {
        ReadOnlySpan<int> blue = [1, 7, 13, 21];
        ReadOnlySpan<int> red = [4, 10, 18];
        for (int i = 0; i < 25; i++)
        {
            var color = blue.Contains(i) ? Palette.DotColors[0] : red.Contains(i) ? Palette.DotColors[4] : Color.White;
            d.Painter.FillCircle(new Vector2(60 + 70 * (i % 5), 340 - 70 * (i / 5)), 22, color);
        }
    }

    // The previous and the current picture, the same, with an equals sign between them.
    private static void TwoCards(Drawing d)
    {
        Pictures.PaintCard(d, 1, new RectF(40, 40, 220, 220));
        Pictures.PaintCard(d, 1, new RectF(300, 40, 220, 220));
        d.Painter.Line(new Vector2(268, 136), new Vector2(292, 136), 10, Palette.Text);
        d.Painter.Line(new Vector2(268, 164), new Vector2(292, 164), 10, Palette.Text);
    }

    // A row of four cards, the two older ones covered: is the leftmost the same as the rightmost?
    private static void CardRow(Drawing d)
    {
        const float card = 130, pitch = 146, left = (620 - 3 * pitch - card) / 2, bottom = (230 - card) / 2;
        Pictures.PaintCover(d, new RectF(left, bottom, card, card));
        Pictures.PaintCover(d, new RectF(left + pitch, bottom, card, card));
        Pictures.PaintCard(d, 4, new RectF(left + 2 * pitch, bottom, card, card));
        Pictures.PaintCard(d, 5, new RectF(left + 3 * pitch, bottom, card, card));
    }
}
