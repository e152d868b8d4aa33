using Microsoft.Data.Sqlite;
using Quarvel.HistoryWriteChild;
using Quarvel.Progress;

namespace Quarvel.Tests.Progress;

public sealed class HistoryDatabaseTests : IDisposable
{
    private readonly HistoryFolder mFolder = new();

    public void Dispose() => mFolder.Dispose();

    [Fact]
    public void EveryFieldAndEveryTapComesBackAsWritten()
    {
        var games = new[]
        {
            new GameRecord(new DateTime(2026, 12, 24, 23, 59, 59, DateTimeKind.Utc).AddTicks(1234567), 1, 2450, 2, 4,
                TimeSpan.FromTicks(412345678), 8, 2, 6, GameOutcome.Finished),
            new GameRecord(new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc), 3, 0, null, null, TimeSpan.Zero, 0, 0, 0, GameOutcome.Left),
            new GameRecord(new DateTime(2027, 1, 2, 8, 30, 0, DateTimeKind.Utc), 4, int.MaxValue, 1, null, TimeSpan.FromMinutes(3), int.MaxValue, 3, 17, GameOutcome.Finished),
        };
        TapOffset[] taps = [new(-1.5f, 2.25f, 2), new(0f, -0f, 3), new(1f / 3f, -12.75f, 4)];
        using (var database = HistoryDatabase.Open(mFolder.Database))
        {
            database.Add(games[0], taps);
            database.Add(games[1], []);
            database.Add(games[2], []);
        }

        using var reopened = HistoryDatabase.Open(mFolder.Database);
        Assert.Equal(games, reopened.Games());
        Assert.Equal(games[1..2], reopened.Games(3));
        Assert.Equal(taps, reopened.RecentTaps(1, 200));
        Assert.Empty(reopened.RecentTaps(3, 200));
    }

    [Fact]
    public void RecentTapsAreTheLatestOfTheirGameOldestFirst()
    {
        using var database = HistoryDatabase.Open(mFolder.Database);
        database.Add(SampleGames.Finished(SampleGames.Start, 10), [new(1, 0, 1), new(2, 0, 1)]);
        database.Add(SampleGames.Finished(SampleGames.Start.AddMinutes(1), 10, game: 2), [new(99, 99, 9)]);
        database.Add(SampleGames.Finished(SampleGames.Start.AddMinutes(2), 10), [new(3, 0, 2), new(4, 0, 2)]);

        Assert.Equal([2f, 3f, 4f], database.RecentTaps(1, 3).Select(t => t.X));
        Assert.Equal([new TapOffset(99, 99, 9)], database.RecentTaps(2, 3));
    }

    [Fact]
    public void ANewFileIsInWriteAheadModeAtTheCurrentSchemaVersion()
    {
        HistoryDatabase.Open(mFolder.Database).Dispose();

        using var connection = new SqliteConnection($"Data Source={mFolder.Database};Pooling=False");
        connection.Open();
        Assert.Equal("wal", Scalar(connection, "PRAGMA journal_mode"));
        Assert.Equal(1L, Scalar(connection, "SELECT version FROM schema_version"));
        Assert.Equal(1L, Scalar(connection, "SELECT count(*) FROM schema_version"));
    }

    [Fact]
    public void AFileOfANewerVersionIsRefusedAndLeftAsItIs()
    {
        HistoryDatabase.Open(mFolder.Database).Dispose();
        HistoryRows.Change(mFolder.Database, "UPDATE schema_version SET version = 7");
        byte[] before = File.ReadAllBytes(mFolder.Database);

        var e = Assert.Throws<NewerHistoryException>(() => HistoryDatabase.Open(mFolder.Database));

        Assert.Contains("7", e.Message);
        Assert.Equal(before, File.ReadAllBytes(mFolder.Database));
    }

    public static readonly TheoryData<string> NotAGame = ["game = 9", "ended_utc = 'yesterday'", "outcome = 5", "duration_ticks = -1", "score = 3000000000"];

    [Theory]
    [MemberData(nameof(NotAGame))]
    public void ARowThatIsNoGameIsReportedWithItsId(string change)
    {
        using (var database = HistoryDatabase.Open(mFolder.Database))
            for (int n = 1; n <= 3; n++) database.Add(NumberedGames.Game(n), []);
        HistoryRows.Change(mFolder.Database, $"UPDATE games SET {change} WHERE id = 2");

        using var reopened = HistoryDatabase.Open(mFolder.Database);
        var e = Assert.Throws<InvalidDataException>(() => reopened.Games());

        Assert.StartsWith("game 2 of the history", e.Message);
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
