using Quarvel.Core;
using Quarvel.Services;
using static Quarvel.Tests.Flow.FlowDriver;
using EventHandler = Quarvel.Services.EventHandler;

namespace Quarvel.Tests.Flow;

/// <summary>The screen watcher on the real scene, and windows of extreme sizes.</summary>
public class ScreenFlowTests
{
    [Theory]
    // a new window size from portrait 540 × 960: the orientations announced
    [InlineData(960, 540, "Landscape")]
    [InlineData(800, 800, "Landscape")]
    // Upside down: the same size; a taller or wider portrait window is no turn either.
    [InlineData(540, 960, "")]
    [InlineData(600, 1000, "")]
    [InlineData(300, 1200, "")]
    public void ATurnIsAnnouncedOnceWithinAFifthOfASecond(int width, int height, string announced)
    {
        var f = Game();
        var heard = Listen();

        f.Resize(width, height);
        f.Frames(3);
        Assert.Equal(announced, string.Join(",", heard));

        f.Wait(2f);
        Assert.Equal(announced, string.Join(",", heard));
    }

    [Fact]
    public void TurningAndTurningBackAnnouncesEachTurnOnce()
    {
        var f = Game();
        var heard = Listen();

        f.Resize(960, 540);
        f.Wait(1f);
        f.Resize(540, 960);
        f.Wait(1f);
        f.Resize(1920, 1080);
        f.Wait(1f);

        Assert.Equal("Landscape,Portrait,Landscape", string.Join(",", heard));
    }

    [Fact]
    public void NothingIsAnnouncedAfterQuit()
    {
        var f = Game();
        var heard = Listen();
        f.Frames(2);

        f.Scene.Quit();
        f.Resize(960, 540);
        f.Wait(2f);

        Assert.Empty(heard);
    }

    [Fact]
    public void TheScreenIsKeptAwake()
    {
        var f = Game();

        Assert.Equal(-1, f.Screen.SleepTimeout);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(8000, 8000)]
    [InlineData(1, 8000)]
    [InlineData(8000, 1)]
    public void ExtremeWindowsKeepTheMenuRunning(int width, int height)
    {
        var f = Game();

        f.Resize(width, height);
        f.Wait(2f);
        f.Resize(540, 960);
        f.Frames(5);

        Assert.Equal("MainMenuPanel", f.ShownPanel());
        f.AssertPreviewsRun();
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(8000, 8000, 1)]
    [InlineData(1, 1, 2)]
    [InlineData(8000, 8000, 2)]
    [InlineData(1, 1, 3)]
    [InlineData(8000, 8000, 3)]
    [InlineData(1, 1, 4)]
    [InlineData(8000, 8000, 4)]
    public void ExtremeWindowsKeepAGameRunning(int width, int height, int game)
    {
        var f = Game();
        f.OpenStartScreen(game);
        f.TapStartScreen();
        f.Wait(1f);

        f.Resize(width, height);
        f.Wait(4f);
        f.ClickAt(width / 2f, height / 2f);
        f.Resize(540, 960);
        f.Wait(1f);

        Assert.Equal("GamePanel", f.ShownPanel());
        Assert.Equal(GameController.GameState.Running, GameController.Instance.gameState);
    }

    /// <summary>The orientations announced from now on, in order.</summary>
    private static List<ScreenUtil.Orientation> Listen()
    {
        var heard = new List<ScreenUtil.Orientation>();
        EventHandler.onScreenOrientationChanged += heard.Add;
        return heard;
    }
}
