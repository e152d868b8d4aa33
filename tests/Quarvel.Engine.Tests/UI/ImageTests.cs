using System.Numerics;
using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;
using Quarvel.Engine.UI;

namespace Quarvel.Engine.Tests.UI;

public sealed class ImageTests
{
    private static readonly Texture Atlas = new("atlas", 64, 64);

    /// <summary>An image over a canvas rectangle on a 540 × 960 screen; a scaler makes it half a pixel per unit.</summary>
    private static (Scene Scene, Image Image) Place(RectF canvasRect, bool scaled = false)
    {
        var scene = TestScene.Create(width: 540, height: 960);
        var canvas = scene.Add<Canvas>("Canvas");
        if (scaled) canvas.SceneObject.AddComponent<CanvasScaler>();
        var rt = scene.Add<RectTransform>("Image", canvas.SceneObject);
        rt.Anchors = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(canvasRect.X, canvasRect.Y);
        rt.SizeDelta = new Vector2(canvasRect.Width, canvasRect.Height);
        var image = rt.SceneObject.AddComponent<Image>();
        scene.Step();
        return (scene, image);
    }

    private static DrawCommand[] Draw(Scene scene)
    {
        var list = new DrawList();
        scene.Draw(list);
        return list.Commands.ToArray();
    }

    private static RectF Destination(DrawCommand q) => Round(new RectF(q.Center.X - q.Size.X / 2, q.Center.Y - q.Size.Y / 2, q.Size.X, q.Size.Y));

    private static RectF Round(RectF r) => new(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3));

    private static float[] Edges(string text) => text.Split(' ').Select(float.Parse).ToArray();

    // Borders left 4, bottom 6, right 8, top 2 texels of a 30 × 30 region at (10, 5); the image covers pixels (100, 100, 200, 120).
    [Theory]
    [InlineData(false, 1f, "100 104 292 300", "100 106 218 220")]
    [InlineData(true, 1f, "100 102 296 300", "100 103 219 220")]
    [InlineData(false, 2f, "100 102 296 300", "100 103 219 220")]
    public void A_sprite_with_borders_is_drawn_as_nine_slices_whose_corners_keep_their_size(bool scaled, float pixelsPerUnit, string columns, string rows)
    {
        var rect = scaled ? new RectF(200, 200, 400, 240) : new RectF(100, 100, 200, 120);
        var (scene, image) = Place(rect, scaled);
        image.Sprite = new Sprite(Atlas, new RectF(10, 5, 30, 30), pixelsPerUnit, new Borders(4, 6, 8, 2));
        image.Color = new Color(0.2f, 0.4f, 0.6f);

        var quads = Draw(scene);

        float[] dx = Edges(columns), dy = Edges(rows), sx = { 10, 14, 32, 40 }, sy = { 5, 11, 33, 35 };
        var expected = new List<(RectF, RectF)>();
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
                expected.Add((
                    Round(new RectF(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j])),
                    new RectF(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j])));
        Assert.Equal(9, quads.Length);
        Assert.Equal(expected.OrderBy(e => e.ToString()), quads.Select(q => (Destination(q), q.Source)).OrderBy(e => e.ToString()));
        Assert.All(quads, q =>
        {
            Assert.Same(Atlas, q.Texture);
            Assert.Equal(image.Color, q.Color);
            Assert.Equal(0f, q.Rotation);
        });
    }

    [Fact]
    public void Corners_shrink_together_when_the_rectangle_is_smaller_than_the_borders()
    {
        var (scene, image) = Place(new RectF(100, 100, 12, 12));
        image.Sprite = new Sprite(Atlas, new RectF(0, 0, 30, 30), 1, Borders.All(10));

        var quads = Draw(scene);

        Assert.Equal(
            new[] { new RectF(100, 100, 6, 6), new RectF(100, 106, 6, 6), new RectF(106, 100, 6, 6), new RectF(106, 106, 6, 6) },
            quads.Select(Destination).OrderBy(r => r.X).ThenBy(r => r.Y));
    }

    [Fact]
    public void A_sprite_without_borders_is_stretched_over_the_rectangle()
    {
        var (scene, image) = Place(new RectF(200, 200, 400, 240), scaled: true);
        image.Sprite = new Sprite(Atlas, new RectF(10, 5, 30, 20));

        var quad = Assert.Single(Draw(scene));

        Assert.Equal(new RectF(100, 100, 200, 120), Destination(quad));
        Assert.Equal(new RectF(10, 5, 30, 20), quad.Source);
    }

    [Fact]
    public void An_image_without_a_sprite_is_a_solid_fill()
    {
        var (scene, image) = Place(new RectF(100, 100, 200, 120));
        image.Color = Color.Red;

        var quad = Assert.Single(Draw(scene));

        Assert.Null(quad.Texture);
        Assert.Equal(Color.Red, quad.Color);
        Assert.Equal(new RectF(100, 100, 200, 120), Destination(quad));
    }

    [Theory]
    [InlineData(30f, 15f, 100f, 150f, 200f, 100f)]
    [InlineData(15f, 30f, 150f, 100f, 100f, 200f)]
    [InlineData(30f, 30f, 100f, 100f, 200f, 200f)]
    public void Preserving_the_aspect_fits_the_sprite_inside_and_centres_it(float texW, float texH, float x, float y, float w, float h)
    {
        var (scene, image) = Place(new RectF(100, 100, 200, 200));
        image.Sprite = new Sprite(Atlas, new RectF(0, 0, texW, texH));
        image.PreserveAspect = true;

        Assert.Equal(new RectF(x, y, w, h), Destination(Assert.Single(Draw(scene))));
    }

    [Theory]
    [InlineData("off")]
    [InlineData("transparent")]
    [InlineData("empty")]
    public void An_image_that_is_off_transparent_or_empty_draws_nothing(string how)
    {
        var (scene, image) = Place(new RectF(100, 100, how == "empty" ? 0 : 200, 120));
        if (how == "off") image.Enabled = false;
        if (how == "transparent") image.Color = Color.Clear;

        Assert.Empty(Draw(scene));
    }

    [Fact]
    public void A_rect_mask_clips_the_drawing_of_its_descendants_to_its_rectangle()
    {
        var scene = TestScene.Create(width: 540, height: 960);
        var canvas = scene.Add<Canvas>("Canvas");
        var viewport = scene.Add<RectTransform>("Viewport", canvas.SceneObject);
        viewport.Anchors = Vector2.Zero;
        viewport.Pivot = Vector2.Zero;
        viewport.AnchoredPosition = new Vector2(50, 60);
        viewport.SizeDelta = new Vector2(100, 100);
        viewport.SceneObject.AddComponent<RectMask>();
        var content = scene.Add<RectTransform>("Content", viewport.SceneObject);
        content.SizeDelta = new Vector2(300, 300);
        content.SceneObject.AddComponent<Image>();
        var outside = scene.Add<RectTransform>("Outside", canvas.SceneObject);
        outside.SceneObject.AddComponent<Image>();
        scene.Step();

        var quads = Draw(scene);

        Assert.Equal(new RectF(50, 60, 100, 100), quads[0].Clip);
        Assert.Equal(new RectF(0, 0, 540, 960), quads[1].Clip);
    }
}
