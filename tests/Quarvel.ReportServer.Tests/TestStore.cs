using Npgsql;

namespace Quarvel.ReportServer.Tests;

public enum StoreKind
{
    Sqlite,
    PostgreSql,
}

/// <summary>
/// An empty store for one test: an SQLite file in a fresh temporary folder, or a fresh schema in
/// the PostgreSQL database named by <see cref="PostgreSqlVariable"/>; removed afterwards. Without
/// that variable the PostgreSQL cases are skipped, except in CI, where they must run.
/// </summary>
internal sealed class TestStore : IDisposable
{
    public const string PostgreSqlVariable = "QUARVEL_TEST_POSTGRES";

    private readonly Action mRemove;

    private TestStore(StoreKind kind, string setting, Func<StoreDialect> dialect, Action remove)
    {
        Kind = kind;
        Setting = setting;
        Dialect = dialect;
        mRemove = remove;
    }

    public static TheoryData<StoreKind> Kinds => [StoreKind.Sqlite, StoreKind.PostgreSql];

    public StoreKind Kind { get; }

    /// <summary>The server's command-line setting that selects this store.</summary>
    public string Setting { get; }

    public Func<StoreDialect> Dialect { get; }

    /// <summary>The SQLite file, for the tests that write one by hand; null for PostgreSQL.</summary>
    public string? SqlitePath { get; private init; }

    public static TestStore Create(StoreKind kind) => kind == StoreKind.Sqlite ? Sqlite() : PostgreSql();

    public static TestStore Sqlite()
    {
        var folder = Directory.CreateTempSubdirectory("quarvel-reports-").FullName;
        var path = System.IO.Path.Combine(folder, "reports.db");
        return new TestStore(StoreKind.Sqlite, "--ReportServer:Database=" + path, () => new SqliteDialect(path), () => Directory.Delete(folder, recursive: true))
        {
            SqlitePath = path,
        };
    }

    public static TestStore PostgreSql()
    {
        var server = ServerConnectionString();
        var schema = "quarvel_test_" + Guid.NewGuid().ToString("N");
        Administer(server, $"CREATE SCHEMA {schema}");
        var connection = new NpgsqlConnectionStringBuilder(server) { SearchPath = schema }.ToString();
        return new TestStore(StoreKind.PostgreSql, "--ReportServer:PostgreSql=" + connection, () => new PostgreSqlDialect(connection),
            () => Administer(server, $"DROP SCHEMA {schema} CASCADE"));
    }

    public ReportStore Open() => new(Dialect());

    public void Dispose() => mRemove();

    private static string ServerConnectionString()
    {
        var value = Environment.GetEnvironmentVariable(PostgreSqlVariable);
        if (string.IsNullOrEmpty(value))
        {
            var message = $"{PostgreSqlVariable} is not set: no PostgreSQL to test against (.ci/run starts one)";
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", message);
            Skip.If(true, message);
        }
        return value!;
    }

    private static void Administer(string connectionString, string sql)
    {
        // Unpooled: the test's own connections are the server's, and those end with it.
        using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(connectionString) { Pooling = false }.ToString());
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }
}
