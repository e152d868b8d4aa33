using System.Numerics;
using Quarvel.Content;
using Quarvel.Core;
using Quarvel.Effects;
using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;
using Quarvel.Engine.UI;
using Quarvel.Games;
using Quarvel.Tests.Support;
using Quarvel.UI;
using static Quarvel.Tests.Games.PlayDriver;

namespace Quarvel.Tests.Games;

/// <summary>
/// Game 2 played on the real scene from the menu tile to the final score. The dealt colours are read
/// from the dots' <see cref="Game2Dot.DealtColor"/> and the target colour from the HUD's swatch.
/// </summary>
public class Game2PlayTests
{
    private const int GAME = 2;
    private const int SEED = 5;
    private const string INSTRUCTION = "UI/Canvas/GamePanel/Game2/Text";

    private GameFixture mGame = null!;

    /// <summary>Game time of the frame whose tap ended the round.</summary>
    private double mRoundEnd;

    private Game2Controller Controller => SceneGames.Game2;
    private GameController Flow => GameController.Instance;
    private Camera MainCamera => mGame.Scene.MainCamera!;
    private SceneObject Board => mGame.At("Game2");
    private Color TargetColor => mGame.At("UI/Canvas/GamePanel/Game2/TargetColor/Color").GetComponent<Image>()!.Color;

    /// <summary>The dots of the current grid, by cell.</summary>
    private List<Game2Dot> Dots
    {
        get
        {
            var dots = new List<Game2Dot>();
            foreach (var child in mGame.At("Game2/Dots").Children)
                if (child.ActiveSelf) dots.Add(child.GetComponent<Game2Dot>()!);
            return dots;
        }
    }

    private List<int> Cells(Func<Color, bool> dealt)
    {
        var cells = new List<int>();
        var dots = Dots;
        for (int cell = 0; cell < dots.Count; cell++)
            if (dealt(dots[cell].DealtColor)) cells.Add(cell);
        return cells;
    }

    private List<int> Targets => Cells(c => c == TargetColor);
    private List<int> Traps => Cells(c => c != TargetColor && c != Color.White);
    private List<int> Empty => Cells(c => c == Color.White);

    private static Color Shown(Game2Dot dot) => dot.GetComponent<SpriteRenderer>()!.Color;

    private void Open(int? storedLevel = null) => mGame = NewGame(GAME, SEED, storedLevel);

    /// <summary>
    /// From the start of a round: the board is away through the 3 s countdown, comes back showing the
    /// level's deal for its show time with the input closed, then every dot turns white and the input opens.
    /// </summary>
    private void AwaitAnswer(int level)
    {
        var settings = Game2Controller.LevelValues(level);
        Assert.True(Flow.IgnoreInput);
        Assert.False(Board.ActiveSelf);
        Assert.Equal(3, mGame.SecondsUntil(() => Board.ActiveSelf, 4), ROUND_TOLERANCE);
        Assert.All(Dots, dot => Assert.Equal(dot.DealtColor, Shown(dot)));
        Assert.True(Flow.IgnoreInput);
        Assert.Equal(settings.ShowTime, mGame.SecondsUntil(() => !Flow.IgnoreInput, 6), ROUND_TOLERANCE);
        Assert.All(Dots, dot => Assert.Equal(Color.White, Shown(dot)));

        Assert.Equal(settings.GridSize * settings.GridSize, Dots.Count);
        Assert.Equal(settings.Targets, Targets.Count);
        Assert.Equal(settings.Traps, Traps.Count);
        Assert.True(mGame.At("UI/Canvas/GamePanel/Game2").ActiveSelf);
    }

    private void TapDot(int cell) => mGame.TapWorld(Dots[cell].SceneObject.Position);

    /// <summary>Taps every target; each but the last plays the select sound, the last the success sound. Returns the points.</summary>
    private int WinRound(int level)
    {
        var targets = Targets;
        for (int i = 0; i < targets.Count; i++)
        {
            TapDot(targets[i]);
            var dot = Dots[targets[i]];
            Assert.Equal(dot.DealtColor, Shown(dot));
            var expected = i < targets.Count - 1 ? (GameSound.Select, 1f) : (GameSound.Success, 0.5f);
            Assert.Equal(expected, mGame.LastSound());
        }
        mRoundEnd = mGame.Scene.Time.SinceStartup - ROUND_FRAME;
        return targets.Count * level * 50;
    }

    private void LoseRound(int cell)
    {
        TapDot(cell);
        Assert.Equal((GameSound.Wrong, 1f), mGame.LastSound());
        mRoundEnd = mGame.Scene.Time.SinceStartup - ROUND_FRAME;
    }

    /// <summary>After the round's end: the solution shows for 2 s with the input closed, then the next round or the end.</summary>
    private void AwaitReveal(int round)
    {
        Assert.True(Flow.IgnoreInput);
        int left = (int)Math.Round((mRoundEnd + 2 - mGame.Scene.Time.SinceStartup) / ROUND_FRAME);
        mGame.Frames(left - 1);
        Assert.True(Flow.IgnoreInput);
        Assert.All(Dots, dot => Assert.Equal(dot.DealtColor, Shown(dot)));
        Assert.Equal($"{round}/10", mGame.RoundLine());
        mGame.Frames(1);
        Assert.False(Board.ActiveSelf);
    }

    [Fact]
    public void AWholeGameOfWonRoundsClimbsEverySecondRoundAndEndsOnTheFinalScoreScreen()
    {
        Open();
        mGame.StartPlaying(GAME);
        int[] levels = [1, 1, 2, 2, 3, 3, 4, 4, 5, 5];
        int score = 0;
        for (int round = 1; round <= 10; round++)
        {
            int level = levels[round - 1];
            Assert.Equal($"{round}/10", mGame.RoundLine());
            AwaitAnswer(level);
            Assert.Equal(score, mGame.ScoreShown());
            if (level <= 2) Assert.Equal(Palette.DotBlue, TargetColor);
            int gridSize = Game2Controller.LevelValues(level).GridSize;
            Assert.Equal(gridSize * 10, MainCamera.OrthographicSize);
            Assert.Equal(new Vector3(0, 0, -100), MainCamera.SceneObject.Position);

            score += WinRound(level);
            AwaitReveal(round);
        }

        Assert.Equal(5600, score);
        Assert.True(mGame.At("UI/Canvas/GameStartPanel").ActiveSelf);
        Assert.Equal("Final score: <b><color=#0F0>5600</color></b>", mGame.TextOf("UI/Canvas/GameStartPanel/Stats/FinalScoreText"));
        Assert.Equal(GameController.GameState.Menu, Flow.gameState);
        Assert.False(mGame.At("UI/Canvas/GamePanel/Game2").ActiveSelf);
        Assert.Equal(6, mGame.Prefs.GetInt(Game2Controller.LEVEL, 0));
        Assert.Equal(5600, mGame.Prefs.GetInt("game2_high_score", 0));
        Assert.Equal("5600,0,0,0,0", mGame.Prefs.GetString("game2_last_scores", ""));
    }

    [Fact]
    public void ALostRoundEndsAtTheFirstWrongTapYetShowsTheSolutionAndCounts()
    {
        Open();
        mGame.StartPlaying(GAME);
        AwaitAnswer(1);
        var targets = Targets;

        TapDot(targets[0]);
        Assert.Equal((GameSound.Select, 1f), mGame.LastSound());
        // A dot found already, like the background, takes no tap.
        int sounds = mGame.Audio.Played.Count;
        TapDot(targets[0]);
        mGame.ClickAt(2, 2);
        Assert.Equal(sounds, mGame.Audio.Played.Count);
        Assert.False(Flow.IgnoreInput);

        LoseRound(Empty[0]);
        Assert.True(Flow.IgnoreInput);
        Assert.All(Dots, dot => Assert.Equal(dot.DealtColor, Shown(dot)));
        sounds = mGame.Audio.Played.Count;
        TapDot(targets[1]);
        Assert.Equal(sounds, mGame.Audio.Played.Count);
        AwaitReveal(1);
        Assert.Equal("2/10", mGame.RoundLine());

        // A second lost round in a row at level 1 leaves the level at 1.
        AwaitAnswer(1);
        LoseRound(Empty[0]);
        AwaitReveal(2);
        AwaitAnswer(1);
        Assert.Equal(50, mGame.ScoreShown());
        WinRound(1);
        AwaitReveal(3);
        AwaitAnswer(1);
        Assert.Equal(50 + 3 * 50, mGame.ScoreShown());
    }

    [Fact]
    public void TapsWhileTheBoardIsAwayShownOrRevealedAreIgnored()
    {
        Open();
        mGame.StartPlaying(GAME);
        var dealt = Targets;

        mGame.Wait(1);
        TapDot(dealt[0]);
        mGame.SecondsUntil(() => Board.ActiveSelf, 3);
        TapDot(dealt[0]);
        TapDot(Empty[0]);
        Assert.Empty(mGame.Audio.Played);
        Assert.True(Flow.IgnoreInput);
        Assert.All(Dots, dot => Assert.Equal(dot.DealtColor, Shown(dot)));

        mGame.SecondsUntil(() => !Flow.IgnoreInput, 1);
        // The target tapped during the show was not taken as found: winning still takes every target.
        WinRound(1);
        Assert.Equal(3, mGame.Audio.Played.Count);

        mGame.Wait(0.5f);
        TapDot(Empty[0]);
        TapDot(dealt[0]);
        Assert.Equal(3, mGame.Audio.Played.Count);
        AwaitReveal(1);
        AwaitAnswer(1);
        Assert.Equal(150, mGame.ScoreShown());
    }

    [Theory]
    [InlineData(11)]
    [InlineData(13)]
    [InlineData(15)]
    public void OnAFullBoardEveryWrongTapIsATrap(int level)
    {
        Open(level);
        mGame.StartPlaying(GAME);
        AwaitAnswer(level);
        Assert.Empty(Empty);

        LoseRound(Traps[0]);
        Assert.True(Flow.IgnoreInput);
        AwaitReveal(1);
    }

    [Fact]
    public void TheBoardIsRebuiltOnlyWhenTheGridSizeChangesAndKeepsAsManyDotsAsTheLargestGrid()
    {
        Open(4);
        mGame.StartPlaying(GAME);
        AwaitAnswer(4);
        var container = mGame.At("Game2/Dots");
        var dots = new List<SceneObject>(container.Children);
        Assert.Equal(36, dots.Count);
        LoseRound(Empty[0]);
        AwaitReveal(1);
        AwaitAnswer(4);
        LoseRound(Empty[0]);
        AwaitReveal(2);

        // Two lost rounds: level 3 on a 5 × 5 grid, laid out on the dots there are.
        AwaitAnswer(3);
        Assert.Equal(dots, container.Children);
        Assert.Equal(25, Dots.Count);
        Assert.Equal(new Vector3(-20, 20, 0), dots[0].LocalPosition);
        Assert.Equal(new Vector3(20, -20, 0), dots[24].LocalPosition);
        Assert.Equal(50, MainCamera.OrthographicSize);

        // Two won rounds: back to level 4, its 6 × 6 grid on the same dots.
        WinRound(3);
        AwaitReveal(3);
        AwaitAnswer(3);
        Assert.Equal(dots, container.Children);
        WinRound(3);
        AwaitReveal(4);

        AwaitAnswer(4);
        Assert.Equal(60, MainCamera.OrthographicSize);
        Assert.Equal(dots, container.Children);
        Assert.Equal(new Vector3(-25, 25, 0), dots[0].LocalPosition);
    }

    [Fact]
    public void LeavingAGameEarlyKeepsTheStoredLevel()
    {
        Open(5);
        mGame.StartPlaying(GAME);
        AwaitAnswer(5);
        WinRound(5);
        AwaitReveal(1);
        AwaitAnswer(5);
        WinRound(5);
        AwaitReveal(2);

        Flow.Clear();
        MainMenuUI.Instance.Show();
        mGame.Frames(1);
        Assert.Equal(5, mGame.Prefs.GetInt(Game2Controller.LEVEL, 0));
        Assert.False(mGame.Prefs.HasKey("game2_high_score"));
        Assert.False(mGame.Prefs.HasKey("game2_last_scores"));
        Assert.False(mGame.At("UI/Canvas/GamePanel/Game2").ActiveSelf);
        Assert.True(mGame.At("Game2/Canvas").ActiveSelf);

        mGame.StartPlaying(GAME);
        AwaitAnswer(5);
        Assert.Equal(0, mGame.ScoreShown());
    }

    [Fact]
    public void TheInstructionSlidesUpLargeAtEachRoundAndBackTwoSecondsLater()
    {
        Open();
        var rect = mGame.At(INSTRUCTION).GetComponent<RectTransform>()!;
        var text = mGame.At(INSTRUCTION).GetComponent<Text>()!;
        var home = rect.AnchoredPosition;
        int homeSize = text.FontSize;
        var target = new Vector2(0, 200 - 1920 / 2);

        mGame.StartPlaying(GAME);
        for (int round = 1; round <= 2; round++)
        {
            mGame.Wait(0.25f);
            Assert.Equal(target, rect.AnchoredPosition);
            Assert.Equal(70, text.FontSize);
            mGame.Wait(1.6f);
            Assert.Equal(target, rect.AnchoredPosition);
            mGame.Wait(0.4f);
            Assert.Equal(home, rect.AnchoredPosition);
            Assert.Equal(homeSize, text.FontSize);

            mGame.SecondsUntil(() => !Flow.IgnoreInput, 3);
            LoseRound(Empty[0]);
            mGame.Wait(2);
        }
    }

    [Fact]
    public void TheMenuPreviewShowsEveryDotInItsColourAtLevelEight()
    {
        Open();
        Assert.Equal("Level: 8", Controller.LevelText.Content);
        Assert.Equal(36, Dots.Count);
        Assert.All(Dots, dot => Assert.Equal(dot.DealtColor, Shown(dot)));

        var deal = Deal();
        mGame.SecondsUntil(() => !Deal().SequenceEqual(deal), 2.1f);
        Assert.All(Dots, dot => Assert.Equal(dot.DealtColor, Shown(dot)));
    }

    private Color[] Deal()
    {
        var dots = Dots;
        var colours = new Color[dots.Count];
        for (int i = 0; i < colours.Length; i++) colours[i] = dots[i].DealtColor;
        return colours;
    }


    [Theory]
    // level, which wrong dot is tapped: a trap shows the trap's mark, an empty dot a cross
    [InlineData(3, true)]
    [InlineData(3, false)]
    public void FoundDotsGlowAndAWrongDotKeepsItsMarkThroughTheReveal(int level, bool trap)
    {
        Open(level);
        mGame.StartPlaying(GAME);
        AwaitAnswer(level);
        var marks = AnswerMarks.Instance;

        TapDot(Targets[0]);
        Assert.True(marks.ShowsNear(AnswerMark.Glow, Dots[Targets[0]].SceneObject.Position, 0.01f), "a found dot glows in the frame of its tap");

        int wrong = trap ? Traps[0] : Empty[0];
        // Taken before the tap: the board shakes under it.
        var at = Dots[wrong].SceneObject.Position;
        TapDot(wrong);
        var kind = trap ? AnswerMark.Trap : AnswerMark.Wrong;
        Assert.Equal(1, marks.CountShowing(kind));
        Assert.True(marks.ShowsNear(AnswerMark.Ring, at, 0.01f));

        mGame.Wait(2 - 4 * ROUND_FRAME);
        Assert.Equal(1, marks.CountShowing(kind));
        Assert.True(marks.ShowsNear(AnswerMark.Ring, at, 0.01f), "the wrong dot keeps its mark through the reveal");
        Assert.Equal(1, marks.CountShowing(AnswerMark.Glow));
        mGame.Frames(4);
        Assert.Equal(0, marks.CountShowing(kind) + marks.CountShowing(AnswerMark.Ring) + marks.CountShowing(AnswerMark.Glow));
    }

    [Fact]
    public void TheLeaveQuestionDuringTheShowHidesTheColoursAndCancelShowsTheSameBoardAgain()
    {
        Open(1);
        mGame.StartPlaying(GAME);
        mGame.Wait(3.2f);
        var targets = Targets;
        Assert.Contains(Dots, d => Shown(d) != Color.White);

        mGame.Key(Quarvel.Engine.Input.Key.Escape);
        mGame.Wait(3);
        Assert.DoesNotContain(Dots, d => Shown(d) != Color.White);

        mGame.Click("QuitToMainMenuPanel/Card/Buttons/NegativeButton");
        Assert.Equal("1/10", mGame.RoundLine());
        AwaitAnswer(1);
        Assert.Equal(targets, Targets);
    }
}
