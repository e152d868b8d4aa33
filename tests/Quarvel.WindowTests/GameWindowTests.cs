namespace Quarvel.WindowTests;

// One class a game, so that the four games' windows run side by side.
public sealed class Game1WindowTests(VirtualDisplay display) : GameWindowTests(display, 1);

public sealed class Game2WindowTests(VirtualDisplay display) : GameWindowTests(display, 2);

public sealed class Game3WindowTests(VirtualDisplay display) : GameWindowTests(display, 3);

public sealed class Game4WindowTests(VirtualDisplay display) : GameWindowTests(display, 4);

/// <summary>A game in the real program, upright and turned: chosen on the menu, started from its start screen, drawn in play.</summary>
public abstract class GameWindowTests(VirtualDisplay display, int gameNumber) : IClassFixture<VirtualDisplay>
{
    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void GameInPlayFillsTheWindowAndReplacesTheStartScreen(int width, int height)
    {
        Skip.If(display.Display is null, display.SkipReason);
        using var game = new GameProcess($"game{gameNumber}-{width}x{height}");

        // The start countdown lasts 3 s; 0.3 s after it Game 1 still shows its target.
        var (exit, errors) = game.Run(display.Display, $$"""
            frames 20
            click Menu/#{{gameNumber - 1}}
            frames 5
            screenshot {dir}/start.png
            click GameStartPanel
            wait 3.3
            screenshot {dir}/play.png
            dump {dir}/play.json
            quit
            """, "--seed", "1", "--size", $"{width}x{height}");

        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        var start = GameProcess.LoadPng(game.PathOf("start.png"));
        var play = GameProcess.LoadPng(game.PathOf("play.png"));
        Assert.Equal((width, height), (start.Width, start.Height));
        Assert.Equal((width, height), (play.Width, play.Height));
        int changed = GameProcess.DifferingPixels(start, play, new PixelRect(0, 0, width, height));
        Assert.True(changed > width * height / 10, $"only {changed} pixels changed between the start screen and the game");
        Assert.True(GameProcess.DistinctColours(play) > 20, "the game in play is nearly one flat colour");

        var dump = Dumps.Parse(game.PathOf("play.json"));
        Assert.True(Dumps.ActiveAtPath(dump, "UI/Canvas/GamePanel"), "the HUD is not shown in play");
        Assert.False(Dumps.ActiveAtPath(dump, "UI/Canvas/GameStartPanel"), "the start screen is still shown in play");
        Assert.True(Dumps.ActiveAtPath(dump, $"Game{gameNumber}"), $"game {gameNumber} is not active in play");
    }
}
