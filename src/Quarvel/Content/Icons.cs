using System.Numerics;
using Quarvel.Engine.Rendering;

namespace Quarvel.Content;

/// <summary>
/// The buttons' icons: white shapes with even strokes on a clear 128-texel square, tinted by the
/// image that shows them. Each is drawn in texel coordinates, the square's centre at (64, 64).
/// </summary>
public sealed class Icons
{
    private const int TEXELS = 128;
    private const float STROKE = 11f;
    private static readonly Vector2 sMiddle = new(64, 64);

    public required Sprite SoundOn { get; init; }
    public required Sprite SoundOff { get; init; }
    public required Sprite Info { get; init; }
    public required Sprite Settings { get; init; }
    public required Sprite Feedback { get; init; }
    public required Sprite Share { get; init; }
    public required Sprite Rate { get; init; }
    public required Sprite MoreGames { get; init; }
    public required Sprite Back { get; init; }
    public required Sprite Leaderboard { get; init; }
    public required Sprite Achievements { get; init; }
    public required Sprite Person { get; init; }
    public required Sprite Logout { get; init; }

    /// <summary>The menu's icons painted now, the others when first drawn.</summary>
    public static Icons Create() => new()
    {
        SoundOn = Paint("sound on", d => { Speaker(d); SoundWaves(d); }),
        SoundOff = PaintWhenShown("sound off", d => { Speaker(d); Cross(d, new Vector2(92, 64), 15); }),
        Info = Paint("info", InfoMark),
        Settings = Paint("settings", Gear),
        Feedback = Paint("feedback", Bubble),
        Share = Paint("share", ShareNodes),
        Rate = Paint("rate", d => d.Painter.FillPolygon(Outlines.Star(sMiddle - new Vector2(0, 4), 58, 25, 5), Color.White)),
        MoreGames = Paint("more games", Squares),
        Back = PaintWhenShown("back", Arrow),
        Leaderboard = PaintWhenShown("leaderboard", Bars),
        Achievements = PaintWhenShown("achievements", Medal),
        Person = PaintWhenShown("person", Figure),
        Logout = PaintWhenShown("logout", Door),
    };

    private static Sprite Paint(string name, Action<Drawing> paint)
    {
        var drawing = Drawing.Transparent("icon " + name, TEXELS, TEXELS, Color.White);
        paint(drawing);
        return drawing.ToSprite(1f);
    }

    private static Sprite PaintWhenShown(string name, Action<Drawing> paint) => Drawing.WhenShown("icon " + name, TEXELS, TEXELS, Color.White, 1f, paint);

    private static void Speaker(Drawing d)
    {
        d.Painter.FillRoundedRect(new RectF(16, 46, 24, 36), 4, Color.White);
        d.Painter.FillPolygon([new(36, 46), new(62, 24), new(62, 104), new(36, 82)], Color.White);
    }

    private static void SoundWaves(Drawing d)
    {
        var at = new Vector2(62, 64);
        d.Polyline(Outlines.Arc(at, 20, -0.9f, 0.9f, 12), STROKE, Color.White);
        d.Polyline(Outlines.Arc(at, 40, -0.85f, 0.85f, 18), STROKE, Color.White);
    }

    private static void Cross(Drawing d, Vector2 c, float arm)
    {
        d.Painter.Line(c + new Vector2(-arm, -arm), c + new Vector2(arm, arm), STROKE, Color.White);
        d.Painter.Line(c + new Vector2(-arm, arm), c + new Vector2(arm, -arm), STROKE, Color.White);
    }

    private static void InfoMark(Drawing d)
    {
        d.Painter.Ring(sMiddle, 56, STROKE, Color.White);
        d.Painter.FillCircle(new Vector2(64, 89), 8, Color.White);
        d.Painter.Line(new Vector2(64, 36), new Vector2(64, 68), 14, Color.White);
    }

    // A ring with eight square teeth round it.
    private static void Gear(Drawing d)
    {
        d.Painter.Ring(sMiddle, 40, 18, Color.White);
        for (int i = 0; i < 8; i++)
        {
            var along = Outlines.Polar(i * MathF.PI / 4, 1);
            var across = new Vector2(-along.Y, along.X) * 9;
            Vector2 inner = sMiddle + along * 34, outer = sMiddle + along * 56;
            d.Painter.FillPolygon([inner - across, outer - across, outer + across, inner + across], Color.White);
        }
    }

    private static void Bubble(Drawing d)
    {
        d.Painter.StrokeRoundedRect(new RectF(12, 36, 104, 76), 24, STROKE, Color.White);
        d.Painter.FillPolygon([new(30, 40), new(26, 12), new(56, 40)], Color.White);
        for (int i = 0; i < 3; i++) d.Painter.FillCircle(new Vector2(42 + 22 * i, 74), 7.5f, Color.White);
    }

    private static void ShareNodes(Drawing d)
    {
        Vector2 left = new(34, 64), top = new(92, 98), bottom = new(92, 30);
        d.Painter.Line(left, top, 9, Color.White);
        d.Painter.Line(left, bottom, 9, Color.White);
        foreach (var p in (ReadOnlySpan<Vector2>)[left, top, bottom]) d.Painter.FillCircle(p, 16, Color.White);
    }

    private static void Squares(Drawing d)
    {
        for (int i = 0; i < 4; i++)
            d.Painter.FillRoundedRect(new RectF(18 + 52 * (i % 2), 18 + 52 * (i / 2), 40, 40), 11, Color.White);
    }

    private static void Arrow(Drawing d)
    {
        Vector2 tip = new(30, 64);
        d.Painter.Line(tip, new Vector2(102, 64), 14, Color.White);
        d.Painter.Line(tip, new Vector2(62, 96), 14, Color.White);
        d.Painter.Line(tip, new Vector2(62, 32), 14, Color.White);
    }

    private static void Bars(Drawing d)
    {
        d.Painter.FillRoundedRect(new RectF(16, 18, 26, 54), 6, Color.White);
        d.Painter.FillRoundedRect(new RectF(51, 18, 26, 90), 6, Color.White);
        d.Painter.FillRoundedRect(new RectF(86, 18, 26, 70), 6, Color.White);
    }

    private static void Medal(Drawing d)
    {
        d.Painter.Line(new Vector2(50, 54), new Vector2(38, 12), 16, Color.White);
        d.Painter.Line(new Vector2(78, 54), new Vector2(90, 12), 16, Color.White);
        d.Painter.Ring(new Vector2(64, 80), 34, STROKE, Color.White);
        d.Painter.FillCircle(new Vector2(64, 80), 15, Color.White);
    }

    private static void Figure(Drawing d)
    {
        d.Painter.FillCircle(new Vector2(64, 86), 24, Color.White);
        d.Painter.FillEllipse(new Vector2(64, 18), new Vector2(44, 38), Color.White);
    }

    private static void Door(Drawing d)
    {
        d.Painter.StrokeRoundedRect(new RectF(14, 16, 58, 96), 12, STROKE, Color.White);
        Vector2 tip = new(116, 64);
        d.Painter.Line(new Vector2(50, 64), tip, STROKE, Color.White);
        d.Painter.Line(tip, new Vector2(94, 86), STROKE, Color.White);
        d.Painter.Line(tip, new Vector2(94, 42), STROKE, Color.White);
    }
}
