/*
 * Feeds simulated mouse and touch input to a scene and checks which UI element reacts and in what
 * order. Each test builds elements on the canvas from Screen, usually runs one Step, then plays
 * pointer frames. The handlers that MakeButton and MakeTrigger attach write lines such as
 * "A:click" to the scene's log, and the journal's Take returns what was gathered since the
 * previous Take, joined by spaces. An expected empty string therefore means that no handler ran.
 * Other tests read the drawn colour or the input's PressTakenByUi flag instead.
 */
using System.Numerics;
using Quarvel.Engine.Core;
using Quarvel.Engine.Input;
using Quarvel.Engine.Rendering;
using Quarvel.Engine.UI;

namespace Quarvel.Engine.Tests.UI;

public sealed class PointerTests
{
    // A 540 × 960 screen with one canvas unit per pixel unless a test adds a scaler.
    private static (Scene Scene, Journal Journal, Canvas Canvas) Screen()
    {
        var scene = TestScene.Create(width: 540, height: 960);
        return (scene, new Journal(scene), scene.Add<Canvas>("Canvas"));
    }

    /// <summary>An element at (x, y) from its parent's lower-left corner, with an image unless told otherwise.</summary>
    private static RectTransform Element(SceneObject parent, string name, float x, float y, float w, float h, bool image = true)
    {
        // Both anchors and the pivot sit at zero, so AnchoredPosition is the distance between the
        // two lower-left corners and SizeDelta is the plain size. With other anchors the same
        // numbers would place the element elsewhere.
        var rt = parent.Scene.Add<RectTransform>(name, parent);
        rt.Anchors = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        // The image is what the pointer can hit. An element made without one can still hold a
        // trigger or a mask, but is passed through by the pointer itself.
        if (image) rt.SceneObject.AddComponent<Image>();
        return rt;
    }

    private static Button MakeButton(SceneObject parent, string name, float x, float y, float w, float h)
    {
        // Element adds the image first, so the button has a graphic on its own object that takes
        // the pointer and shows its tint.
        var button = Element(parent, name, x, y, w, h).SceneObject.AddComponent<Button>();
        button.Click += () => parent.Scene.Log.Info(name + ":click");
        return button;
    }

    private static PointerTrigger MakeTrigger(SceneObject on, string name)
    {
        // The three events are logged separately, so a test also sees their order: down, then up,
        // then click.
        var trigger = on.AddComponent<PointerTrigger>();
        trigger.Down += () => on.Scene.Log.Info(name + ":down");
        trigger.Up += () => on.Scene.Log.Info(name + ":up");
        trigger.Click += () => on.Scene.Log.Info(name + ":click");
        return trigger;
    }

    private static void Press(Scene scene, float x, float y) => Pointer(scene, x, y, true);
    private static void Release(Scene scene, float x, float y) => Pointer(scene, x, y, false);

    /// <summary>
    /// One call is one whole frame. Input has to be set between BeginFrame and Frame, and a press
    /// or release exists only as a change from the frame before, so two calls in a row with held
    /// true make one press followed by a held pointer.
    /// </summary>
    private static void Pointer(Scene scene, float x, float y, bool held)
    {
        scene.Input.BeginFrame();
        scene.Input.MoveMouse(new Vector2(x, y));
        scene.Input.SetMouseButton(MouseButton.Primary, held);
        scene.Frame(0.1f);
    }

    private static string Click(Scene scene, Journal journal, float x, float y)
    {
        // Drops whatever earlier frames logged, so the returned text belongs to this press and
        // release alone.
        journal.Take();
        Press(scene, x, y);
        Release(scene, x, y);
        return journal.Take();
    }

    [Theory]
    [InlineData(50f, 50f, 50f, 50f, "A:click")]
    [InlineData(10f, 10f, 99f, 90f, "A:click")]
    [InlineData(50f, 50f, 250f, 50f, "")]
    [InlineData(250f, 50f, 50f, 50f, "")]
    [InlineData(400f, 400f, 50f, 50f, "")]
    public void A_click_fires_on_release_over_the_element_it_was_pressed_on(float pressX, float pressY, float releaseX, float releaseY, string expected)
    {
        // A spans x 0 to 100 and B spans 200 to 300. A press at 50 released at 250 starts on A and
        // ends on B, so neither clicks, and the reverse gives the same. Moving from (10, 10) to
        // (99, 90) stays on A and still clicks.
        var (scene, journal, canvas) = Screen();
        MakeButton(canvas.SceneObject, "A", 0, 0, 100, 100);
        MakeButton(canvas.SceneObject, "B", 200, 0, 100, 100);
        scene.Step();

        Press(scene, pressX, pressY);
        // The press alone must log nothing, because the click belongs to the release.
        Assert.Equal("", journal.Take());
        // A held frame halfway between the two points makes the pointer travel rather than jump.
        // For 50 to 250 it lies at 150, in the gap between the buttons.
        Pointer(scene, (pressX + releaseX) / 2, (pressY + releaseY) / 2, true);
        Release(scene, releaseX, releaseY);

        Assert.Equal(expected, journal.Take());
    }

    [Fact]
    public void A_button_that_is_not_interactable_does_not_click()
    {
        var (scene, journal, canvas) = Screen();
        var button = MakeButton(canvas.SceneObject, "A", 0, 0, 100, 100);
        scene.Step();

        button.Interactable = false;
        Assert.Equal("", Click(scene, journal, 50, 50));
        // Calling Press from code obeys the same switch as the pointer, so a button that is not
        // interactable ignores both.
        button.Press();
        Assert.Equal("", journal.Take());

        button.Interactable = true;
        Assert.Equal("A:click", Click(scene, journal, 50, 50));
    }

    [Fact]
    public void A_button_deactivated_between_press_and_release_does_not_click()
    {
        var (scene, journal, canvas) = Screen();
        var button = MakeButton(canvas.SceneObject, "A", 0, 0, 100, 100);
        scene.Step();

        Press(scene, 50, 50);
        button.SceneObject.SetActive(false);
        Release(scene, 50, 50);
        // Bringing the button back must not revive the earlier press. The second release frame has
        // the pointer over an active button again, but no new press came before it, so the journal
        // stays empty.
        button.SceneObject.SetActive(true);
        Release(scene, 50, 50);

        Assert.Equal("", journal.Take());
    }

    [Theory]
    [InlineData("button", "B:click")]
    [InlineData("image", "")]
    [InlineData("not a target", "A:click")]
    [InlineData("image off", "A:click")]
    [InlineData("hidden", "A:click")]
    public void The_topmost_element_that_can_take_the_pointer_takes_it(string top, string expected)
    {
        // A covers 0 to 200 on both axes and B covers 100 to 300, so (150, 150) lies in both and
        // (50, 50) only in A. B is the later sibling and therefore on top. As a bare image it has
        // no handler, yet it still blocks A and the click is lost.
        var (scene, journal, canvas) = Screen();
        MakeButton(canvas.SceneObject, "A", 0, 0, 200, 200);
        var b = top == "button" ? MakeButton(canvas.SceneObject, "B", 100, 100, 200, 200).SceneObject
            : Element(canvas.SceneObject, "B", 100, 100, 200, 200).SceneObject;
        var image = b.GetComponent<Image>()!;
        // The values "button" and "image" need no change here. The other three each take B out of
        // hit testing in a different way, so the pointer reaches A underneath.
        switch (top)
        {
            case "not a target": image.RaycastTarget = false; break;
            case "image off": image.Enabled = false; break;
            case "hidden": b.SetActive(false); break;
        }
        scene.Step();

        Assert.Equal(expected, Click(scene, journal, 150, 150));
        Assert.Equal("A:click", Click(scene, journal, 50, 50));
    }

    [Fact]
    public void The_canvas_with_the_highest_sort_order_takes_the_pointer_first()
    {
        // Both canvases cover (50, 50), but only the button on Low reaches (150, 150). The order
        // thus decides the first click, while the second shows that the higher canvas blocks only
        // where it has a graphic.
        var (scene, journal, high) = Screen();
        high.SortOrder = 5;
        var low = scene.Add<Canvas>("Low"); // made later, so walked later without the sort
        MakeButton(high.SceneObject, "H", 0, 0, 100, 100);
        MakeButton(low.SceneObject, "L", 0, 0, 200, 200);
        scene.Step();

        Assert.Equal("H:click", Click(scene, journal, 50, 50));
        Assert.Equal("L:click", Click(scene, journal, 150, 150));

        // Low keeps its default order, which lies between 5 and -5, so this change reverses the
        // two. No extra Step is needed before the next click.
        high.SortOrder = -5;
        Assert.Equal("L:click", Click(scene, journal, 50, 50));
    }

    [Fact]
    public void A_click_on_a_child_bubbles_up_to_the_button_above_it()
    {
        // Icon ends up at 20 to 70 on the canvas, so (30, 30) lies inside all three elements. The
        // pointer hits Icon, which has no handler, and the event climbs past Label to the button.
        var (scene, journal, canvas) = Screen();
        var button = MakeButton(canvas.SceneObject, "Button", 0, 0, 300, 300);
        var label = Element(button.SceneObject, "Label", 10, 10, 100, 100);
        Element(label.SceneObject, "Icon", 10, 10, 50, 50);
        scene.Step();

        Assert.Equal("Button:click", Click(scene, journal, 30, 30));
    }

    [Theory]
    [InlineData(true, "Inner")]
    [InlineData(false, "Outer")]
    public void The_nearest_switched_on_handler_above_the_element_gets_its_events(bool innerOn, string expected)
    {
        // Only Leaf has an image, so only Leaf can be hit, and the two areas get events solely
        // through bubbling. With Inner switched off the search goes on to Outer, and Inner logs
        // nothing.
        var (scene, journal, canvas) = Screen();
        var outer = Element(canvas.SceneObject, "OuterArea", 0, 0, 400, 400, image: false).SceneObject;
        MakeTrigger(outer, "Outer");
        var inner = Element(outer, "InnerArea", 0, 0, 200, 200, image: false).SceneObject;
        MakeTrigger(inner, "Inner").Enabled = innerOn;
        Element(inner, "Leaf", 0, 0, 100, 100);
        scene.Step();

        Assert.Equal($"{expected}:down {expected}:up {expected}:click", Click(scene, journal, 50, 50));
        Assert.Equal("", Click(scene, journal, 300, 300)); // no graphic there takes the pointer
    }

    [Theory]
    [InlineData(true, 50f, "Child:click")]
    [InlineData(true, 200f, "Back:click")]
    [InlineData(false, 200f, "Child:click")]
    public void A_rect_mask_clips_the_pointer_of_its_descendants(bool maskOn, float x, string expected)
    {
        // Child is 300 wide inside a viewport of 100. At x 200 the pointer is over Child but
        // outside the viewport, so an enabled mask lets it fall through to Back, and a disabled
        // one leaves it to Child.
        var (scene, journal, canvas) = Screen();
        MakeButton(canvas.SceneObject, "Back", 0, 0, 540, 960);
        var viewport = Element(canvas.SceneObject, "Viewport", 0, 0, 100, 100, image: false).SceneObject;
        viewport.AddComponent<RectMask>().Enabled = maskOn;
        MakeButton(viewport, "Child", 0, 0, 300, 100);
        scene.Step();

        Assert.Equal(expected, Click(scene, journal, x, 50));
    }

    [Fact]
    public void Hit_testing_follows_the_canvas_scale()
    {
        var (scene, journal, canvas) = Screen();
        canvas.SceneObject.AddComponent<CanvasScaler>(); // half a pixel per unit on this screen
        // These are canvas units: 200 to 400 become pixels 100 to 200. The click at 150 hits only
        // if the scale is applied, and the one at 250 would hit only if it were ignored.
        MakeButton(canvas.SceneObject, "A", 200, 200, 200, 200);
        scene.Step();

        Assert.Equal("A:click", Click(scene, journal, 150, 150));
        Assert.Equal("", Click(scene, journal, 250, 250));
    }

    [Theory]
    [InlineData(50f, 50f, "Over:click")]
    [InlineData(200f, 200f, "Cam:click")]
    [InlineData(400f, 400f, "")] // outside the camera's viewport, where none of its canvas is drawn
    public void A_camera_canvas_takes_the_pointer_inside_its_cameras_viewport_under_the_overlays(float x, float y, string expected)
    {
        var (scene, journal, overlay) = Screen();
        var camera = scene.Add<Camera>("Camera");
        camera.SceneObject.LocalPosition = new Vector3(0, 0, -10);
        // The left half of the screen, pixels 0 to 270 of 540. At x 200 the camera's canvas is
        // reached, and at x 400 it is not.
        camera.Viewport = new RectF(0, 0, 0.5f, 1);
        var cameraCanvas = scene.Add<Canvas>("CameraUi");
        cameraCanvas.Mode = CanvasMode.Camera;
        cameraCanvas.WorldCamera = camera;
        MakeButton(cameraCanvas.SceneObject, "Cam", 0, 0, 540, 960);
        // The overlay canvas was created before the camera's canvas and still wins at (50, 50),
        // where both have a button, so creation order does not decide between the two modes.
        MakeButton(overlay.SceneObject, "Over", 0, 0, 100, 100);
        scene.Step();

        Assert.Equal(expected, Click(scene, journal, x, y));
    }

    [Theory]
    [InlineData(50f, "A:click")]
    [InlineData(250f, "")]
    public void A_touch_works_as_the_pointer(float endX, string expected)
    {
        var (scene, journal, canvas) = Screen();
        MakeButton(canvas.SceneObject, "A", 0, 0, 100, 100);
        MakeButton(canvas.SceneObject, "B", 200, 0, 100, 100);
        scene.Step();

        // Began and Ended go into separate frames, as with the mouse. A touch that ends at x 250
        // lifts over B after starting on A, so neither button clicks.
        scene.Input.BeginFrame();
        scene.Input.SetTouch(3, TouchPhase.Began, new Vector2(50, 50));
        scene.Frame(0.1f);
        scene.Input.BeginFrame();
        scene.Input.SetTouch(3, TouchPhase.Ended, new Vector2(endX, 50));
        scene.Frame(0.1f);

        Assert.Equal(expected, journal.Take());
    }

    [Fact]
    public void An_exception_in_a_click_action_is_logged_and_the_frame_goes_on()
    {
        var (scene, journal, canvas) = Screen();
        var button = MakeButton(canvas.SceneObject, "A", 0, 0, 100, 100);
        // Added after the logging action from MakeButton, so "A:click" is written before the
        // exception is thrown.
        button.Click += () => throw new InvalidOperationException("click failed");
        scene.Add<Recorder>("W");
        scene.Step();
        // The recorder also logs in ordinary frames. This Take and the one after the press clear
        // those lines, leaving only the release frame to compare.
        journal.Take();

        Press(scene, 50, 50);
        journal.Take();
        Release(scene, 50, 50);

        // The recorder's two entries follow the click, which shows that the rest of the same frame
        // still ran after the exception.
        Assert.Equal("A:click W:frame W:after", journal.Take());
        Assert.Contains("click failed", Assert.Single(journal.Exceptions).Message);
    }

    [Theory]
    [InlineData("normal")]
    [InlineData("hover")]
    [InlineData("pressed")]
    [InlineData("pressed and left")]
    [InlineData("disabled")]
    public void A_button_tints_its_graphic_by_state(string state)
    {
        var (scene, _, canvas) = Screen();
        var button = MakeButton(canvas.SceneObject, "A", 100, 100, 100, 100);
        // A colour other than plain white shows that the tint multiplies the image's own colour
        // instead of replacing it.
        button.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0.8f);
        scene.Step();

        switch (state)
        {
            case "hover": Pointer(scene, 150, 150, false); break;
            case "pressed": Press(scene, 150, 150); break;
            // The pointer leaves the button while still held, and the tint has to return to normal
            // without waiting for the release.
            case "pressed and left": Press(scene, 150, 150); Pointer(scene, 300, 300, true); break;
            // No frame runs between this and Draw, so the disabled tint has to show at the very
            // next drawing.
            case "disabled": button.Interactable = false; break;
        }
        var list = new DrawList();
        scene.Draw(list);

        // Both "normal" and "pressed and left" fall to the last arm and expect NormalColor.
        var tint = state switch
        {
            "hover" => button.HoverColor,
            "pressed" => button.PressedColor,
            "disabled" => button.DisabledColor,
            _ => button.NormalColor,
        };
        Assert.Equal(new Color(1, 1, 1, 0.8f) * tint, Assert.Single(list.Commands.ToArray()).Color);
    }

    [Theory]
    // where the press lands: on a button, on an element with a trigger, on a bare image, on nothing
    [InlineData(50f, 50f, true)]
    [InlineData(250f, 50f, true)]
    [InlineData(450f, 50f, false)]
    [InlineData(300f, 600f, false)]
    public void A_press_that_a_handler_takes_is_marked_as_taken_by_the_ui_for_that_frame_only(float x, float y, bool taken)
    {
        var (scene, _, canvas) = Screen();
        MakeButton(canvas.SceneObject, "A", 0, 0, 100, 100);
        MakeTrigger(Element(canvas.SceneObject, "B", 200, 0, 100, 100).SceneObject, "B");
        // C takes the pointer but has no handler on it or above it, so a press there counts as not
        // taken, just like one on empty screen.
        Element(canvas.SceneObject, "C", 400, 0, 100, 100);
        scene.Step();

        Press(scene, x, y);
        Assert.Equal(taken, scene.Input.PressTakenByUi);
        // The button is already down, so this frame holds no new press and the flag must have been
        // reset.
        Press(scene, x, y);
        Assert.False(scene.Input.PressTakenByUi, "a held pointer is no new press");
        Release(scene, x, y);
        Assert.False(scene.Input.PressTakenByUi);
    }
}
