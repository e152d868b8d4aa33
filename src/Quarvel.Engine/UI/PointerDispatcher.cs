using System.Numerics;
using Quarvel.Engine.Core;
using Quarvel.Engine.Input;
using Quarvel.Engine.Rendering;

namespace Quarvel.Engine.UI;

/// <summary>
/// The UI pointer step of the frame. The pointer is the first touch when there is one, else the
/// mouse. The topmost element under it that can take the pointer decides the target: the nearest
/// enabled <see cref="IPointerHandler"/> on it or its ancestors. A click fires on release over the
/// handler that took the press. A handler that <see cref="IPointerHandler.Scrolls"/> takes the wheel
/// over the handlers below it, and takes a press over from them once it moves beyond the drag threshold.
/// The scene's overlays come first: where one is drawn the UI gets no pointer, and a press and
/// release on the same overlay is its click.
/// </summary>
internal sealed class PointerDispatcher
{
    /// <summary>Pixels the pointer moves from where it was pressed before a scroll view takes the press over.</summary>
    private const float DragThreshold = 10;

    private readonly Scene mScene;
    private IPointerHandler? mHover;
    private IPointerHandler? mPressed;
    private IOverlay? mPressedOverlay;
    private Vector2 mPressPosition;
    private Vector2 mLastPosition;

    public PointerDispatcher(Scene scene) => mScene = scene;

    /// <summary>The handler that took the pointer's press this frame or before, until it is released.</summary>
    public IPointerHandler? Pressed => mPressed;

    public void Dispatch()
    {
        var input = mScene.Input;
        Vector2 position;
        bool down, up, held;
        if (input.TouchCount > 0)
        {
            var t = input.GetTouch(0);
            position = t.Position;
            down = t.Phase == TouchPhase.Began;
            up = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            held = !up;
        }
        else
        {
            position = input.MousePosition;
            down = input.GetMouseButtonDown(MouseButton.Primary);
            up = input.GetMouseButtonUp(MouseButton.Primary);
            held = input.GetMouseButton(MouseButton.Primary);
        }

        var screen = new RectF(0, 0, mScene.Screen.Width, mScene.Screen.Height);
        var overlay = OverlayAt(position, screen);
        var target = overlay is null ? HandlerAt(position) : null;
        if (target != mHover)
        {
            var left = mHover;
            mHover = target;
            Send(left, PointerEvent.Exit, position);
            Send(target, PointerEvent.Enter, position);
        }
        input.PressTakenByUi = down && (target is not null || overlay is not null);
        if (down)
        {
            mPressedOverlay = overlay;
            mPressed = target;
            mPressPosition = position;
            Send(target, PointerEvent.Down, position);
        }
        else if (held && mPressed is { } dragged && position != mLastPosition && IsLive(dragged))
        {
            var delta = position - mLastPosition;
            if (Vector2.Distance(position, mPressPosition) > DragThreshold && ScrollerFrom(dragged) is { } scroller && scroller != dragged)
            {
                // The control under the pointer is let go without a click; the scroll view catches up with the pointer.
                Send(dragged, PointerEvent.Up, position);
                mPressed = scroller;
                delta = position - mPressPosition;
            }
            Send(mPressed, PointerEvent.Drag, position, delta);
        }
        if (up && mPressed is { } pressed)
        {
            mPressed = null;
            Send(pressed, PointerEvent.Up, position);
            if (pressed == target && IsLive(pressed)) Send(pressed, PointerEvent.Click, position);
        }
        if (up && mPressedOverlay is { } pressedOverlay)
        {
            mPressedOverlay = null;
            if (pressedOverlay == overlay) ClickOverlay(pressedOverlay, position, screen);
        }
        if (input.Scroll != 0 && target is not null && ScrollerFrom(target) is { } wheeled)
            Send(wheeled, PointerEvent.Scroll, position);
        mLastPosition = position;
    }

    private enum PointerEvent { Enter, Exit, Down, Up, Click, Drag, Scroll }

    // A handler that throws is logged like any hook, and the frame goes on.
    private void Send(IPointerHandler? handler, PointerEvent e, Vector2 position, Vector2 delta = default)
    {
        if (handler is null) return;
        try
        {
            switch (e)
            {
                case PointerEvent.Enter: handler.PointerEnter(); break;
                case PointerEvent.Exit: handler.PointerExit(); break;
                case PointerEvent.Down: handler.PointerDown(position); break;
                case PointerEvent.Up: handler.PointerUp(position); break;
                case PointerEvent.Click: handler.PointerClick(); break;
                case PointerEvent.Drag: handler.PointerDrag(position, delta); break;
                case PointerEvent.Scroll: handler.PointerScroll(mScene.Input.Scroll); break;
            }
        }
        catch (Exception exception)
        {
            mScene.Log.Exception(exception);
        }
    }

    private IOverlay? OverlayAt(Vector2 position, RectF screen)
    {
        foreach (var overlay in mScene.Overlays)
            if (overlay.Covers(position, screen)) return overlay;
        return null;
    }

    private void ClickOverlay(IOverlay overlay, Vector2 position, RectF screen)
    {
        try
        {
            overlay.Click(position, screen);
        }
        catch (Exception exception)
        {
            mScene.Log.Exception(exception);
        }
    }

    /// <summary>The handler that a press at a screen point would reach: none where an overlay is drawn.</summary>
    public IPointerHandler? ReachableAt(Vector2 position) =>
        OverlayAt(position, new RectF(0, 0, mScene.Screen.Width, mScene.Screen.Height)) is null ? HandlerAt(position) : null;

    /// <summary>The handler that the pointer would reach at a screen point, or none.</summary>
    public IPointerHandler? HandlerAt(Vector2 position)
    {
        var hit = new HitVisitor { Point = position };
        var screen = new RectF(0, 0, mScene.Screen.Width, mScene.Screen.Height);
        foreach (var canvas in mScene.Renderer.PointerCanvases())
        {
            // A camera canvas is drawn, and so reachable, only inside its camera's viewport.
            var clip = canvas.Mode == CanvasMode.Camera && canvas.WorldCamera is { } camera ? camera.PixelRect : screen;
            UiWalker.Walk(canvas, canvas.Mapping, clip, ref hit);
        }
        for (var o = hit.Hit; o is not null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is IPointerHandler h && c.Enabled) return h;
        return null;
    }

    private static bool IsLive(IPointerHandler h) => h is Component c && c.IsActiveAndEnabled;

    // The handler itself when it scrolls, else the nearest switched-on one above it that does.
    private static IPointerHandler? ScrollerFrom(IPointerHandler handler)
    {
        if (handler.Scrolls) return handler;
        if (handler is not Component start) return null;
        for (var o = start.SceneObject.Parent; o is not null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is IPointerHandler { Scrolls: true } h && c.Enabled) return h;
        return null;
    }
}
