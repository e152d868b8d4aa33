using Quarvel.Engine.Core;

namespace Quarvel.Engine.UI;

/// <summary>A clickable element: a click fires on release over the element it was pressed on.</summary>
public sealed class Button : Control
{
    public event Action? Click;

    protected override void OnCloned() => Click = null;

    protected override void Clicked() => Click?.Invoke();

    /// <summary>Clicks the button as a pointer would (for keyboard shortcuts and scripts).</summary>
    public void Press()
    {
        if (Interactable && IsActiveAndEnabled) Click?.Invoke();
    }
}

/// <summary>A plain pointer-event trigger: actions for down, up and click, switched off to ignore the pointer.</summary>
public sealed class PointerTrigger : Component, IPointerHandler
{
    public event Action? Down;
    public event Action? Up;
    public event Action? Click;

    protected override void OnCloned()
    {
        Down = null;
        Up = null;
        Click = null;
    }

    void IPointerHandler.PointerDown(System.Numerics.Vector2 position) => Down?.Invoke();
    void IPointerHandler.PointerUp(System.Numerics.Vector2 position) => Up?.Invoke();
    void IPointerHandler.PointerClick() => Click?.Invoke();
}
