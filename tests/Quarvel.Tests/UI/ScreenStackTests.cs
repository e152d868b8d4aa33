using Quarvel.Core;
using Quarvel.Engine.Core;
using Quarvel.Engine.Input;
using Quarvel.Tests.Support;
using Quarvel.UI;
using static Quarvel.Tests.Flow.FlowDriver;

namespace Quarvel.Tests.UI;

/// <summary>
/// The screens on their stack: on the real scene, an overlay gives the focus back to the control it
/// covered, a back key that the top screen does not take goes to the screen under it, and the leave
/// question lets the game go when the game ends under it; on bare screens, the stack stays whole
/// when a leave hook opens a screen, and an overlay closes wherever it stands.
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
        // The form opened in its address field, untouched: one Escape closes it.
        f.Key(Key.Escape);

        Assert.Same(MainMenuUI.Instance, Screens.Top);
        Assert.Same(feedback, f.Scene.Focus.Focused);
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

    [Fact]
    public void AnOverlayThatALeaveHookOpensDuringAPanelSwitchStaysOverTheNewPanel()
    {
        var (stack, a, b, x, y) = Bare();
        stack.ShowPanel(a);
        stack.Open(x);
        x.Leaving = () => stack.Open(y);

        stack.ShowPanel(b);

        Assert.Same(b, stack.Panel);
        Assert.Same(y, stack.Top);
        Assert.Equal((false, true, false, true), (a.panel.ActiveSelf, b.panel.ActiveSelf, x.panel.ActiveSelf, y.panel.ActiveSelf));
        stack.Close(y);
        Assert.Same(b, stack.Top);
    }

    [Fact]
    public void AnOverlayOpenedAsTheOldPanelLeavesOpensOverTheNewOne()
    {
        var (stack, a, b, x, _) = Bare();
        stack.ShowPanel(a);
        a.Leaving = () => stack.Open(x);

        stack.ShowPanel(b);

        Assert.Same(b, stack.Panel);
        Assert.Same(x, stack.Top);
        stack.Close(x);
        Assert.Same(b, stack.Top);
    }

    [Fact]
    public void AnOverlayUnderAnotherClosesAndTheOneOverItStaysOnTop()
    {
        var (stack, a, _, x, y) = Bare();
        stack.ShowPanel(a);
        stack.Open(x);
        stack.Open(y);

        stack.Close(x);

        Assert.Same(y, stack.Top);
        Assert.False(x.panel.ActiveSelf);
        Assert.Equal(1, x.Left);
        stack.Close(y);
        Assert.Same(a, stack.Top);
    }

    [Fact]
    public void AnOverlayNeedsAPanelToOpenOver()
    {
        var (stack, _, _, x, _) = Bare();

        var e = Assert.Throws<InvalidOperationException>(() => stack.Open(x));

        Assert.Contains("no panel is shown", e.Message);
        Assert.Null(stack.Top);
    }

    /// <summary>A stack and four screens on a bare scene: two panels and two overlays, each with a panel of its own.</summary>
    private static (ScreenStack, Probe, Probe, Probe, Probe) Bare()
    {
        var scene = new SceneFixture();
        Probe Make(string name)
        {
            var probe = scene.Add<Probe>(name);
            probe.Panel = scene.Create(name + "Panel");
            probe.Panel.SetActive(false);
            return probe;
        }
        var screens = (new ScreenStack(), Make("A"), Make("B"), Make("X"), Make("Y"));
        scene.Start();
        return screens;
    }

    private sealed class Probe : UIScreen
    {
        public SceneObject Panel { get; set; } = null!;

        public Action? Leaving { get; set; }

        public int Left { get; private set; }

        public override SceneObject panel => Panel;

        protected override void OnLeave()
        {
            Left++;
            Leaving?.Invoke();
        }
    }
}
