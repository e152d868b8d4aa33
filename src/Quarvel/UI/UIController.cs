using System.Numerics;
using Quarvel.Advertising;
using Quarvel.Core;
using Quarvel.Engine.Core;
using Quarvel.Engine.Input;
using Quarvel.Engine.UI;
using Quarvel.Services;

namespace Quarvel.UI;

/// <summary>
/// Owner of the UI canvas and of the screens on it. On creation it picks the canvas reference
/// resolution for the class of device; it keeps exactly one full-screen panel active with the
/// overlays over it on a <see cref="ScreenStack"/>, opens the main menu on the first frame, hands
/// the back key to the screen on top and keeps the toasts above the banner.
/// </summary>
public sealed class UIController : Component, ICanvasMetrics
{
    // A large screen: diagonal above 7 in and both sides above 1000 px; a small one: all three below.
    // Exactly 7 in or exactly 1000 px falls in neither class.
    private const float DEVICE_CLASS_DIAGONAL = 7.0f;
    private const int DEVICE_CLASS_SIDE = 1000;
    private static readonly Vector2 sLargeScreenReference = new(1556, 2048);
    private static readonly Vector2 sSmallScreenReference = new(1012, 1792);

    /// <summary>The mean side of the large-screen reference.</summary>
    private const float LARGE_SCREEN_DIVISOR = 1802f;

    /// <summary>Smaller than the mean side of the small-screen reference (1402): the layouts are tuned to this value.</summary>
    private const float SMALL_SCREEN_DIVISOR = 1312f;

    public static UIController Instance => GameContext.Current.Get<UIController>();

    private CanvasScaler mCanvasScaler = null!;

    /// <summary>The flow, which the first frame asks for the menu; handed over by the scene's builder (checked when used, so the canvas works without it).</summary>
    public GameController Flow { get; set; } = null!;

    /// <summary>The toast, kept above the banner, and the adverts, whose banner the layouts rise by; handed over by the scene's builder.</summary>
    public Toast Toast { get; set; } = null!;
    public Ads Ads { get; set; } = null!;

    /// <summary>The full-screen panel and the overlays over it.</summary>
    public ScreenStack Screens { get; } = new();

    /// <summary>The overlay canvas on the first child; it carries the canvas scaler.</summary>
    public Canvas canvas { get; private set; } = null!;

    /// <summary>The mean side of the authored reference over the device class's constant; 1 on a device of neither class.</summary>
    public float canvasReferenceDifference { get; set; } = 1;

    /// <summary>The reference resolution in force, authored for portrait (x = width, y = height).</summary>
    public Vector2 canvasReferenceResolution => mCanvasScaler.ReferenceResolution;

    /// <summary>Screen pixels per canvas unit, for the current screen: the reference axes follow the orientation.</summary>
    public float canvasScaler => mCanvasScaler.ScaleFactor;

    /// <summary>The layout divisor: authored offsets and sizes are divided by the reference difference when it is below 1.</summary>
    public float LayoutDivisor => MathF.Min(canvasReferenceDifference, 1f);

    /// <summary>The banner's height in canvas units while it is visible, else 0: what bottom-anchored layouts rise by.</summary>
    public float BannerLift() => BannerLift(Handed.Require(Ads, this).IsBannerVisible);

    /// <summary>The banner lift for a banner that is, or is not, <paramref name="visible"/>.</summary>
    public float BannerLift(bool visible) => visible ? Handed.Require(Ads, this).BannerHeight / canvasScaler : 0;

    /// <summary>
    /// The reference resolution and reference difference for a device, from the resolution authored in
    /// the scene: the large and small classes get their own reference, any other device keeps the
    /// authored one with a difference of 1.
    /// </summary>
    public static (Vector2 Resolution, float Difference) ReferenceFor(float diagonal, int width, int height, Vector2 authored)
    {
        float authoredMeanSide = (authored.X + authored.Y) / 2;
        if (diagonal > DEVICE_CLASS_DIAGONAL && width > DEVICE_CLASS_SIDE && height > DEVICE_CLASS_SIDE)
            return (sLargeScreenReference, authoredMeanSide / LARGE_SCREEN_DIVISOR);
        if (diagonal < DEVICE_CLASS_DIAGONAL && width < DEVICE_CLASS_SIDE && height < DEVICE_CLASS_SIDE)
            return (sSmallScreenReference, authoredMeanSide / SMALL_SCREEN_DIVISOR);
        return (authored, 1);
    }

    protected override void OnCreate()
    {
        GameContext.Of(Scene).Register(this);
        canvas = SceneObject.Child(0)?.GetComponent<Canvas>()
            ?? throw new InvalidOperationException($"{nameof(UIController)} on {SceneObject.Path} needs a Canvas on its first child");
        mCanvasScaler = canvas.GetComponent<CanvasScaler>()
            ?? throw new InvalidOperationException($"{nameof(UIController)} needs a CanvasScaler on {canvas.SceneObject.Path}");
        InitCanvas();
    }

    protected override void OnActivate() => EventHandler.SubscribeLayout(null, OnAdBannerVisibilityChanged);

    protected override void OnDeactivate() => EventHandler.UnsubscribeLayout(null, OnAdBannerVisibilityChanged);

    protected override void OnFirstFrame() => Handed.Require(Flow, this).ShowMenu();

    protected override void OnFrame()
    {
        // Escape in a text field being edited leaves the field; the next one, or one in a field the focus only moved onto, goes back.
        if (Input.GetKeyDown(Key.Escape) && Scene.Focus.Focused is not InputField { IsEditing: true }) OnBackButtonClicked();
    }

    /// <summary>Runs once: later turns of the device change <see cref="canvasScaler"/> only.</summary>
    private void InitCanvas()
    {
        (mCanvasScaler.ReferenceResolution, canvasReferenceDifference) =
            ReferenceFor(ScreenUtil.displaySize, ScreenUtil.width, ScreenUtil.height, mCanvasScaler.ReferenceResolution);
    }

    /// <summary>
    /// Makes <paramref name="screen"/> the one full-screen panel; the overlays over the panel it
    /// replaces close with it (the colour picker cancelled, a leave question released). Showing the
    /// active panel again re-runs its activation hooks.
    /// </summary>
    public void ShowPanel(UIScreen screen) => Screens.ShowPanel(screen);

    /// <summary>
    /// The back key: the screen on top answers, or hands the key to the one under it (a screen's back
    /// button does what the key does on it). During play only the quit-to-menu question opens or closes, never a menu-side screen;
    /// the colour picker is cancelled before anything under it closes; on the bare menu the back key
    /// asks whether to close the application.
    /// </summary>
    public void OnBackButtonClicked() => Screens.Back();

    /// <summary>Keeps the toast panel's lower edge above the banner.</summary>
    public void OnAdBannerVisibilityChanged(bool visible)
    {
        Handed.Require(Toast, this).View.PanelRect.OffsetMin = new Vector2(0, BannerLift(visible));
    }
}
