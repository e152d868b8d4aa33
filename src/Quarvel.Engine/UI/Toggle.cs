using Quarvel.Engine.Core;

namespace Quarvel.Engine.UI;

/// <summary>
/// An on/off control: a click flips it, and its check mark <see cref="Graphic"/> shows only while
/// it is on. In a <see cref="ToggleGroup"/> at most one toggle is on.
/// </summary>
public sealed class Toggle : Control
{
    private bool mIsOn;
    private Graphic? mGraphic;
    private ToggleGroup? mGroup;

    /// <summary>Raised with the new value when <see cref="IsOn"/> changes.</summary>
    public event Action<bool>? Changed;

    public bool IsOn
    {
        get => mIsOn;
        set => Set(value, notify: true);
    }

    /// <summary>The check mark, shown only while the toggle is on.</summary>
    public Graphic? Graphic
    {
        get => mGraphic;
        set
        {
            mGraphic = value;
            ShowGraphic();
        }
    }

    /// <summary>The group the toggle belongs to: set here, or else the nearest one on an ancestor when the toggle is created.</summary>
    public ToggleGroup? Group
    {
        get => mGroup;
        set
        {
            if (value == mGroup) return;
            mGroup?.Remove(this);
            mGroup = value;
            mGroup?.Add(this);
        }
    }

    /// <summary>Sets the value without raising <see cref="Changed"/> here or on the group's toggles it turns off (restoring a saved state).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected override void OnCloned() => Changed = null;

    protected override void OnCreate()
    {
        base.OnCreate();
        for (var o = SceneObject.Parent; o is not null && mGroup is null; o = o.Parent)
            mGroup = o.GetComponent<ToggleGroup>();
        // A clone keeps its group (or the copy of it) and joins it here.
        mGroup?.Add(this);
        ShowGraphic();
    }

    // The on toggle of a group that must keep one on stays on.
    protected override void Clicked()
    {
        if (mIsOn && mGroup is { AllowSwitchOff: false }) return;
        IsOn = !mIsOn;
    }

    internal void Set(bool value, bool notify)
    {
        if (value == mIsOn) return;
        mIsOn = value;
        ShowGraphic();
        if (value) mGroup?.TurnOffAllBut(this, notify);
        if (notify) Changed?.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (mGraphic is not null) mGraphic.Enabled = mIsOn;
    }
}

/// <summary>
/// Keeps at most one of its toggles on: turning one on turns the others off. Unless
/// <see cref="AllowSwitchOff"/>, a click on the toggle that is on leaves it on.
/// </summary>
public sealed class ToggleGroup : Component
{
    private List<Toggle> mToggles = [];

    public bool AllowSwitchOff { get; set; }

    protected override void OnCloned() => mToggles = [];

    internal void Add(Toggle toggle)
    {
        if (!mToggles.Contains(toggle)) mToggles.Add(toggle);
    }

    internal void Remove(Toggle toggle) => mToggles.Remove(toggle);

    // By index: a change action may move toggles in or out of the group.
    internal void TurnOffAllBut(Toggle on, bool notify)
    {
        for (int i = 0; i < mToggles.Count; i++)
            if (mToggles[i] != on) mToggles[i].Set(false, notify);
    }
}
