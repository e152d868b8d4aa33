using Microsoft.Data.Sqlite;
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

    /// <summary>What the data folder holds as its history; the reason the export names, or null when it is a history without games.</summary>
    public static readonly TheoryData<string, string?> Histories = new()
    {
        { "a folder", "is a folder" },
        { "another program's database", "no history of games" },
        { "text", "not a database" },
        { "a torn page", "structure check" },
        { "an empty file", null },
        { "no file", null },
    };

    [Theory]
    [MemberData(nameof(Histories))]
    public void AHistoryThatCannotBeReadIsOneLineAndExitCodeOneAndAnEmptyOneIsAHeaderAlone(string history, string? reason)
    {
        using var game = new GameProcess();
        string data = game.PathOf("data");
        string file = Path.Combine(data, HistoryRecorder.FileName);
        Directory.CreateDirectory(data);
        switch (history)
        {
            case "a folder": Directory.CreateDirectory(file); break;
            case "another program's database": MakeDatabase(file, "CREATE TABLE notes (text TEXT); INSERT INTO notes VALUES ('mine');"); break;
            case "text": File.WriteAllText(file, "these are not the games you are looking for\n"); break;
            case "a torn page": TearAPage(file); break;
            case "an empty file": File.WriteAllBytes(file, []); break;
        }

        var (exit, errors) = game.RunRaw(display: null, "--export-csv", game.PathOf("games.csv"));

        if (reason is null)
        {
            Assert.True(exit == 0, $"exit code {exit}: {errors}");
            Assert.Equal([string.Join(',', HistoryExport.Columns)], File.ReadAllLines(game.PathOf("games.csv")));
        }
        else
        {
            Assert.Equal(1, exit);
            Assert.Contains(reason, Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            Assert.False(File.Exists(game.PathOf("games.csv")));
        }
    }

    private static void MakeDatabase(string file, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={file};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>A history of a few hundred games with a page in the middle overwritten.</summary>
    private static void TearAPage(string file)
    {
        using (var history = HistoryDatabase.Open(file))
            for (int n = 0; n < 300; n++) history.Add(new GameRecord(Ended.AddMinutes(n), 1, n, 1, 2, TimeSpan.FromSeconds(30), 5, 1, 3, GameOutcome.Finished), [new(n, n, 1)]);
        byte[] bytes = File.ReadAllBytes(file);
        Array.Fill(bytes, (byte)0x5A, 2 * 4096, 4096);
        File.WriteAllBytes(file, bytes);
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
