using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;

namespace Quarvel.Engine.UI;

/// <summary>A UI element that draws into its rectangle: an image or a text.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the element can take the pointer (and so block what lies under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint of a button's state (normal, hover, pressed, disabled), multiplied into the colour.</summary>
    internal Color StateTint { get; set; } = Color.White;

    /// <summary>Adds the element's drawing for a rectangle in pixels, with the canvas scale in force.</summary>
    internal abstract void Emit(DrawList list, RectF pixels, RectF clip, float scale);
}

/// <summary>A sprite stretched over the rectangle (nine-sliced when the sprite has borders), or a solid fill without one.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Keep the sprite's proportions, fitted inside the rectangle and centred.</summary>
    public bool PreserveAspect { get; set; }

    internal override void Emit(DrawList list, RectF r, RectF clip, float scale)
    {
        var color = Color * StateTint;
        if (color.A <= 0 || r.Width <= 0 || r.Height <= 0) return;
        var sprite = Sprite;
        if (sprite is null)
        {
            list.Quad(clip, null, default, r.Center, new(r.Width, r.Height), 0, color);
            return;
        }
        if (PreserveAspect) r = Fit(r, sprite.Region.Width / sprite.Region.Height);
        if (sprite.Border.IsEmpty)
        {
            list.Quad(clip, sprite.Texture, sprite.Region, r.Center, new(r.Width, r.Height), 0, color);
            return;
        }
        EmitSliced(list, sprite, r, clip, scale, color);
    }

    private static RectF Fit(RectF r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new RectF(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new RectF(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    // Corners keep their size (one texel per canvas unit ÷ pixels-per-unit), edges and centre stretch.
    private static void EmitSliced(DrawList list, Sprite s, RectF r, RectF clip, float scale, Color color)
    {
        var b = s.Border;
        var src = s.Region;
        float k = scale / s.PixelsPerUnit;
        float l = b.Left * k, rt = b.Right * k, bt = b.Bottom * k, tp = b.Top * k;
        // Shrink the corners together when the rectangle is smaller than they are.
        float fit = MathF.Min(1f, MathF.Min(r.Width / MathF.Max(l + rt, 1e-3f), r.Height / MathF.Max(bt + tp, 1e-3f)));
        l *= fit; rt *= fit; bt *= fit; tp *= fit;
        Span<float> dx = stackalloc float[] { r.X, r.X + l, r.XMax - rt, r.XMax };
        Span<float> dy = stackalloc float[] { r.Y, r.Y + bt, r.YMax - tp, r.YMax };
        Span<float> sx = stackalloc float[] { src.X, src.X + b.Left, src.XMax - b.Right, src.XMax };
        Span<float> sy = stackalloc float[] { src.Y, src.Y + b.Bottom, src.YMax - b.Top, src.YMax };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                float w = dx[i + 1] - dx[i], h = dy[j + 1] - dy[j];
                if (w <= 0 || h <= 0) continue;
                var source = new RectF(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
                list.Quad(clip, s.Texture, source, new(dx[i] + w / 2, dy[j] + h / 2), new(w, h), 0, color);
            }
    }
}

/// <summary>Clips the drawing and the pointer of its descendants to its rectangle.</summary>
public sealed class RectMask : Component { }

/// <summary>Receives the pointer: the nearest enabled handler above the element under the pointer gets the events.</summary>
public interface IPointerHandler
{
    /// <summary>
    /// Whether this handler scrolls: it takes the wheel over the handlers below it, and a press on one
    /// of them that moves beyond the drag threshold (that one is let go without a click).
    /// </summary>
    bool Scrolls => false;

    void PointerEnter() { }
    void PointerExit() { }
    void PointerDown(System.Numerics.Vector2 position) { }
    void PointerUp(System.Numerics.Vector2 position) { }
    void PointerClick() { }
    void PointerDrag(System.Numerics.Vector2 position, System.Numerics.Vector2 delta) { }

    /// <summary>The wheel turned over the handler by a number of notches, positive away from the user.</summary>
    void PointerScroll(float notches) { }
}
