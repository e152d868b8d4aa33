using System.Numerics;

namespace Quarvel.Content;

/// <summary>
/// Polygon outlines of the shapes the art is made of, centred on a point and sized by a radius, for
/// <see cref="Quarvel.Engine.Rendering.PixelPainter.FillPolygon"/>. Angles are in radians,
/// counter-clockwise from the +x axis; y points up.
/// </summary>
internal static class Outlines
{
    // The bolt's corners in a −1..1 box.
    private static readonly Vector2[] sBolt =
        [new(0.25f, 1f), new(-0.55f, -0.1f), new(-0.02f, -0.1f), new(-0.3f, -1f), new(0.55f, 0.18f), new(0.04f, 0.18f)];

    /// <summary>A star of <paramref name="points"/> tips, one pointing straight up.</summary>
    public static Vector2[] Star(Vector2 center, float outer, float inner, int points)
    {
        var outline = new Vector2[points * 2];
        for (int i = 0; i < outline.Length; i++)
        {
            float angle = MathF.PI / 2 + i * MathF.PI / points;
            outline[i] = center + Polar(angle, i % 2 == 0 ? outer : inner);
        }
        return outline;
    }

    /// <summary>A heart about 2 × <paramref name="radius"/> wide, from the classic parametric curve.</summary>
    public static Vector2[] Heart(Vector2 center, float radius)
    {
        const int steps = 96;
        var outline = new Vector2[steps];
        float k = radius / 16f;
        for (int i = 0; i < steps; i++)
        {
            float t = i * 2 * MathF.PI / steps;
            float s = MathF.Sin(t);
            float x = 16 * s * s * s;
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            // The curve's box is centred near y = −2.5 (units of 1/16 radius); shift it to the middle.
            outline[i] = center + new Vector2(x, y + 2.5f) * k;
        }
        return outline;
    }

    /// <summary>A drop: a circle with a point on top whose sides touch the circle.</summary>
    public static Vector2[] Drop(Vector2 center, float radius)
    {
        // Circle of radius r centred below the middle; apex at distance d above the circle's centre.
        float r = radius * 0.62f;
        var circle = center - new Vector2(0, radius - r);
        float d = 2 * radius - r;
        float tangent = MathF.Acos(r / d);
        const int steps = 64;
        var outline = new Vector2[steps + 1];
        outline[0] = circle + new Vector2(0, d);
        // Around the circle from one tangent point to the other, the long way (through the bottom).
        float from = MathF.PI / 2 + tangent, to = MathF.PI / 2 - tangent + 2 * MathF.PI;
        for (int i = 0; i < steps; i++)
            outline[i + 1] = circle + Polar(from + (to - from) * i / (steps - 1), r);
        return outline;
    }

    /// <summary>A leaf pointing up and to the right, widest in the middle and pointed at both tips.</summary>
    public static Vector2[] Leaf(Vector2 center, float radius)
    {
        const int steps = 40;
        var outline = new Vector2[steps * 2];
        var axis = Vector2.Normalize(new Vector2(1, 1));
        var normal = new Vector2(-axis.Y, axis.X);
        for (int i = 0; i < steps; i++)
        {
            float t = -1 + 2f * i / (steps - 1);
            float width = radius * 0.52f * (1 - t * t);
            var along = center + axis * (t * radius);
            outline[i] = along + normal * width;
            outline[2 * steps - 1 - i] = along - normal * width;
        }
        return outline;
    }

    /// <summary>A lightning bolt.</summary>
    public static Vector2[] Bolt(Vector2 center, float radius)
    {
        var outline = new Vector2[sBolt.Length];
        for (int i = 0; i < outline.Length; i++) outline[i] = center + sBolt[i] * radius;
        return outline;
    }

    /// <summary>Points along an arc from <paramref name="from"/> to <paramref name="to"/>, for strokes.</summary>
    public static Vector2[] Arc(Vector2 center, float radius, float from, float to, int steps)
    {
        var points = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++) points[i] = center + Polar(from + (to - from) * i / steps, radius);
        return points;
    }

    public static Vector2 Polar(float angle, float radius) => new(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
}
