using System.Numerics;
using Quarvel.Engine.Core;
using Quarvel.Engine.UI;
using Quarvel.Services;

namespace Quarvel.UI;

/// <summary>The help screen: a full-screen panel with the rules in a scrolling text whose lower edge stays above the banner.</summary>
public sealed class InfoUI : Component
{
    private static InfoUI? sInstance;
    public static InfoUI Instance => sInstance!;

    private RectTransform? mScrollView;

    /// <summary>"HelpPanel", under the first child of this component's object.</summary>
    public SceneObject panel { get; private set; } = null!;

    protected override void OnCreate()
    {
        sInstance = this;
        panel = SceneObject.Child(0)?.Child("HelpPanel")
            ?? throw new InvalidOperationException($"{nameof(InfoUI)} on {SceneObject.Path} needs \"HelpPanel\" under its first child");
        mScrollView = panel.Child("ScrollView")?.GetComponent<RectTransform>();
        panel.Child("BackButton")?.GetComponent<Button>()?.Click += static () => UIController.Instance.OnBackButtonClicked();
    }

    protected override void OnActivate() => EventHandler.SubscribeLayout(null, HandleAdBannerVisibilityChanged);

    protected override void OnDeactivate() => EventHandler.UnsubscribeLayout(null, HandleAdBannerVisibilityChanged);

    public void Show()
    {
        InitOffsetPosition();
        UIController.Instance.ShowPanel(panel);
    }

    /// <summary>Raises the scroll view's lower edge above the banner; with no banner it rests on the panel's bottom.</summary>
    private void InitOffsetPosition() => mScrollView?.OffsetMin = new Vector2(0, UIController.BannerLift());

    // A hidden panel is placed by its next Show.
    private void HandleAdBannerVisibilityChanged(bool visible)
    {
        if (panel.ActiveInHierarchy) InitOffsetPosition();
    }
}
