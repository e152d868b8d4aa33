namespace Quarvel.Engine.Rendering;

/// <summary>
/// A picture cut from a texture. <see cref="PixelsPerUnit"/> gives its size in world units;
/// <see cref="Border"/> (left, bottom, right, top texels) lets UI images stretch it as nine slices.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, float pixelsPerUnit = 1f)
        : this(texture, new RectF(0, 0, texture.Width, texture.Height), pixelsPerUnit) { }

    public Sprite(Texture texture, RectF region, float pixelsPerUnit = 1f, Borders border = default)
    {
        Texture = texture;
        Region = region;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public Texture Texture { get; }

    /// <summary>The texel rectangle within the texture, origin at the lower-left corner.</summary>
    public RectF Region { get; }

    public float PixelsPerUnit { get; }
    public Borders Border { get; }

    /// <summary>Size in world units.</summary>
    public System.Numerics.Vector2 WorldSize => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);
}

/// <summary>Nine-slice borders in texels.</summary>
public readonly record struct Borders(float Left, float Bottom, float Right, float Top)
{
    public bool IsEmpty => Left <= 0 && Bottom <= 0 && Right <= 0 && Top <= 0;

    public static Borders All(float v) => new(v, v, v, v);
}

/// <summary>An axis-aligned rectangle: lower-left corner (x, y), width and height.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public System.Numerics.Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public RectF Intersect(RectF o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
