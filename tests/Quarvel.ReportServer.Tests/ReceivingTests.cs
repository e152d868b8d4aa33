using System.Text.Json;

namespace Quarvel.ReportServer.Tests;

/// <summary>The forms as the game posts them are stored field by field, exactly, and kept.</summary>
public sealed class ReceivingTests
{
    public static TheoryData<string> Texts => new()
    {
        "plain",
        "",
        "Grüße, 日本語, 🎮",
        "line one\r\nline two\n\tthree\r\n",
        "a|b§c|§", // the separators of the game's unsent-report store
        "a+b=c&d%20e?f#g;h/", // characters that mean something in a form body
        "  spaces around  ",
    };

    public static TheoryData<StoreKind, string> KindsAndTexts()
    {
        var data = new TheoryData<StoreKind, string>();
        foreach (var kind in Enum.GetValues<StoreKind>())
        {
            foreach (var text in Texts)
                data.Add(kind, text);
        }
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(KindsAndTexts))]
    public async Task ErrorReportIsStoredExactlyWithTheTimeReceived(StoreKind kind, string text)
    {
        using var store = TestStore.Create(kind);
        await using var server = await RunningServer.Start(store);
        // Each field gets its own value, so a field stored in another's column shows.
        var form = GameForms.Error([.. GameForms.ErrorFields.Select(name => (name, (string?)(name + ":" + text)))]);

        var before = DateTime.UtcNow;
        Assert.Equal(200, await server.PostAsGame("/app/error", form));
        var after = DateTime.UtcNow;

        var report = Assert.Single((await server.Export()).GetProperty("errors").EnumerateArray());
        GameForms.AssertStored(GameForms.ErrorFields, form, report);
        var received = report.GetProperty("received").GetDateTime();
        Assert.Equal(DateTimeKind.Utc, received.Kind);
        Assert.InRange(received, before, after);
    }

    [SkippableTheory]
    [MemberData(nameof(KindsAndTexts))]
    public async Task FeedbackIsStoredExactly(StoreKind kind, string text)
    {
        using var store = TestStore.Create(kind);
        await using var server = await RunningServer.Start(store);
        var form = GameForms.Feedback([.. GameForms.FeedbackFields.Select(name => (name, (string?)(name + ":" + text)))]);

        Assert.Equal(200, await server.PostAsGame("/app/feedback", form));

        GameForms.AssertStored(GameForms.FeedbackFields, form, Assert.Single((await server.Export()).GetProperty("feedback").EnumerateArray()));
    }

    [Fact]
    public async Task AbsentFieldsAreStoredAsNullAndEmptyOnesAsEmpty()
    {
        using var store = TestStore.Sqlite();
        await using var server = await RunningServer.Start(store);
        // A first report as the game sends it: only the message of the optional fields, the product name empty.
        var form = GameForms.Error(("a", ""), ("ms", "boom"), ("s", ""));

        Assert.Equal(200, await server.PostAsGame("/app/error", form));

        var report = Assert.Single((await server.Export()).GetProperty("errors").EnumerateArray());
        GameForms.AssertStored(GameForms.ErrorFields, form, report);
        Assert.Equal(JsonValueKind.Null, report.GetProperty("st").ValueKind);
        Assert.Equal("", report.GetProperty("s").GetString());
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task AReportSentAgainIsAnsweredButStoredOnce(StoreKind kind)
    {
        using var store = TestStore.Create(kind);
        await using var server = await RunningServer.Start(store);
        var id = "0123456789abcdef0123456789ABCDEF";

        Assert.Equal(200, await server.PostAsGame("/app/error", GameForms.Error(("ms", "first"), ("rid", id))));
        Assert.Equal(200, await server.PostAsGame("/app/error", GameForms.Error(("ms", "first\r\n[resend]"), ("rid", id.ToLowerInvariant()))));
        Assert.Equal(200, await server.PostAsGame("/app/feedback", GameForms.Feedback(("rid", id))));
        Assert.Equal(200, await server.PostAsGame("/app/feedback", GameForms.Feedback(("rid", id))));

        var export = await server.Export();
        var report = Assert.Single(export.GetProperty("errors").EnumerateArray());
        Assert.Equal(("first", id.ToLowerInvariant()), (report.GetProperty("ms").GetString(), report.GetProperty("rid").GetString()));
        Assert.Single(export.GetProperty("feedback").EnumerateArray());
    }

    [Fact]
    public async Task ReportsPastTheRetentionAreDeletedAtStartUp()
    {
        using var store = TestStore.Sqlite();
        using (var direct = store.Open())
        {
            await direct.Add(ReportForm.Error, DateTime.UtcNow.AddDays(-8), StoreTests.Error("eight days old"));
            await direct.Add(ReportForm.Error, DateTime.UtcNow.AddDays(-6), StoreTests.Error("six days old"));
        }

        await using var server = await RunningServer.Start(store, settings: "--ReportServer:RetentionDays=7");

        var deadline = DateTime.UtcNow.AddSeconds(10);
        while ((await server.Export()).GetProperty("errors").GetArrayLength() != 1)
        {
            Assert.True(DateTime.UtcNow < deadline, "the old report was not deleted");
            await Task.Delay(20);
        }
        Assert.Equal("six days old", (await server.Export()).GetProperty("errors")[0].GetProperty("ms").GetString());
    }

    [Fact]
    public async Task PingAnswersTheGamesProbe()
    {
        using var store = TestStore.Sqlite();
        await using var server = await RunningServer.Start(store, adminToken: null);

        Assert.Equal(200, await server.PingAsGame());
    }

    [Fact]
    public async Task ReportsAreKeptAcrossARestartAndListedNewestFirst()
    {
        using var store = TestStore.Sqlite();
        await using (var first = await RunningServer.Start(store))
        {
            Assert.Equal(200, await first.PostAsGame("/app/error", GameForms.Error(("ms", "before restart"))));
            Assert.Equal(200, await first.PostAsGame("/app/feedback", GameForms.Feedback(("m", "before restart"))));
        }

        await using var second = await RunningServer.Start(store);
        Assert.Equal(200, await second.PostAsGame("/app/error", GameForms.Error(("ms", "after restart"))));
        Assert.Equal(200, await second.PostAsGame("/app/feedback", GameForms.Feedback(("m", "after restart"))));

        var export = await second.Export();
        Assert.Equal(["after restart", "before restart"], Values(export, "errors", "ms"));
        Assert.Equal(["after restart", "before restart"], Values(export, "feedback", "m"));
    }

    private static IEnumerable<string?> Values(JsonElement export, string list, string field) =>
        export.GetProperty(list).EnumerateArray().Select(report => report.GetProperty(field).GetString());
}
