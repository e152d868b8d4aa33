using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Quarvel.ReportServer.Tests;

/// <summary>The store itself, each case against SQLite and PostgreSQL alike.</summary>
public sealed class StoreTests
{
    private static readonly DateTime sNow = new(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);

    [SkippableTheory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task AReportIdIsStoredOnceAndReportsWithoutOneEveryTime(StoreKind kind)
    {
        using var test = TestStore.Create(kind);
        using var store = test.Open();

        Assert.True(await store.Add(ReportForm.Error, sNow, Error("first", rid: Rid(1))));
        Assert.False(await store.Add(ReportForm.Error, sNow, Error("sent again", rid: Rid(1))));
        Assert.True(await store.Add(ReportForm.Error, sNow, Error("older game")));
        Assert.True(await store.Add(ReportForm.Error, sNow, Error("older game")));
        // Ids are unique per form: feedback with the same id is another report.
        Assert.True(await store.Add(ReportForm.Feedback, sNow, Feedback("hello", rid: Rid(1))));

        Assert.Equal(["older game", "older game", "first"], Messages(await store.Page(ReportForm.Error, new ReportFilter(), null, 10)));
        Assert.Single((await store.Page(ReportForm.Feedback, new ReportFilter(), null, 10)).Reports);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task OneIdAddedAtOnceThroughSeveralConnectionsIsStoredOnce(StoreKind kind)
    {
        using var test = TestStore.Create(kind);
        using var first = test.Open();
        using var second = test.Open();

        var adds = Enumerable.Range(0, 16).Select(i => Task.Run(() => (i % 2 == 0 ? first : second).Add(ReportForm.Error, sNow, Error("burst " + i, rid: Rid(7)))));
        var stored = await Task.WhenAll(adds);

        Assert.Single(stored, s => s);
        Assert.Single((await first.Page(ReportForm.Error, new ReportFilter(), null, 100)).Reports);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task PagesWalkEveryReportOnceNewestFirst(StoreKind kind)
    {
        using var test = TestStore.Create(kind);
        using var store = test.Open();
        for (var i = 1; i <= 7; i++)
            await store.Add(ReportForm.Error, sNow.AddSeconds(i), Error("report " + i));

        var pages = new List<string>();
        long? before = null;
        do
        {
            var page = await store.Page(ReportForm.Error, new ReportFilter(), before, 3);
            pages.Add(string.Join(", ", Messages(page)));
            before = page.Next;
        }
        while (before is not null);

        Assert.Equal(["report 7, report 6, report 5", "report 4, report 3, report 2", "report 1"], pages);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task FiltersAndCountsByVersionAndMessage(StoreKind kind)
    {
        using var test = TestStore.Create(kind);
        using var store = test.Open();
        (string Version, string? Message)[] reports =
        [
            ("1.0", "crash A"), ("1.0", "crash B"), ("1.1", "crash A"), ("1.1", "crash A"), ("1.0", null), ("1.1", "crash B"), ("1.1", "Crash A"),
        ];
        for (var i = 0; i < reports.Length; i++)
            await store.Add(ReportForm.Error, sNow.AddSeconds(i), Error(reports[i].Message, reports[i].Version));
        await store.Add(ReportForm.Feedback, sNow, Feedback("from 1.0", "1.0"));
        await store.Add(ReportForm.Feedback, sNow, Feedback("from 1.1", "1.1"));
        var crashA = ReportStore.MessageHash("crash A");

        Assert.Equal([null, "crash B", "crash A"], Messages(await store.Page(ReportForm.Error, new ReportFilter("1.0"), null, 10)));
        Assert.Equal(["crash A", "crash A", "crash A"], Messages(await store.Page(ReportForm.Error, new ReportFilter(MessageHash: crashA), null, 10)));
        Assert.Equal(["crash A", "crash A"], Messages(await store.Page(ReportForm.Error, new ReportFilter("1.1", crashA), null, 10)));
        Assert.Equal(["from 1.1"], (await store.Page(ReportForm.Feedback, new ReportFilter("1.1", crashA), null, 10)).Reports.Select(r => r.Values[3]));

        Assert.Equal([("1.1", 4L), ("1.0", 3L)], (await store.VersionCounts(10)).Select(v => (v.Version, v.Count)));
        // Equal counts: the message seen last comes first.
        Assert.Equal([("crash A", 3L), ("crash B", 2L), ("Crash A", 1L), (null, 1L)], Counts(await store.MessageCounts(null, MessageOrder.Count, 10)));
        Assert.Equal([("Crash A", 1L), ("crash B", 2L), (null, 1L), ("crash A", 3L)], Counts(await store.MessageCounts(null, MessageOrder.Time, 10)));
        Assert.Equal([("crash A", 2L), ("Crash A", 1L)], Counts(await store.MessageCounts("1.1", MessageOrder.Count, 2)));
        var latestCrashA = Assert.Single(await store.MessageCounts(null, MessageOrder.Count, 1));
        Assert.Equal((crashA, sNow.AddSeconds(3)), (latestCrashA.MessageHash, latestCrashA.LastReceivedUtc));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task ReportsReceivedBeforeTheCutoffAreDeletedInBatches(StoreKind kind)
    {
        using var test = TestStore.Create(kind);
        using var store = test.Open();
        foreach (var days in new[] { 10, 9, 5, 4, 3, 1, 0 })
            await store.Add(ReportForm.Error, sNow.AddDays(-days), Error($"{days} days old"));
        await store.Add(ReportForm.Feedback, sNow.AddDays(-6), Feedback("6 days old"));
        await store.Add(ReportForm.Feedback, sNow.AddDays(-2), Feedback("2 days old"));

        Assert.Equal(5, await store.DeleteReceivedBefore(sNow.AddDays(-3), batchSize: 2));

        Assert.Equal(["0 days old", "1 days old", "3 days old"], Messages(await store.Page(ReportForm.Error, new ReportFilter(), null, 10)));
        Assert.Equal(["2 days old"], (await store.Page(ReportForm.Feedback, new ReportFilter(), null, 10)).Reports.Select(r => r.Values[3]));
        Assert.Equal(0, await store.DeleteReceivedBefore(sNow.AddDays(-3), batchSize: 2));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task ServersStartingTogetherOnAnEmptyStoreMigrateItOnce(StoreKind kind)
    {
        using var test = TestStore.Create(kind);

        var stores = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(test.Open)));
        foreach (var store in stores)
            store.Dispose();

        using var reopened = test.Open();
        Assert.True(await reopened.Add(ReportForm.Error, sNow, Error("after", rid: Rid(1))));
        Assert.Equal([SchemaMigrations.Latest], Column(test, "SELECT version FROM schema_version"));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public void AStoreOfANewerSchemaIsRefusedAndLeftAlone(StoreKind kind)
    {
        using var test = TestStore.Create(kind);
        test.Open().Dispose();
        Execute(test, $"UPDATE schema_version SET version = {SchemaMigrations.Latest + 1}");

        var refusal = Assert.Throws<InvalidOperationException>(test.Open);

        Assert.Contains("newer", refusal.Message, StringComparison.Ordinal);
        Assert.Equal([SchemaMigrations.Latest + 1], Column(test, "SELECT version FROM schema_version"));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task AnEndedSessionIsKeptUntilItsCookieExpires(StoreKind kind)
    {
        using var test = TestStore.Create(kind);
        using var first = test.Open();
        using var second = test.Open();
        var (a, b, c) = (Rid(1), Rid(2), Rid(3));

        await first.EndSession(a, expires: 1_000, now: 0);
        await first.EndSession(b, expires: 2_000, now: 0);
        // Ending a session twice, from either server, keeps it ended.
        await second.EndSession(b, expires: 2_000, now: 0);
        Assert.Equal(new[] { true, true, false }, await Ended(second, a, b, c));

        // Each logout forgets the sessions whose cookies have expired by then.
        await second.EndSession(c, expires: 3_000, now: 1_000);
        Assert.Equal(new[] { false, true, true }, await Ended(first, a, b, c));
        Assert.Equal([2L], Column(test, $"SELECT COUNT(*) FROM {ReportStore.EndedSessionsTable}"));
    }

    [Fact]
    public async Task AnSqliteFileFromBeforeSchemaVersionsKeepsItsReportsAndCountsThem()
    {
        using var test = TestStore.Sqlite();
        using (var connection = new SqliteConnection($"Data Source={test.SqlitePath};Pooling=False"))
        {
            connection.Open();
            ReportStore.Execute(connection, null, "CREATE TABLE errors (id INTEGER PRIMARY KEY, received TEXT NOT NULL, a TEXT, av TEXT, s TEXT, m TEXT, ms TEXT, st TEXT, gi TEXT, mpi TEXT, dm TEXT, dt TEXT, os TEXT)");
            ReportStore.Execute(connection, null, "CREATE TABLE feedback (id INTEGER PRIMARY KEY, received TEXT NOT NULL, a TEXT, av TEXT, e TEXT, m TEXT, dm TEXT, dt TEXT, os TEXT)");
            ReportStore.Execute(connection, null, "INSERT INTO errors (received, a, av, ms, dm, dt, os) VALUES ('2026-01-02T03:04:05.0000000Z', 'Quarvel', '1.0', 'old crash', '', 'Desktop', '')");
            ReportStore.Execute(connection, null, "INSERT INTO feedback (received, a, av, e, m, dm, dt, os) VALUES ('2026-01-02T03:04:05.0000000Z', 'Quarvel', '1.0', '', 'old note', '', 'Desktop', '')");
        }

        using var store = test.Open();
        await store.Add(ReportForm.Error, sNow, Error("old crash", rid: Rid(2)));

        Assert.Equal([("old crash", 2L)], Counts(await store.MessageCounts(null, MessageOrder.Count, 10)));
        var old = (await store.Page(ReportForm.Error, new ReportFilter(), null, 10)).Reports[^1];
        Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), old.ReceivedUtc);
        Assert.Equal("old note", Assert.Single((await store.Page(ReportForm.Feedback, new ReportFilter(), null, 10)).Reports).Values[3]);
    }

    internal static string Rid(int n) => n.ToString("x32", System.Globalization.CultureInfo.InvariantCulture);

    internal static string?[] Error(string? message, string version = "1.0", string? rid = null) =>
        ["Quarvel", version, "Tests", "Run", message, "at Tests.Run()", null, null, "PC", "Desktop", "Linux", rid];

    private static string?[] Feedback(string message, string version = "1.0", string? rid = null) =>
        ["Quarvel", version, "player@example.com", message, "PC", "Desktop", "Linux", rid];

    private static List<string?> Messages(ReportPage page) => [.. page.Reports.Select(r => r.Values[4])];

    private static async Task<bool[]> Ended(ReportStore store, params string[] ids) =>
        await Task.WhenAll(ids.Select(id => store.IsSessionEnded(id)));

    private static IEnumerable<(string?, long)> Counts(IEnumerable<MessageCount> counts) => counts.Select(c => (c.Message, c.Count));

    private static void Execute(TestStore test, string sql)
    {
        using var source = test.Dialect().Open();
        using var connection = source.OpenConnection();
        ReportStore.Execute(connection, null, sql);
    }

    private static List<long> Column(TestStore test, string sql)
    {
        using var source = test.Dialect().Open();
        using var connection = source.OpenConnection();
        using DbCommand command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var values = new List<long>();
        while (reader.Read())
            values.Add(Convert.ToInt64(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture));
        return values;
    }
}
