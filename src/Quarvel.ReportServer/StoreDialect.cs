using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Quarvel.ReportServer;

/// <summary>What differs between the two databases the store can use: how to connect, two column types, and how a time is kept.</summary>
internal abstract class StoreDialect
{
    /// <summary>The column that numbers reports in the order they were stored.</summary>
    public abstract string IdColumn { get; }

    /// <summary>The type of the column that holds the time a report was received.</summary>
    public abstract string TimeColumn { get; }

    /// <summary>Opens the connections of the store.</summary>
    public abstract DbDataSource Open();

    /// <summary>Lets go of what the store's connections keep open once the store is done.</summary>
    public virtual void Close()
    {
    }

    /// <summary>Runs before the schema is migrated, outside any transaction.</summary>
    public virtual void Prepare(DbConnection connection)
    {
    }

    /// <summary>Runs first in the migration's transaction, so that only one server at a time migrates.</summary>
    public virtual void LockForMigration(DbConnection connection, DbTransaction transaction)
    {
    }

    public abstract object TimeValue(DateTime utc);

    public abstract DateTime ReadTime(DbDataReader reader, int ordinal);

    /// <summary>A description of where the reports are kept, without secrets, for the log.</summary>
    public abstract string Location { get; }

    /// <summary>When the database takes one writer at a time, the queue that this server's writes wait in; otherwise null.</summary>
    public virtual SemaphoreSlim? WriteQueue => null;

    /// <summary>True when opening a connection failed for want of one: a moment later it may succeed.</summary>
    public virtual bool IsBusy(DbException error) => false;
}

/// <summary>One SQLite file beside the server: times are round-trip UTC text, which sorts by time.</summary>
internal sealed class SqliteDialect(string path) : StoreDialect
{
    private readonly string mConnectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true }.ToString();

    public override string IdColumn => "INTEGER PRIMARY KEY";
    public override string TimeColumn => "TEXT";
    public override string Location => Path.GetFullPath(path);

    // SQLite has one writer at a time. Writes that wait their turn here do not spin on the file's
    // lock, whose retries back off and leave a request waiting long after the lock is free.
    public override SemaphoreSlim WriteQueue { get; } = new(1, 1);

    public override DbDataSource Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return SqliteFactory.Instance.CreateDataSource(mConnectionString);
    }

    // Pooled connections keep the file open; none outlives the store.
    public override void Close()
    {
        using var connection = new SqliteConnection(mConnectionString);
        SqliteConnection.ClearPool(connection);
    }

    // Write-ahead logging lets the listing read while a report is written.
    public override void Prepare(DbConnection connection) => ReportStore.Execute(connection, null, "PRAGMA journal_mode=WAL");

    public override object TimeValue(DateTime utc) => utc.ToString("O", CultureInfo.InvariantCulture);

    public override DateTime ReadTime(DbDataReader reader, int ordinal) =>
        DateTime.Parse(reader.GetString(ordinal), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
}

/// <summary>
/// A PostgreSQL database shared by any number of servers, each with a pool of at most
/// <paramref name="maxPoolSize"/> connections (which replaces any pool size in the connection string).
/// </summary>
internal sealed class PostgreSqlDialect(string connectionString, int maxPoolSize = PostgreSqlDialect.DefaultMaxPoolSize) : StoreDialect
{
    /// <summary>Four servers with pools this large fit in PostgreSQL's default 100 connections, with room for other clients.</summary>
    public const int DefaultMaxPoolSize = 20;

    // Any fixed number: the servers of one database agree on it to migrate one at a time.
    private const long MigrationLock = 0x5155_4152_5645_4C;

    private readonly string mConnectionString = new NpgsqlConnectionStringBuilder(connectionString) { MaxPoolSize = maxPoolSize }.ToString();

    public override string IdColumn => "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY";
    public override string TimeColumn => "TIMESTAMPTZ";

    public override string Location
    {
        get
        {
            var settings = new NpgsqlConnectionStringBuilder(connectionString);
            return $"PostgreSQL database {settings.Database} on {settings.Host}:{settings.Port}";
        }
    }

    public override DbDataSource Open() => NpgsqlDataSource.Create(mConnectionString);

    // The pool had no connection free within the connection string's timeout (Npgsql reports that as
    // a timeout while opening), or the database has no connection slot left for another client.
    public override bool IsBusy(DbException error) =>
        error is PostgresException { SqlState: PostgresErrorCodes.TooManyConnections } or NpgsqlException { InnerException: TimeoutException };

    public override void LockForMigration(DbConnection connection, DbTransaction transaction) =>
        ReportStore.Execute(connection, transaction, $"SELECT pg_advisory_xact_lock({MigrationLock})");

    public override object TimeValue(DateTime utc) => utc;

    public override DateTime ReadTime(DbDataReader reader, int ordinal) => reader.GetFieldValue<DateTime>(ordinal);
}
