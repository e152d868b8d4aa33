using Quarvel.Engine.Rendering;

namespace Quarvel.Content;

/// <summary>
/// The program's icon, for the window and the desktop's menus: the four games' tile colours round a
/// white mark, on a rounded square in the menu's navy. Drawn in fractions of the side, so it is as
/// sharp at 16 texels as at 256.
/// </summary>
public static class AppIcon
{
    private const float CORNER = 0.22f;
    private const float TILES_INSET = 0.17f;
    private const float TILE_GAP = 0.06f;
    private const float TILE_CORNER = 0.07f;
    private const float MARK_BORDER = 0.155f;
    private const float MARK = 0.105f;

    public static Texture Paint(int size)
    {
        var d = Drawing.Transparent($"icon {size}", size, size, Palette.MenuBackground);
        d.Painter.FillVerticalGradient(new RectF(0, 0, size, size), CORNER * size, Palette.Surface, Palette.MenuBackground);
        float tile = (1f - 2f * TILES_INSET - TILE_GAP) * 0.5f * size;
        for (int i = 0; i < GameTable.All.Count; i++)
        {
            // Game 1 at the top left, in the menu's reading order; y points up.
            float x = TILES_INSET * size + (i % 2) * (tile + TILE_GAP * size);
            float y = (1f - TILES_INSET) * size - tile - (i / 2) * (tile + TILE_GAP * size);
            d.Painter.FillRoundedRect(new RectF(x, y, tile, tile), TILE_CORNER * size, GameTable.All[i].Tile);
        }
        d.Painter.FillCircle(d.Center, MARK_BORDER * size, Palette.MenuBackground);
        d.Painter.FillCircle(d.Center, MARK * size, Color.White);
        return d.Texture;
    }
}
