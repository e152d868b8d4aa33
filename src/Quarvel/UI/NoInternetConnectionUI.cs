using Quarvel.Core;
using Quarvel.Engine.Core;
using Quarvel.Services;

namespace Quarvel.UI;

/// <summary>
/// The no-connection overlay: a close button and a retry button that starts a new connectivity
/// test and shows the retry image. The test's result does not come back to the panel, and
/// "RetryButton" stays non-interactable after a retry.
/// </summary>
public sealed class NoInternetConnectionUI : UIScreen<NoInternetConnectionView>
{
    public static NoInternetConnectionUI Instance => GameContext.Current.Get<NoInternetConnectionUI>();

    /// <summary>The application manager, which runs a retried test; handed over by the scene's builder.</summary>
    public GameManager Manager { get; set; } = null!;

    protected override void OnCreate()
    {
        GameContext.Of(Scene).Register(this);
        base.OnCreate();
        Handed.Require(Manager, this);
        View.Buttons.Negative.Click += Hide;
        View.Buttons.Positive.Click += RetryConnection;
        // No per-frame work: the switch only follows whether the panel is open.
        Enabled = false;
    }

    public void Show()
    {
        OpenOverlay();
        Scene.Focus.Focus(View.Buttons.Negative);
    }

    public void Hide() => CloseOverlay();

    protected override void OnEnter() => Enabled = true;

    protected override void OnLeave()
    {
        View.RetryImage.SetActive(false);
        Enabled = false;
    }

    public void RetryConnection()
    {
        Manager.TestInternetConnection(false);
        View.RetryImage.SetActive(true);
        View.Retry.Interactable = false;
    }
}
