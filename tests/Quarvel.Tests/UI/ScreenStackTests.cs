using Quarvel.Core;
using Quarvel.Engine.Input;
using Quarvel.UI;
using static Quarvel.Tests.Flow.FlowDriver;

namespace Quarvel.Tests.UI;

/// <summary>
/// The screens on their stack, on the real scene: an overlay gives the focus back to the control it
/// covered, a new full-screen panel closes the overlays over the old one through their leave hooks,
/// and a back key that the top screen does not take goes to the screen under it.
/// </summary>
public class ScreenStackTests
{
    private static ScreenStack Screens => UIController.Instance.Screens;

    [Fact]
    public void AnOverlayThatClosesGivesTheFocusBackToTheControlItCovered()
    {
        var f = Game();
        var feedback = MainMenuUI.Instance.View.Top.Feedback;
        f.Scene.Focus.Focus(feedback);

        f.Key(Key.Enter);
        Assert.Same(FeedbackUI.Instance.View.Email, f.Scene.Focus.Focused);
        Assert.Same(FeedbackUI.Instance, Screens.Top);
        f.Key(Key.Escape);
        f.Key(Key.Escape);

        Assert.Same(MainMenuUI.Instance, Screens.Top);
        Assert.Same(feedback, f.Scene.Focus.Focused);
    }

    [Fact]
    public void ANewPanelClosesTheOverlaysOverTheOldOneAsIfCancelled()
    {
        var f = Game();
        f.Click("Top/SettingsButton");
        var before = SettingsUI.Instance.View.MenuBackground.Background;
        f.Click("MenuColor/ColorButton");
        ColorPicker.Instance.PickTexel(10, 10);

        GameController.Instance.ShowMenu();
        f.Frames(1);

        Assert.False(f.Active("UI/Canvas/ColorPickerPanel"));
        Assert.False(ColorPicker.Instance.Enabled);
        Assert.Equal(before, SettingsUI.Instance.View.MenuBackground.Background);
        Assert.Same(MainMenuUI.Instance, Screens.Top);
        Assert.Same(MainMenuUI.Instance, Screens.Panel);
    }

    [Fact]
    public void ABackKeyTheTopScreenDoesNotTakeGoesToTheScreenUnderIt()
    {
        var f = Game();
        NoInternetConnectionUI.Instance.Show();

        f.Key(Key.Escape);

        // The no-connection overlay answers no back key: the menu under it asks whether to quit.
        Assert.Same(QuitGameUI.Instance, Screens.Top);
        Assert.True(f.Active("UI/Canvas/NoInternetConnectionPanel"));
    }

    [Fact]
    public void TheLeaveQuestionLetsTheGameGoWhenTheGameEndsUnderIt()
    {
        var f = Game();
        f.StartFromMenu(3);
        f.Wait(3.5f);
        f.Key(Key.Escape);
        Assert.Same(QuitToMainMenuUI.Instance, Screens.Top);
        Assert.True(GameController.Instance.IgnoreInput);

        f.Wait(31f);

        Assert.Same(GameStartUI.Instance, Screens.Top);
        Assert.False(f.Active("UI/Canvas/QuitToMainMenuPanel"));
        Assert.True(f.Scene.Focus.Enabled, "the focus moves over the start screen again");
    }
}
