using System.Numerics;
using Quarvel.Core;
using Quarvel.Engine.Core;
using Quarvel.Engine.Input;
using Quarvel.Engine.Rendering;
using Quarvel.Engine.UI;
using Quarvel.Games;
using Quarvel.Tests.Support;

namespace Quarvel.Tests.Games;

public class Game4PlayTests
{
    private const int GAME = 4;
    private const int GAME_FRAMES = 720;  // 45 s of play
    private const int SLOT_COUNT = Game4Controller.SLOT_COUNT;

    private static readonly float[] sThree = [-40, 0, 40];
    private static readonly float[] sFour = [-60, -20, 20, 60];
    private static readonly float[] sSix = [-100, -60, -20, 20, 60, 100];

    private static SceneObject Root => SceneGames.Game4.SceneObject;
    private static SpriteRenderer Slot(int i) => Root.Child(i)!.GetComponent<SpriteRenderer>()!;
    private static float CoverOpacity(int slot) => Root.Child(slot)!.Child(0)!.GetComponent<SpriteRenderer>()!.Color.A;
    private static string LevelText => SceneGames.Game4.LevelText.Content;

    /// <summary>Local x of the slots in the row (the active ones of the six), left to right.</summary>
    private static float[] SlotXs()
    {
        var xs = new List<float>();
        for (int i = 0; i < SLOT_COUNT; i++)
            if (Root.Child(i)!.ActiveSelf) xs.Add(Root.Child(i)!.LocalPosition.X);
        return [.. xs];
    }

    private static bool RowMatches => Slot(0).Sprite == Slot(SlotXs().Length - 1).Sprite;

    private static GameFixture Playing(int storedLevel = 1, int seed = 4, int width = 540, int height = 960)
    {
        var game = PlayDriver.NewGame(GAME, seed, storedLevel, width, height);
        game.StartClock(GAME);
        return game;
    }

    /// <summary>Answers frame by frame, counting the frames in which the game was in play and adding up the points that popped up.</summary>
    private sealed class Player(GameFixture game)
    {
        public int PlayFrames { get; private set; }
        public int Points { get; private set; }

        public PlayDriver.Reply Answer(bool match)
        {
            if (Root.ActiveSelf) PlayFrames++;
            var reply = game.Answer(match);
            Points += reply.Points ?? 0;
            return reply;
        }

        public PlayDriver.Reply AnswerRight() => Answer(RowMatches);

        /// <summary>
        /// In the frame of the answer that changed the level: the row is hidden, redrawn for the new
        /// level and explained; until the countdown is over the clock stands and answers go unheard.
        /// </summary>
        public void SitOutLevelChange(float[] slotXs)
        {
            var text = game.At("UI/Canvas/GamePanel/Game4/LevelChangeText");
            Assert.False(Root.ActiveSelf);
            Assert.True(text.ActiveSelf);
            Assert.Equal(
                $"You will play with <b>{slotXs.Length}</b> images now. Remember if the <b>most left</b> and the <b>most right</b> image <b>match</b> or <b>not</b>.",
                text.GetComponent<Text>()!.Content);
            Assert.Equal(slotXs, SlotXs());
            Assert.Equal(slotXs.Length * 37f, game.Scene.MainCamera!.OrthographicSize);

            string timeLine = game.RoundLine();
            int frames = 0;
            while (!Root.ActiveSelf)
            {
                Assert.False(Answer(true).Taken);
                Assert.Equal(timeLine, game.RoundLine());
                frames++;
            }
            Assert.Equal(PlayDriver.COUNTDOWN_FRAMES, frames);
            Assert.False(text.ActiveSelf);
        }
    }

    [Fact]
    public void AWholeGameRisesFallsRisesAgainAndStoresTheLevelOnlyWhenTheClockRunsOut()
    {
        var game = PlayDriver.NewGame(GAME, seed: 4, storedLevel: 1);
        var prefs = game.Prefs;
        game.Click($"Menu/Tile{GAME}");
        Assert.True(game.At("UI/Canvas/GameStartPanel/Game4").ActiveSelf);
        game.Click("GameStartPanel/StartText");
        Assert.Equal("0:45", game.RoundLine());
        Assert.Equal(PlayDriver.COUNTDOWN_FRAMES, game.FramesUntilActive(Root));
        Assert.Equal("0:45", game.RoundLine());
        Assert.Equal(sThree, SlotXs());
        var player = new Player(game);

        // Thirty correct answers, all in a row: the first two on an open row, then covered.
        for (int answer = 1; answer <= 30; answer++)
        {
            Assert.Equal(answer <= 2 ? 0f : answer <= 4 ? 0.85f : 1f, CoverOpacity(0));
            Assert.Equal(0f, CoverOpacity(1));
            Assert.Equal(50 + 20 * (answer - 1), player.AnswerRight().Points);
        }
        player.SitOutLevelChange(sFour);
        Assert.Equal(1, prefs.GetInt(Game4Controller.LEVEL, 0));

        // A fall needs five wrong answers since the rise and three in a row: four with three in a
        // row are not enough, nor six with two.
        foreach (bool correct in new[] { false, true, false, false, false, true, false, false })
        {
            var reply = player.Answer(RowMatches == correct);
            Assert.True(reply.Taken);
            Assert.Equal(correct ? 250 : null, reply.Points);
            Assert.Equal(sFour, SlotXs());
        }
        Assert.Null(player.Answer(!RowMatches).Points);
        player.SitOutLevelChange(sThree);

        // Having fallen, the level may rise again.
        for (int answer = 1; answer <= 30; answer++) Assert.Equal(50 + 20 * (answer - 1), player.AnswerRight().Points);
        player.SitOutLevelChange(sFour);
        Assert.Equal(250 + 20 * 30, player.AnswerRight().Points);

        while (GameController.Instance.gameState == GameController.GameState.Running)
        {
            Assert.Equal(1, prefs.GetInt(Game4Controller.LEVEL, 0));
            player.AnswerRight();
        }

        Assert.Equal(GAME_FRAMES, player.PlayFrames);
        Assert.Equal(2, prefs.GetInt(Game4Controller.LEVEL, 0));
        Assert.Equal($"Final score: <b><color=#0F0>{player.Points}</color></b>", game.TextOf("UI/Canvas/GameStartPanel/Stats/FinalScoreText"));
        Assert.Equal(player.Points, prefs.GetInt("game4_high_score", 0));
        Assert.False(game.At("UI/Canvas/GamePanel/Game4").ActiveSelf);

        // The next game starts at the stored level.
        game.Click("GameStartPanel/PlayAgainButton");
        game.FramesUntilActive(Root);
        Assert.Equal(sFour, SlotXs());
        Assert.Equal("Level: 2", LevelText);
    }

    [Fact]
    public void LeavingEarlyKeepsTheStoredLevel()
    {
        var game = Playing(storedLevel: 1);
        var player = new Player(game);
        for (int answer = 0; answer < 30; answer++) player.AnswerRight();
        Assert.Equal(sFour, SlotXs());

        PlayDriver.Leave();
        game.Wait(4);

        Assert.Equal(1, game.Prefs.GetInt(Game4Controller.LEVEL, 0));
        Assert.False(game.At("UI/Canvas/GamePanel/Game4/LevelChangeText").ActiveSelf);
        Assert.Equal(sThree, SlotXs());  // the preview plays level 1
        game.StartClock(GAME);
        Assert.Equal(sThree, SlotXs());
        Assert.Equal("Level: 1", LevelText);
    }

    [Fact]
    public void AnArrowKeyInTheFrameOfAClickThatChangesTheLevelIsNotTaken()
    {
        var game = Playing();
        var player = new Player(game);
        for (int answer = 1; answer < 30; answer++) player.AnswerRight();
        int heard = game.AnswersHeard();

        bool match = RowMatches;
        var click = new Vector2(match ? 400 : 100, 400);
        game.CustomFrames(
            input =>
            {
                input.WarpMouse(click);
                input.SetMouseButton(MouseButton.Primary, true);
                input.PressKey(match ? Key.Right : Key.Left);
            },
            input => input.SetMouseButton(MouseButton.Primary, false));

        Assert.Equal(heard + 1, game.AnswersHeard());
        Assert.Equal(sFour, SlotXs());
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(4, 4)]
    [InlineData(100000, 4)]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    public void TheStartLevelSetsTheRowLength(int stored, int level)
    {
        Playing(storedLevel: stored);

        Assert.Equal($"Level: {level}", LevelText);
        Assert.Equal(new[] { sThree, sFour, null, sSix }[level - 1], SlotXs());
    }

    [Fact]
    public void ARiseBeyondTheFullRowKeepsSixImages()
    {
        var game = Playing(storedLevel: 4);
        var player = new Player(game);
        for (int answer = 0; answer < 30; answer++) player.AnswerRight();

        player.SitOutLevelChange(sSix);
        Assert.Equal(5 * 200 + 30 * 20 - 150, player.AnswerRight().Points);

        // The level reached is stored within the range a game starts from, as the other games store theirs.
        game.FramesUntil(() => GameController.Instance.gameState == GameController.GameState.Menu, 50f);
        Assert.Equal(Game4Controller.MAX_LEVEL, game.Prefs.GetInt(Game4Controller.LEVEL, 0));
    }

    [Fact]
    public void ATurnDuringALevelChangeFramesTheNewRowForTheNewOrientation()
    {
        var game = Playing();
        var player = new Player(game);
        for (int answer = 0; answer < 30; answer++) player.AnswerRight();

        game.Resize(960, 540);
        game.FramesUntilActive(Root);

        game.AssertFraming(4 * 20f, -10f);
    }

    [Fact]
    public void ThePreviewMovesTheCoveredRowEveryNineTenthsOfASecondUntilATileIsChosen()
    {
        var game = new GameFixture(seed: 5, frameTime: 0.05f);
        Assert.True(game.At("Game4/Canvas").ActiveSelf);
        Assert.Equal("Level: 1", LevelText);
        Assert.Equal(sThree, SlotXs());

        // The preview starts with the menu in the first frame; it moves in the first frame 0.9 s after that.
        for (int frame = 2; frame <= 80; frame++)
        {
            var was = new[] { Slot(0).Sprite, Slot(1).Sprite, Slot(2).Sprite };
            game.Frames(1);
            Assert.Equal([0.85f, 0f, 0f], new[] { CoverOpacity(0), CoverOpacity(1), CoverOpacity(2) });
            if ((frame - 1) % 18 == 0)
            {
                Assert.Same(was[1], Slot(0).Sprite);
                Assert.Same(was[2], Slot(1).Sprite);
            }
            else Assert.Equal(was, new[] { Slot(0).Sprite, Slot(1).Sprite, Slot(2).Sprite });
        }

        game.Click($"Menu/Tile{GAME}");
        Assert.False(Root.ActiveSelf);
        Assert.False(game.At("Game4/Canvas").ActiveSelf);

        // Nor does the row move by itself once the game is played.
        game.Click("GameStartPanel/StartText");
        game.Wait(3.5f);
        var shown = new[] { Slot(0).Sprite, Slot(1).Sprite, Slot(2).Sprite };
        game.Wait(1);
        Assert.Equal(shown, new[] { Slot(0).Sprite, Slot(1).Sprite, Slot(2).Sprite });
    }

}
