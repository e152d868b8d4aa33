using Quarvel.Content;
using Quarvel.Core;
using Quarvel.Engine.Rendering;
using Quarvel.Games;
using Quarvel.Tests.Support;

namespace Quarvel.Tests.Games;

/// <summary>
/// Stimuli and game clocks last whole display frames at the fixed step's rate: a show time t is on
/// screen for max(1, round(t × rate)) drawn frames (halves up), a T s clock ends round(T × rate)
/// frames after the frame it starts in, and so does the 3-2-1 before play. The expected counts are worked out in decimals, apart from
/// the games' float arithmetic.
/// </summary>
public class FrameExactTests
{
    private static readonly int[] sRates = [60, 144, 30];

    private static int Frames(decimal seconds, int rate) => Math.Max(1, (int)Math.Floor(seconds * rate + 0.5m));

    private static decimal Game1ShowTime(int level) => 0.8m - 0.07m * level is var t && t > 0 ? t : 0.02m;

    private static decimal Game2ShowTime(int level) => level switch { < 3 => 1, <= 5 => 2, <= 10 => 3, _ => 5 };

    public static TheoryData<int, int> Game1Levels => Levels(Game1Controller.MAX_LEVEL);
    public static TheoryData<int, int> Game2Levels => Levels(Game2Controller.MAX_LEVEL);

    private static TheoryData<int, int> Levels(int maxLevel)
    {
        var data = new TheoryData<int, int>();
        foreach (int rate in sRates)
            for (int level = 1; level <= maxLevel; level++) data.Add(rate, level);
        return data;
    }

    /// <summary>A game at a stored level, started from the menu, run up to the first frame after its 3-2-1.</summary>
    private static GameFixture Started(int game, int level, int rate, Func<bool> shown)
    {
        var fixture = new GameFixture(seed: 7, frameTime: 1f / rate);
        fixture.Prefs.SetInt(GameTable.Of(game).StoredLevel!.Key, level);
        fixture.StartFromMenu(game);
        fixture.FramesUntil(shown, 5);
        return fixture;
    }

    /// <summary>Frames in which <paramref name="shown"/> holds after the frame, counted from now until it no longer does.</summary>
    private static int FramesShown(GameFixture game, Func<bool> shown)
    {
        int frames = 0;
        while (shown())
        {
            frames++;
            game.Frames(1);
            Assert.True(frames < 10_000);
        }
        return frames;
    }

    [Theory]
    [MemberData(nameof(Game1Levels))]
    public void Game1ShowsItsObjectsForTheShowTimeInWholeFrames(int rate, int level)
    {
        bool Shown() => SceneGames.Game1.Target.GetComponent<SpriteRenderer>()!.Enabled;
        var game = Started(1, level, rate, Shown);

        Assert.Equal(Frames(Game1ShowTime(level), rate), FramesShown(game, Shown));
        Assert.False(GameController.Instance.IgnoreInput);
    }

    [Theory]
    [MemberData(nameof(Game2Levels))]
    public void Game2ShowsItsColoursForTheShowTimeInWholeFrames(int rate, int level)
    {
        static bool Shown()
        {
            foreach (var dot in SceneGames.Game2.Dots.Children)
                if (dot.ActiveSelf && dot.GetComponent<SpriteRenderer>()!.Color != Color.White) return true;
            return false;
        }
        var game = Started(2, level, rate, Shown);

        Assert.Equal(Frames(Game2ShowTime(level), rate), FramesShown(game, Shown));
        Assert.False(GameController.Instance.IgnoreInput);
    }

    [Theory]
    [InlineData(3, "Game3", 30, 60)]
    [InlineData(3, "Game3", 30, 144)]
    [InlineData(3, "Game3", 30, 30)]
    [InlineData(4, "Game4", 45, 60)]
    [InlineData(4, "Game4", 45, 144)]
    [InlineData(4, "Game4", 45, 30)]
    public void AGameClockEndsItsWholeTimeInFramesAfterItStarts(int gameNumber, string root, int seconds, int rate)
    {
        var game = new GameFixture(seed: 7, frameTime: 1f / rate);
        game.StartFromMenu(gameNumber);
        var board = game.At(root);
        game.FramesUntil(() => board.ActiveSelf, 5);

        int frames = game.FramesUntil(() => GameController.Instance.gameState != GameController.GameState.Running, seconds + 1);

        Assert.Equal(seconds * rate, frames);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(30)]
    public void TheThreeTwoOneBeforePlayLastsThreeSecondsInFrames(int rate)
    {
        var game = new GameFixture(seed: 7, frameTime: 1f / rate);
        game.StartFromMenu(3);
        var board = game.At("Game3");

        Assert.Equal(3 * rate, game.FramesUntil(() => board.ActiveSelf, 5));
    }

    // In the window frame times are real: a frame over 1.5 refresh periods after the one before,
    // while the objects are shown, is logged with the game and the round; on-time frames are not.
    [Theory]
    [InlineData(1, "Game1", 0.05f, "Game1, round 1: a frame came 3 refresh periods after the one before while the stimulus was shown")]
    [InlineData(2, "Game2", 0.03f, "Game2, round 1: a frame came 2 refresh periods after the one before while the stimulus was shown")]
    [InlineData(1, "Game1", 0.02f, null)]
    public void AFrameThatComesLateDuringAStimulusIsLogged(int gameNumber, string root, float lateFrame, string? expected)
    {
        var game = new GameFixture(seed: 7, frameTime: 1f / 60, refreshRate: 60);
        game.StartFromMenu(gameNumber);
        var board = game.At(root);
        game.FramesUntil(() => board.ActiveSelf && GameController.Instance.IgnoreInput && game.Warnings.Count == 0 && ShownNow(gameNumber), 5);

        game.Scene.Input.BeginFrame();
        game.Scene.Frame(lateFrame);
        game.FramesUntil(() => !GameController.Instance.IgnoreInput, 6);
        game.Frames(10);

        Assert.Equal(expected is null ? [] : [expected], game.Warnings);
    }

    private static bool ShownNow(int gameNumber) => gameNumber == 1
        ? SceneGames.Game1.Target.GetComponent<SpriteRenderer>()!.Enabled
        : SceneGames.Game2.Dots.Children.Any(d => d.ActiveSelf && d.GetComponent<SpriteRenderer>()!.Color != Color.White);
}
