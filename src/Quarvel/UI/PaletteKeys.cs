using System.Numerics;
using Quarvel.Core;
using Quarvel.Engine.Core;
using Quarvel.Engine.Input;
using Quarvel.Engine.UI;

namespace Quarvel.UI;

/// <summary>
/// The colour picker's palette as the keyboard reaches it: while it has the focus the arrows move a
/// marked pick over the palette (a 24th of it a press, one texel with Shift held) and take the colour
/// under it; Enter or Space confirms. Positions are palette texels from the lower-left corner.
/// </summary>
public sealed class PaletteKeys : Component, IPointerHandler, IFocusable
{
    private const int STEPS_ACROSS = 24;

    private bool mFocused;
    private Vector2 mPick;

    /// <summary>The palette's size in texels.</summary>
    public Vector2 Size { get; set; }

    /// <summary>The picker the keys pick for; handed over by the scene's builder.</summary>
    public ColorPicker Picker { get; set; } = null!;

    /// <summary>The mark on the pick, a child of the palette; shown from the first arrow on.</summary>
    public RectTransform Marker { get; set; } = null!;

    protected override void OnCreate()
    {
        Handed.Require(Picker, this);
        Handed.Require(Marker, this);
    }

    /// <summary>The pick at the palette's centre, unmarked, as the picker opens.</summary>
    public void Reset()
    {
        mPick = new Vector2(MathF.Floor(Size.X / 2), MathF.Floor(Size.Y / 2));
        Marker.SceneObject.SetActive(false);
    }

    void IFocusable.Activate() => Picker.Confirm();

    bool IFocusable.UsesKey(Key key) => key is Key.Left or Key.Right or Key.Up or Key.Down;

    void IFocusable.FocusChanged(bool focused) => mFocused = focused;

    protected override void OnFrame()
    {
        if (!mFocused) return;
        var step = Input.GetKey(Key.Shift) ? Vector2.One : Vector2.Round(Size / STEPS_ACROSS);
        var move = new Vector2(
            (Input.GetKeyDown(Key.Right) ? 1 : 0) - (Input.GetKeyDown(Key.Left) ? 1 : 0),
            (Input.GetKeyDown(Key.Up) ? 1 : 0) - (Input.GetKeyDown(Key.Down) ? 1 : 0));
        if (move == Vector2.Zero) return;
        mPick = Vector2.Clamp(mPick + move * step, Vector2.Zero, Size - Vector2.One);
        Picker.PickTexel((int)mPick.X, (int)mPick.Y);
        Marker.AnchoredPosition = mPick + new Vector2(0.5f) - Size / 2;
        Marker.SceneObject.SetActive(true);
    }
}
