using Quarvel.Advertising;
using Quarvel.Core;
using Quarvel.Engine.Core;

namespace Quarvel.UI;

/// <summary>
/// The question before a running game is left for the main menu; opened by the back key during
/// play. While it is open the game takes no answers, though its clock goes on; a round that was
/// being shown is held back and shown again when the player stays.
/// </summary>
public sealed class QuitToMainMenuUI : Component
{
    public static QuitToMainMenuUI Instance => GameContext.Current.Get<QuitToMainMenuUI>();

    /// <summary>The panel's elements, handed over by the scene's builder.</summary>
    public ConfirmationView View { get; set; } = null!;

    /// <summary>"QuitToMainMenuPanel", under the first child of this component's object.</summary>
    public SceneObject panel => View.Panel;

    /// <summary>The input gate as the question found it, put back when it closes.</summary>
    private bool mIgnoredInputBefore;

    protected override void OnCreate()
    {
        GameContext.Of(Scene).Register(this);
        PanelView.Require(View, this);
        View.Buttons.Negative.Click += Stay;
        View.Buttons.Positive.Click += QuitToMainMenu;
    }

    public void Show()
    {
        panel.SetActive(true);
        var flow = GameController.Instance;
        mIgnoredInputBefore = flow.IgnoreInput;
        flow.IgnoreInput = true;
        flow.SelectedMiniGame?.HoldForQuestion();
        Scene.Focus.Focus(View.Buttons.Negative);
    }

    /// <summary>Closes the question; the input gate is as it was when the question opened.</summary>
    public void Hide()
    {
        panel.SetActive(false);
        GameController.Instance.IgnoreInput = mIgnoredInputBefore;
    }

    /// <summary>"Cancel" and the back key: the question closes and the game goes on where it was held.</summary>
    public void Stay()
    {
        Hide();
        GameController.Instance.SelectedMiniGame?.ResumeAfterQuestion();
    }

    /// <summary>Ends the game and shows the main menu, offers the interstitial the game start asked for, and records the choice.</summary>
    public void QuitToMainMenu()
    {
        var gameType = GameController.Instance.gameType;
        Hide();
        // The clear closes the input gate again and puts the flow into the menu state.
        GameController.Instance.Clear();
        MainMenuUI.Instance.Show();
        Ads.Instance.ShowInterstitial();
        Analytics.Instance.LogEvent(gameType.ToString(), "QuitToMainMenu");
    }
}
