/*
 * Checks how a RectTransform turns anchors, pivot, position and size into rectangles, and how a
 * canvas turns pixels into units. The Compute tests pass a parent rectangle by hand to a transform
 * from Make. The pixel tests build a canvas with a scaler, where rectangles are worked out from
 * the canvas root downwards and then multiplied by the scale. Rectangles are given as the
 * lower-left corner, width and height, with y growing upwards.
 */
using System.Numerics;
using Quarvel.Engine.Core;
using Quarvel.Engine.Platform;
using Quarvel.Engine.Rendering;
using Quarvel.Engine.UI;

namespace Quarvel.Engine.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// Width and height differ, so a calculation that mixes up the two axes gives visibly wrong
    /// numbers.
    /// </summary>
    private static readonly RectF Parent = new(0, 0, 1000, 500);

    /// <summary>
    /// Position and size are left for the test to set. The transform has no canvas above it, so its
    /// rectangle is asked for through Compute with an explicit parent.
    /// </summary>
    private static RectTransform Make(float minX, float minY, float maxX, float maxY, float pivotX, float pivotY)
    {
        var rt = TestScene.Create().Add<RectTransform>("R");
        rt.AnchorMin = new Vector2(minX, minY);
        rt.AnchorMax = new Vector2(maxX, maxY);
        rt.Pivot = new Vector2(pivotX, pivotY);
        return rt;
    }

    /// <summary>
    /// Compares the four numbers one by one within a tolerance, because the float sums need not
    /// come out exact.
    /// </summary>
    private static void AssertRect(RectF expected, RectF actual, float eps = 1e-3f) =>
        Assert.True(
            MathF.Abs(expected.X - actual.X) < eps && MathF.Abs(expected.Y - actual.Y) < eps &&
            MathF.Abs(expected.Width - actual.Width) < eps && MathF.Abs(expected.Height - actual.Height) < eps,
            $"expected {expected}, got {actual}");

    // Parent (0, 0, 1000, 500) unless the row moves it by (100, 50).
    [Theory]
    // anchor min     anchor max    pivot       position      size          expected x, y, w, h
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, false, 450f, 225f, 100f, 50f)] // centred
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 10f, -20f, 100f, 50f, false, 460f, 205f, 100f, 50f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, true, 550f, 275f, 100f, 50f)] // moved parent
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 0f, 0f, 100f, 50f, false, 500f, 200f, 100f, 50f)] // pivot at the top-left
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, false, 10f, 20f, 100f, 50f)] // lower-left corner
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, false, 890f, 430f, 100f, 50f)] // upper-right corner
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 0f, 0f, 200f, 100f, false, 0f, 400f, 200f, 100f)] // upper-left corner
    [InlineData(1f, 0f, 1f, 0f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, false, 950f, -25f, 100f, 50f)] // centred on the lower-right corner
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, false, 0f, 0f, 1000f, 500f)] // stretched
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, true, 100f, 50f, 1000f, 500f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, false, 10f, 20f, 980f, 460f)] // stretched with a margin
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 10f, 20f, -20f, -40f, false, 10f, 20f, 980f, 460f)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 80f, false, 0f, 210f, 1000f, 80f)] // a horizontal band
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 30f, -100f, 120f, false, 50f, 30f, 900f, 120f)] // a bottom bar
    [InlineData(0.25f, 0.2f, 0.75f, 0.6f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, false, 250f, 100f, 500f, 200f)] // a share of the parent
    public void Compute_places_the_rectangle_from_anchors_pivot_position_and_size(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, bool movedParent,
        float x, float y, float w, float h)
    {
        // The size is the anchor span times the parent's size plus SizeDelta. The pivot point lies
        // at the pivot's share of the anchor span, moved by the position, and the corner is that
        // point minus pivot times size. For the bottom bar the width is 1000 - 100 = 900, the
        // pivot point is x 500, and the left edge is 500 - 450 = 50.
        var rt = Make(minX, minY, maxX, maxY, pivotX, pivotY);
        rt.AnchoredPosition = new Vector2(posX, posY);
        rt.SizeDelta = new Vector2(sizeX, sizeY);
        // The copy leaves the shared Parent unchanged. Moving the parent by (100, 50) must move
        // the result by the same amount and keep its size.
        var parent = movedParent ? Parent with { X = 100, Y = 50 } : Parent;

        AssertRect(new RectF(x, y, w, h), rt.Compute(parent));
    }

    [Fact]
    public void Stretch_fills_the_parent()
    {
        // Starts from centred anchors, an uneven pivot and a shifted position, so changing the
        // anchors alone would not be enough: a leftover position or size would keep the result
        // from matching the parent.
        var rt = Make(0.5f, 0.5f, 0.5f, 0.5f, 0.2f, 0.7f);
        rt.AnchoredPosition = new Vector2(5, 5);

        rt.Stretch();

        AssertRect(Parent, rt.Compute(Parent));
    }

    // Corners relative to the anchors: the lower-left one from the lower-left anchor, the upper-right one from the upper-right anchor.
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 10f, 20f, -30f, -40f, 10f, 20f, 960f, 440f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 10f, 20f, -30f, -40f, 10f, 20f, 960f, 440f)]
    [InlineData(0f, 0f, 1f, 1f, 1f, 0.25f, 10f, 20f, -30f, -40f, 10f, 20f, 960f, 440f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, -50f, -25f, 50f, 25f, 450f, 225f, 100f, 50f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 20f, -100f, -20f, 0f, 20f, 400f, 960f, 100f)]
    public void Setting_the_corner_offsets_keeps_the_other_corner(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float offMinX, float offMinY, float offMaxX, float offMaxY,
        float x, float y, float w, float h)
    {
        // Both orders must end in the same rectangle. Each setter has to change position and size
        // together so that the opposite corner stays put; otherwise the second assignment would
        // spoil the first.
        foreach (bool minFirst in new[] { true, false })
        {
            var rt = Make(minX, minY, maxX, maxY, pivotX, pivotY);
            // Arbitrary starting values, so anything left over from them would show in the result.
            rt.AnchoredPosition = new Vector2(7, -3);
            rt.SizeDelta = new Vector2(33, 11);
            if (minFirst)
            {
                rt.OffsetMin = new Vector2(offMinX, offMinY);
                rt.OffsetMax = new Vector2(offMaxX, offMaxY);
            }
            else
            {
                rt.OffsetMax = new Vector2(offMaxX, offMaxY);
                rt.OffsetMin = new Vector2(offMinX, offMinY);
            }

            // In the first three rows only the pivot differs and the rectangle is the same. The
            // left edge is 10 and the right edge 1000 - 30 = 970, giving a width of 960; the
            // height is 500 - 40 - 20 = 440.
            AssertRect(new RectF(x, y, w, h), rt.Compute(Parent));
            // Reading the offsets back must give the values set, whichever one was assigned first.
            Assert.True(Vector2.Distance(new Vector2(offMinX, offMinY), rt.OffsetMin) < 1e-3f, $"offset min {rt.OffsetMin}");
            Assert.True(Vector2.Distance(new Vector2(offMaxX, offMaxY), rt.OffsetMax) < 1e-3f, $"offset max {rt.OffsetMax}");
        }
    }

    // ---- Canvas scale ----

    [Theory]
    [InlineData(1080, 1920, 1080f, 1920f, 1f)]
    [InlineData(1920, 1080, 1080f, 1920f, 1f)]
    [InlineData(540, 960, 1080f, 1920f, 0.5f)]
    [InlineData(960, 540, 1080f, 1920f, 0.5f)]
    [InlineData(720, 1920, 1080f, 1920f, (720f / 1080f + 1f) / 2f)]
    [InlineData(1920, 720, 1080f, 1920f, (1f + 720f / 1080f) / 2f)]
    [InlineData(800, 1000, 1080f, 1920f, (800f / 1080f + 1000f / 1920f) / 2f)]
    [InlineData(1000, 1000, 1080f, 1920f, (1000f / 1920f + 1000f / 1080f) / 2f)] // square counts as landscape
    [InlineData(540, 960, 0f, 1920f, 1f)]
    public void The_scaler_averages_the_two_axes_swapping_the_reference_in_landscape(int width, int height, float rx, float ry, float expected)
    {
        var scene = TestScene.Create(width: width, height: height);
        var canvas = scene.Add<Canvas>("Canvas");
        // The scale is the mean of width over reference width and height over reference height,
        // with the reference's sides swapped when the screen is at least as wide as it is high.
        // For 720 × 1920 that is (0.667 + 1) / 2, about 0.833. A reference with a zero side gives
        // a scale of 1.
        canvas.SceneObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(rx, ry);

        Assert.Equal(expected, canvas.ScaleFactor, 1e-5f);
        // The root rectangle is the screen measured in canvas units: 540 × 960 pixels at 0.5 make
        // 1080 × 1920.
        AssertRect(new RectF(0, 0, width / expected, height / expected), canvas.RootRect);
    }

    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(960, 540, 0.5f)]
    [InlineData(1024, 768, 1024f / 1920f)] // 4:3: the width limits, the canvas gains height
    [InlineData(2560, 1080, 1f)] // 21:9: the height limits, the canvas gains width
    [InlineData(700, 700, 700f / 1920f)] // square counts as landscape
    [InlineData(540, 1080, 0.5f)] // 1:2 portrait
    public void A_fitting_scaler_keeps_the_whole_reference_on_both_axes(int width, int height, float expected)
    {
        var scene = TestScene.Create(width: width, height: height);
        var canvas = scene.Add<Canvas>("Canvas");
        // Fitting uses the smaller of the two ratios instead of their mean. For 1024 × 768 these
        // are 0.533 and 0.711, so the scale is 0.533 and the canvas becomes 1920 × 1440, higher
        // than the 1080 that the reference asks for.
        canvas.SceneObject.AddComponent<CanvasScaler>().FitReference = true;

        Assert.Equal(expected, canvas.ScaleFactor, 1e-5f);
        // The reference is turned in the same way as in the scaler, so a square screen is measured
        // against 1920 × 1080.
        var (across, up) = width < height ? (1080f, 1920f) : (1920f, 1080f);
        // The small slack absorbs rounding from the division by the scale.
        Assert.True(canvas.RootRect.Width >= across - 0.01f && canvas.RootRect.Height >= up - 0.01f, $"canvas {canvas.RootRect} is smaller than the reference");
    }

    [Fact]
    public void The_scale_follows_a_turn_of_the_screen()
    {
        // The services are created here because the test needs to hold the screen in order to
        // resize it later.
        var services = PlatformServices.Headless(1080, 1920);
        var scene = new Scene(services, new GameTime(0.1f));
        var canvas = scene.Add<Canvas>("Canvas");
        canvas.SceneObject.AddComponent<CanvasScaler>();
        Assert.Equal(1f, canvas.ScaleFactor);

        ((HostScreen)services.Screen).Resize(1280, 720);

        // Read straight after the resize with no frame in between, so a scale kept from before the
        // turn would fail. Landscape swaps the reference, and both ratios are 0.667.
        Assert.Equal((1280f / 1920f + 720f / 1080f) / 2f, canvas.ScaleFactor, 1e-5f);
    }

    [Fact]
    public void A_canvas_without_a_scaler_is_one_unit_per_pixel()
    {
        var canvas = TestScene.Create(width: 540, height: 960).Add<Canvas>("Canvas");

        Assert.Equal(1f, canvas.ScaleFactor);
        AssertRect(new RectF(0, 0, 540, 960), canvas.RootRect);
    }

    // ---- Pixels ----

    private static (Scene Scene, RectTransform Panel, RectTransform Element) ScaledTree()
    {
        // 540 × 960 pixels with a 1080 × 1920 reference: half a pixel per unit.
        var scene = TestScene.Create(width: 540, height: 960);
        var canvas = scene.Add<Canvas>("Canvas");
        canvas.SceneObject.AddComponent<CanvasScaler>();
        var panel = scene.Add<RectTransform>("Panel", canvas.SceneObject);
        panel.AnchorMin = new Vector2(0, 0);
        panel.AnchorMax = new Vector2(1, 0.5f);
        // The canvas is 1080 units wide and the anchors span all of it, so -80 leaves a width of
        // 1000 with 40 on either side. The height is half of 1920.
        panel.SizeDelta = new Vector2(-80, 0);
        panel.AnchoredPosition = Vector2.Zero;
        var element = scene.Add<RectTransform>("Element", panel.SceneObject);
        element.Anchors = new Vector2(1, 1);
        // Anchors and pivot are both at the upper-right corner, so the position below is the gap
        // between the panel's upper-right corner and the element's.
        element.Pivot = new Vector2(1, 1);
        element.SizeDelta = new Vector2(200, 100);
        element.AnchoredPosition = new Vector2(-20, -40);
        return (scene, panel, element);
    }

    [Fact]
    public void Screen_rectangles_come_from_the_canvas_down_through_the_scale()
    {
        // The panel's upper-right corner is (1040, 960). Moved by (-20, -40), the element's pivot
        // is at (1020, 920), and its 200 × 100 size puts the lower-left corner at (820, 820).
        // Halving gives the screen values, and Position is the pivot in pixels: (510, 460).
        var (_, panel, element) = ScaledTree();

        AssertRect(new RectF(40, 0, 1000, 960), panel.CanvasRect);
        AssertRect(new RectF(20, 0, 500, 480), panel.ScreenRect);
        AssertRect(new RectF(820, 820, 200, 100), element.CanvasRect);
        AssertRect(new RectF(410, 410, 100, 50), element.ScreenRect);
        Assert.Equal(new Vector2(510, 460), element.Position);
    }

    [Theory]
    [InlineData(510f, 460f, -20f, -40f)]
    [InlineData(500f, 460f, -40f, -40f)]
    [InlineData(270f, 100f, -500f, -760f)]
    public void Setting_the_pixel_position_moves_the_pivot_there_in_canvas_units(float px, float py, float ax, float ay)
    {
        var (_, _, element) = ScaledTree();

        // Pixels are divided by the scale and then measured from the anchor. For (270, 100) the
        // pivot goes to (540, 200), and minus the anchor at (1040, 960) that is (-500, -760). The
        // first row sets the position the element already has and must change nothing.
        element.Position = new Vector2(px, py);

        Assert.True(Vector2.Distance(new Vector2(px, py), element.Position) < 1e-3f, $"position {element.Position}");
        Assert.True(Vector2.Distance(new Vector2(ax, ay), element.AnchoredPosition) < 1e-3f, $"anchored {element.AnchoredPosition}");
    }

    [Fact]
    public void The_screen_rectangle_is_where_the_element_is_drawn_under_a_plain_grouping_object()
    {
        var scene = TestScene.Create(width: 540, height: 960);
        var canvas = scene.Add<Canvas>("Canvas");
        canvas.SceneObject.AddComponent<CanvasScaler>();
        var panel = scene.Add<RectTransform>("Panel", canvas.SceneObject);
        // The panel sits in a corner, away from the canvas centre. If drawing and ScreenRect chose
        // different parents for the element below the group, the two rectangles would not match.
        panel.Anchors = new Vector2(1, 1);
        panel.Pivot = new Vector2(1, 1);
        panel.SizeDelta = new Vector2(400, 400);
        var group = scene.CreateObject("Group", panel.SceneObject); // no rectangle of its own
        var element = scene.Add<RectTransform>("Element", group);
        element.SceneObject.AddComponent<Image>();
        scene.Step();
        var list = new DrawList();

        scene.Draw(list);

        // Only the element has an image, so exactly one quad is expected.
        var quad = Assert.Single(list.Commands.ToArray());
        // A draw command holds a centre and a size, so half the size is taken off to get the
        // lower-left corner that ScreenRect uses. The two are compared with each other and not
        // with fixed numbers.
        var drawn = new RectF(quad.Center.X - quad.Size.X / 2, quad.Center.Y - quad.Size.Y / 2, quad.Size.X, quad.Size.Y);
        AssertRect(drawn, element.ScreenRect);
    }
}
