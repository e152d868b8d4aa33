/*
 * Seeds a history with three finished games, drives the real program in a window through a script,
 * and checks what its progress screen then shows. The history is written and its recorder disposed
 * before the program starts. The script leaves two screenshots and a JSON dump in the game's
 * folder, and these are read only once the exit code has proved to be zero. The dump answers for
 * texts, visibility and positions, the screenshots for what was really drawn.
 */
using Quarvel.Engine.Platform;
using Quarvel.Progress;
using static Quarvel.WindowTests.Dumps;

namespace Quarvel.WindowTests;

/// <summary>Target Flash's progress screen in the real program's window, on a history recorded before the run.</summary>
public sealed class ProgressWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void TheProgressScreenShowsTheRecordedGamesInTheWindow(int width, int height)
    {
        Skip.If(display.Display is null, display.SkipReason);
        using var game = new GameProcess($"progress-{width}x{height}");
        Directory.CreateDirectory(game.PathOf("data"));
        // The games end today, yesterday and the day before, with scores of 1000, 1500 and 2000.
        // That is where the expected best of 2000, the three games played and the three days in a
        // row come from; changing the loop means changing those figures too.
        using (var history = new HistoryRecorder(game.PathOf("data"), new Log()))
            for (int day = 0; day < 3; day++)
                history.Record(new GameRecord(DateTime.UtcNow.AddDays(-day), 1, 1000 + 500 * day, 2, 3, TimeSpan.FromSeconds(40), 8, 2, 5, GameOutcome.Finished),
                    [new TapOffset(day, -1, 2), new TapOffset(2, 1, 2)]);

        // The history is read off the frame thread: the wait leaves it ample time.
        var (exit, errors) = game.Run(display.Display, """
            frames 20
            click Menu/#0
            frames 5
            screenshot {dir}/start.png
            click ProgressButton
            wait 3
            screenshot {dir}/progress.png
            dump {dir}/progress.json
            quit
            """, "--seed", "1", "--size", $"{width}x{height}");

        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        var dump = Parse(game.PathOf("progress.json"));
        Assert.True(ActiveAtPath(dump, "UI/Canvas/ProgressPanel"), "the progress screen is not shown");
        Assert.False(ActiveAtPath(dump, "UI/Canvas/GameStartPanel"), "the start screen is still shown");
        Assert.Equal("2000", Single(dump, "Figures/Best/ValueText").GetProperty("text").GetString());
        Assert.Equal("3", Single(dump, "Figures/Played/ValueText").GetProperty("text").GetString());
        Assert.Equal("3", Single(dump, "Figures/DaysInARow/ValueText").GetProperty("text").GetString());
        Assert.True(Active(dump, "Body/HeatMap"), "Target Flash shows no heat map");

        // Every card lies inside the window.
        foreach (var card in new[] { "Body/Figures", "Body/ScoreChart", "Body/LevelChart", "Body/HeatMap", "ProgressPanel/ExportButton" })
        {
            // The right and bottom edges may overshoot by half a pixel for rounding: a card ending
            // at 540.4 passes in a window 540 wide, one ending at 541 fails.
            var (x, y, w, h) = RectOf(Single(dump, card));
            Assert.True(x >= 0 && y >= 0 && x + w <= width + 0.5 && y + h <= height + 0.5, $"{card} at {x},{y} {w}x{h} leaves the {width}x{height} window");
        }
        var start = GameProcess.LoadPng(game.PathOf("start.png"));
        var progress = GameProcess.LoadPng(game.PathOf("progress.png"));
        // Both window shapes hold 518,400 pixels, so more than 103,680 of them must change between
        // the start screen and the progress screen.
        Assert.True(GameProcess.DifferingPixels(start, progress, new PixelRect(0, 0, width, height)) > width * height / 5, "the window hardly changed");
        Assert.True(GameProcess.DistinctColours(progress) > 50, "the progress screen is nearly one flat colour");
    }
}
