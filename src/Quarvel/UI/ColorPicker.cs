using System.Numerics;
using Quarvel.Core;
using Quarvel.Engine.Core;
using Quarvel.Engine.Input;
using Quarvel.Engine.Rendering;
using Quarvel.Engine.UI;

namespace Quarvel.UI;

/// <summary>Receives the colour the picker closed with.</summary>
public delegate void ColorCallback(Color color);

/// <summary>
/// An overlay that picks a colour from a palette image: while a press that began after the picker
/// opened is held on the palette, the texel under it becomes the current colour and tints the
/// preview swatch. Confirming reports the current colour, cancelling the one the picker opened with;
/// the callback runs once per opening. The keyboard's focus opens on the palette, whose arrows move
/// the pick (see <see cref="PaletteKeys"/>).
/// </summary>
public sealed class ColorPicker : UIScreen<ColorPickerView>
{
    public static ColorPicker Instance => GameContext.Current.Get<ColorPicker>();

    private Image mHSVImage = null!;
    private RectTransform mHSVRectTranform = null!;
    private Image mColorImage = null!;
    private Color mOldColor;
    private Color mCurrentColor;
    private bool mTouchStarted;
    private bool mSkipFrame;

    /// <summary>The picker closes by its confirm button: any other close cancels.</summary>
    private bool mConfirmed;
    private ColorCallback? mCallback;

    /// <summary>The canvas's scale, which maps a point to a palette texel; handed over by the scene's builder.</summary>
    public ICanvasMetrics Canvas { get; set; } = null!;

    protected override void OnCreate()
    {
        GameContext.Of(Scene).Register(this);
        base.OnCreate();
        Handed.Require(Canvas, this);
        View.Cancel.Click += Cancel;
        View.Confirm.Click += Confirm;
        mTouchStarted = false;
        mSkipFrame = true;
        mCurrentColor = Color.Black;
        (mHSVImage, mHSVRectTranform, mColorImage) = (View.Palette, View.PaletteRect, View.Preview);
        mColorImage.Color = mCurrentColor;
        Enabled = false;
    }

    /// <summary>Opens the picker on <paramref name="startColor"/>; <paramref name="callback"/> gets the colour it closes with.</summary>
    public void Show(Color startColor, ColorCallback callback)
    {
        Enabled = true;
        mConfirmed = false;
        mCallback = callback;
        mTouchStarted = false;
        mSkipFrame = true;
        mCurrentColor = startColor;
        mColorImage.Color = mCurrentColor;
        mOldColor = mCurrentColor;
        OpenOverlay();
        View.PaletteKeys.Reset();
        Scene.Focus.Focus(View.PaletteKeys);
    }

    public void Confirm()
    {
        mConfirmed = true;
        CloseOverlay();
    }

    /// <summary>Closes with the colour the picker was opened with.</summary>
    public void Cancel() => CloseOverlay();

    public override bool OnBack()
    {
        Cancel();
        return true;
    }

    // A press already down when the picker opened picks nothing until a new one begins; once one has begun, dragging keeps picking.
    protected override void OnFrame()
    {
        if (mSkipFrame)
        {
            mSkipFrame = false;
            return;
        }
        Vector2 position;
        if (Input.TouchCount == 1)
        {
            var touch = Input.GetTouch(0);
            if (!mTouchStarted && touch.Phase != TouchPhase.Began) return;
            mTouchStarted = true;
            position = touch.Position;
        }
        else
        {
            if (!Input.GetMouseButton(MouseButton.Primary)) return;
            if (!mTouchStarted && !Input.GetMouseButtonDown(MouseButton.Primary)) return;
            mTouchStarted = true;
            position = Input.MousePosition;
        }
        GetColor(position);
    }

    /// <summary>
    /// Takes the palette texel under a screen point: one texel per canvas unit, column 0 at the
    /// palette's left edge and row 0 at its bottom. A point outside the palette changes nothing.
    /// </summary>
    private void GetColor(Vector2 position)
    {
        float s = Canvas.canvasScaler;
        if (s <= 0) return;
        var pivot = mHSVRectTranform.Position;
        var rect = mHSVRectTranform.CanvasRect;
        float w = rect.Width, h = rect.Height;
        // MathF.Round takes halves to the even integer.
        float u = MathF.Round((position.X - (pivot.X - w * s * 0.5f)) / s);
        float v = MathF.Round((position.Y - (pivot.Y - h * s * 0.5f)) / s);
        if (u < 0 || v < 0 || u >= w || v >= h) return;
        PickTexel((int)u, (int)v);
    }

    /// <summary>Takes palette texel (<paramref name="u"/>, <paramref name="v"/>) as the current colour; a texel the texture lacks changes nothing.</summary>
    public void PickTexel(int u, int v)
    {
        if (mHSVImage.Sprite?.Texture is not { } texture || u < 0 || v < 0 || u >= texture.Width || v >= texture.Height) return;
        mCurrentColor = texture.GetPixel(u, v);
        mColorImage.Color = mCurrentColor;
    }

    // Anything but the confirm button cancels, also the panel under the picker going. The callback
    // runs last, so that it may open the picker again.
    protected override void OnLeave()
    {
        if (!mConfirmed)
        {
            mCurrentColor = mOldColor;
            mColorImage.Color = mCurrentColor;
        }
        Enabled = false;
        var callback = mCallback;
        mCallback = null;
        callback?.Invoke(mCurrentColor);
    }
}
