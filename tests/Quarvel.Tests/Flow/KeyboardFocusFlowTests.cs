using Quarvel.Core;
using Quarvel.Engine.Core;
using Quarvel.Engine.Input;
using Quarvel.Tests.Support;
using static Quarvel.Tests.Flow.FlowDriver;

namespace Quarvel.Tests.Flow;

/// <summary>The keyboard's focus on the real scene: it moves over the menus, and stays out of a game that reads the arrows itself.</summary>
public class KeyboardFocusFlowTests
{
    private static string? FocusedPath(GameFixture f) => (f.Scene.Focus.Focused as Component)?.SceneObject.Path;

    [Fact]
    public void AGameInPlayKeepsItsArrowsAndTheLeaveQuestionOverItTakesTheFocus()
    {
        var f = Game(banner: false);
        f.Key(Key.Tab);
        Assert.True(f.Scene.Focus.RingVisible);
        Assert.StartsWith(MainMenuPanel, FocusedPath(f));

        f.OpenStartScreen(3);
        f.TapStartScreen();
        f.WaitUntil(() => f.Active("Game3"), 5f);
        f.Key(Key.Left);
        f.Key(Key.Right);
        Assert.False(f.Scene.Focus.Enabled);
        Assert.False(f.Scene.Focus.RingVisible);
        Assert.DoesNotContain(GamePanel, FocusedPath(f) ?? "");

        f.Key(Key.Escape);
        f.Key(Key.Tab);
        Assert.StartsWith("UI/Canvas/QuitToMainMenuPanel", FocusedPath(f));
        Assert.Equal(GameController.GameState.Running, GameController.Instance.gameState);
    }
}
