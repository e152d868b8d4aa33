using Quarvel.Engine.Core;
using Quarvel.Engine.UI;

namespace Quarvel.Services;

/// <summary>
/// The no-connection overlay: a close button and a retry button that starts a new connectivity
/// test and shows the retry image. The test's result does not come back to the panel, and
/// "RetryButton" stays non-interactable after a retry.
/// </summary>
public sealed class NoInternetConnectionUI : Component
{
    public static NoInternetConnectionUI Instance => GameContext.Current.Get<NoInternetConnectionUI>();

    private SceneObject? mRetryImage;
    private Button? mRetryButton;

    /// <summary>"NoInternetConnectionPanel", under the first child of this component's object.</summary>
    public SceneObject panel { get; set; } = null!;

    protected override void OnCreate()
    {
        GameContext.Of(Scene).Register(this);
        panel = SceneObject.Child(0)?.Child("NoInternetConnectionPanel")
            ?? throw new InvalidOperationException($"{nameof(NoInternetConnectionUI)} on {SceneObject.Path} needs \"NoInternetConnectionPanel\" under its first child");
        var buttons = panel.Child(0)?.Child("Buttons");
        buttons?.Child("NegativeButton")?.GetComponent<Button>()?.Click += Hide;
        buttons?.Child("PositiveButton")?.GetComponent<Button>()?.Click += RetryConnection;
        var retry = panel.Child("RetryButton");
        mRetryButton = retry?.GetComponent<Button>();
        mRetryImage = retry?.Child("Image");
        // No per-frame work: the switch only follows whether the panel is open.
        Enabled = false;
    }

    public void Show()
    {
        Enabled = true;
        panel.SetActive(true);
    }

    public void Hide()
    {
        panel.SetActive(false);
        mRetryImage?.SetActive(false);
        Enabled = false;
    }

    public void RetryConnection()
    {
        GameManager.Instance.TestInternetConnection(false);
        mRetryImage?.SetActive(true);
        mRetryButton?.Interactable = false;
    }
}
