using System.Numerics;
using Quarvel.Core;
using Quarvel.Engine.Input;
using Quarvel.Games;
using Quarvel.Progress;
using Quarvel.Tests.Support;

namespace Quarvel.Tests.Progress;

/// <summary>Whole games played on the real scene go into the history with their figures, finished or left.</summary>
public class RecordingFlowTests
{
    private const float FRAME = 0.05f;

    private static GameController Flow => GameController.Instance;

    /// <summary>The game on a history in <paramref name="folder"/>; the recorder is written out by <see cref="Stored"/>.</summary>
    internal static (GameFixture Game, HistoryRecorder History) Open(HistoryFolder folder, int width = 540, int height = 960)
    {
        var history = new HistoryRecorder(folder.Path, folder.Log);
        return (new GameFixture(width, height, seed: 7, frameTime: FRAME, settings: new BuildSettings { AdsForceFailure = true }, history: history), history);
    }

    private static List<GameRecord> Stored(HistoryFolder folder, HistoryRecorder history)
    {
        history.Dispose();
        return folder.StoredGames();
    }

    /// <summary>Plays game <paramref name="game"/> from its tile to its end; each answer is the first that comes to hand.</summary>
    internal static void PlayWholeGame(GameFixture f, int game)
    {
        f.StartFromMenu(game);
        while (Flow.gameState == GameController.GameState.Running)
        {
            f.FramesUntil(() => Flow.gameState != GameController.GameState.Running || !Flow.IgnoreInput, 60);
            if (Flow.gameState != GameController.GameState.Running) break;
            switch (game)
            {
                case 1:
                    // Beside the target by 3 world units to the right: a hit, with a known offset.
                    Tap(f, SceneGames.Game1.Target.Position + new Vector3(3, 0, 0));
                    break;
                case 2:
                    foreach (var dot in f.At("Game2/Dots").Children)
                    {
                        if (!dot.ActiveSelf) continue;
                        Tap(f, dot.Position);
                        if (Flow.IgnoreInput || Flow.gameState != GameController.GameState.Running) break;
                    }
                    break;
                default:
                    f.Key(Key.Right);
                    break;
            }
        }
    }

    private static void Tap(GameFixture f, Vector3 world)
    {
        var screen = f.Scene.MainCamera!.WorldToScreenPoint(world);
        f.ClickScreen(new Vector2(MathF.Round(screen.X), MathF.Round(screen.Y)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void AWholeGameIsRecordedWithItsFigures(int game)
    {
        using var folder = new HistoryFolder();
        var (f, history) = Open(folder);
        var before = DateTime.UtcNow;

        PlayWholeGame(f, game);

        var stored = Stored(folder, history);
        var record = Assert.Single(stored);
        Assert.Equal(game, record.Game);
        Assert.Equal(GameOutcome.Finished, record.Outcome);
        Assert.Equal(f.Prefs.GetInt(GameController.HighScoreKey(game), 0), record.Score);
        Assert.InRange(record.EndedUtc, before, DateTime.UtcNow);
        Assert.True(record.Duration > TimeSpan.FromSeconds(game >= 3 ? 30 : 10), $"lasted {record.Duration}");
        Assert.InRange(record.BestStreak, Math.Min(1, record.Right), record.Right);
        if (game == 3)
        {
            Assert.Null(record.StartLevel);
            Assert.Null(record.EndLevel);
        }
        else
        {
            Assert.Equal(1, record.StartLevel);
            Assert.NotNull(record.EndLevel);
        }
        if (game <= 2) Assert.Equal(Game1Controller.ROUNDS, record.Right + record.Wrong);
        else Assert.True(record.Right + record.Wrong > 0);
        if (game == 1)
        {
            Assert.Equal(Game1Controller.ROUNDS, record.Right);
            var taps = HistoryDatabaseTaps(folder);
            Assert.Equal(Game1Controller.ROUNDS, taps.Count);
            Assert.All(taps, tap => Assert.InRange(new Vector2(tap.X - 3, tap.Y).Length(), 0, 1.5f));
        }
    }

    private static List<TapOffset> HistoryDatabaseTaps(HistoryFolder folder)
    {
        using var database = HistoryDatabase.Open(folder.Database);
        return [.. database.RecentTaps(1, ProgressReport.HeatMapTaps)];
    }

    [Fact]
    public void AGameLeftForTheMenuIsRecordedAsLeftWithItsScoreSoFar()
    {
        using var folder = new HistoryFolder();
        var (f, history) = Open(folder);
        f.StartFromMenu(3);
        f.Wait(3.1f);
        var game = SceneGames.Game3;
        for (int i = 0; i < 3; i++) f.Key(game.PreviousImage.Sprite == game.CurrentImage.Sprite ? Key.Right : Key.Left);
        int score = game.Score;

        f.Key(Key.Escape);
        f.Click("QuitToMainMenuPanel/Card/Buttons/PositiveButton");

        Assert.Equal(GameController.GameState.Menu, Flow.gameState);
        var record = Assert.Single(Stored(folder, history));
        Assert.Equal((3, GameOutcome.Left, score, 3, 0, 3), (record.Game, record.Outcome, record.Score, record.Right, record.Wrong, record.BestStreak));
        Assert.Equal(0, f.Prefs.GetInt(GameController.HighScoreKey(3), 0));
    }

    [Fact]
    public void AHistoryThatCannotBeOpenedLogsOneErrorAndTheGameGoesOn()
    {
        using var folder = new HistoryFolder();
        // The data folder's place is taken by a file: the history can never be opened.
        string blocked = Path.Combine(folder.Path, "blocked");
        File.WriteAllText(blocked, "");
        var history = new HistoryRecorder(blocked, folder.Log);
        var f = new GameFixture(seed: 7, frameTime: FRAME, history: history);

        f.StartFromMenu(3);
        f.Wait(3.1f);
        f.Key(Key.Right);
        f.FramesUntil(() => Flow.gameState == GameController.GameState.Menu, 31);
        f.Frames(1);
        history.Dispose();

        Assert.True(f.At("UI/Canvas/GameStartPanel").ActiveSelf, "the final score is shown");
        Assert.True(f.At("UI/Canvas/GameStartPanel/Stats/FinalScoreText").ActiveSelf);
        Assert.Single(folder.Errors);
    }
}
