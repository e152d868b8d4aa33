using System.Numerics;
using Quarvel.Content;
using Quarvel.Core;
using Quarvel.Engine.Rendering;
using Quarvel.Engine.UI;
using Quarvel.Games;
using Quarvel.Tests.Support;

namespace Quarvel.Tests.Games;

/// <summary>Target Flash's cross-hair and Colour Dots' selection ring score as the pointer does; shapes go with the colours when asked; trap colours stay apart from the target's.</summary>
public class KeyboardPlayTests
{
    // 600 × 960: the ninths' centres and the arrows' steps (30 px, 6 px with Shift) are whole pixels.
    private const int WIDTH = 600, HEIGHT = 960;
    private const float FRAME = 1f / 64f;

    /// <summary>The game started from the menu and waiting for its first answer (or, without <paramref name="awaitInput"/>, in its countdown).</summary>
    private static GameFixture StartGame(int game, int seed, int level = 5, bool shapes = false, bool awaitInput = true)
    {
        var f = new GameFixture(WIDTH, HEIGHT, seed: seed, frameTime: FRAME);
        f.Prefs.SetInt(GameTable.Of(game).StoredLevel!.Key, level);
        f.Prefs.SetInt(SettingKeys.COLOUR_SHAPES, shapes ? 1 : 0);
        f.StartFromMenu(game);
        if (awaitInput) AwaitInput(f);
        return f;
    }

    private static void AwaitInput(GameFixture f) => f.FramesUntil(() => !GameController.Instance.IgnoreInput, 10);

    /// <summary>What a tap left behind once its points have flown: the sounds played and the score shown.</summary>
    private static (string Sounds, string Score) Outcome(GameFixture f)
    {
        f.Wait(1.5f);
        return (string.Join(",", f.Audio.Played.Select(p => p.Clip.Name)), f.TextOf("UI/Canvas/GamePanel/ScoreText"));
    }

    [Theory]
    [InlineData("key Digit7", 100, 800)]
    [InlineData("key Keypad3", 500, 160)]
    [InlineData("key Digit5\nkey Right\nkey Right\nkey Shift+Up", 360, 486)]
    [InlineData("key Keypad1\nkey Left\nkey Left\nkey Left\nkey Left", 0, 160)]
    [InlineData("key Keypad9\nkey Shift+Down\nkey Shift+Left", 494, 794)]
    [InlineData("", 300, 480)]
    public void ACrossHairTapScoresAsAPointerTapAtTheSamePoint(string moves, int x, int y)
    {
        for (int seed = 1; seed <= 6; seed++)
        {
            var byKeys = StartGame(1, seed);
            byKeys.Run(moves + "\nkey Enter");
            var byPointer = StartGame(1, seed);
            byPointer.ClickAt(x, HEIGHT - y);

            Assert.Equal(Outcome(byPointer), Outcome(byKeys));
        }
    }

    [Fact]
    public void TheCrossHairShowsFromItsFirstKeyAndSitsWhereItTaps()
    {
        var f = StartGame(1, seed: 3);
        var crosshair = f.At("Game1/Crosshair").GetComponent<SpriteRenderer>()!;
        Assert.False(crosshair.Enabled);

        f.Run("key Digit9");

        Assert.True(crosshair.Enabled);
        var screen = f.Scene.MainCamera!.WorldToScreenPoint(crosshair.SceneObject.Position);
        Assert.Equal(new Vector2(500, 800), new Vector2(MathF.Round(screen.X), MathF.Round(screen.Y)));
    }

    [Fact]
    public void TheKeysMoveNoCrossHairWhileTheLeaveQuestionIsOpen()
    {
        var f = StartGame(1, seed: 3);
        f.Run("key Escape\nkey Digit9\nkey Enter");

        Assert.False(f.At("Game1/Crosshair").GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(f.At("UI/Canvas/QuitToMainMenuPanel").ActiveSelf, "Enter answered the question's focused Cancel");
        Assert.Equal(GameController.GameState.Running, GameController.Instance.gameState);
        Assert.Empty(f.Audio.Played);
    }

    private static List<Game2Dot> Dots(GameFixture f) =>
        f.At("Game2/Dots").Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<Game2Dot>()!).ToList();

    private static Color TargetColor(GameFixture f) => f.At("UI/Canvas/GamePanel/Game2/TargetColor/Color").GetComponent<Image>()!.Color;

    private static string Moves(int cell, int gridSize) =>
        string.Join("\n", Enumerable.Repeat("key Down", cell / gridSize).Concat(Enumerable.Repeat("key Right", cell % gridSize)));

    [Fact]
    public void TheRingTapsTheDotUnderItAndARoundIsWonByKeys()
    {
        var f = StartGame(2, seed: 4, level: 1);
        var dots = Dots(f);
        int grid = Game2Controller.LevelValues(1).GridSize;
        var targets = Enumerable.Range(0, dots.Count).Where(cell => dots[cell].DealtColor == TargetColor(f)).ToList();

        int at = 0;
        foreach (int cell in targets)
        {
            // From the ring's cell to the next target: back to the corner, then down and across.
            f.Run(string.Join("\n", Enumerable.Repeat("key Up", at / grid).Concat(Enumerable.Repeat("key Left", at % grid))));
            f.Run(Moves(cell, grid) + "\nkey Space");
            at = cell;
            Assert.Equal(TargetColor(f), dots[cell].GetComponent<SpriteRenderer>()!.Color);
        }

        Assert.True(GameController.Instance.IgnoreInput, "the round is won and its solution shows");
        f.Wait(2.5f);
        Assert.Contains("2/10", f.TextOf("UI/Canvas/GamePanel/RoundInfoText"));
    }

    [Fact]
    public void TheRingStaysOnTheBoardAndAnEmptyDotUnderItLosesTheRound()
    {
        var f = StartGame(2, seed: 4, level: 1);
        var dots = Dots(f);
        int empty = Enumerable.Range(0, dots.Count).First(cell => dots[cell].DealtColor == Color.White);
        var ring = f.At("Game2/Selection");

        f.Run(string.Join("\n", Enumerable.Repeat("key Left", 3).Concat(Enumerable.Repeat("key Up", 3))));
        Assert.Equal(f.At("Game2/Dots").Child(0)!.LocalPosition, ring.LocalPosition);
        f.Run(Moves(empty, Game2Controller.LevelValues(1).GridSize) + "\nkey Enter");

        Assert.True(GameController.Instance.IgnoreInput);
        Assert.Equal("wrong", f.Audio.Played[^1].Clip.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithShapesOnEachColourHasItsOwnSymbolOnTheDotsAndTheHint(bool shapes)
    {
        var f = StartGame(2, seed: 8, level: 15, shapes: shapes, awaitInput: false);
        f.FramesUntil(() => f.At("Game2").ActiveSelf, 10);
        f.Run("frames 1");
        SpriteRenderer SymbolOf(Game2Dot dot) => dot.SceneObject.Children[0].GetComponent<SpriteRenderer>()!;
        var dealt = Dots(f).Where(d => d.DealtColor != Color.White).ToList();
        var hint = f.At("UI/Canvas/GamePanel/Game2/TargetColor/Symbol").GetComponent<Image>()!;

        if (!shapes)
        {
            Assert.All(dealt, d => Assert.Null(d.DealtSymbol));
            Assert.False(hint.Enabled);
            return;
        }
        var byColour = dealt.GroupBy(d => d.DealtColor).ToList();
        Assert.Equal(Game2Controller.LevelValues(15).TrapColours + 1, byColour.Count);
        Assert.All(byColour, group => Assert.Single(group.Select(d => d.DealtSymbol).Distinct()));
        Assert.Equal(byColour.Count, byColour.Select(g => g.First().DealtSymbol).Distinct().Count());
        Assert.True(hint.Enabled);
        Assert.Equal(byColour.Single(g => g.Key == TargetColor(f)).First().DealtSymbol, hint.Sprite);
        // While the colours show, so do the symbols; the white board hides both.
        Assert.All(dealt, d => Assert.True(SymbolOf(d).Enabled));
        AwaitInput(f);
        Assert.All(dealt, d => Assert.False(SymbolOf(d).Enabled));
    }

    [Fact]
    public void RandomTrapColoursAreNeverTooCloseToTheTargetColour()
    {
        int randomColours = 0;
        for (int seed = 1; seed <= 40; seed++)
        {
            var f = StartGame(2, seed, level: 15);
            var target = TargetColor(f);
            foreach (var colour in Dots(f).Select(d => d.DealtColor).Where(c => c != Color.White && c != target).Distinct())
            {
                if (!Palette.DotColors.Contains(colour)) randomColours++;
                double difference = ColourDifference.Between(colour, target);
                Assert.True(difference >= Game2Controller.MIN_TRAP_DIFFERENCE, $"seed {seed}: {colour} is {difference:F1} from {target}");
            }
        }
        Assert.True(randomColours >= 40, $"only {randomColours} random trap colours were dealt");
    }
}
