using System.Globalization;
using System.Numerics;
using Quarvel.Engine.Core;
using Quarvel.Engine.Platform;
using Quarvel.Engine.Rendering;
using Quarvel.Engine.UI;
using Quarvel.Services;

namespace Quarvel.UI;

/// <summary>
/// The settings panel: a camera view, a piece type and four yes/no options, each stored as an int
/// under its own key the moment it changes (the store reaches the disk when the panel is left), and
/// the menu's background colour, chosen with the colour picker. While fast animations are on, the
/// fast-AI option shows on and locked, without its stored value changing. The first frame shows the
/// stored values and writes nothing.
/// </summary>
public sealed class SettingsUI : Component
{
    public const string CAMERA_VIEW = "settings_camera_view";
    public const string PIECE_TYPE = "settings_piece_type";
    public const string FAST_ANIMATIONS = "settings_fast_animations";
    public const string FAST_AI_ANIMATIONS = "settings_fast_ai_animations";
    public const string AUTO_THROW = "settings_auto_throw";
    public const string AUTO_MOVE = "settings_auto_move";

    /// <summary>The menu's background colour as "#RRGGBB".</summary>
    public const string MENU_TINT = "settings_menu_tint";

    private static readonly Color sLockedCheckColor = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Color sCheckColor = new(0f, 0f, 0f, 1f);

    private static SettingsUI? sInstance;
    public static SettingsUI Instance => sInstance!;

    private IPreferenceStore mStore = null!;
    private RectTransform? mScrollView;
    private Toggle? m2DToggle;
    private Toggle? m3DToggle;
    private Toggle? mPieceToggle;
    private Toggle? mPawnToggle;
    private Toggle? mKnobToggle;
    private Toggle? mFastAnimationsToggle;
    private Toggle? mFastAIAnimationsToggle;
    private Toggle? mAutoThrowToggle;
    private Toggle? mAutoMoveToggle;
    private Image? mFastAICheckImage;
    private Image? mMenuTintSwatch;
    private Camera? mMenuBackgroundCamera;
    private Color mMenuTint;
    private ColorCallback mOnMenuTintPicked = null!;

    /// <summary>"SettingsPanel", under the first child of this component's object.</summary>
    public SceneObject panel { get; private set; } = null!;

    /// <summary>The content of the panel's "ScrollView": the first child of its first child.</summary>
    public SceneObject options { get; private set; } = null!;

    /// <summary>A colour as "#RRGGBB", its channels rounded to bytes; the alpha is left out.</summary>
    public static string ToHex(Color color)
    {
        var (r, g, b, _) = color.ToBytes();
        return string.Create(CultureInfo.InvariantCulture, $"#{r:X2}{g:X2}{b:X2}");
    }

    /// <summary>Reads "#RRGGBB" (either case) as an opaque colour; anything else is not a colour.</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        color = default;
        if (text.Length != 7 || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgb)) return false;
        color = Color.FromHex(rgb);
        return true;
    }

    protected override void OnCreate()
    {
        sInstance = this;
        mStore = Scene.Services.Prefs;
        panel = SceneObject.Child(0)?.Child("SettingsPanel")
            ?? throw new InvalidOperationException($"{nameof(SettingsUI)} on {SceneObject.Path} needs \"SettingsPanel\" under its first child");
        var scrollView = panel.Child("ScrollView");
        options = scrollView?.Child(0)?.Child(0)
            ?? throw new InvalidOperationException($"{nameof(SettingsUI)} needs the content of {panel.Path}/ScrollView");
        mScrollView = scrollView.GetComponent<RectTransform>();
        m2DToggle = ToggleAt("CameraView/2DToggle");
        m3DToggle = ToggleAt("CameraView/3DToggle");
        mPieceToggle = ToggleAt("PieceType/PieceToggle");
        mPawnToggle = ToggleAt("PieceType/PawnToggle");
        mKnobToggle = ToggleAt("PieceType/KnobToggle");
        mFastAnimationsToggle = ToggleAt("FastAnimationsToggle");
        mFastAIAnimationsToggle = ToggleAt("FastAIAnimationsToggle");
        mAutoThrowToggle = ToggleAt("AutoThrowToggle");
        mAutoMoveToggle = ToggleAt("AutoMoveToggle");
        mFastAICheckImage = options.Child("FastAIAnimationsToggle")?.Child(0)?.Child(0)?.GetComponent<Image>();
        panel.Child("BackButton")?.GetComponent<Button>()?.Click += static () => UIController.Instance.OnBackButtonClicked();

        mMenuBackgroundCamera = Scene.Find("PreviewBackgroundCamera")?.GetComponent<Camera>();
        mMenuTint = mMenuBackgroundCamera?.Background ?? Color.Black;
        mOnMenuTintPicked = OnMenuTintPicked;
        var tintButton = options.Find("MenuColor/ColorButton");
        mMenuTintSwatch = tintButton?.GetComponent<Image>();
        tintButton?.GetComponent<Button>()?.Click += OpenColorPicker;
    }

    // Subscribed while the component is live, so a banner change re-places the scroll view even while the panel is hidden.
    protected override void OnActivate() => EventHandler.SubscribeLayout(null, OnAdBannerVisibilityChanged);

    protected override void OnDeactivate() => EventHandler.UnsubscribeLayout(null, OnAdBannerVisibilityChanged);

    protected override void OnFirstFrame()
    {
        int cameraView = mStore.GetInt(CAMERA_VIEW, 1);
        SwitchOn(cameraView == 2 ? m3DToggle : m2DToggle);
        int pieceType = mStore.GetInt(PIECE_TYPE, 1);
        SwitchOn(pieceType == 3 ? mKnobToggle : pieceType == 2 ? mPawnToggle : mPieceToggle);
        mFastAIAnimationsToggle?.SetIsOnWithoutNotify(IsStoredOn(FAST_AI_ANIMATIONS));
        bool fastAnimations = IsStoredOn(FAST_ANIMATIONS);
        mFastAnimationsToggle?.SetIsOnWithoutNotify(fastAnimations);
        LockFastAIAnimations(fastAnimations);
        mAutoThrowToggle?.SetIsOnWithoutNotify(IsStoredOn(AUTO_THROW));
        mAutoMoveToggle?.SetIsOnWithoutNotify(IsStoredOn(AUTO_MOVE));
        if (TryParseHex(mStore.GetString(MENU_TINT, ""), out var tint)) ApplyMenuTint(tint);
        else mMenuTintSwatch?.Color = mMenuTint;
    }

    /// <summary>Places the scroll view above the banner and makes the settings panel the visible one.</summary>
    public void Show()
    {
        InitPositions();
        UIController.Instance.ShowPanel(panel);
    }

    /// <summary>1 = 2D, 2 = 3D.</summary>
    public void CameraViewChange(int type) => mStore.SetInt(CAMERA_VIEW, type);

    /// <summary>1 = piece, 2 = pawn, 3 = knob.</summary>
    public void PieceTypeChange(int type) => mStore.SetInt(PIECE_TYPE, type);

    /// <summary>Stores the fast-animations toggle; while it is on, the fast-AI toggle shows on, grey and locked.</summary>
    public void FastAnimationsChange()
    {
        bool on = mFastAnimationsToggle is { IsOn: true };
        LockFastAIAnimations(on);
        mStore.SetInt(FAST_ANIMATIONS, on ? 1 : 0);
    }

    public void FastAIAnimationsChange() => StoreToggle(FAST_AI_ANIMATIONS, mFastAIAnimationsToggle);

    public void AutoThrowChange() => StoreToggle(AUTO_THROW, mAutoThrowToggle);

    public void AutoMoveChange() => StoreToggle(AUTO_MOVE, mAutoMoveToggle);

    /// <summary>Sets the lower-left corner of the scroll view at the banner's top (the screen's bottom without a banner).</summary>
    public void InitPositions() => mScrollView?.OffsetMin = new Vector2(0, UIController.BannerLift());

    private void OnAdBannerVisibilityChanged(bool visible) => InitPositions();

    // Set without notifying: locking never writes the fast-AI value, and unlocking brings back the stored one.
    // Switching the toggle off as well hands a press on the locked row to the scroll view.
    private void LockFastAIAnimations(bool locked)
    {
        if (mFastAIAnimationsToggle is not { } toggle) return;
        toggle.SetIsOnWithoutNotify(locked || IsStoredOn(FAST_AI_ANIMATIONS));
        toggle.Interactable = !locked;
        toggle.Enabled = !locked;
        mFastAICheckImage?.Color = locked ? sLockedCheckColor : sCheckColor;
    }

    private void OpenColorPicker() => ColorPicker.Instance.Show(mMenuTint, mOnMenuTintPicked);

    private void OnMenuTintPicked(Color color)
    {
        if (color == mMenuTint) return;
        mStore.SetString(MENU_TINT, ToHex(color));
        ApplyMenuTint(color);
    }

    private void ApplyMenuTint(Color color)
    {
        mMenuTint = color;
        mMenuBackgroundCamera?.Background = color;
        mMenuTintSwatch?.Color = color;
    }

    private bool IsStoredOn(string key) => mStore.GetInt(key, 0) == 1;

    private void StoreToggle(string key, Toggle? toggle) => mStore.SetInt(key, toggle is { IsOn: true } ? 1 : 0);

    private static void SwitchOn(Toggle? toggle) => toggle?.SetIsOnWithoutNotify(true);

    private Toggle? ToggleAt(string path) => options.Find(path)?.GetComponent<Toggle>();
}
