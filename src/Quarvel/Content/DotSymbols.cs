using System.Numerics;
using Quarvel.Engine.Rendering;

namespace Quarvel.Content;

/// <summary>
/// Colour Dots' symbols, one for each colour, drawn on the dots when shapes go with the colours:
/// black edged in white, so each reads on any dot colour and in greyscale. Painted as large as a dot.
/// </summary>
internal static class DotSymbols
{
    private const int TEXELS = 128;

    /// <summary>The symbol's size against the dot's, and the white edge around it in texels.</summary>
    private const float SYMBOL_RADIUS = TEXELS * 0.3f;
    private const float EDGE = TEXELS * 0.04f;

    private delegate void Paint(PixelPainter painter, Vector2 centre, float radius, float grow, Color color);

    // Circle, square, triangle, diamond, star, cross, plus, ring, heart, bolt: outlines that differ at a glance.
    private static readonly Paint[] sSymbols =
    [
        static (p, c, r, g, color) => p.FillCircle(c, r * 0.8f + g, color),
        static (p, c, r, g, color) => p.FillRoundedRect(new RectF(c.X - r * 0.72f - g, c.Y - r * 0.72f - g, 2 * (r * 0.72f + g), 2 * (r * 0.72f + g)), 0, color),
        static (p, c, r, g, color) => p.FillPolygon(Regular(c, r + 2 * g, 3), color),
        static (p, c, r, g, color) => p.FillPolygon(Regular(c, r + g * 1.4f, 4), color),
        static (p, c, r, g, color) => p.FillPolygon(Outlines.Star(c, r + 2 * g, r * 0.45f + g, 5), color),
        static (p, c, r, g, color) => Cross(p, c, r * 0.75f, r * 0.38f + 2 * g, MathF.PI / 4, color),
        static (p, c, r, g, color) => Cross(p, c, r * 0.85f, r * 0.38f + 2 * g, 0, color),
        static (p, c, r, g, color) => p.Ring(c, r * 0.85f + g, r * 0.32f + 2 * g, color),
        static (p, c, r, g, color) => p.FillPolygon(Outlines.Heart(c, r * 0.9f + g), color),
        static (p, c, r, g, color) => p.FillPolygon(Outlines.Bolt(c, r + 2 * g), color),
    ];

    /// <summary>The symbols, each on a dot <paramref name="diameter"/> world units across.</summary>
    public static Sprite[] Create(float diameter)
    {
        var sprites = new Sprite[sSymbols.Length];
        for (int i = 0; i < sprites.Length; i++)
        {
            var symbol = sSymbols[i];
            sprites[i] = Drawing.WhenShown($"symbol{i}", TEXELS, TEXELS, Color.White, TEXELS / diameter, d =>
            {
                symbol(d.Painter, d.Center, SYMBOL_RADIUS, EDGE, Color.White);
                symbol(d.Painter, d.Center, SYMBOL_RADIUS, 0, Color.Black);
            });
        }
        return sprites;
    }

    /// <summary>A regular polygon with a corner straight up.</summary>
    private static Vector2[] Regular(Vector2 centre, float radius, int corners)
    {
        var outline = new Vector2[corners];
        for (int i = 0; i < corners; i++) outline[i] = centre + Outlines.Polar(MathF.PI / 2 + i * 2 * MathF.PI / corners, radius);
        return outline;
    }

    private static void Cross(PixelPainter painter, Vector2 centre, float arm, float thickness, float angle, Color color)
    {
        for (int i = 0; i < 2; i++)
        {
            var along = Outlines.Polar(angle + i * MathF.PI / 2, arm);
            painter.Line(centre - along, centre + along, thickness, color);
        }
    }
}
