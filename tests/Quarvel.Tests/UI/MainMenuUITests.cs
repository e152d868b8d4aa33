using System.Numerics;
using Quarvel.Core;
using Quarvel.Engine.Input;
using Quarvel.Engine.UI;
using Quarvel.Tests.Support;
using Quarvel.UI;
using static Quarvel.Tests.Flow.FlowDriver;

namespace Quarvel.Tests.UI;

/// <summary>
/// The main menu on the real scene: what the first frame shows and how a turn of the device re-lays it.
/// The layouts are checked without a banner, whose lift other tests check.
/// </summary>
public class MainMenuUITests
{
    // Lower-left corners of the preview viewports, child by child, and the common size. The viewports follow
    // their tiles' preview areas, which sit alike in every tile, so they match these to within a pixel and a half.
    private static readonly Vector2[] sPortraitCorners = [new(0.1f, 0.618f), new(0.54f, 0.618f), new(0.1f, 0.375f), new(0.54f, 0.375f)];
    private static readonly Vector2[] sLandscapeCorners = [new(0.28f, 0.52f), new(0.52f, 0.52f), new(0.28f, 0.18f), new(0.52f, 0.18f)];
    private static readonly Vector2 sPortraitViewportSize = new(0.36f, 0.18f);
    private static readonly Vector2 sLandscapeViewportSize = new(0.2f, 0.28f);

    // The tiles' anchored positions and their common size (canvas units, layout divisor 1).
    private static readonly Vector2[] sPortraitTiles = [new(-237, 233), new(237, 233), new(-237, -236), new(237, -236)];
    private static readonly Vector2[] sLandscapeTiles = [new(-230, 3), new(230, 3), new(-230, -370), new(230, -370)];
    private static readonly Vector2 sPortraitTileSize = new(460, 420);
    private static readonly Vector2 sLandscapeTileSize = new(450, 370);

    [Fact]
    public void FirstFrameShowsTheMenuWithFourRunningPreviews()
    {
        var f = Game();

        Assert.Equal("MainMenuPanel", f.ShownPanel());
        Assert.Equal(GameController.GameState.Menu, GameController.Instance.gameState);
        Assert.True(GameController.Instance.IgnoreInput);
        f.AssertPreviewsRun();
    }

    [Fact]
    public void FirstFrameHidesTheButtonsOfServicesThatAreNotThere()
    {
        var f = Game(banner: false);

        foreach (var hidden in new[] { "Top/AchievementsButton", "Top/LeaderboardButton", "Top/SignInButton", "Bottom/Left" })
            Assert.False(f.Active($"{MainMenuPanel}/{hidden}"), hidden);
        foreach (var shown in new[] { "Top/FeedbackButton", "Top/InfoButton", "Top/SoundButton", "Bottom/Right/AndroidShare", "Bottom/Right/Rate", "Bottom/Right/MoreGames" })
            Assert.True(f.Active($"{MainMenuPanel}/{shown}"), shown);
        Assert.Equal(new Vector2(0, 250), f.Rect($"{MainMenuPanel}/Bottom").AnchoredPosition);
    }

    [Fact]
    public void TheBackKeyOnTheMenuAsksBeforeClosingAndLeavesTheMenuShown()
    {
        var f = Game();

        f.Key(Key.Escape);
        f.Frames(2);

        Assert.Equal("MainMenuPanel", f.ShownPanel());
        Assert.True(f.Active("UI/Canvas/QuitGamePanel"));
        f.AssertPreviewsRun();
    }

    [Fact]
    public void ShowingTheMenuOverItselfRestartsThePreviewsInsteadOfRunningThemTwice()
    {
        var f = Game();
        f.Wait(1f);
        int tasks = f.Scene.TaskCount;

        MainMenuUI.Instance.Show();
        f.Wait(1f);
        MainMenuUI.Instance.Show();
        f.Wait(1f);

        Assert.Equal(tasks, f.Scene.TaskCount);
        f.AssertPreviewsRun();
    }

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(960, 540, true)]
    // A square screen counts as landscape.
    [InlineData(800, 800, true)]
    public void FirstFrameLaysOutViewportsAndTilesForTheOrientation(int width, int height, bool landscape)
    {
        var f = Game(width: width, height: height, banner: false);

        AssertMenuLayout(f, width, height, landscape);
    }

    [Fact]
    public void TurningTheDeviceOnTheMenuMovesViewportsAndTilesWithinAFifthOfASecond()
    {
        var f = Game(banner: false);

        f.Resize(960, 540);
        f.Frames(3);
        AssertMenuLayout(f, 960, 540, landscape: true);

        f.Resize(540, 960);
        f.Frames(3);
        AssertMenuLayout(f, 540, 960, landscape: false);
        f.AssertPreviewsRun();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ATurnAtAnyMomentOfTheWatchersRoundArrivesWithinAFifthOfASecond(int framesBeforeTurn)
    {
        var f = Game(banner: false);
        f.Frames(framesBeforeTurn);

        // The resize step runs one frame; three more make 0.2 s at 0.05 s a frame.
        f.Resize(960, 540);
        f.Frames(3);

        AssertMenuLayout(f, 960, 540, landscape: true);
    }

    private static void AssertMenuLayout(GameFixture f, int width, int height, bool landscape)
    {
        var corners = landscape ? sLandscapeCorners : sPortraitCorners;
        var size = landscape ? sLandscapeViewportSize : sPortraitViewportSize;
        var tiles = landscape ? sLandscapeTiles : sPortraitTiles;
        var tileSize = landscape ? sLandscapeTileSize : sPortraitTileSize;
        for (int i = 0; i < 4; i++)
        {
            var viewport = f.Viewport(i);
            var screen = new Vector2(width, height);
            var tile = f.At(MainMenuPanel + "/Menu").Child(i)!.GetComponent<RectTransform>()!;
            var area = f.Rect($"{MainMenuPanel}/Menu/Tile{i + 1}/Preview").ScreenRect;
            AssertVector(new Vector2(area.X, area.Y), new Vector2(viewport.X, viewport.Y) * screen);
            AssertVector(new Vector2(area.Width, area.Height), new Vector2(viewport.Width, viewport.Height) * screen);
            var inTile = tile.ScreenRect.Intersect(area);
            AssertVector(new Vector2(area.Width, area.Height), new Vector2(inTile.Width, inTile.Height));
            if (width * height == 540 * 960)
            {
                AssertVector(corners[i] * screen, new Vector2(viewport.X, viewport.Y) * screen, 1.5f);
                AssertVector(size * screen, new Vector2(viewport.Width, viewport.Height) * screen, 1.5f);
            }
            AssertVector(tiles[i], tile.AnchoredPosition);
            AssertVector(tileSize, tile.SizeDelta);
        }
        Assert.Equal(new Vector2(0, 250), f.Rect($"{MainMenuPanel}/Bottom").AnchoredPosition);
    }
}
