using System.Numerics;
using Quarvel.Engine.Rendering;

namespace Quarvel.Content;

/// <summary>
/// The image set of Games 3 and 4: light cards, each with a different symbol in a different colour,
/// so no two can be mistaken at a glance; and the card back that covers Game 4's older images.
/// </summary>
internal static class Pictures
{
    /// <summary>Side of a card in world units: one slot of Game 4's row (the slots are 40 apart).</summary>
    public const float CARD_SIZE = 32f;

    private const int TEXELS = 256;

    private static readonly Action<Drawing, Vector2, float>[] sSymbols =
    [
        Heart, Star, Leaf, Drop, Moon, Sun, Fish, Bolt,
    ];

    private static readonly Color sInk = Color.FromHex(0x2B2D42);
    private static readonly Color sCoverColor = Color.FromHex(0x7C64E8);

    public static Sprite[] CreateSet()
    {
        var sprites = new Sprite[sSymbols.Length];
        for (int i = 0; i < sprites.Length; i++)
        {
            var drawing = Drawing.Transparent($"picture {i}", TEXELS, TEXELS, Palette.Card);
            PaintCard(drawing, i, new RectF(0, 0, TEXELS, TEXELS));
            sprites[i] = drawing.ToSprite(TEXELS / CARD_SIZE);
        }
        return sprites;
    }

    /// <summary>The cover, a card back a little larger than a card so no edge of the picture shows.</summary>
    public static Sprite CreateCover()
    {
        var drawing = Drawing.Transparent("card cover", TEXELS, TEXELS, sCoverColor);
        PaintCover(drawing, new RectF(0, 0, TEXELS, TEXELS));
        return drawing.ToSprite(TEXELS / (CARD_SIZE + 1f));
    }

    /// <summary>Card <paramref name="index"/> filling <paramref name="box"/>.</summary>
    public static void PaintCard(Drawing d, int index, RectF box)
    {
        d.Painter.FillRoundedRect(box, box.Width * 0.16f, Palette.Card);
        sSymbols[index](d, box.Center, box.Width * 0.34f);
    }

    public static void PaintCover(Drawing d, RectF box)
    {
        float s = box.Width;
        var c = box.Center;
        d.Painter.FillRoundedRect(box, s * 0.16f, sCoverColor);
        var inset = new RectF(box.X + s * 0.07f, box.Y + s * 0.07f, s * 0.86f, s * 0.86f);
        d.Painter.StrokeRoundedRect(inset, s * 0.11f, s * 0.025f, Color.White.WithAlpha(0.45f));
        // A question mark: a hook, a short stem, a dot.
        float t = s * 0.075f;
        var hook = Outlines.Arc(c + new Vector2(0, s * 0.12f), s * 0.15f, MathF.PI * 0.92f, -MathF.PI * 0.42f, 24);
        d.Polyline(hook, t, Color.White);
        d.Painter.Line(hook[^1], c + new Vector2(0, -s * 0.1f), t, Color.White);
        d.Painter.FillCircle(c + new Vector2(0, -s * 0.25f), t * 0.62f, Color.White);
    }

    private static void Heart(Drawing d, Vector2 c, float r) =>
        d.Painter.FillPolygon(Outlines.Heart(c, r), Color.FromHex(0xE63946));

    private static void Star(Drawing d, Vector2 c, float r) =>
        d.Painter.FillPolygon(Outlines.Star(c - new Vector2(0, r * 0.06f), r * 1.08f, r * 0.46f, 5), Color.FromHex(0xF7C200));

    private static void Leaf(Drawing d, Vector2 c, float r)
    {
        var green = Color.FromHex(0x3FA535);
        var axis = Vector2.Normalize(new Vector2(1, 1));
        d.Painter.Line(c - axis * (r * 0.9f), c - axis * (r * 1.15f) + new Vector2(-r * 0.1f, r * 0.05f), r * 0.12f, green);
        d.Painter.FillPolygon(Outlines.Leaf(c, r), green);
        d.Painter.Line(c - axis * (r * 0.75f), c + axis * (r * 0.7f), r * 0.07f, Palette.Card.WithAlpha(0.7f));
    }

    private static void Drop(Drawing d, Vector2 c, float r)
    {
        d.Painter.FillPolygon(Outlines.Drop(c, r), Color.FromHex(0x2F6FE4));
        d.Painter.FillEllipse(c + new Vector2(-r * 0.22f, -r * 0.3f), new Vector2(r * 0.1f, r * 0.17f), Palette.Card.WithAlpha(0.6f));
    }

    // A disc with a card-coloured disc over it: the card behind makes the crescent.
    private static void Moon(Drawing d, Vector2 c, float r)
    {
        d.Painter.FillCircle(c, r, Color.FromHex(0x7B4FD6));
        d.Painter.FillCircle(c + new Vector2(r * 0.45f, r * 0.32f), r * 0.82f, Palette.Card);
    }

    private static void Sun(Drawing d, Vector2 c, float r)
    {
        var orange = Color.FromHex(0xFF7417);
        d.Painter.FillCircle(c, r * 0.5f, orange);
        for (int i = 0; i < 8; i++)
        {
            var direction = Outlines.Polar(i * MathF.PI / 4, 1);
            d.Painter.Line(c + direction * (r * 0.72f), c + direction * r, r * 0.17f, orange);
        }
    }

    private static void Fish(Drawing d, Vector2 c, float r)
    {
        var teal = Color.FromHex(0x0FAFA0);
        d.Painter.FillPolygon([c + new Vector2(r * 0.3f, 0), c + new Vector2(r, r * 0.5f), c + new Vector2(r, -r * 0.5f)], teal);
        d.Painter.FillEllipse(c - new Vector2(r * 0.2f, 0), new Vector2(r * 0.68f, r * 0.46f), teal);
        d.Painter.FillCircle(c + new Vector2(-r * 0.5f, r * 0.1f), r * 0.1f, Palette.Card);
    }

    private static void Bolt(Drawing d, Vector2 c, float r) =>
        d.Painter.FillPolygon(Outlines.Bolt(c, r * 1.05f), sInk);
}
