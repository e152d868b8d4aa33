/*
 * Builds small scenes and checks the commands that Scene.Draw records for them: their order,
 * colours, clips and geometry. Each test adds cameras, sprites or canvases through the Make
 * helpers, steps the scene, and then reads back the commands with Draw. Objects get distinct
 * colours where order matters, so a list of colours shows which object was drawn when.
 */
using System.Numerics;
using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;
using Quarvel.Engine.UI;

namespace Quarvel.Engine.Tests.Rendering;

/// <summary>What <see cref="Scene.Draw"/> puts in the display list: cameras by depth, their layers, then overlays.</summary>
public sealed class DisplayListTests
{
    private static readonly Texture Square = new("square", 10, 10);

    /// <summary>
    /// With a null background the camera records no clear, so tests that leave it out count sprite
    /// commands alone.
    /// </summary>
    private static Camera MakeCamera(Scene scene, string name, float depth = 0, Color? background = null, RectF? viewport = null)
    {
        var camera = scene.Add<Camera>(name);
        camera.SceneObject.LocalPosition = new Vector3(0, 0, -10);
        camera.Depth = depth;
        camera.Background = background;
        camera.Viewport = viewport ?? new RectF(0, 0, 1, 1);
        return camera;
    }

    /// <summary>
    /// The texture is 10 texels wide and the sprite has 10 pixels per unit, so an unscaled sprite
    /// measures one world unit.
    /// </summary>
    private static SpriteRenderer MakeSprite(Scene scene, string name, Color color, int layer = 0, int order = 0, SceneObject? parent = null)
    {
        var sprite = scene.Add<SpriteRenderer>(name, parent);
        sprite.Sprite = new Sprite(Square, pixelsPerUnit: 10);
        sprite.Color = color;
        sprite.SortingOrder = order;
        sprite.SceneObject.Layer = layer;
        return sprite;
    }

    /// <summary>
    /// A fresh list is filled on each call, so two calls in one test do not mix their commands.
    /// </summary>
    private static DrawCommand[] Draw(Scene scene)
    {
        var list = new DrawList();
        scene.Draw(list);
        return list.Commands.ToArray();
    }

    private static Color Grey(float v) => new(v, v, v);

    [Fact]
    public void Cameras_draw_by_depth_each_clearing_its_viewport_to_its_background_first()
    {
        var scene = TestScene.Create(width: 540, height: 960);
        // "Front" is created before "Back" but has the greater depth, so creation order alone
        // would give the wrong result. "SameDepthAsFront" ties with it and comes later, which
        // makes the tie fall to the earlier camera first.
        MakeCamera(scene, "Front", depth: 1, background: Color.Red, viewport: new RectF(0, 0, 0.5f, 1));
        MakeCamera(scene, "Back", depth: -1, background: Color.Green);
        MakeCamera(scene, "SameDepthAsFront", depth: 1);
        MakeSprite(scene, "S", Color.White);
        scene.Step();

        var commands = Draw(scene);

        // The passes are Back (clear, sprite), Front (clear, sprite), then SameDepthAsFront, which
        // has no background and so gives only the sprite.
        Assert.Equal(
            new[] { (DrawKind.Clear, Color.Green), (DrawKind.Quad, Color.White), (DrawKind.Clear, Color.Red), (DrawKind.Quad, Color.White), (DrawKind.Quad, Color.White) },
            commands.Select(c => (c.Kind, c.Color)));
        Assert.Equal(new RectF(0, 0, 540, 960), commands[0].Clip);
        Assert.Equal(new RectF(0, 0, 270, 960), commands[2].Clip);
        Assert.Equal(new RectF(0, 0, 270, 960), commands[3].Clip); // the sprite is clipped to the viewport of its camera
    }

    [Fact]
    public void Inactive_cameras_and_empty_viewports_draw_nothing()
    {
        var scene = TestScene.Create();
        MakeCamera(scene, "Off", background: Color.Red).Enabled = false;
        MakeCamera(scene, "Hidden", background: Color.Red).SceneObject.SetActive(false);
        // A viewport of zero width must suppress the clear as well as the sprites, which is why
        // this camera has a background.
        MakeCamera(scene, "Empty", background: Color.Red, viewport: new RectF(0.5f, 0, 0, 1));
        MakeSprite(scene, "S", Color.White);
        scene.Step();

        Assert.Empty(Draw(scene));
    }

    /// <summary>
    /// The mask has one bit per layer: layer 5 is drawn by 1 &lt;&lt; 5 but not by 1 &lt;&lt; 4,
    /// and -1 has all 32 bits set. Layer 31 uses the sign bit, so 1 &lt;&lt; 31 is a negative
    /// number that must still count as a set bit.
    /// </summary>
    [Theory]
    [InlineData(0, -1, true)]
    [InlineData(5, 1 << 5, true)]
    [InlineData(5, 1 << 4, false)]
    [InlineData(31, 1 << 31, true)]
    public void A_camera_draws_only_the_layers_of_its_culling_mask(int layer, int mask, bool drawn)
    {
        var scene = TestScene.Create();
        MakeCamera(scene, "C").CullingMask = mask;
        MakeSprite(scene, "S", Color.White, layer);
        scene.Step();

        Assert.Equal(drawn ? 1 : 0, Draw(scene).Length);
    }

    [Fact]
    public void A_sprite_is_drawn_at_its_screen_point_sized_by_its_world_size_and_scale_turned_and_tinted()
    {
        var scene = TestScene.Create(width: 540, height: 960);
        MakeCamera(scene, "C");
        // The sprite stays at the parent's origin, so its position and rotation come from the
        // parent, while the scales multiply: 2 · 1.5 = 3 across and 2 · 0.5 = 1 up.
        var parent = scene.CreateObject("P");
        parent.LocalPosition = new Vector3(1, 2, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6);
        var sprite = MakeSprite(scene, "S", Grey(0.5f), parent: parent);
        sprite.SceneObject.LocalScale = new Vector3(1.5f, 0.5f, 1);
        scene.Step();

        var quad = Assert.Single(Draw(scene));

        Assert.Equal(DrawKind.Quad, quad.Kind);
        Assert.Same(Square, quad.Texture);
        Assert.Equal(new RectF(0, 0, 10, 10), quad.Source);
        Assert.Equal(new Vector2(270 + 96, 480 + 192), quad.Center);
        // 10 texels at 10 per unit is 1 unit; scaled 3 × 1; 96 pixels per unit.
        Assert.Equal(3 * 96f, quad.Size.X, 1e-3f);
        Assert.Equal(96f, quad.Size.Y, 1e-3f);
        // The parent is turned by π / 6 radians, and the command holds the angle in degrees.
        Assert.Equal(30f, quad.Rotation, 1e-3f);
        Assert.Equal(Grey(0.5f), quad.Color);
    }

    /// <summary>
    /// The grey of each sprite rises in the order it should be drawn. "Top" is created first and
    /// drawn last, and "Under" the other way round, so the sorting order outranks creation. A, B
    /// and C share order 0 and follow the hierarchy, with the children of G before the later root
    /// C.
    /// </summary>
    [Fact]
    public void Sprites_draw_by_sorting_order_then_in_hierarchy_order()
    {
        var scene = TestScene.Create();
        MakeCamera(scene, "C");
        var group = scene.CreateObject("G");
        MakeSprite(scene, "Top", Grey(0.9f), order: 5);
        MakeSprite(scene, "A", Grey(0.1f), parent: group);
        MakeSprite(scene, "B", Grey(0.2f), parent: group);
        MakeSprite(scene, "Under", Grey(0.0f), order: -1);
        MakeSprite(scene, "C", Grey(0.3f));
        scene.Step();

        Assert.Equal(new[] { 0.0f, 0.1f, 0.2f, 0.3f, 0.9f }, Draw(scene).Select(c => c.Color.R));
    }

    [Fact]
    public void Inactive_objects_switched_off_renderers_and_renderers_without_a_sprite_draw_nothing()
    {
        var scene = TestScene.Create();
        MakeCamera(scene, "C");
        MakeSprite(scene, "Off", Color.White).Enabled = false;
        MakeSprite(scene, "Hidden", Color.White).SceneObject.SetActive(false);
        // The child is active itself, and only the parent is switched off, so the renderer has to
        // respect the state of its ancestors.
        var hiddenParent = scene.CreateObject("HiddenParent");
        MakeSprite(scene, "UnderHidden", Color.White, parent: hiddenParent);
        hiddenParent.SetActive(false);
        MakeSprite(scene, "Empty", Color.White).Sprite = null;
        var destroyed = MakeSprite(scene, "Destroyed", Color.White);
        MakeSprite(scene, "Shown", Color.Red);
        scene.Step();
        // Destroyed after the last step and just before drawing, so the sprite must vanish without
        // another step in between.
        destroyed.SceneObject.Destroy();

        Assert.Equal(new[] { Color.Red }, Draw(scene).Select(c => c.Color));
    }

    /// <summary>
    /// The overlays are created before the camera and out of order, so neither creation order nor
    /// hierarchy gives the expected list. The black clear has red 0 and comes first, then the
    /// sprite, then sort orders -3, 0 and 10.
    /// </summary>
    [Fact]
    public void Overlay_canvases_draw_after_every_camera_by_ascending_sort_order()
    {
        var scene = TestScene.Create();
        MakeOverlay(scene, "High", 10, Grey(0.8f));
        MakeOverlay(scene, "Low", -3, Grey(0.4f));
        MakeOverlay(scene, "Middle", 0, Grey(0.6f));
        MakeCamera(scene, "C", background: Color.Black);
        MakeSprite(scene, "S", Grey(0.2f));
        scene.Step();

        Assert.Equal(new[] { 0f, 0.2f, 0.4f, 0.6f, 0.8f }, Draw(scene).Select(c => c.Color.R));

        static void MakeOverlay(Scene scene, string name, int order, Color color)
        {
            var canvas = scene.Add<Canvas>(name);
            canvas.SortOrder = order;
            var panel = scene.Add<RectTransform>("Panel", canvas.SceneObject);
            panel.Stretch();
            panel.SceneObject.AddComponent<Image>().Color = color;
        }
    }

    /// <summary>
    /// The canvas is bound to the back camera, so its panel comes before the front camera's clear.
    /// The sprite appears twice because both cameras see its layer, but the panel only once, in the
    /// pass of its own camera. The second canvas keeps its default mode and is drawn last, over the
    /// whole screen.
    /// </summary>
    [Fact]
    public void A_camera_canvas_draws_in_the_pass_of_its_camera_after_the_sprites_clipped_to_the_viewport()
    {
        var scene = TestScene.Create(width: 540, height: 960);
        var back = MakeCamera(scene, "Back", depth: 0, background: Color.Black, viewport: new RectF(0, 0, 0.5f, 1));
        MakeCamera(scene, "Front", depth: 1, background: Color.Green);
        MakeSprite(scene, "S", Grey(0.2f));
        var cameraCanvas = scene.Add<Canvas>("CameraUi");
        cameraCanvas.Mode = CanvasMode.Camera;
        cameraCanvas.WorldCamera = back;
        Panel(cameraCanvas, Grey(0.5f));
        Panel(scene.Add<Canvas>("Overlay"), Grey(0.9f));
        scene.Step();

        var commands = Draw(scene);

        Assert.Equal(new[] { Color.Black, Grey(0.2f), Grey(0.5f), Color.Green, Grey(0.2f), Grey(0.9f) }, commands.Select(c => c.Color));
        Assert.Equal(new RectF(0, 0, 270, 960), commands[2].Clip);
        Assert.Equal(new RectF(0, 0, 540, 960), commands[5].Clip);

        static void Panel(Canvas canvas, Color color)
        {
            var panel = canvas.Scene.Add<RectTransform>("Panel", canvas.SceneObject);
            panel.Stretch();
            panel.SceneObject.AddComponent<Image>().Color = color;
        }
    }

    /// <summary>
    /// "Stage" has the lower depth, so by depth alone it would be drawn first; OverUi moves it
    /// behind the canvas in the list. The masks split the sprites, layer 0 to one camera and layer
    /// 3 to the other, so each sprite appears once.
    /// </summary>
    [Fact]
    public void A_camera_over_the_ui_draws_after_the_screen_canvases_inside_its_viewport()
    {
        var scene = TestScene.Create(width: 540, height: 960);
        MakeCamera(scene, "Back", depth: 5, background: Color.Black).CullingMask = 1 << 0;
        // No background is given, so this pass adds no clear over the interface already drawn.
        var front = MakeCamera(scene, "Stage", depth: -5, viewport: new RectF(0, 0.5f, 1, 0.5f));
        front.CullingMask = 1 << 3;
        front.OverUi = true;
        MakeSprite(scene, "Game", Grey(0.2f));
        MakeSprite(scene, "Burst", Grey(0.7f), layer: 3);
        var panel = scene.Add<RectTransform>("Panel", scene.Add<Canvas>("Ui").SceneObject);
        panel.Stretch();
        panel.SceneObject.AddComponent<Image>().Color = Grey(0.5f);
        scene.Step();

        var commands = Draw(scene);

        Assert.Equal(new[] { Color.Black, Grey(0.2f), Grey(0.5f), Grey(0.7f) }, commands.Select(c => c.Color));
        // The upper half of a 960 pixel screen starts at 480, as y runs upwards.
        Assert.Equal(new RectF(0, 480, 540, 480), commands[3].Clip);
    }

    [Fact]
    public void The_display_list_is_rebuilt_on_every_draw()
    {
        var scene = TestScene.Create();
        MakeCamera(scene, "C");
        var sprite = MakeSprite(scene, "S", Color.White);
        scene.Step();
        var list = new DrawList();

        scene.Draw(list);
        scene.Draw(list);
        // Two draws into the same list leave one command, so drawing replaces the earlier content
        // instead of adding to it.
        Assert.Equal(1, list.Count);

        sprite.SceneObject.SetActive(false);
        scene.Draw(list);
        Assert.Equal(0, list.Count);
    }

    [Fact]
    public void A_display_list_grows_past_its_first_buffer()
    {
        var scene = TestScene.Create();
        MakeCamera(scene, "C");
        // The orders cycle through 0, 1 and 2, so sorting has to rearrange the sprites into three
        // groups of 200 while the list grows.
        for (int i = 0; i < 600; i++) MakeSprite(scene, "S" + i, new Color(i / 600f, 0, 0), order: i % 3);
        scene.Step();

        var commands = Draw(scene);

        Assert.Equal(600, commands.Length);
        // A slot lost while growing, such as one left at its default, would have no texture and
        // fail here.
        Assert.All(commands, c => Assert.Same(Square, c.Texture));
    }
}
