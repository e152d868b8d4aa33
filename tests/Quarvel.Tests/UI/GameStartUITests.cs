using System.Numerics;
using Quarvel.Core;
using Quarvel.Engine.Input;
using Quarvel.Engine.UI;
using Quarvel.Tests.Support;
using static Quarvel.Tests.Flow.FlowDriver;

namespace Quarvel.Tests.UI;

/// <summary>From a menu tile to the start screen, back to the menu, and from the start screen into play.</summary>
public class GameStartUITests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void ATileOpensItsGamesStartScreenInTheStartForm(int game)
    {
        var f = Game(banner: false);

        f.OpenStartScreen(game);

        Assert.Equal("GameStartPanel", f.ShownPanel());
        Assert.Equal(game, GameController.Instance.SelectedGame);
        Assert.Equal("High score: <b>0</b>", f.TextOf(HighScoreText));
        Assert.Equal(NoScores, f.TextOf(ScoresText));
        for (int i = 1; i <= 4; i++) Assert.Equal(i == game, f.Active($"{GameStartPanel}/Game{i}"));
        Assert.False(f.Active(FinalScoreText));
        Assert.True(f.Active($"{GameStartPanel}/StartText"));
        Assert.False(f.Active($"{GameStartPanel}/PlayAgainButton"));
        Assert.True(f.At(GameStartPanel).GetComponent<PointerTrigger>()!.Enabled);
        f.AssertPreviewsHidden();
        AssertPortraitStartForm(f, game);
    }

    [Fact]
    public void TheStartScreenShowsTheStoredHistoryNewestInBold()
    {
        var f = Game(Store(("game3_high_score", 5100), ("game3_last_scores", "5100,3200,0,0,0")));

        f.OpenStartScreen(3);

        Assert.Equal("High score: <b>5100</b>", f.TextOf(HighScoreText));
        Assert.Equal("<b>5100</b>\n3200\n0\n0\n0\n", f.TextOf(ScoresText));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void TurningTheDeviceReLaysTheShownStartScreen(int game)
    {
        var f = Game(banner: false);
        f.OpenStartScreen(game);

        f.Resize(960, 540);
        f.Frames(3);

        var picture = f.Rect($"{GameStartPanel}/Game{game}/PictureNode");
        Assert.Equal(new Vector2(0.5f, 0), picture.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 0), picture.AnchorMax);
        Assert.Equal(new Vector2(-350, 300), picture.AnchoredPosition);
        Assert.Equal(new Vector2(350, 300), f.Rect($"{GameStartPanel}/Stats").AnchoredPosition);
        var playAgain = f.Rect($"{GameStartPanel}/PlayAgainButton");
        Assert.Equal(new Vector2(1, 1), playAgain.AnchorMin);
        Assert.Equal(new Vector2(-165, -95), playAgain.AnchoredPosition);
        Assert.False(f.Active($"{GameStartPanel}/PlayAgainButton"));

        f.Resize(540, 960);
        f.Frames(3);

        AssertPortraitStartForm(f, game);
    }

    [Fact]
    public void AStartScreenOpenedInLandscapeIsLaidOutForLandscape()
    {
        var f = Game(width: 960, height: 540, banner: false);

        f.OpenStartScreen(2);

        Assert.Equal(new Vector2(-350, 300), f.Rect($"{GameStartPanel}/Game2/PictureNode").AnchoredPosition);
        Assert.Equal(new Vector2(350, 300), f.Rect($"{GameStartPanel}/Stats").AnchoredPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BackButtonAndBackKeyLeadFromTheStartScreenToTheMenu(bool backKey)
    {
        var f = Game();
        f.OpenStartScreen(2);

        if (backKey) f.Key(Key.Escape);
        else f.Click("GameStartPanel/BackButton");

        Assert.Equal("MainMenuPanel", f.ShownPanel());
        Assert.Equal(GameController.GameState.Menu, GameController.Instance.gameState);
        f.AssertPreviewsRun();
    }

    [Fact]
    public void ATapOnTheStartScreenStartsTheGameOnTheHud()
    {
        var f = Game();
        f.OpenStartScreen(3);

        f.TapStartScreen();

        Assert.Equal("GamePanel", f.ShownPanel());
        Assert.Equal(GameController.GameState.Running, GameController.Instance.gameState);
        Assert.Equal("Score: <b>0</b>", f.TextOf(ScoreText));
        Assert.False(f.Active($"{GamePanel}/ResultPanel"));
        f.AssertPreviewsHidden();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BackDuringPlayAsksBeforeLeavingAndTheGameRunsOn(bool backKey)
    {
        var f = Game();
        f.OpenStartScreen(3);
        f.TapStartScreen();
        f.Wait(4f);

        if (backKey) f.Key(Key.Escape);
        else f.Click("GamePanel/BackButton");
        f.Frames(5);

        Assert.Equal("GamePanel", f.ShownPanel());
        Assert.True(f.Active("UI/Canvas/QuitToMainMenuPanel"));
        Assert.True(GameController.Instance.IgnoreInput);
        Assert.Equal(GameController.GameState.Running, GameController.Instance.gameState);
        Assert.True(f.Active("Game3"));
    }

    [Theory]
    [InlineData(4, 960, 540, true)]
    [InlineData(4, 960, 540, false)]
    [InlineData(1, 960, 540, true)]
    [InlineData(3, 1280, 720, true)]
    [InlineData(2, 2560, 1080, false)]
    [InlineData(4, 1024, 768, true)]
    public void InLandscapeTheDescriptionStandsBetweenTheHeaderAndThePictureAndStatistics(int game, int width, int height, bool banner)
    {
        var f = Game(width: width, height: height, banner: banner);
        f.Wait(1f);
        f.OpenStartScreen(game);
        f.Frames(2);

        var description = f.Rect($"{GameStartPanel}/Game{game}/GameInfoText").ScreenRect;
        foreach (var other in new[] { $"{GameStartPanel}/Game{game}/PictureNode", $"{GameStartPanel}/Stats", $"{GameStartPanel}/BackButton", $"{GameStartPanel}/StartText" })
        {
            var overlap = description.Intersect(f.Rect(other).ScreenRect);
            Assert.True(overlap.Width * overlap.Height == 0, $"the description {description} overlaps {other} {f.Rect(other).ScreenRect}");
        }
        Assert.True(description.Y >= 0 && description.YMax <= height, $"the description {description} leaves the window");
    }

    /// <summary>Portrait, start form, no banner: the positions the start screen gives its parts.</summary>
    private static void AssertPortraitStartForm(GameFixture f, int game)
    {
        var picture = f.Rect($"{GameStartPanel}/Game{game}/PictureNode");
        Assert.Equal(new Vector2(0.5f, 0.5f), picture.AnchorMin);
        Assert.Equal(new Vector2(0, 150), picture.AnchoredPosition);
        Assert.Equal(new Vector2(0, 320), f.Rect($"{GameStartPanel}/Stats").AnchoredPosition);
        Assert.Equal(new Vector2(0, game == 4 ? -500 : -350), f.Rect($"{GameStartPanel}/Game{game}/GameInfoText").AnchoredPosition);
        var playAgain = f.Rect($"{GameStartPanel}/PlayAgainButton");
        Assert.Equal(new Vector2(0.5f, 0), playAgain.AnchorMin);
        Assert.Equal(new Vector2(0, 100), playAgain.AnchoredPosition);
    }
}
