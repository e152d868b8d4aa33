using System.Data.Common;
using System.Net;
using System.Net.Http.Headers;
using Npgsql;

namespace Quarvel.ReportServer.Tests;

/// <summary>
/// A PostgreSQL server without a connection to spare: the request that finds none is answered 503
/// with a time to retry after, and the server serves again once a connection is free.
/// </summary>
public sealed class BusyDatabaseTests
{
    /// <summary>
    /// A listing request holds the one connection it may have while a lock keeps it waiting; the next
    /// request then finds the server's own pool used up (a pool of one), or the database refusing the
    /// second connection that a pool of two opens (53300, too many connections for the server's role).
    /// </summary>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ARequestThatFindsNoConnectionIsAnswered503WithRetryAfter(bool databaseFull)
    {
        using var store = TestStore.PostgreSql();
        using var role = databaseFull ? LimitedRole.Create(store) : null;
        string[] settings =
        [
            // The pool gives up waiting for a free connection after one second instead of fifteen.
            store.Setting + ";Timeout=1" + role?.Credentials,
            "--ReportServer:MaxPoolSize=" + (databaseFull ? 2 : 1),
        ];
        await using var server = await RunningServer.Start(store, settings: settings);
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl), Timeout = TimeSpan.FromSeconds(30) };
        Assert.Equal(200, await server.PostAsGame("/app/error", GameForms.Error()));

        await using var source = store.Dialect().Open();
        await using var locker = await source.OpenConnectionAsync();
        await using var transaction = await locker.BeginTransactionAsync();
        await Execute(locker, transaction, "LOCK TABLE errors IN ACCESS EXCLUSIVE MODE");
        var waiting = Export(http);
        await WaitForALockWait(locker, transaction);

        using (var refused = await http.PostAsync("/app/error", new FormUrlEncodedContent(GameForms.Error())))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
            Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.Zero, $"Retry-After: {refused.Headers.RetryAfter}");
            Assert.Matches(@"^[^\r\n]+$", await refused.Content.ReadAsStringAsync());
        }
        using (var refused = await Export(http))
            Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);

        await transaction.CommitAsync();
        using (var served = await waiting)
            Assert.Equal(HttpStatusCode.OK, served.StatusCode);
        Assert.Equal(200, await server.PostAsGame("/app/error", GameForms.Error()));
        Assert.Equal(2, (await server.Export()).GetProperty("errors").GetArrayLength());
    }

    private static Task<HttpResponseMessage> Export(HttpClient http)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/reports.json");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", RunningServer.Token);
        return http.SendAsync(request);
    }

    private static async Task WaitForALockWait(DbConnection connection, DbTransaction transaction)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT COUNT(*) FROM pg_locks WHERE NOT granted";
        while (Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture) == 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "the listing request never waited for the lock");
            await Task.Delay(20);
        }
    }

    private static async Task Execute(DbConnection connection, DbTransaction? transaction, string sql)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>A login role that may hold one connection at a time and use the test's schema; dropped afterwards.</summary>
    private sealed class LimitedRole : IDisposable
    {
        private readonly TestStore mStore;
        private readonly string mName = "quarvel_test_" + Guid.NewGuid().ToString("N");
        private readonly string mPassword = Guid.NewGuid().ToString("N");

        private LimitedRole(TestStore store) => mStore = store;

        /// <summary>What the connection string adds to connect as the role.</summary>
        public string Credentials => $";Username={mName};Password={mPassword}";

        public static LimitedRole Create(TestStore store)
        {
            var role = new LimitedRole(store);
            var schema = new NpgsqlConnectionStringBuilder(store.Setting[(store.Setting.IndexOf('=') + 1)..]).SearchPath;
            role.Administer($"CREATE ROLE {role.mName} LOGIN CONNECTION LIMIT 1 PASSWORD '{role.mPassword}'", $"GRANT USAGE, CREATE ON SCHEMA {schema} TO {role.mName}");
            return role;
        }

        // The schema and the tables the role owns in it go with the test's store.
        public void Dispose() => Administer($"DROP OWNED BY {mName}", $"DROP ROLE {mName}");

        private void Administer(params string[] statements)
        {
            using var source = mStore.Dialect().Open();
            using var connection = source.OpenConnection();
            foreach (var sql in statements)
                ReportStore.Execute(connection, null, sql);
        }
    }
}
