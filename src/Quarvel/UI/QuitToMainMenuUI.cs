using Quarvel.Advertising;
using Quarvel.Core;
using Quarvel.Engine.Core;

namespace Quarvel.UI;

/// <summary>
/// The question before a running game is left for the main menu; opened by the back key during
/// play. While it is open the game takes no answers, though its clock goes on.
/// </summary>
public sealed class QuitToMainMenuUI : Component
{
    public static QuitToMainMenuUI Instance => GameContext.Current.Get<QuitToMainMenuUI>();

    /// <summary>The panel's elements, handed over by the scene's builder.</summary>
    public ConfirmationView View { get; set; } = null!;

    /// <summary>"QuitToMainMenuPanel", under the first child of this component's object.</summary>
    public SceneObject panel => View.Panel;

    protected override void OnCreate()
    {
        GameContext.Of(Scene).Register(this);
        PanelView.Require(View, this);
        View.Buttons.Negative.Click += Hide;
        View.Buttons.Positive.Click += QuitToMainMenu;
    }

    public void Show()
    {
        panel.SetActive(true);
        GameController.Instance.IgnoreInput = true;
        Scene.Focus.Focus(View.Buttons.Negative);
    }

    public void Hide()
    {
        panel.SetActive(false);
        GameController.Instance.IgnoreInput = false;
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
