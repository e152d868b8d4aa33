using System.Numerics;
using Quarvel.Engine.Rendering;

namespace Quarvel.Content;

/// <summary>
/// The picture of each game on its start screen: a small scene of the game itself on a rounded
/// panel framed in the game's colour, one texel per canvas unit at the authored resolution.
/// </summary>
internal static class StartPictures
{
    private const float PANEL_RADIUS = 40f;
    private const float FRAME = 7f;

    /// <summary>The pictures in the order of <see cref="GameTable.All"/>.</summary>
    public static Sprite[] Create() =>
    [
        Paint(GameTable.Of(1), Quadrants),
        Paint(GameTable.Of(2), DotGrid),
        Paint(GameTable.Of(3), TwoCards),
        Paint(GameTable.Of(4), CardRow),
    ];

    /// <summary>
    /// The game's picture at its size (square boards, wide rows of cards), framed in its tile colour;
    /// painted when first drawn (a few ms), so that only the start screens shown hold theirs.
    /// </summary>
    private static Sprite Paint(GameEntry game, Action<Drawing, float, float> paint)
    {
        var size = game.PictureSize;
        return Drawing.WhenShown($"start picture {game.Number}", (int)size.X, (int)size.Y, Palette.Surface, 1f, drawing =>
        {
            var panel = new RectF(0, 0, size.X, size.Y);
            drawing.Painter.FillRoundedRect(panel, PANEL_RADIUS, Palette.Surface);
            drawing.Painter.StrokeRoundedRect(panel, PANEL_RADIUS, FRAME, game.Tile);
            paint(drawing, size.X, size.Y);
        });
    }

    // The nine quadrants, the target in one and traps in two others.
    private static void Quadrants(Drawing d, float width, float height)
    {
        float gap = width * 0.03f, margin = width * 0.06f, cell = (width - 2 * margin - 2 * gap) / 3;
        Vector2 Cell(int q) => new(margin + (q % 3) * (cell + gap) + cell / 2, margin + (q / 3) * (cell + gap) + cell / 2);
        for (int q = 0; q < 9; q++)
            d.Painter.FillRoundedRect(new RectF(Cell(q).X - cell / 2, Cell(q).Y - cell / 2, cell, cell), cell * 0.15f, Palette.TileInner);
        BoardArt.PaintTarget(d.Painter, Cell(5), cell * 0.36f);
        BoardArt.PaintTrap(d, Cell(6), cell * 0.34f);
        BoardArt.PaintTrap(d, Cell(1), cell * 0.34f);
    }

    // A 5 × 5 grid of white dots, four lit in the target blue and three in a trap red.
    private static void DotGrid(Drawing d, float width, float height)
    {
        ReadOnlySpan<int> blue = [1, 7, 13, 21];
        ReadOnlySpan<int> red = [4, 10, 18];
        float pitch = width * 0.175f, first = (width - 4 * pitch) / 2;
        for (int i = 0; i < 25; i++)
        {
            var color = blue.Contains(i) ? Palette.DotBlue : red.Contains(i) ? Palette.DotRed : Color.White;
            d.Painter.FillCircle(new Vector2(first + pitch * (i % 5), height - first - pitch * (i / 5)), pitch * 0.31f, color);
        }
    }

    // The previous and the current picture, the same, with an equals sign between them.
    private static void TwoCards(Drawing d, float width, float height)
    {
        float card = height * 0.75f, gap = width * 0.12f, left = (width - 2 * card - gap) / 2, bottom = (height - card) / 2;
        Pictures.PaintCard(d, 1, new RectF(left, bottom, card, card));
        Pictures.PaintCard(d, 1, new RectF(left + card + gap, bottom, card, card));
        float x0 = left + card + gap * 0.25f, x1 = left + card + gap * 0.75f, mid = height / 2;
        d.Painter.Line(new Vector2(x0, mid - gap * 0.16f), new Vector2(x1, mid - gap * 0.16f), gap * 0.14f, Palette.Text);
        d.Painter.Line(new Vector2(x0, mid + gap * 0.16f), new Vector2(x1, mid + gap * 0.16f), gap * 0.14f, Palette.Text);
    }

    // A row of four cards, the two older ones covered: is the leftmost the same as the rightmost?
    private static void CardRow(Drawing d, float width, float height)
    {
        float card = MathF.Min(height * 0.62f, width * 0.2f), pitch = card * 1.13f, left = (width - 3 * pitch - card) / 2, bottom = (height - card) / 2;
        Pictures.PaintCover(d, new RectF(left, bottom, card, card));
        Pictures.PaintCover(d, new RectF(left + pitch, bottom, card, card));
        Pictures.PaintCard(d, 4, new RectF(left + 2 * pitch, bottom, card, card));
        Pictures.PaintCard(d, 5, new RectF(left + 3 * pitch, bottom, card, card));
    }
}
