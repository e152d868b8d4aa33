using System.Numerics;
using Quarvel.Engine.Rendering;

namespace Quarvel.Content;

/// <summary>
/// A texture being painted, at start-up or on its first use: the painter's shapes plus strokes along polylines, and
/// the sprite cut from it once it is done.
/// </summary>
internal sealed class Drawing
{
    private Drawing(Texture texture)
    {
        Texture = texture;
        Painter = new PixelPainter(texture);
    }

    public Texture Texture { get; }
    public PixelPainter Painter { get; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;
    public Vector2 Center => new(Width * 0.5f, Height * 0.5f);

    /// <summary>
    /// A transparent texture whose clear texels carry <paramref name="fringe"/>'s colour, the main
    /// colour of what is painted on it, so filtered edges keep that colour instead of darkening.
    /// </summary>
    public static Drawing Transparent(string name, int width, int height, Color fringe) =>
        Transparent(new Texture(name, width, height), fringe);

    /// <summary>A drawing on <paramref name="texture"/>, cleared as <see cref="Transparent(string, int, int, Color)"/> clears a new one.</summary>
    public static Drawing Transparent(Texture texture, Color fringe)
    {
        var drawing = new Drawing(texture);
        drawing.Painter.Clear(fringe.WithAlpha(0f));
        return drawing;
    }

    /// <summary>
    /// The sprite of a texture that <paramref name="paint"/> paints on a transparent drawing (as
    /// <see cref="Transparent(string, int, int, Color)"/> makes) the first time it is drawn, on that
    /// thread: art a screen does not show holds no texels and costs no painting until it is shown.
    /// </summary>
    public static Sprite WhenShown(string name, int width, int height, Color fringe, float pixelsPerUnit, Action<Drawing> paint)
    {
        var texture = Texture.PaintedOnFirstUse(name, width, height, texture => paint(Transparent(texture, fringe)));
        return new Sprite(texture, new RectF(0, 0, width, height), pixelsPerUnit);
    }

    /// <summary>The sprite of the whole texture, whose painting is done.</summary>
    public Sprite ToSprite(float pixelsPerUnit, Borders border = default)
    {
        Texture.MakeFinal();
        return new(Texture, new RectF(0, 0, Width, Height), pixelsPerUnit, border);
    }

    /// <summary>A stroke with round joints and caps through the points.</summary>
    public void Polyline(ReadOnlySpan<Vector2> points, float thickness, Color color)
    {
        for (int i = 1; i < points.Length; i++) Painter.Line(points[i - 1], points[i], thickness, color);
    }
}
