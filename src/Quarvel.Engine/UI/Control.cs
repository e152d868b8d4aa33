using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;

namespace Quarvel.Engine.UI;

/// <summary>
/// A control the pointer clicks or the keyboard activates: a button or a toggle. Its look follows
/// its state: the target graphic is tinted with the normal, hover, pressed or disabled colour. A
/// click acts only while the control is interactable.
/// </summary>
public abstract class Control : Component, IPointerHandler, IFocusable
{
    private bool mInteractable = true;
    private bool mHover;
    private bool mPressed;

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

    /// <summary>A click that reached the control while it is interactable.</summary>
    protected abstract void Clicked();

    void IPointerHandler.PointerEnter() => SetState(true, mPressed);
    void IPointerHandler.PointerExit() => SetState(false, mPressed);
    void IPointerHandler.PointerDown(System.Numerics.Vector2 position) => SetState(mHover, true);
    void IPointerHandler.PointerUp(System.Numerics.Vector2 position) => SetState(mHover, false);

    void IPointerHandler.PointerClick() => ((IFocusable)this).Activate();

    bool IFocusable.CanFocus => mInteractable;

    void IFocusable.Activate()
    {
        if (mInteractable) Clicked();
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
