using System.Globalization;
using System.Numerics;
using Quarvel.Core;
using Quarvel.Engine.Core;
using Quarvel.Engine.Input;
using Quarvel.Engine.Platform;
using Quarvel.Engine.UI;
using Quarvel.Games;
using Quarvel.Tests.Support;
using Quarvel.UI;

namespace Quarvel.Tests.Games;

public class Game3PlayTests
{
    private const int TILE = 2;
    private const int GAME_FRAMES = 480;  // 30 s of play

    private static Game3Controller Game3 => SceneGames.Game3;
    private static bool ImagesMatch => Game3.PreviousImage.Sprite == Game3.CurrentImage.Sprite;

    private static GameFixture Playing(int seed = 3, int width = 540, int height = 960)
    {
        var game = MatchPlay.NewGame(seed, width, height);
        MatchPlay.StartFromMenu(game, TILE, "Game3");
        return game;
    }

    [Fact]
    public void AWholeGameIsThirtySecondsOfPlayAfterTheCountdownAndEndsOnTheSummedStreakPoints()
    {
        var game = MatchPlay.NewGame(seed: 3);
        game.Click($"Menu/#{TILE}");
        Assert.True(game.At("UI/Canvas/GameStartPanel/Game3").ActiveSelf);
        game.Click("GameStartPanel/StartText");
        Assert.Equal("0:30", MatchPlay.TimeLine(game));
        Assert.Equal(MatchPlay.COUNTDOWN_FRAMES, MatchPlay.FramesUntilActive(game, game.At("Game3")));
        Assert.Equal("0:30", MatchPlay.TimeLine(game));

        var timeLine = new Dictionary<int, string> { [1] = "0:30", [15] = "0:30", [16] = "0:29", [335] = "0:10", [336] = "0:09", [479] = "0:01" };
        int score = 0;
        for (int frame = 1; frame < GAME_FRAMES; frame++)
        {
            var reply = MatchPlay.Answer(game, ImagesMatch);
            Assert.Equal(50 + 20 * (frame - 1), reply.Points);
            score += reply.Points!.Value;
            if (timeLine.TryGetValue(frame, out var line)) Assert.Equal(line, MatchPlay.TimeLine(game));
        }
        Assert.Equal(GameController.GameState.Running, GameController.Instance.gameState);

        // The clock runs out in this frame, before its answer is read.
        Assert.False(MatchPlay.Answer(game, ImagesMatch).Taken);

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
        for (int i = 0; i < 4; i++) points.Add(MatchPlay.Answer(game, ImagesMatch).Points);
        var wrong = MatchPlay.Answer(game, !ImagesMatch);
        Assert.True(wrong.Taken);
        points.Add(wrong.Points);
        for (int i = 0; i < 5; i++) points.Add(MatchPlay.Answer(game, ImagesMatch).Points);

        Assert.Equal([50, 70, 90, 110, null, 50, 70, 90, 110, 130], points);
        game.Wait(30);
        Assert.Equal("Final score: <b><color=#0F0>770</color></b>", game.TextOf("UI/Canvas/GameStartPanel/Stats/FinalScoreText"));
    }

    public enum Heard { Match, NoMatch, Nothing }

    /// <summary>The answer the game heard, told from whether it judged it correct for images that <paramref name="matched"/>.</summary>
    private static Heard HeardAs(MatchPlay.Reply reply, bool matched) =>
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

        var reply = MatchPlay.Observe(game, () => game.ClickAt(x, y));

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

        var reply = MatchPlay.Observe(game, () => MatchPlay.Touch(game, fingers, new Vector2(450, 400), key));

        Assert.Equal(heard, HeardAs(reply, matched));
    }

    [Fact]
    public void ATurnDuringTheCountdownFramesTheGameForTheNewOrientation()
    {
        var game = MatchPlay.NewGame(seed: 3);
        game.Click($"Menu/#{TILE}");
        game.Click("GameStartPanel/StartText");
        game.Resize(960, 540);
        game.Wait(0.25f);

        MatchPlay.FramesUntilActive(game, game.At("Game3"));

        MatchPlay.AssertFraming(game, 55, -10);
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

        game.Click($"Menu/#{TILE}");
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

/// <summary>
/// Plays Games 3 and 4 on the real scene with a frame time of 1/16 s, which binary floats add up
/// exactly, so the game clocks run out on a known frame.
/// </summary>
internal static class MatchPlay
{
    public const float FRAME_TIME = 1f / 16;

    /// <summary>The 3-2-1 before play: 3 s.</summary>
    public const int COUNTDOWN_FRAMES = 48;

    /// <summary>What one step of input did: whether the game took an answer, and the points it popped up for a correct one.</summary>
    public readonly record struct Reply(bool Taken, int? Points)
    {
        public bool Correct => Points is not null;
    }

    public static GameFixture NewGame(int seed, int width = 540, int height = 960, MemoryPreferenceStore? prefs = null) =>
        new(width, height, seed, FRAME_TIME, prefs);

    /// <summary>From the menu to the first frame of play: the tile, the tap on the start screen, the 3-2-1.</summary>
    public static void StartFromMenu(GameFixture game, int tile, string gameRoot)
    {
        game.StartFromMenu(tile + 1);
        Assert.Equal(COUNTDOWN_FRAMES, FramesUntilActive(game, game.At(gameRoot)));
    }

    /// <summary>After leaving the game for the menu, a turn of the device does not touch the main camera.</summary>
    public static void AssertATurnInTheMenuLeavesTheCameraAlone(GameFixture game)
    {
        Leave();
        game.Frames(1);
        var camera = game.Scene.MainCamera!;
        (float size, var position) = (camera.OrthographicSize, camera.SceneObject.Position);

        game.Resize(960, 540);
        game.Wait(0.25f);

        Assert.Equal(size, camera.OrthographicSize);
        Assert.Equal(position, camera.SceneObject.Position);
    }

    /// <summary>Leaves a game early, as the quit-to-menu confirmation does.</summary>
    public static void Leave()
    {
        GameController.Instance.Clear();
        MainMenuUI.Instance.Show();
    }

    public static string TimeLine(GameFixture game) => game.TextOf("UI/Canvas/GamePanel/RoundInfoText");

    /// <summary>Runs frames until <paramref name="obj"/> is active; returns how many it took.</summary>
    public static int FramesUntilActive(GameFixture game, SceneObject obj) => game.FramesUntil(() => obj.ActiveSelf, 1000 * FRAME_TIME);

    /// <summary>Answers with an arrow key: right for "they match", left for "they do not".</summary>
    public static Reply Answer(GameFixture game, bool match) => Observe(game, () => game.Key(match ? Key.Right : Key.Left));

    /// <summary>Runs <paramref name="act"/> and tells whether an answer was heard and which points popped up for it.</summary>
    public static Reply Observe(GameFixture game, Action act)
    {
        var popups = game.At("UI/Canvas/GamePanel/PointsAnim").Children;
        var wasActive = new bool[popups.Count];
        for (int i = 0; i < wasActive.Length; i++) wasActive[i] = popups[i].ActiveSelf;
        int heard = AnswersHeard(game);

        act();

        bool taken = AnswersHeard(game) > heard;
        for (int i = 0; i < popups.Count; i++)
        {
            if (!popups[i].ActiveSelf || (i < wasActive.Length && wasActive[i])) continue;
            var text = popups[i].GetComponent<Text>()!.Content;
            return new Reply(taken, int.Parse(text.AsSpan(1), CultureInfo.InvariantCulture));
        }
        return new Reply(taken, null);
    }

    /// <summary>A frame in which <paramref name="fingers"/> fingers touch down at one point (and an arrow key goes down); they lift in the next.</summary>
    public static void Touch(GameFixture game, int fingers, Vector2 position, Key? key) => CustomFrames(game,
        input =>
        {
            for (int id = 1; id <= fingers; id++) input.SetTouch(id, TouchPhase.Began, position);
            if (key is { } k) input.PressKey(k);
        },
        input =>
        {
            for (int id = 1; id <= fingers; id++) input.SetTouch(id, TouchPhase.Ended, position);
        });

    /// <summary>Runs a frame with the input each writer gives, then a plain frame, which reports what the scene logged.</summary>
    public static void CustomFrames(GameFixture game, params Action<InputState>[] frames)
    {
        var input = game.Scene.Input;
        foreach (var write in frames)
        {
            input.BeginFrame();
            write(input);
            game.Scene.Frame(game.FrameTime);
        }
        game.Frames(1);
    }

    public static void AssertFraming(GameFixture game, float size, float y)
    {
        var camera = game.Scene.MainCamera!;
        Assert.Equal(size, camera.OrthographicSize);
        Assert.Equal(new Vector3(0, y, -100), camera.SceneObject.Position);
    }


    /// <summary>Answers so far, by their sounds: every answer plays the correct or the wrong sound.</summary>
    public static int AnswersHeard(GameFixture game)
    {
        var correct = GameController.Instance.AudioClips[(int)GameSound.Correct];
        var wrong = GameController.Instance.AudioClips[(int)GameSound.Wrong];
        int count = 0;
        foreach (var (played, _) in game.Audio.Played)
            if (played == correct || played == wrong) count++;
        return count;
    }
}
