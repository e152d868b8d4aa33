using System.Numerics;
using Quarvel.Engine.Rendering;
using Quarvel.Games;
using Quarvel.Progress;

namespace Quarvel.Content;

/// <summary>
/// The pictures of the progress screen, painted into their textures when the figures change: the
/// line charts (a faint grid at 0, half and the top of the scale, a line per series with a dot per
/// day) and the heat map of Target Flash's taps around a target at the centre, with the mean offset
/// as an arrow.
/// </summary>
internal static class ProgressPictures
{
    /// <summary>The chart textures' size: each chart paints a corner of it in the shape its plot has on screen.</summary>
    public const int CHART_WIDTH = 800;
    public const int CHART_HEIGHT = 480;
    public const int HEAT_MAP_SIDE = 320;

    /// <summary>World units from the centre of the heat map to its edge: the scoring ring and a margin outside it.</summary>
    public const float HEAT_MAP_REACH = Game1Controller.MISS_RADIUS * 1.5f;

    /// <summary>The length of the mean offset's arrowhead in texels.</summary>
    private const float ARROW_HEAD = 24f;

    /// <summary>The plot keeps this share of the texture free on every side, so dots at the ends are whole.</summary>
    private const float CHART_PAD = 0.03f;

    private static readonly Color sGrid = Palette.TextMuted.WithAlpha(0.25f);
    private static readonly Color sHeat = Palette.Bad.WithAlpha(0.16f);

    /// <summary>Where point <paramref name="index"/> of <paramref name="count"/> lies across the chart, 0 to 1; a single point in the middle.</summary>
    public static float DayPosition(int index, int count) =>
        count <= 1 ? 0.5f : CHART_PAD + (1 - 2 * CHART_PAD) * index / (count - 1);

    /// <summary>Where <paramref name="value"/> lies up a scale from 0 to <paramref name="top"/>, 0 to 1.</summary>
    public static float ValuePosition(double value, int top) => CHART_PAD + (1 - 2 * CHART_PAD) * (float)Math.Clamp(value / top, 0, 1);

    /// <summary>The top of a scale that holds <paramref name="highest"/>: 1, 2 or 5 times a power of ten, at least 10.</summary>
    public static int ScaleTop(double highest)
    {
        for (long step = 10; ; step *= 10)
            foreach (int m in (ReadOnlySpan<int>)[1, 2, 5])
                if (step * m >= highest) return (int)Math.Min(step * m, int.MaxValue);
    }

    /// <summary>The corner of a chart texture, from its lower-left texel, whose shape is <paramref name="aspect"/> (width over height).</summary>
    public static RectF ChartRegion(float aspect)
    {
        float width = MathF.Min(CHART_WIDTH, CHART_HEIGHT * aspect);
        return new RectF(0, 0, MathF.Max(1, MathF.Round(width)), MathF.Max(1, MathF.Round(MathF.Min(CHART_HEIGHT, width / aspect))));
    }

    /// <summary>
    /// Paints the chart of <paramref name="series"/> (each a value per day, as many days in each) on a
    /// scale up to <paramref name="top"/>, into <paramref name="region"/> of the texture, which is shown
    /// at <paramref name="texelsPerUnit"/>: the lines and dots keep their width on screen whatever the plot's size.
    /// </summary>
    public static void PaintChart(Texture texture, RectF region, float texelsPerUnit, ReadOnlySpan<(double[] Values, Color Color)> series, int top)
    {
        var painter = new PixelPainter(texture);
        painter.Clear(Palette.Surface.WithAlpha(0f));
        foreach (float line in (ReadOnlySpan<float>)[0f, 0.5f, 1f])
        {
            float y = ValuePosition(line * top, top) * region.Height;
            painter.Line(new Vector2(0, y), new Vector2(region.Width, y), 2 * texelsPerUnit, sGrid);
        }
        foreach (var (values, color) in series)
        {
            Vector2 Point(int i) => new(DayPosition(i, values.Length) * region.Width, ValuePosition(values[i], top) * region.Height);
            for (int i = 1; i < values.Length; i++) painter.Line(Point(i - 1), Point(i), 5 * texelsPerUnit, color);
            for (int i = 0; i < values.Length; i++) painter.FillCircle(Point(i), 7 * texelsPerUnit, color);
        }
    }

    /// <summary>
    /// Paints the heat map: the scoring ring, the target, a see-through spot per tap over it (where
    /// many land the spots glow), and the mean offset's arrow on top, outlined so it shows on the glow.
    /// </summary>
    public static void PaintHeatMap(Texture texture, TapHeatMap heatMap)
    {
        var painter = new PixelPainter(texture);
        var center = new Vector2(texture.Width, texture.Height) * 0.5f;
        float scale = texture.Width * 0.5f / HEAT_MAP_REACH;
        painter.Clear(Palette.Surface.WithAlpha(0f));
        painter.FillCircle(center, HEAT_MAP_REACH * scale, Palette.Background);
        painter.Ring(center, Game1Controller.MISS_RADIUS * scale, 2, sGrid);
        BoardArt.PaintTarget(painter, center, BoardArt.PIECE_SIZE * 0.5f * scale);
        foreach (var tap in heatMap.Taps)
            painter.FillCircle(center + Clamp(new Vector2(tap.X, tap.Y)) * scale, 2f * scale, sHeat);
        if (heatMap.Taps.Count == 0) return;
        var tip = center + Clamp(heatMap.Mean) * scale;
        var along = tip - center;
        if (along.Length() < 1) return;
        var direction = Vector2.Normalize(along);
        var across = new Vector2(-direction.Y, direction.X);
        // The head takes at most half the arrow, so a short mean still reads as an arrow from the centre.
        float head = MathF.Min(ARROW_HEAD, along.Length() * 0.5f);
        var root = tip - direction * head;
        foreach (var (color, outline) in (ReadOnlySpan<(Color, float)>)[(Palette.MenuBackground, 3f), (Palette.Accent, 0f)])
        {
            painter.Line(center, root, 5 + 2 * outline, color);
            var wing = across * (head * 0.6f + outline);
            painter.FillPolygon([tip + direction * outline, root - direction * outline + wing, root - direction * outline - wing], color);
        }
    }

    /// <summary>An offset pulled in to the edge of the heat map, so a far tap still shows, at the rim.</summary>
    private static Vector2 Clamp(Vector2 offset)
    {
        float length = offset.Length();
        return length > HEAT_MAP_REACH ? offset * (HEAT_MAP_REACH / length) : offset;
    }
}
