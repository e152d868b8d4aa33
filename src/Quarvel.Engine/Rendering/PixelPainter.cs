using System.Numerics;

namespace Quarvel.Engine.Rendering;

/// <summary>
/// Paints anti-aliased shapes into a <see cref="Texture"/>; the game draws its sprites and icons with
/// it at start-up. Coordinates are texels with the origin at the lower-left corner, y up; texel (x, y)
/// covers [x, x + 1] × [y, y + 1] and is sampled at its centre.
/// </summary>
/// <remarks>
/// Each shape is a signed distance d (negative inside) evaluated at texel centres, and a texel is
/// covered by clamp(0.5 − d, 0, 1): exact for straight edges and very close for curves, which is
/// all that smooth edges need. Colours are straight (not premultiplied) alpha and are blended
/// "source over", so a shape painted onto transparent texels keeps its colour at the edges instead
/// of turning dark. Only the texels in a shape's bounding box are visited.
/// Strokes (<see cref="Ring"/>, <see cref="StrokeRoundedRect"/>) lie inside the outline they
/// follow, so a stroked shape fits in the same box as the filled one.
/// </remarks>
public sealed class PixelPainter
{
    private readonly Texture mTexture;

    public PixelPainter(Texture texture) => mTexture = texture;

    /// <summary>
    /// A disc filling a square, final texture. The transparent texels carry the colour's RGB, so filtering
    /// between them and the edge does not darken it.
    /// </summary>
    public static Texture Circle(int diameter, Color color)
    {
        var texture = new Texture($"circle {diameter}", diameter, diameter);
        var painter = new PixelPainter(texture);
        painter.Clear(color.WithAlpha(0f));
        painter.FillCircle(new Vector2(diameter * 0.5f), diameter * 0.5f, color);
        texture.MakeFinal();
        return texture;
    }

    /// <summary>
    /// A rounded rectangle filling a final texture; transparent texels carry the colour's RGB as in
    /// <see cref="Circle"/>. For a panel that stretches to any size, cut a nine-slice sprite whose
    /// borders cover the corners, so they keep their shape while the middle stretches:
    /// <c>new Sprite(texture, new RectF(0, 0, w, h), 1f, Borders.All(MathF.Ceiling(radius)))</c>.
    /// </summary>
    public static Texture RoundedRect(int width, int height, float radius, Color color)
    {
        var texture = new Texture($"rounded rect {width}x{height} r{radius}", width, height);
        var painter = new PixelPainter(texture);
        painter.Clear(color.WithAlpha(0f));
        painter.FillRoundedRect(new RectF(0, 0, width, height), radius, color);
        texture.MakeFinal();
        return texture;
    }

    /// <summary>
    /// Sets every texel to the colour, without blending. Clearing to the main colour at alpha 0,
    /// rather than to transparent black, keeps filtered edges of the shapes from darkening.
    /// </summary>
    public void Clear(Color color)
    {
        mTexture.TexelsToPaint.Fill(Texel.From(color));
        mTexture.MarkChanged();
    }

    public void FillCircle(Vector2 center, float radius, Color color) =>
        Fill(new CircleShape(center, radius), SquareAround(center, radius), color, color);

    /// <summary>A band from <paramref name="radius"/> inwards by <paramref name="thickness"/>.</summary>
    public void Ring(Vector2 center, float radius, float thickness, Color color)
    {
        if (thickness <= 0f) return;
        Fill(new InnerStroke<CircleShape>(new CircleShape(center, radius), thickness), SquareAround(center, radius), color, color);
    }

    public void FillEllipse(Vector2 center, Vector2 radii, Color color) =>
        Fill(new EllipseShape(center, radii), new RectF(center.X - radii.X, center.Y - radii.Y, 2f * radii.X, 2f * radii.Y), color, color);

    /// <summary>The corner radius is limited to half the shorter side.</summary>
    public void FillRoundedRect(RectF rect, float cornerRadius, Color color) =>
        Fill(new RoundedRectShape(rect, cornerRadius), rect, color, color);

    /// <summary>A rounded rectangle shaded from <paramref name="top"/> at its top edge to <paramref name="bottom"/> at its bottom edge.</summary>
    public void FillVerticalGradient(RectF rect, float cornerRadius, Color top, Color bottom) =>
        Fill(new RoundedRectShape(rect, cornerRadius), rect, bottom, top);

    /// <summary>A band from the rounded rectangle's outline inwards by <paramref name="thickness"/>.</summary>
    public void StrokeRoundedRect(RectF rect, float cornerRadius, float thickness, Color color)
    {
        if (thickness <= 0f) return;
        Fill(new InnerStroke<RoundedRectShape>(new RoundedRectShape(rect, cornerRadius), thickness), rect, color, color);
    }

    /// <summary>A line with round caps: every point within half the thickness of the segment a–b.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        if (thickness <= 0f) return;
        float r = thickness * 0.5f;
        var min = Vector2.Min(a, b) - new Vector2(r);
        var max = Vector2.Max(a, b) + new Vector2(r);
        Fill(new CapsuleShape(a, b, r), new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y), color, color);
    }

    /// <summary>
    /// A polygon given by its outline, convex or concave, in either winding order. Filled by the
    /// even-odd rule, so every edge is an outer edge: an outline that crosses itself (a pentagram
    /// drawn through every second point) leaves its centre empty; give a star as its ten-point outline.
    /// </summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3) throw new ArgumentException("a polygon needs at least three points", nameof(points));
        Vector2 min = points[0], max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        Fill(new PolygonShape(points), new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y), color, color);
    }

    private static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    private static RectF SquareAround(Vector2 center, float radius) =>
        new(center.X - radius, center.Y - radius, 2f * radius, 2f * radius);

    /// <summary>
    /// Blends the shape into every texel whose centre lies within half a texel of it, shading from
    /// <paramref name="bottom"/> to <paramref name="top"/> across <paramref name="bounds"/>.
    /// </summary>
    private void Fill<TShape>(scoped in TShape shape, RectF bounds, Color bottom, Color top)
        where TShape : IShape, allows ref struct
    {
        if (!(bounds.Width > 0f && bounds.Height > 0f)) return;
        // Clamped as floats, so shapes far outside the texture convert to ints safely.
        int x0 = (int)MathF.Max(0f, MathF.Floor(bounds.X - 0.5f));
        int y0 = (int)MathF.Max(0f, MathF.Floor(bounds.Y - 0.5f));
        int x1 = (int)MathF.Min(mTexture.Width, MathF.Ceiling(bounds.XMax + 0.5f));
        int y1 = (int)MathF.Min(mTexture.Height, MathF.Ceiling(bounds.YMax + 0.5f));
        var pixels = mTexture.TexelsToPaint;
        for (int y = y0; y < y1; y++)
        {
            float py = y + 0.5f;
            var color = Color.Lerp(bottom, top, (py - bounds.Y) / bounds.Height);
            var row = pixels.Slice(y * mTexture.Width, mTexture.Width);
            for (int x = x0; x < x1;)
            {
                float d = shape.Distance(new Vector2(x + 0.5f, py));
                float coverage = Math.Clamp(0.5f - d, 0f, 1f);
                // The next texels closer than |d| − 0.5 are as wholly in or out as this one: not measured.
                int end = (int)MathF.Min(x1, x + MathF.Max(1f, MathF.Floor(MathF.Abs(d) + 0.5f)));
                if (coverage > 0f)
                    for (int i = x; i < end; i++) row[i] = Texel.From(Over(color, coverage, row[i].ToColor()));
                x = end;
            }
        }
        mTexture.MarkChanged();
    }

    /// <summary>Straight-alpha "source over": the result's colour is the alpha-weighted mix of both.</summary>
    private static Color Over(Color src, float coverage, Color dst)
    {
        float srcA = src.A * coverage;
        float dstA = dst.A * (1f - srcA);
        float a = srcA + dstA;
        if (a <= 0f) return dst;
        float inv = 1f / a;
        return new Color(
            (src.R * srcA + dst.R * dstA) * inv,
            (src.G * srcA + dst.G * dstA) * inv,
            (src.B * srcA + dst.B * dstA) * inv,
            a);
    }

    /// <summary>
    /// A shape as a signed distance in texels, negative inside: accurate within half a texel of the
    /// outline and nowhere more than the true distance, since the painter skips texels by it.
    /// </summary>
    private interface IShape
    {
        float Distance(Vector2 p);
    }

    private readonly struct CircleShape(Vector2 center, float radius) : IShape
    {
        public float Distance(Vector2 p) => Vector2.Distance(p, center) - radius;
    }

    /// <summary>
    /// Near the outline, the implicit function divided by its gradient's length: close to the true
    /// distance there, where coverage is decided. Farther away that can overshoot, so it gives way
    /// to the function scaled by the smaller radius, which never does.
    /// </summary>
    private readonly struct EllipseShape(Vector2 center, Vector2 radii) : IShape
    {
        public float Distance(Vector2 p)
        {
            var q = p - center;
            float k0 = (q / radii).Length();
            float k1 = (q / (radii * radii)).Length();
            float nearOutline = k1 > 0f ? k0 * (k0 - 1f) / k1 : float.NegativeInfinity;
            if (MathF.Abs(nearOutline) < 0.5f) return nearOutline;
            float bound = (k0 - 1f) * MathF.Min(radii.X, radii.Y);
            return MathF.CopySign(MathF.Max(0.5f, MathF.Abs(bound)), nearOutline);
        }
    }

    private readonly struct RoundedRectShape : IShape
    {
        private readonly Vector2 mCenter;
        private readonly Vector2 mInnerHalfSize;
        private readonly float mRadius;

        public RoundedRectShape(RectF rect, float cornerRadius)
        {
            var half = new Vector2(rect.Width, rect.Height) * 0.5f;
            mRadius = Math.Clamp(cornerRadius, 0f, MathF.Min(half.X, half.Y));
            mCenter = rect.Center;
            mInnerHalfSize = half - new Vector2(mRadius);
        }

        public float Distance(Vector2 p)
        {
            var q = Vector2.Abs(p - mCenter) - mInnerHalfSize;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - mRadius;
        }
    }

    /// <summary>The band between an outline and the same outline moved inwards by the thickness.</summary>
    private readonly struct InnerStroke<TShape>(TShape outline, float thickness) : IShape
        where TShape : IShape
    {
        public float Distance(Vector2 p) => MathF.Abs(outline.Distance(p) + thickness * 0.5f) - thickness * 0.5f;
    }

    private readonly struct CapsuleShape(Vector2 a, Vector2 b, float radius) : IShape
    {
        public float Distance(Vector2 p) => MathF.Sqrt(SegmentDistanceSquared(p, a, b)) - radius;
    }

    /// <summary>Distance to the nearest edge, negative where a ray crosses the outline an odd number of times.</summary>
    private readonly ref struct PolygonShape(ReadOnlySpan<Vector2> points) : IShape
    {
        private readonly ReadOnlySpan<Vector2> mPoints = points;

        public float Distance(Vector2 p)
        {
            float nearestSquared = float.MaxValue;
            bool inside = false;
            var prev = mPoints[^1];
            foreach (var next in mPoints)
            {
                nearestSquared = MathF.Min(nearestSquared, SegmentDistanceSquared(p, prev, next));
                if ((prev.Y > p.Y) != (next.Y > p.Y) && p.X < prev.X + (next.X - prev.X) * (p.Y - prev.Y) / (next.Y - prev.Y))
                    inside = !inside;
                prev = next;
            }
            float distance = MathF.Sqrt(nearestSquared);
            return inside ? -distance : distance;
        }
    }
}
