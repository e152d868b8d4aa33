using Quarvel.Progress;

namespace Quarvel.WindowTests;

/// <summary>--export-csv: the history written to a CSV file by the real program, with no window.</summary>
public sealed class ExportCommandTests
{
    private static readonly DateTime Ended = new(2026, 12, 24, 18, 30, 0, DateTimeKind.Utc);

    [Fact]
    public void EveryRecordedGameIsARowAndTheProgramExits()
    {
        using var game = new GameProcess();
        Directory.CreateDirectory(game.PathOf("data"));
        using (var history = HistoryDatabase.Open(Path.Combine(game.PathOf("data"), HistoryRecorder.FileName)))
        {
            history.Add(new GameRecord(Ended, 1, 1200, 1, 3, TimeSpan.FromSeconds(52), 9, 1, 6, GameOutcome.Finished), [new(0.5f, -1f, 1)]);
            history.Add(new GameRecord(Ended.AddMinutes(5), 3, 340, null, null, TimeSpan.FromSeconds(30), 7, 3, 4, GameOutcome.Left), []);
        }

        var (exit, errors) = game.RunRaw(display: null, "--export-csv", game.PathOf("games.csv"));

        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        Assert.Equal(
            [
                string.Join(',', HistoryExport.Columns),
                "2026-12-24T18:30:00.000Z,1,Target Flash,1200,1,3,52.000,9,1,6,finished",
                "2026-12-24T18:35:00.000Z,3,Match Back,340,,,30.000,7,3,4,left",
            ],
            File.ReadAllLines(game.PathOf("games.csv")));
    }

    [Fact]
    public void NoHistoryIsAHeaderAlone()
    {
        using var game = new GameProcess();

        var (exit, errors) = game.RunRaw(display: null, "--export-csv", game.PathOf("games.csv"));

        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        Assert.Equal([string.Join(',', HistoryExport.Columns)], File.ReadAllLines(game.PathOf("games.csv")));
    }

    [Theory]
    [InlineData("kept.csv", "exists already")]
    [InlineData("", "is a folder")]
    [InlineData("no/such/folder/games.csv", "there is no folder")]
    public void ABadPathIsOneLineAndExitCodeTwoAndLosesNothing(string target, string message)
    {
        using var game = new GameProcess();
        File.WriteAllText(game.PathOf("kept.csv"), "mine");

        var (exit, errors) = game.RunRaw(display: null, "--export-csv", Path.Combine(game.Folder, target));

        Assert.Equal(2, exit);
        Assert.Contains(message, Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal("mine", File.ReadAllText(game.PathOf("kept.csv")));
    }
}
