using System.Numerics;
using Quarvel.Engine.Core;
using Quarvel.Engine.Input;
using Quarvel.Engine.Rendering;

namespace Quarvel.Engine.UI;

/// <summary>
/// The UI pointer step of the frame. The pointer is the first touch when there is one, else the
/// mouse. The topmost element under it that can take the pointer decides the target: the nearest
/// enabled <see cref="IPointerHandler"/> on it or its ancestors. A click fires on release over the
/// handler that took the press.
/// </summary>
internal sealed class PointerDispatcher
{
    private readonly Scene mScene;
    private IPointerHandler? mHover;
    private IPointerHandler? mPressed;
    private Vector2 mLastPosition;

    public PointerDispatcher(Scene scene) => mScene = scene;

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

        var target = HandlerAt(position);
        if (target != mHover)
        {
            mHover?.PointerExit();
            mHover = target;
            target?.PointerEnter();
        }
        if (down)
        {
            mPressed = target;
            target?.PointerDown(position);
        }
        else if (held && mPressed is not null && position != mLastPosition && IsLive(mPressed))
        {
            mPressed.PointerDrag(position, position - mLastPosition);
        }
        if (up && mPressed is { } pressed)
        {
            mPressed = null;
            pressed.PointerUp(position);
            if (pressed == target && IsLive(pressed)) pressed.PointerClick();
        }
        mLastPosition = position;
    }

    /// <summary>The handler that the pointer would reach at a screen point, or none.</summary>
    public IPointerHandler? HandlerAt(Vector2 position)
    {
        var hit = new HitVisitor { Point = position };
        var screen = new RectF(0, 0, mScene.Screen.Width, mScene.Screen.Height);
        foreach (var canvas in mScene.Renderer.PointerCanvases())
            UiWalker.Walk(canvas, canvas.Mapping, screen, ref hit);
        for (var o = hit.Hit; o is not null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is IPointerHandler h && c.Enabled) return h;
        return null;
    }

    private static bool IsLive(IPointerHandler h) => h is Component c && c.IsActiveAndEnabled;
}
