/*
 * Checks how an orthographic camera ties world space to the screen: its pixel rectangle, its
 * scale, the conversions both ways, the ray under a screen point, and which camera a scene reports
 * as the main one. The tests build a scene, put a camera in it through MakeCamera and compare its
 * results with numbers worked out by hand. Most use a 540 by 960 screen and half-height 5, which
 * gives 960 / (2 · 5) = 96 pixels per unit.
 */
using System.Numerics;
using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;

namespace Quarvel.Engine.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// The camera sits at z = -10 unless a position is given, so points on the z = 0 plane are 10
    /// units in front of it.
    /// </summary>
    private static Camera MakeCamera(Scene scene, float size = 5f, RectF? viewport = null, Vector3? position = null, string name = "Camera")
    {
        var camera = scene.Add<Camera>(name);
        camera.OrthographicSize = size;
        camera.Viewport = viewport ?? new RectF(0, 0, 1, 1);
        camera.SceneObject.LocalPosition = position ?? new Vector3(0, 0, -10);
        return camera;
    }

    /// <summary>
    /// Clipping works on the edges: a viewport from x = -0.5 with width 1 ends at 0.5, which leaves
    /// 0 to 270, and one starting at 1.2 lies past the right edge, so its width becomes 0 rather
    /// than negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 540f, 960f)]
    [InlineData(0.5f, 0f, 0.5f, 1f, 270f, 0f, 270f, 960f)]
    [InlineData(0.25f, 0.25f, 0.5f, 0.5f, 135f, 240f, 270f, 480f)]
    [InlineData(-0.5f, 0f, 1f, 1f, 0f, 0f, 270f, 960f)]
    [InlineData(0.8f, 0.9f, 0.5f, 0.5f, 432f, 864f, 108f, 96f)]
    [InlineData(1.2f, 0f, 0.5f, 1f, 540f, 0f, 0f, 960f)]
    public void The_pixel_rectangle_is_the_viewport_on_the_screen_clipped_to_it(
        float vx, float vy, float vw, float vh, float x, float y, float w, float h)
    {
        var camera = MakeCamera(TestScene.Create(width: 540, height: 960), viewport: new RectF(vx, vy, vw, vh));

        var r = camera.PixelRect;

        // Rounding to three decimals absorbs float error from fractions such as 0.8 and 0.9, since
        // the rectangles are compared exactly.
        Assert.Equal(new RectF(x, y, w, h), new RectF(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3)));
    }

    [Theory]
    [InlineData(5f, 1f, 96f)]
    [InlineData(10f, 1f, 48f)]
    [InlineData(5f, 0.5f, 48f)]
    [InlineData(2.5f, 0.25f, 48f)]
    public void Pixels_per_unit_are_the_viewport_height_over_twice_the_size(float size, float viewportHeight, float expected)
    {
        var camera = MakeCamera(TestScene.Create(width: 540, height: 960), size, new RectF(0, 0, 1, viewportHeight));

        Assert.Equal(expected, camera.PixelsPerUnit, 1e-4f);
    }

    /// <summary>
    /// The origin is the bottom left corner. World x = -2.8125 is 270 pixels left of the centre at
    /// 96 per unit, which lands on 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 270f, 480f)]
    [InlineData(0f, 5f, 270f, 960f)]
    [InlineData(-2.8125f, -5f, 0f, 0f)]
    [InlineData(1f, 0f, 366f, 480f)]
    public void A_centred_camera_maps_the_view_height_to_the_screen_height_y_up(float wx, float wy, float sx, float sy)
    {
        var camera = MakeCamera(TestScene.Create(width: 540, height: 960));

        var screen = camera.WorldToScreenPoint(new Vector3(wx, wy, 0));

        Assert.Equal(sx, screen.X, 1e-3f);
        Assert.Equal(sy, screen.Y, 1e-3f);
        Assert.Equal(10f, screen.Z, 1e-5f); // in front of the camera
    }

    [Theory]
    [InlineData(5f, 0f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(3f, 4f, -2f, 0.5f, 0f, 0.5f, 1f)]
    [InlineData(7.5f, -10f, 20f, 0.1f, 0.2f, 0.3f, 0.4f)]
    public void Screen_and_world_points_convert_back_and_forth(float size, float cx, float cy, float vx, float vy, float vw, float vh)
    {
        var camera = MakeCamera(TestScene.Create(width: 800, height: 600), size, new RectF(vx, vy, vw, vh), new Vector3(cx, cy, -10));
        var world = new Vector3(cx + 1.25f, cy - 2.5f, 0);

        var screen = camera.WorldToScreenPoint(world);
        // The screen point carries its depth in Z, and that is what lets the way back recover z =
        // 0.
        var back = camera.ScreenToWorldPoint(screen);

        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} went to {screen} and came back as {back}");
        var centre = camera.WorldToScreenPoint(new Vector3(cx, cy, 0));
        Assert.Equal(camera.PixelRect.Center, new Vector2(centre.X, centre.Y));
    }

    [Fact]
    public void The_ray_through_a_screen_point_starts_on_the_camera_plane_and_looks_along_z()
    {
        var camera = MakeCamera(TestScene.Create(width: 540, height: 960), position: new Vector3(2, 3, -10));

        // The point is 96 pixels right and 192 below the centre, so one unit right and two down
        // from (2, 3), which gives (3, 1).
        var ray = camera.ScreenPointToRay(new Vector2(270 + 96, 480 - 192));

        Assert.Equal(Vector3.UnitZ, ray.Direction);
        Assert.True(Vector3.Distance(new Vector3(3, 1, -10), ray.Origin) < 1e-4f, $"origin {ray.Origin}");
        Assert.True(Vector3.Distance(new Vector3(3, 1, 0), ray.GetPoint(10)) < 1e-4f);
    }

    [Fact]
    public void The_main_camera_is_the_first_active_one_tagged_for_it()
    {
        var scene = TestScene.Create();
        MakeCamera(scene, name: "Untagged");
        var first = MakeCamera(scene, name: "First");
        first.SceneObject.Tag = Camera.MainCameraTag;
        var second = MakeCamera(scene, name: "Second");
        second.SceneObject.Tag = Camera.MainCameraTag;
        scene.Start();

        // "Untagged" was created earlier, so the tag decides before the order does.
        Assert.Same(first, scene.MainCamera);
        first.SceneObject.SetActive(false);
        Assert.Same(second, scene.MainCamera);
        second.Enabled = false;
        Assert.Null(scene.MainCamera);
        // Tagging a camera after the scene has started is enough for it to be found, so the answer
        // has to follow the current tags and active states.
        scene.Find("Untagged")!.Tag = Camera.MainCameraTag;
        Assert.Same(scene.Find("Untagged")!.GetComponent<Camera>(), scene.MainCamera);
    }
}
