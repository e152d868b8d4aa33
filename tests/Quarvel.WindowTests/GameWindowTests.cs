using System.Text.Json;

namespace Quarvel.WindowTests;

/// <summary>Each game in the real program, upright and turned: chosen on the menu, started from its start screen, drawn in play.</summary>
public sealed class GameWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [SkippableTheory]
    [InlineData(1, 540, 960)]
    [InlineData(2, 540, 960)]
    [InlineData(3, 540, 960)]
    [InlineData(4, 540, 960)]
    [InlineData(1, 960, 540)]
    [InlineData(2, 960, 540)]
    [InlineData(3, 960, 540)]
    [InlineData(4, 960, 540)]
    public void GameInPlayFillsTheWindowAndReplacesTheStartScreen(int gameNumber, int width, int height)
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

        using var dump = JsonDocument.Parse(File.ReadAllText(game.PathOf("play.json")));
        bool Active(string path) => dump.RootElement.EnumerateArray()
            .Single(e => e.GetProperty("path").GetString() == path).GetProperty("active").GetBoolean();
        Assert.True(Active("UI/Canvas/GamePanel"), "the HUD is not shown in play");
        Assert.False(Active("UI/Canvas/GameStartPanel"), "the start screen is still shown in play");
        Assert.True(Active($"Game{gameNumber}"), $"game {gameNumber} is not active in play");
    }
}
