using System.Numerics;
using Quarvel.Effects;
using Quarvel.Engine.Rendering;

namespace Quarvel.Content;

/// <summary>
/// The answer marks: a green badge with a tick, a red one with a cross, an amber one with the trap's
/// spikes and an exclamation mark, a soft green glow, a thin ring and the tap point's dot. Each is one
/// world unit across, so a mark's scale is its size; the rings and the dot are white for a tint.
/// Each is painted when first drawn.
/// </summary>
internal static class MarkArt
{
    private const int TEXELS = 128;

    /// <summary>The rings' sizes in texels, each twice the last, all with the same band: a ring drawn near its own size keeps a thin line.</summary>
    private static readonly int[] sRingTexels = [128, 256, 512, 1024];
    private const float RING_BAND = 5f;

    public static MarkSprites Create() => new(
        Right: Badge("mark right", Palette.Good, static (d, c, r) =>
            d.Polyline([c + new Vector2(-0.45f * r, 0.02f * r), c + new Vector2(-0.12f * r, -0.32f * r), c + new Vector2(0.48f * r, 0.36f * r)], 0.2f * r, Color.White)),
        Wrong: Badge("mark wrong", Palette.Bad, static (d, c, r) =>
        {
            float arm = 0.34f * r;
            d.Painter.Line(c + new Vector2(-arm, -arm), c + new Vector2(arm, arm), 0.2f * r, Color.White);
            d.Painter.Line(c + new Vector2(-arm, arm), c + new Vector2(arm, -arm), 0.2f * r, Color.White);
        }),
        Trap: Trap(),
        Glow: Glow(),
        Rings: Rings(),
        Point: Point());

    private delegate void Symbol(Drawing d, Vector2 center, float radius);

    // A disc in the verdict's colour with a white rim, and its symbol in white.
    private static Sprite Badge(string name, Color color, Symbol symbol) => Drawing.WhenShown(name, TEXELS, TEXELS, color, TEXELS, d =>
    {
        float r = TEXELS * 0.5f;
        d.Painter.FillCircle(d.Center, r, Color.White);
        d.Painter.FillCircle(d.Center, r * 0.86f, color);
        symbol(d, d.Center, r);
    });

    // Spiked like the trap itself, so the player sees what was hit, with a dark "!" on amber.
    private static Sprite Trap() => Drawing.WhenShown("mark trap", TEXELS, TEXELS, Palette.Accent, TEXELS, static d =>
    {
        float r = TEXELS * 0.5f;
        d.Painter.FillPolygon(Outlines.Star(d.Center, r, r * 0.8f, 12), Color.White);
        d.Painter.FillPolygon(Outlines.Star(d.Center, r * 0.86f, r * 0.68f, 12), Palette.Accent);
        d.Painter.Line(d.Center + new Vector2(0, -0.02f * r), d.Center + new Vector2(0, 0.36f * r), 0.18f * r, Palette.TextOnLight);
        d.Painter.FillCircle(d.Center + new Vector2(0, -0.3f * r), 0.11f * r, Palette.TextOnLight);
    });

    // Rings fading outwards: a glow round a right answer.
    private static Sprite Glow() => Drawing.WhenShown("mark glow", TEXELS, TEXELS, Palette.Good, TEXELS, static d =>
    {
        float r = TEXELS * 0.5f;
        for (int i = 0; i < 6; i++) d.Painter.Ring(d.Center, r - i * 3f, 3.5f, Palette.Good.WithAlpha(0.16f + 0.1f * i));
    });

    // Most windows never show the larger ones.
    private static Sprite[] Rings()
    {
        var rings = new Sprite[sRingTexels.Length];
        for (int i = 0; i < rings.Length; i++)
        {
            int texels = sRingTexels[i];
            rings[i] = Drawing.WhenShown($"mark ring {texels}", texels, texels, Color.White, texels,
                static d => d.Painter.Ring(d.Center, d.Width * 0.5f, RING_BAND, Color.White));
        }
        return rings;
    }

    // A white dot with a dark rim, readable on any background once tinted.
    private static Sprite Point() => Drawing.WhenShown("mark point", TEXELS, TEXELS, Color.White, TEXELS, static d =>
    {
        d.Painter.FillCircle(d.Center, TEXELS * 0.5f, Palette.TextOnLight);
        d.Painter.FillCircle(d.Center, TEXELS * 0.36f, Color.White);
    });
}
