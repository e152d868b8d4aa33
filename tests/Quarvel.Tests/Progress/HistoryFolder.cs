/*
 * Gives the history tests a temporary folder on disk, made-up games and a way to run raw SQL on a
 * stored history. A test points a recorder or HistoryDatabase at the folder, closes it, then
 * compares StoredGames and Errors with what it expects. Connections have to be closed before
 * Dispose, because an open file can keep the folder from being deleted.
 */
using Microsoft.Data.Sqlite;
using Quarvel.Engine.Platform;
using Quarvel.HistoryWriteChild;
using Quarvel.Progress;

namespace Quarvel.Tests.Progress;

/// <summary>A data folder of its own for a test, with a log that keeps what it was told.</summary>
public sealed class HistoryFolder : IDisposable
{
    public HistoryFolder()
    {
        // Property initialisers run before this body, so Path already has its value.
        Directory.CreateDirectory(Path);
        Log.MessageLogged += (message, _, type) => Logged.Add((type, message));
    }

    /// <summary>
    /// Set once per instance: the Guid is drawn a single time, and tests running side by side get
    /// different folders.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quarvel-history-" + Guid.NewGuid().ToString("N"));
    public string Database => System.IO.Path.Combine(Path, HistoryRecorder.FileName);
    public Log Log { get; } = new();
    public List<(LogType Type, string Message)> Logged { get; } = [];

    public List<string> Errors => [.. Logged.Where(m => m.Type == LogType.Error).Select(m => m.Message)];

    /// <summary>
    /// Sorted, because Directory.GetFiles promises no order and tests compare whole lists.
    /// </summary>
    public string[] Files() => [.. Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order()!];

    public List<GameRecord> StoredGames(int? game = null)
    {
        using var database = HistoryDatabase.Open(Database);
        return database.Games(game);
    }

    public void Dispose() => Directory.Delete(Path, recursive: true);
}

/// <summary>Games made up for the tests.</summary>
public static class SampleGames
{
    public static readonly DateTime Start = NumberedGames.Start;

    public static GameRecord Finished(DateTime endedUtc, int score, int game = 1, int? level = null) =>
        new(endedUtc, game, score, level, level, TimeSpan.FromSeconds(40), 5, 2, 3, GameOutcome.Finished);

    public static GameRecord Left(DateTime endedUtc, int score, int game = 1) =>
        new(endedUtc, game, score, null, null, TimeSpan.FromSeconds(8), 1, 0, 1, GameOutcome.Left);
}

/// <summary>Changes a history's rows behind the game's back, as a person with a database tool might.</summary>
public static class HistoryRows
{
    public static void Change(string database, string sql)
    {
        // Without pooling, disposing the connection releases the file at once.
        using var connection = new SqliteConnection($"Data Source={database};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
