using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;

namespace Quarvel.Engine.UI;

/// <summary>
/// A clickable element. A click fires on release over the element it was pressed on. Its look
/// follows its state: the target graphic is tinted with the normal, hover, pressed or disabled colour.
/// </summary>
public sealed class Button : Component, IPointerHandler
{
    private bool mInteractable = true;
    private bool mHover;
    private bool mPressed;

    public event Action? Click;

    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color HoverColor { get; set; } = new(0.92f, 0.92f, 0.92f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.75f, 0.75f, 0.75f, 0.5f);

    public bool Interactable
    {
        get => mInteractable;
        set
        {
            mInteractable = value;
            Refresh();
        }
    }

    protected override void OnCreate()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        Refresh();
    }

    protected override void OnCloned() => Click = null;

    /// <summary>Remove every click action (for a button rewired in code).</summary>
    public void ClearClickActions() => Click = null;

    void IPointerHandler.PointerEnter() => SetState(true, mPressed);
    void IPointerHandler.PointerExit() => SetState(false, mPressed);
    void IPointerHandler.PointerDown(System.Numerics.Vector2 position) => SetState(mHover, true);
    void IPointerHandler.PointerUp(System.Numerics.Vector2 position) => SetState(mHover, false);

    void IPointerHandler.PointerClick()
    {
        if (mInteractable) Click?.Invoke();
    }

    /// <summary>Clicks the button as a pointer would (for keyboard shortcuts and scripts).</summary>
    public void Press()
    {
        if (mInteractable && IsActiveAndEnabled) Click?.Invoke();
    }

    private void SetState(bool hover, bool pressed)
    {
        mHover = hover;
        mPressed = pressed;
        Refresh();
    }

    private void Refresh()
    {
        if (TargetGraphic is null) return;
        TargetGraphic.StateTint = !mInteractable ? DisabledColor : mPressed && mHover ? PressedColor : mHover ? HoverColor : NormalColor;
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
