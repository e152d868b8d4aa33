using Microsoft.Data.Sqlite;

namespace Quarvel.Progress;

/// <summary>
/// The layout of the history database and the steps that bring a file of any earlier version up to date.
/// Step i turns version i into version i + 1 (version 0 is a new, empty file); each runs in one
/// transaction with the version it reaches, so a file is never left between two versions. The tables
/// are STRICT: a value of the wrong type is refused when written, not read back as something else.
/// </summary>
internal static class HistorySchema
{
    private static readonly string[] sMigrations =
    [
        """
        CREATE TABLE schema_version (version INTEGER NOT NULL);
        CREATE TABLE games (
            id INTEGER PRIMARY KEY,
            ended_utc TEXT NOT NULL,
            game INTEGER NOT NULL,
            score INTEGER NOT NULL,
            start_level INTEGER,
            end_level INTEGER,
            duration_ticks INTEGER NOT NULL,
            answers_right INTEGER NOT NULL,
            answers_wrong INTEGER NOT NULL,
            best_streak INTEGER NOT NULL,
            outcome INTEGER NOT NULL
        ) STRICT;
        CREATE INDEX games_by_game ON games (game, ended_utc);
        CREATE TABLE taps (
            id INTEGER PRIMARY KEY,
            game_id INTEGER NOT NULL REFERENCES games (id),
            x REAL NOT NULL,
            y REAL NOT NULL,
            level INTEGER NOT NULL
        ) STRICT;
        CREATE INDEX taps_by_game ON taps (game_id);
        """,
    ];

    public static int CurrentVersion => sMigrations.Length;

    /// <summary>Runs the steps the file still needs; a file written by a newer version of the game is left as it is.</summary>
    public static void Migrate(SqliteConnection connection)
    {
        while (true)
        {
            // IMMEDIATE takes the write lock before the version is read, so two processes never run the same step.
            using var transaction = connection.BeginTransaction(deferred: false);
            int version = Version(connection, transaction);
            if (version > CurrentVersion) throw new NewerHistoryException(version, CurrentVersion);
            if (version == CurrentVersion) return;
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = sMigrations[version] + "\nDELETE FROM schema_version;\nINSERT INTO schema_version (version) VALUES ($version);";
            command.Parameters.AddWithValue("$version", version + 1);
            command.ExecuteNonQuery();
            transaction.Commit();
        }
    }

    /// <summary>
    /// The version of a file opened to read only: 0 for a database without tables, which the game makes
    /// its history of; an <see cref="InvalidDataException"/> for one that holds tables but no history.
    /// </summary>
    public static int StoredVersion(SqliteConnection connection)
    {
        int version = Version(connection, null);
        if (version > 0) return version;
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_master";
        if ((long)command.ExecuteScalar()! > 0) throw new InvalidDataException("it holds no history of games: its tables are another program's");
        return 0;
    }

    private static int Version(SqliteConnection connection, SqliteTransaction? transaction)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name = 'schema_version'";
        if (command.ExecuteScalar() is null) return 0;
        command.CommandText = "SELECT max(version) FROM schema_version";
        return command.ExecuteScalar() is long version ? (int)version : 0;
    }
}

/// <summary>A history written by a newer version of the game: it is kept, and not written to.</summary>
public sealed class NewerHistoryException(int found, int known)
    : Exception($"the history has schema version {found}, newer than this game's {known}");
