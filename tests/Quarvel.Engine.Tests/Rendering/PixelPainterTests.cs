/*
 * Checks the software painter that draws antialiased shapes into a texture. Named shapes are kept
 * in one table and painted by Painted or directly by a test, so the same set goes through
 * single-texel, clipping and edge-colour checks, and most of it through the area check. Expected
 * values come from geometry, such as areas and distances, and from the blend formula. Texel (x, y)
 * spans x to x + 1 and y to y + 1, so its centre lies at half coordinates.
 */
using System.Numerics;
using Quarvel.Engine.Rendering;

namespace Quarvel.Engine.Tests.Rendering;

public class PixelPainterTests
{
    /// <summary>
    /// The shape coordinates below are written for this size, and the clipping test paints windows
    /// of half of it.
    /// </summary>
    private const int Size = 40;
    // Texels are stored in 8 bits a channel, and each blend rounds again the texel it reads back: within one step of the exact value.
    private const float Tolerance = 1f / 255f + 1e-6f;

    // Transparent but not black, so an untouched texel is told apart from one painted with nothing.
    private static readonly Color Untouched = new(0.2f, 0.4f, 0.6f, 0f);
    /// <summary>
    /// Opaque, so the alpha of a painted texel equals its coverage, and with three different
    /// channels, so a swapped channel shows.
    /// </summary>
    private static readonly Color Paint = new(0.9f, 0.5f, 0.1f);

    /// <summary>
    /// The points run counterclockwise with y up; the "triangle clockwise" entry reverses them to
    /// show that winding does not matter.
    /// </summary>
    private static readonly Vector2[] Triangle = [new(4, 4), new(36, 4), new(20, 36)];
    private static readonly Vector2[] LShape = [new(4, 4), new(36, 4), new(36, 14), new(14, 14), new(14, 36), new(4, 36)];
    /// <summary>
    /// Must stay above Pentagram, which reads it: static field initialisers run in textual order,
    /// and Star would still be null otherwise.
    /// </summary>
    private static readonly Vector2[] Star = StarPoints(16f, 6.5f);
    // The star's tips joined through every second one: an outline that crosses itself.
    private static readonly Vector2[] Pentagram = [Star[0], Star[4], Star[8], Star[2], Star[6]];

    /// <summary>Every shape in a 40×40 texture, moved by an offset.</summary>
    private static readonly Dictionary<string, Action<PixelPainter, Vector2, Color>> Shapes = new()
    {
        ["circle"] = (p, o, c) => p.FillCircle(o + new Vector2(20, 20), 10, c),
        ["ring"] = (p, o, c) => p.Ring(o + new Vector2(20, 20), 12, 4, c),
        ["ellipse"] = (p, o, c) => p.FillEllipse(o + new Vector2(20, 20), new Vector2(16, 6), c),
        ["rounded rect"] = (p, o, c) => p.FillRoundedRect(new RectF(o.X + 4, o.Y + 4, 32, 32), 10, c),
        ["pill"] = (p, o, c) => p.FillRoundedRect(new RectF(o.X + 4, o.Y + 15, 32, 10), 100, c),
        ["stroked rect"] = (p, o, c) => p.StrokeRoundedRect(new RectF(o.X + 4, o.Y + 4, 32, 32), 6, 3, c),
        ["line"] = (p, o, c) => p.Line(o + new Vector2(6, 6), o + new Vector2(34, 30), 4, c),
        ["triangle"] = (p, o, c) => p.FillPolygon(Moved(Triangle, o), c),
        ["triangle clockwise"] = (p, o, c) => p.FillPolygon(Moved([Triangle[2], Triangle[1], Triangle[0]], o), c),
        ["L"] = (p, o, c) => p.FillPolygon(Moved(LShape, o), c),
        ["star"] = (p, o, c) => p.FillPolygon(Moved(Star, o), c),
        ["pentagram"] = (p, o, c) => p.FillPolygon(Moved(Pentagram, o), c),
    };

    /// <summary>
    /// A property, so it reads Shapes when xUnit asks for the data, and a new entry in the table
    /// joins the tests that use it without further work.
    /// </summary>
    public static TheoryData<string> ShapeNames => [.. Shapes.Keys];

    public enum Cover { Full, Partial, None }

    /// <summary>
    /// For the circle of radius 10 around (20, 20), texel (26, 27) has its centre about 9.9 away
    /// and straddles the edge, while that of (27, 27) is 10.6 away. Texel (5, 5) lies before the
    /// start of the line at (6, 6) but within its half-width of 2, so the line must have round
    /// ends.
    /// </summary>
    [Theory]
    [InlineData("circle", 19, 19, Cover.Full)]
    [InlineData("circle", 26, 27, Cover.Partial)]
    [InlineData("circle", 27, 27, Cover.None)]
    [InlineData("circle", 0, 0, Cover.None)]
    [InlineData("ring", 29, 19, Cover.Full)]
    [InlineData("ring", 19, 19, Cover.None)]
    [InlineData("ellipse", 34, 20, Cover.Full)]
    [InlineData("ellipse", 20, 27, Cover.None)]
    [InlineData("rounded rect", 20, 20, Cover.Full)]
    [InlineData("rounded rect", 4, 20, Cover.Full)]
    [InlineData("rounded rect", 4, 4, Cover.None)]
    [InlineData("rounded rect", 35, 35, Cover.None)]
    [InlineData("pill", 20, 20, Cover.Full)]
    [InlineData("pill", 4, 15, Cover.None)]
    [InlineData("stroked rect", 5, 20, Cover.Full)]
    [InlineData("stroked rect", 20, 20, Cover.None)]
    [InlineData("stroked rect", 4, 4, Cover.None)]
    [InlineData("line", 19, 17, Cover.Full)]
    [InlineData("line", 5, 5, Cover.Full)]
    [InlineData("line", 6, 30, Cover.None)]
    [InlineData("triangle", 20, 15, Cover.Full)]
    [InlineData("triangle", 5, 30, Cover.None)]
    [InlineData("triangle", 35, 30, Cover.None)]
    [InlineData("L", 8, 30, Cover.Full)]
    [InlineData("L", 30, 8, Cover.Full)]
    [InlineData("L", 25, 25, Cover.None)]
    [InlineData("star", 20, 20, Cover.Full)]
    [InlineData("star", 19, 30, Cover.Full)]
    [InlineData("star", 25, 28, Cover.None)]
    // Even-odd: a self-crossing outline leaves its inner pentagon empty.
    [InlineData("pentagram", 19, 30, Cover.Full)]
    [InlineData("pentagram", 19, 19, Cover.None)]
    public void Shapes_cover_inside_texels_and_leave_outside_ones_untouched(string shape, int x, int y, Cover expected)
    {
        var pixel = Painted(shape).GetPixel(x, y);

        switch (expected)
        {
            case Cover.Full:
                AssertColor(Paint, pixel);
                break;
            case Cover.Partial:
                Assert.InRange(pixel.A, 0.01f, 0.99f);
                break;
            case Cover.None:
                // Exact comparison works because 0.2, 0.4 and 0.6 are 51, 102 and 153 of 255 and
                // survive storage in 8 bits.
                Assert.Equal(Untouched, pixel);
                break;
        }
    }

    /// <summary>
    /// The areas show what the sizes mean. The ring gives π(12² - 8²) = 251.327, so its width lies
    /// inside the radius, and the stroke likewise lies inside the rectangle. The pill's radius of
    /// 100 is cut to half its height, 5: 320 - (4 - π) · 25 = 298.54. The line is 36.878 · 4 plus
    /// two half discs of radius 2, 160.078 in all.
    /// </summary>
    [Theory]
    [InlineData("circle", 314.159f)]
    [InlineData("ring", 251.327f)]
    [InlineData("ellipse", 301.593f)]
    [InlineData("rounded rect", 938.159f)]
    [InlineData("pill", 298.540f)]
    [InlineData("stroked rect", 324.823f)]
    [InlineData("line", 160.078f)]
    [InlineData("triangle", 512f)]
    [InlineData("triangle clockwise", 512f)]
    [InlineData("L", 540f)]
    [InlineData("star", 305.665f)]
    public void Total_coverage_matches_the_shapes_area(string shape, float area)
    {
        var texture = Painted(shape);

        // Opaque paint over a background of alpha 0 makes the alphas add up to the covered area in
        // texels.
        float covered = 0f;
        foreach (var texel in texture.Texels) covered += texel.ToColor().A;

        // Sampling leaves about a texel of noise; a half-texel slip of the edges would be dozens.
        Assert.Equal(area, covered, 2f);
    }

    [Theory]
    [InlineData(false, 0.25f)]
    [InlineData(false, 0.5f)]
    [InlineData(false, 0.75f)]
    [InlineData(true, 0.25f)]
    [InlineData(true, 0.75f)]
    public void A_straight_edge_covers_a_texel_by_the_fraction_of_it_inside(bool asPolygon, float fraction)
    {
        // Left edge inside texel 2 and right edge inside texel 10, each covering the fraction.
        var rect = new RectF(3 - fraction, 1, 7 + 2 * fraction, 4);
        // With a fraction of 0.25 the rectangle runs from 2.75 to 10.25, so texels 2 and 10 are
        // each a quarter covered. Row 3 lies well inside its height of 1 to 5, so only the side
        // edges count there.
        var texture = new Texture("t", 12, 6);
        var painter = new PixelPainter(texture);

        if (asPolygon)
            painter.FillPolygon([new(rect.X, rect.Y), new(rect.XMax, rect.Y), new(rect.XMax, rect.YMax), new(rect.X, rect.YMax)], Paint);
        else
            painter.FillRoundedRect(rect, 0f, Paint);

        Assert.Equal(fraction, texture.GetPixel(2, 3).A, Tolerance);
        Assert.Equal(fraction, texture.GetPixel(10, 3).A, Tolerance);
        Assert.Equal(1f, texture.GetPixel(6, 3).A, Tolerance);
        Assert.Equal(0f, texture.GetPixel(1, 3).A);
    }

    /// <summary>
    /// In the third row the alpha is 0.5 + 0.5 · 0.5 = 0.75. Red contributes 0.5 and blue 0.25, and
    /// dividing by 0.75 gives 2/3 and 1/3. Leaving out that division would darken the colour.
    /// </summary>
    public static TheoryData<Color, Color, Color> Blends => new()
    {
        { new(0, 0, 1), new(1, 0, 0, 0.5f), new(0.5f, 0, 0.5f) },
        { new(0, 0, 0), new(1, 1, 1, 0.25f), new(0.25f, 0.25f, 0.25f) },
        { new(0, 0, 1, 0.5f), new(1, 0, 0, 0.5f), new(2 / 3f, 0, 1 / 3f, 0.75f) },
        { new(0, 0, 1), new(1, 0, 0), new(1, 0, 0) },
        // Over nothing the colour stays; only the alpha is the source's.
        { Color.Clear, new(1, 0, 0, 0.5f), new(1, 0, 0, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void A_full_texel_blends_source_over_in_straight_alpha(Color below, Color paint, Color expected)
    {
        var texture = new Texture("t", 4, 4);
        var painter = new PixelPainter(texture);
        painter.Clear(below);

        // The rectangle fills the texture with square corners, so coverage is 1 and the result
        // depends on the blend alone.
        painter.FillRoundedRect(new RectF(0, 0, 4, 4), 0f, paint);

        AssertColor(expected, texture.GetPixel(1, 1));
    }

    [Theory]
    [MemberData(nameof(ShapeNames))]
    public void Edges_painted_onto_transparent_black_keep_their_colour(string shape)
    {
        var texture = new Texture("t", Size, Size);
        var painter = new PixelPainter(texture);
        var color = Paint.WithAlpha(0.8f);
        // The 0.3 offset moves straight edges off the texel borders; without it the L, whose
        // points are whole numbers, would have no partly covered texels.
        Shapes[shape](painter, new Vector2(0.3f, 0.3f), color);

        int partial = 0;
        foreach (var texel in texture.Texels)
        {
            var pixel = texel.ToColor();
            if (pixel.A <= 0f) continue;
            // Full coverage gives the paint's own alpha of 0.8, so anything lower is an edge
            // texel.
            if (pixel.A < color.A) partial++;
            // The colour must be the paint's own at any alpha: mixing in the black of the empty
            // texels would leave a dark fringe.
            AssertColor(color.WithAlpha(pixel.A), pixel);
        }
        Assert.True(partial > 0, "the edges should be partly covered");
    }

    /// <summary>
    /// The shade is taken at the row's centre, (row + 0.5) / 100, so even the first and last rows
    /// are not quite the pure end colours.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f / 100f)]
    [InlineData(49, 49.5f / 100f)]
    [InlineData(99, 99.5f / 100f)]
    public void A_vertical_gradient_shades_from_bottom_to_top(int row, float towardsTop)
    {
        var top = new Color(1, 0.5f, 0);
        var bottom = new Color(0, 0, 1);
        var texture = new Texture("t", 8, 100);

        new PixelPainter(texture).FillVerticalGradient(new RectF(0, 0, 8, 100), 0f, top, bottom);

        AssertColor(Color.Lerp(bottom, top, towardsTop), texture.GetPixel(4, row));
    }

    [Theory]
    [MemberData(nameof(ShapeNames))]
    public void Shapes_partly_outside_are_clipped_to_the_texture(string shape)
    {
        var whole = Painted(shape);

        // Each window of the whole picture, painted alone with the shape sticking out of it.
        foreach (var (wx, wy) in new[] { (0, 0), (10, 10), (20, 20), (20, 0) })
        {
            var window = new Texture("window", Size / 2, Size / 2);
            var painter = new PixelPainter(window);
            painter.Clear(Untouched);
            Shapes[shape](painter, new Vector2(-wx, -wy), Paint);

            for (int y = 0; y < window.Height; y++)
                for (int x = 0; x < window.Width; x++)
                    AssertColor(whole.GetPixel(x + wx, y + wy), window.GetPixel(x, y));
        }
    }

    /// <summary>
    /// At 1e9 neighbouring floats are 64 apart, so the shapes' own offsets are rounded away or jump
    /// by 64 and the outlines may collapse; the painter must still change nothing. The last two
    /// rows miss the texture along one axis only.
    /// </summary>
    [Theory]
    [InlineData(-1e9f, -1e9f)]
    [InlineData(1e9f, 1e9f)]
    [InlineData(-200f, 10f)]
    [InlineData(10f, 200f)]
    public void Shapes_entirely_outside_change_nothing(float dx, float dy)
    {
        foreach (var shape in Shapes.Values)
        {
            var texture = new Texture("t", Size, Size);
            var painter = new PixelPainter(texture);
            painter.Clear(Untouched);

            shape(painter, new Vector2(dx, dy), Paint);

            foreach (var texel in texture.Texels) Assert.Equal(Texel.From(Untouched), texel);
        }
    }

    [Fact]
    public void Painting_marks_the_texture_changed()
    {
        var texture = new Texture("t", 8, 8);
        int before = texture.Version;

        new PixelPainter(texture).FillCircle(new Vector2(4, 4), 3, Paint);

        // Only a difference is required, not by how much the version moves.
        Assert.NotEqual(before, texture.Version);
    }

    [Fact]
    public void A_polygon_needs_three_points() =>
        Assert.Throws<ArgumentException>(() => new PixelPainter(new Texture("t", 4, 4)).FillPolygon([new(0, 0), new(3, 3)], Paint));

    /// <summary>
    /// The disc has radius 8 around (8, 8). The farthest corner of texel (1, 7) is 7.07 away, so it
    /// is full; the outer corners of (0, 7) are 8.06 away, so it is only partly covered.
    /// </summary>
    [Theory]
    [InlineData(7, 7, 1f)]
    [InlineData(1, 7, 1f)]
    [InlineData(0, 7, -1f)]
    [InlineData(0, 0, 0f)]
    [InlineData(15, 15, 0f)]
    [InlineData(2, 2, -1f)]
    public void The_circle_texture_is_a_disc_touching_its_sides(int x, int y, float alpha)
    {
        var texture = PixelPainter.Circle(16, Paint);

        AssertTexel(texture, x, y, alpha);
        AssertMirrored(texture);
    }

    /// <summary>
    /// The corner arc has radius 8 around (8, 8). Texel (2, 2) reaches from 8.49 to 7.07 away and
    /// is cut by it, while (1, 1) lies wholly beyond it.
    /// </summary>
    [Theory]
    [InlineData(16, 12, 1f)]
    [InlineData(0, 12, 1f)]
    [InlineData(16, 23, 1f)]
    [InlineData(0, 0, 0f)]
    [InlineData(31, 23, 0f)]
    [InlineData(1, 1, 0f)]
    [InlineData(2, 2, -1f)]
    public void The_rounded_rect_texture_has_transparent_corners_and_a_full_middle(int x, int y, float alpha)
    {
        var texture = PixelPainter.RoundedRect(32, 24, 8f, Paint);

        AssertTexel(texture, x, y, alpha);
        AssertMirrored(texture);
    }

    /// <summary>Alpha −1 stands for partly covered. Every texel has the colour, transparent ones too, so filtering does not darken edges.</summary>
    private static void AssertTexel(Texture texture, int x, int y, float alpha)
    {
        var pixel = texture.GetPixel(x, y);
        if (alpha < 0f)
            Assert.InRange(pixel.A, 0.01f, 0.99f);
        else
            Assert.Equal(alpha, pixel.A, Tolerance);
        AssertColor(Paint.WithAlpha(pixel.A), pixel);
    }

    private static void AssertMirrored(Texture texture)
    {
        for (int y = 0; y < texture.Height; y++)
            for (int x = 0; x < texture.Width; x++)
            {
                // Index x is mirrored to Width - 1 - x, so a shape half a texel off centre would
                // give unequal alphas on opposite sides.
                float a = texture.GetPixel(x, y).A;
                Assert.Equal(a, texture.GetPixel(texture.Width - 1 - x, y).A, Tolerance);
                Assert.Equal(a, texture.GetPixel(x, texture.Height - 1 - y).A, Tolerance);
            }
    }

    private static Texture Painted(string shape)
    {
        var texture = new Texture(shape, Size, Size);
        var painter = new PixelPainter(texture);
        // Clearing first gives the texels outside the shape a known value that the tests can
        // recognise.
        painter.Clear(Untouched);
        Shapes[shape](painter, Vector2.Zero, Paint);
        return texture;
    }

    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, Tolerance);
        Assert.Equal(expected.G, actual.G, Tolerance);
        Assert.Equal(expected.B, actual.B, Tolerance);
        Assert.Equal(expected.A, actual.A, Tolerance);
    }

    private static Vector2[] Moved(Vector2[] points, Vector2 offset)
    {
        // Copies the points, since the outlines are static arrays shared by all tests.
        var moved = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) moved[i] = points[i] + offset;
        return moved;
    }

    /// <summary>A five-pointed star around (20, 20): ten points from the top tip, alternately on the outer and inner radius.</summary>
    private static Vector2[] StarPoints(float outer, float inner)
    {
        var points = new Vector2[10];
        for (int i = 0; i < points.Length; i++)
        {
            // Each step is 36 degrees counterclockwise from the top, so index 0 is (20, 36) with
            // the outer radius 16. Tips have even indices, which Pentagram relies on when it picks
            // 0, 4, 8, 2 and 6.
            float angle = MathF.PI / 2 + MathF.PI * i / 5;
            float r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(20 + r * MathF.Cos(angle), 20 + r * MathF.Sin(angle));
        }
        return points;
    }
}
