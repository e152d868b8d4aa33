using System.Numerics;
using Quarvel.Core;
using Quarvel.Engine.Input;
using Quarvel.Games;
using Quarvel.Tests.Support;

namespace Quarvel.Tests.Games;

public class Game3PlayTests
{
    private const int GAME = 3;
    private const int GAME_FRAMES = 480;  // 30 s of play

    private static Game3Controller Game3 => SceneGames.Game3;
    private static bool ImagesMatch => Game3.PreviousImage.Sprite == Game3.CurrentImage.Sprite;

    private static GameFixture Playing(int seed = 3, int width = 540, int height = 960)
    {
        var game = PlayDriver.NewGame(GAME, seed, width: width, height: height);
        game.StartClock(GAME);
        return game;
    }

    [Fact]
    public void AWholeGameIsThirtySecondsOfPlayAfterTheCountdownAndEndsOnTheSummedStreakPoints()
    {
        var game = PlayDriver.NewGame(GAME, seed: 3);
        game.Click($"Menu/Tile{GAME}");
        Assert.True(game.At("UI/Canvas/GameStartPanel/Game3").ActiveSelf);
        game.Click("GameStartPanel/StartText");
        Assert.Equal("0:30", game.RoundLine());
        Assert.Equal(PlayDriver.COUNTDOWN_FRAMES, game.FramesUntilActive(game.At("Game3")));
        Assert.Equal("0:30", game.RoundLine());

        var timeLine = new Dictionary<int, string> { [1] = "0:30", [15] = "0:30", [16] = "0:29", [335] = "0:10", [336] = "0:09", [479] = "0:01" };
        int score = 0;
        for (int frame = 1; frame < GAME_FRAMES; frame++)
        {
            var reply = game.Answer(ImagesMatch);
            Assert.Equal(50 + 20 * (frame - 1), reply.Points);
            score += reply.Points!.Value;
            if (timeLine.TryGetValue(frame, out var line)) Assert.Equal(line, game.RoundLine());
        }
        Assert.Equal(GameController.GameState.Running, GameController.Instance.gameState);

        // The clock runs out in this frame, before its answer is read.
        Assert.False(game.Answer(ImagesMatch).Taken);

        Assert.Equal(GameController.GameState.Menu, GameController.Instance.gameState);
        Assert.True(game.At("UI/Canvas/GameStartPanel").ActiveSelf);
        Assert.Equal($"Final score: <b><color=#0F0>{score}</color></b>", game.TextOf("UI/Canvas/GameStartPanel/Stats/FinalScoreText"));
        Assert.Equal(score, game.Prefs.GetInt("game3_high_score", 0));
        Assert.False(game.Prefs.HasKey("game_3_level"));
        Assert.False(game.At("Game3").ActiveSelf);
        Assert.False(game.At("UI/Canvas/GamePanel/Game3").ActiveSelf);
    }

    [Fact]
    public void AWrongAnswerEndsTheStreak()
    {
        var game = Playing();
        var points = new List<int?>();
        for (int i = 0; i < 4; i++) points.Add(game.Answer(ImagesMatch).Points);
        var wrong = game.Answer(!ImagesMatch);
        Assert.True(wrong.Taken);
        points.Add(wrong.Points);
        for (int i = 0; i < 5; i++) points.Add(game.Answer(ImagesMatch).Points);

        Assert.Equal([50, 70, 90, 110, null, 50, 70, 90, 110, 130], points);
        game.Wait(30);
        Assert.Equal("Final score: <b><color=#0F0>770</color></b>", game.TextOf("UI/Canvas/GameStartPanel/Stats/FinalScoreText"));
    }

    public enum Heard { Match, NoMatch, Nothing }

    /// <summary>The answer the game heard, told from whether it judged it correct for images that <paramref name="matched"/>.</summary>
    private static Heard HeardAs(PlayDriver.Reply reply, bool matched) =>
        !reply.Taken ? Heard.Nothing : reply.Correct == matched ? Heard.Match : Heard.NoMatch;

    // Window pixels from the top-left of a 540 × 960 window: the centre line is x = 270 and the
    // HUD's band the top 960 × 280 / 1920 = 140 rows.
    [Theory]
    [InlineData(400, 600, Heard.Match)]
    [InlineData(100, 600, Heard.NoMatch)]
    [InlineData(270, 600, Heard.NoMatch)]
    [InlineData(271, 600, Heard.Match)]
    [InlineData(400, 141, Heard.Match)]
    [InlineData(400, 140, Heard.Nothing)]
    [InlineData(100, 20, Heard.Nothing)]
    public void AClickAnswersBySideBelowTheHudBand(int x, int y, Heard heard)
    {
        var game = Playing();
        bool matched = ImagesMatch;

        var reply = game.Observe(() => game.ClickAt(x, y));

        Assert.Equal(heard, HeardAs(reply, matched));
    }

    [Theory]
    [InlineData(1, null, Heard.Match)]
    [InlineData(2, null, Heard.Nothing)]
    [InlineData(2, Key.Left, Heard.NoMatch)]
    [InlineData(3, Key.Left, Heard.NoMatch)]
    public void TwoFingersAnswerNothingByTouchButTheKeysStillAnswer(int fingers, Key? key, Heard heard)
    {
        var game = Playing();
        bool matched = ImagesMatch;

        var reply = game.Observe(() => game.Touch(fingers, new Vector2(450, 400), key));

        Assert.Equal(heard, HeardAs(reply, matched));
    }

    [Fact]
    public void ATurnDuringTheCountdownFramesTheGameForTheNewOrientation()
    {
        var game = PlayDriver.NewGame(GAME, seed: 3);
        game.Click($"Menu/Tile{GAME}");
        game.Click("GameStartPanel/StartText");
        game.Resize(960, 540);
        game.Wait(0.25f);

        game.FramesUntilActive(game.At("Game3"));

        game.AssertFraming(55, -10);
    }

    [Fact]
    public void ThePreviewTurnsEveryFourTenthsOfASecondUntilATileIsChosen()
    {
        var game = new GameFixture(seed: 5, frameTime: 0.05f);
        Assert.True(game.At("Game3/Canvas").ActiveSelf);
        var previous = Game3.PreviousImage;
        var current = Game3.CurrentImage;

        // The preview starts with the menu in the first frame; it turns in the first frame 0.4 s after that.
        for (int frame = 2; frame <= 80; frame++)
        {
            (var wasPrevious, var wasCurrent) = (previous.Sprite, current.Sprite);
            game.Frames(1);
            if ((frame - 1) % 8 == 0) Assert.Same(wasCurrent, previous.Sprite);
            else Assert.True(wasPrevious == previous.Sprite && wasCurrent == current.Sprite, $"turned in frame {frame}");
        }

        game.Click($"Menu/Tile{GAME}");
        Assert.False(game.At("Game3").ActiveSelf);
        Assert.False(game.At("Game3/Canvas").ActiveSelf);

        // Nor does the game go on turning by itself once it is played.
        game.Click("GameStartPanel/StartText");
        game.Wait(3.5f);
        (var shownPrevious, var shownCurrent) = (previous.Sprite, current.Sprite);
        game.Wait(1);
        Assert.Same(shownPrevious, previous.Sprite);
        Assert.Same(shownCurrent, current.Sprite);
        Assert.False(game.At("Game3/Canvas").ActiveSelf);
    }
}
