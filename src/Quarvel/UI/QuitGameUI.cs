using Quarvel.Advertising;
using Quarvel.Core;
using Quarvel.Engine.Core;

namespace Quarvel.UI;

/// <summary>The question before the application closes, over the main menu; opened by the back key there.</summary>
public sealed class QuitGameUI : UIScreen<ConfirmationView>
{
    public static QuitGameUI Instance => GameContext.Current.Get<QuitGameUI>();

    /// <summary>Where the choice is recorded; handed over by the scene's builder.</summary>
    public Analytics Analytics { get; set; } = null!;

    protected override void OnCreate()
    {
        GameContext.Of(Scene).Register(this);
        base.OnCreate();
        Handed.Require(Analytics, this);
        View.Buttons.Negative.Click += Hide;
        View.Buttons.Positive.Click += QuitGame;
    }

    /// <summary>Opens the question with the focus on staying.</summary>
    public void Show()
    {
        OpenOverlay();
        Scene.Focus.Focus(View.Buttons.Negative);
    }

    public void Hide() => CloseOverlay();

    public override bool OnBack()
    {
        Hide();
        return true;
    }

    /// <summary>Records the choice, then asks the desktop to close the application after this frame.</summary>
    public void QuitGame()
    {
        Analytics.LogEvent("QuitGame", "Clicked");
        Scene.Services.Desktop.Quit();
    }
}
