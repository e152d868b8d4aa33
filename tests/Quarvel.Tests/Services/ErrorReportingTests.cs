using Quarvel.Core;
using Quarvel.Engine.Core;
using Quarvel.Engine.Platform;
using Quarvel.Services;
using Quarvel.Tests.Support;
using Quarvel.UI;
using static Quarvel.Tests.Services.OnlineGame;

namespace Quarvel.Tests.Services;

/// <summary>
/// Error reports, their store and resend, and feedback, against a real server: what is sent, what
/// is stored when it cannot be, and that reporting never feeds on its own failures.
/// </summary>
public sealed class ErrorReportingTests : IDisposable
{
    private static readonly string[] sDeviceFields = ["dm", "dt", "os"];

    private readonly TestHttpServer mServer = new();

    public void Dispose() => mServer.Dispose();

    // The base address is given with a trailing "/": the paths must still come out single-slashed.
    private OnlineGame Start(MemoryPreferenceStore? prefs = null)
    {
        var game = new OnlineGame(mServer.Url + "/", prefs);
        game.Settle();
        return game;
    }

    private static string[] Names(ReceivedRequest request) => request.Form.Select(f => f.Key).ToArray();

    // ---- What a report carries ----

    [Fact]
    public void AnErrorLevelMessageIsPostedWithThePrefixAndTheDeviceFields()
    {
        using var game = Start();

        game.Game.Services.Log.Error("disk full");
        game.Settle();

        var report = Assert.Single(mServer.RequestsTo(ErrorPath));
        Assert.Equal("POST", report.Method);
        Assert.Equal(["a", "av", "s", "m", "ms", "st", "dm", "dt", "os", "rid"], Names(report));
        Assert.Matches("^[0-9a-f]{32}$", report.Field("rid"));
        Assert.Equal("Quarvel", report.Field("a"));
        Assert.Equal("1.0", report.Field("av"));
        Assert.Equal("", report.Field("s"));
        Assert.Equal("", report.Field("m"));
        Assert.Equal("[LogType-Error]\r\ndisk full", report.Field("ms"));
        Assert.Contains(nameof(AnErrorLevelMessageIsPostedWithThePrefixAndTheDeviceFields), report.Field("st"));
        Assert.Equal("Desktop", report.Field("dt"));
        Assert.Equal(game.Game.Services.Device.DeviceModel, report.Field("dm"));
        Assert.Equal(game.Game.Services.Device.OperatingSystem, report.Field("os"));
        Assert.Equal("", game.Stored);
    }

    [Fact]
    public void AnExplicitErrorLeavesOutTheAbsentFieldsAndShowsTheToastOnlyWhenAsked()
    {
        using var game = Start();

        _ = new Error("Ads", "OnPause", "refresh failed", false);
        game.Settle();
        Assert.Null(game.Toast);
        _ = new Error("Ads", "OnResume", "twice");
        Assert.Equal("Sorry, error occurred", game.Toast);
        game.Settle();

        var reports = mServer.RequestsTo(ErrorPath);
        Assert.Equal(2, reports.Count);
        Assert.All(reports, r => Assert.Equal(["a", "av", "s", "m", "ms", "dm", "dt", "os", "rid"], Names(r)));
        Assert.Equal(["OnPause", "OnResume"], reports.Select(r => r.Field("m")!).Order());
        Assert.NotEqual(reports[0].Field("rid"), reports[1].Field("rid"));
    }

    [Theory]
    [InlineData(LogType.Warning, "POST failed")]
    [InlineData(LogType.Log, "started")]
    [InlineData(LogType.Assert, "assumption broken")]
    [InlineData(LogType.Error, "Internal error: x")]
    [InlineData(LogType.Error, "an Internal error inside")]
    public void MessagesThatAreNoErrorsAndInternalErrorsAreNotReported(LogType type, string message)
    {
        using var game = Start();

        game.Game.Services.Log.Write(message, "", type);
        game.Settle();

        Assert.Empty(mServer.RequestsTo(ErrorPath));
    }

    [Theory]
    // log messages as type:text; the messages reported, in order
    [InlineData("E:boom,E:boom", "boom")]
    [InlineData("E:boom,E:bang,E:boom", "boom,bang,boom")]
    [InlineData("E:boom,W:warn,E:boom", "boom")]
    [InlineData("E:boom,R:Internal error,R:boom", "boom")]
    [InlineData("R:same,E:same", "[LogType-Error]\r\nsame")]
    [InlineData("E:,E:", ",")]
    public void TheSameTextRightAfterItIsReportedOnce(string logged, string reported)
    {
        using var game = Start();

        foreach (var entry in logged.Split(','))
        {
            var type = entry[0] switch { 'E' => LogType.Exception, 'R' => LogType.Error, _ => LogType.Warning };
            game.Manager.HandleLog(entry[2..], "at Somewhere()", type);
            game.Settle();
        }

        var messages = mServer.RequestsTo(ErrorPath).Select(r => r.Field("ms")!).ToArray();
        Assert.Equal(reported.Split(','), messages);
    }

    // ---- The store ----

    public static TheoryData<Reply?> Failures => new() { Reply.ServerError, Reply.Close, Reply.Hang, null };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedReportIsStoredAsARecordAndFlushed(Reply? failure)
    {
        using var game = Start();
        if (failure is { } reply) mServer.Answer(ErrorPath, reply);
        else mServer.Dispose();
        int flushes = game.Prefs.FlushCount;

        game.Manager.HandleLog("a|b§c", "at X|Y §", LogType.Exception);
        game.Settle();

        Assert.Equal("1.0|||a/b$c|at X/Y $||", game.StoredWithoutIds);
        Assert.True(game.Prefs.FlushCount > flushes);
        // The report keeps the id it was sent with.
        if (failure is not null) Assert.Equal(Assert.Single(mServer.RequestsTo(ErrorPath)).Field("rid"), Assert.Single(game.StoredIds));
        Assert.Null(game.Toast);
    }

    [Fact]
    public void AFurtherFailureIsAppendedAfterASectionSign()
    {
        using var game = Start(StoreWith());
        mServer.Answer(ErrorPath, Reply.ServerError);

        _ = new Error("Ads", "OnPause", "first", false);
        game.Settle();
        _ = new Error("Ads|x", null, "second", false);
        game.Settle();

        Assert.Equal("1.0|Ads|OnPause|first|||§1.0|Ads|x||second|||", game.StoredWithoutIds);
    }

    [Fact]
    public void TheStoreKeepsTheNewestFiftyRecords()
    {
        var records = Enumerable.Range(0, GameManager.MAX_STORED_ERRORS).Select(i => $"1.0|s|m|old {i}|||").ToArray();
        mServer.DefaultReply = Reply.ServerError;
        using var game = Start(StoreWith(records));

        _ = new Error("s", "m", "new", false);
        game.Settle();

        var kept = game.Stored.Split('§');
        Assert.Equal(GameManager.MAX_STORED_ERRORS, kept.Length);
        Assert.Equal("1.0|s|m|old 1|||", kept[0]);
        Assert.Equal("1.0|s|m|new|||", WithoutIds(kept[^1]));
    }

    [Fact]
    public void StartingOnlineResendsThisVersionsRecordsDropsOlderOnesAndReportsDamagedOnes()
    {
        using var game = Start(StoreWith(
            "1.0|Ads|OnPause|first/one|at A|gi|mpi",
            "1.0|a|b|c|d|e|f|g",
            "0.9|Ads|OnPause|older|||"));

        var reports = mServer.RequestsTo(ErrorPath);
        Assert.Equal(2, reports.Count);
        var resend = Assert.Single(reports, r => r.Field("s") == "Ads");
        Assert.Equal(["a", "av", "s", "m", "ms", "st", "gi", "mpi", "dm", "dt", "os", "rid"], Names(resend));
        Assert.Equal(["OnPause", "first/one\r\n[resend]", "at A", "gi", "mpi"], new[] { "m", "ms", "st", "gi", "mpi" }.Select(n => resend.Field(n)!));
        var damaged = Assert.Single(reports, r => r.Field("s") == "GameManager");
        Assert.Equal("CheckForUnsentErrors", damaged.Field("m"));
        Assert.Equal("data-corrupted;\r\ndataLength: 8", damaged.Field("ms"));
        Assert.Null(damaged.Field("st"));
        Assert.Equal("", game.Stored);
        Assert.Null(game.Toast);
    }

    [Fact]
    public void AFailedReportSurvivesARestartOfflineAndIsResentOnceTheServerIsUp()
    {
        mServer.DefaultReply = Reply.ServerError;
        var store = new MemoryPreferenceStore();
        using (var first = Start(store))
        {
            _ = new Error("Ads", "OnPause", "lost?", false);
            first.Settle();
            first.Game.Scene.Quit();
        }
        const string record = "1.0|Ads|OnPause|lost?|||";
        Assert.Equal(record, WithoutIds(store.GetString("error", "")));
        string id = mServer.RequestsTo(ErrorPath)[^1].Field("rid")!;

        using var second = Start(store);
        Assert.Equal(id, Assert.Single(second.StoredIds));
        Assert.Equal([false], second.Connections);

        mServer.DefaultReply = Reply.Ok;
        second.Manager.TestInternetConnection(false);
        second.Settle();
        second.Quiet();

        var delivered = mServer.RequestsTo(ErrorPath).Where(r => r.Field("ms") == "lost?\r\n[resend]").ToArray();
        Assert.Equal(id, Assert.Single(delivered).Field("rid"));
        Assert.Equal("", second.Stored);
    }

    [Fact]
    public void AResendThatFailsAgainIsStoredAgainMarkedOnceMore()
    {
        mServer.Answer(ErrorPath, Reply.ServerError);

        using var game = Start(StoreWith("1.0|s|m|msg\r\n[resend]|st||"));

        Assert.Equal("1.0|s|m|msg\r\n[resend]\r\n[resend]|st||", game.StoredWithoutIds);
    }

    [Fact]
    public void AHugeReportIsStoredCutUnderItsIdAndResentAsStored()
    {
        mServer.Answer(ErrorPath, Reply.ServerError);
        using var game = Start();
        string stack = new string('a', 1 << 20);

        game.Manager.HandleLog("huge", stack, LogType.Exception);
        game.Settle();

        var sent = Assert.Single(mServer.RequestsTo(ErrorPath));
        Assert.Equal(stack, sent.Field("st")); // sent whole: the cut is the store's
        string record = game.Stored;
        Assert.InRange(record.Length, 1, UnsentErrorCodec.MAX_RECORD_LENGTH);
        var stored = UnsentErrorCodec.Read(record);
        Assert.Equal(sent.Field("rid"), stored.Id);
        Assert.Equal("huge", stored.Report!.Message);
        Assert.EndsWith(UnsentErrorCodec.CUT_MARK, stored.Report.StackTrace);
        Assert.StartsWith(stored.Report.StackTrace![..^UnsentErrorCodec.CUT_MARK.Length], stack);

        // A resend that fails again, its message marked, keeps the record within its bound and its id.
        game.Manager.CheckForUnsentErrors();
        game.Settle();
        Assert.InRange(game.Stored.Length, 1, UnsentErrorCodec.MAX_RECORD_LENGTH);
        var again = UnsentErrorCodec.Read(game.Stored);
        Assert.Equal((stored.Id, "huge\r\n[resend]"), (again.Id, again.Report!.Message));

        mServer.Answer(ErrorPath, Reply.Ok);
        game.Manager.CheckForUnsentErrors();
        game.Settle();

        var resent = mServer.RequestsTo(ErrorPath)[^1];
        Assert.Equal((stored.Id, "huge\r\n[resend]\r\n[resend]", again.Report.StackTrace), (resent.Field("rid"), resent.Field("ms"), resent.Field("st")));
        Assert.Equal("", game.Stored);
    }

    [Fact]
    public void AReportDeliveredWhileOfflineStartsATestAndOneDeliveredOnlineDoesNot()
    {
        mServer.Answer(ProbePath, Reply.ServerError);
        using var game = Start(StoreWith("1.0|s|m|waiting|||"));
        Assert.False(game.Manager.isInternetConnection);

        mServer.Answer(ProbePath, Reply.Ok);
        _ = new Error("s", "m", "delivered", false);
        game.Settle();
        Assert.True(game.Manager.isInternetConnection);
        Assert.Equal([false, true], game.Connections);
        Assert.Contains(mServer.RequestsTo(ErrorPath), r => r.Field("ms") == "waiting\r\n[resend]");

        _ = new Error("s", "m", "again", false);
        game.Settle();
        Assert.Equal(2, mServer.RequestsTo(ProbePath).Count);
    }

    [Fact]
    public void AReportUnderWayAtQuitIsAbandoned()
    {
        mServer.Answer(ErrorPath, Reply.Hang);
        using var game = Start();

        _ = new Error("s", "m", "in flight", false);
        game.Game.Scene.Quit();
        game.Settle();

        Assert.Equal("", game.Stored);
    }

    [Fact]
    public void AResentRecordStaysStoredUnderItsIdUntilTheServerHasItAndItsRemovalIsFlushed()
    {
        mServer.Answer(ErrorPath, Reply.Hang);
        string[] records = ["1.0|s|m|first|||", "1.0|s|m|second|||"];
        using var game = new OnlineGame(mServer.Url, StoreWith(records));
        game.RunUntil(() => mServer.RequestsTo(ErrorPath).Count == 2, "the resends not at the server");

        // In flight: still stored, under the ids they were sent with.
        Assert.Equal(string.Join("§", records), game.StoredWithoutIds);
        var ids = game.StoredIds;
        Assert.Equal(ids.Order(), mServer.RequestsTo(ErrorPath).Select(r => r.Field("rid")!).Order());

        // A second pass while they are in flight sends neither again.
        game.Manager.CheckForUnsentErrors();
        game.Game.Frames(3);
        Thread.Sleep(200);
        Assert.Equal(2, mServer.RequestsTo(ErrorPath).Count);

        // Failed: each stays in its place and keeps its id, marked once more.
        mServer.EndHangingRequests();
        game.Settle();
        Assert.Equal("1.0|s|m|first\r\n[resend]|||§1.0|s|m|second\r\n[resend]|||", game.StoredWithoutIds);
        Assert.Equal(ids, game.StoredIds);

        // Delivered: gone from the store, and the store flushed once the pass is over.
        mServer.Answer(ErrorPath, Reply.Ok);
        int flushes = game.Prefs.FlushCount;
        game.Manager.CheckForUnsentErrors();
        game.Settle();
        Assert.Equal("", game.Stored);
        Assert.True(game.Prefs.FlushCount > flushes);
        Assert.Equal(ids.Order(), mServer.RequestsTo(ErrorPath).Skip(2).Select(r => r.Field("rid")!).Order());
    }

    [Fact]
    public void AStoredRecordStillBeingResentAtQuitStaysInTheStore()
    {
        mServer.Answer(ErrorPath, Reply.Hang);
        const string record = "1.0|s|m|kept|||";
        var store = StoreWith(record);
        using var game = new OnlineGame(mServer.Url, store);
        game.RunUntil(() => mServer.RequestsTo(ErrorPath).Count > 0, "no resend at the server");

        game.Game.Scene.Quit();

        Assert.Equal(record, WithoutIds(store.GetString("error", "")));
        Assert.True(store.FlushCount > 0);
    }

    [Fact]
    public void ControlCharactersAreTakenOutOfEveryFieldOfReportsAndFeedbackButLineBreaksAndTabsStay()
    {
        using var game = Start();
        const string dirty = "a\u0000b\u0007c\u001Bd\u007Fe\u0085f\r\n\tg";
        const string clean = "abcdef\r\n\tg";

        game.Manager.SendError(dirty, dirty, dirty, dirty, dirty, dirty);
        game.Manager.SendFeedback(dirty, dirty);
        game.Settle();

        var report = Assert.Single(mServer.RequestsTo(ErrorPath));
        Assert.All(new[] { "s", "m", "ms", "st", "gi", "mpi" }, n => Assert.Equal(clean, report.Field(n)));
        var feedback = Assert.Single(mServer.RequestsTo(FeedbackPath));
        Assert.Equal((clean, clean), (feedback.Field("e"), feedback.Field("m")));
    }

    // ---- No report about reporting ----

    [Fact]
    public void WhileTheServerIsDownAFailedReportStartsNoOtherReport()
    {
        using var game = Start();
        mServer.Dispose();

        game.Game.Services.Log.Error("disk full");
        game.Settle();
        game.Quiet();

        // The failed post was logged as a warning; nothing was reported about it.
        Assert.Contains(game.Logged, l => l.Type == LogType.Warning && l.Message.Contains(ErrorPath));
        Assert.Single(game.Stored.Split('§'));
        Assert.StartsWith("1.0|||[LogType-Error]\r\ndisk full|", game.Stored);
    }

    [Fact]
    public void AStoreThatCannotBeWrittenIsLoggedButNotReported()
    {
        // The preference file's folder is a plain file: every flush fails and logs an error.
        string blocker = Path.Combine(Path.GetTempPath(), $"quarvel-blocker-{Guid.NewGuid():N}");
        File.WriteAllText(blocker, "");
        try
        {
            mServer.Answer(ErrorPath, Reply.ServerError);
            var log = new Log();
            var logged = new List<(LogType Type, string Message)>();
            log.MessageLogged += (message, _, type) => logged.Add((type, message));
            var prefs = new PreferenceFile(Path.Combine(blocker, "prefs.json"), log);
            using var http = new HttpWebClient(TimeSpan.FromSeconds(1), log);
            var web = new TrackingWebClient(http);
            var services = PlatformServices.Headless(prefs: prefs, web: web, log: log);
            var scene = QuarvelGame.Create(services, new GameTime(fixedStep: 1f / 60f), new GameRandom(1),
                new BuildSettings { ReportServerUrl = mServer.Url, ProbeUrl = mServer.Url + ProbePath });
            scene.Start();
            RunUntil(scene, () => web.Pending == 0);
            int before = mServer.RequestsTo(ErrorPath).Count;
            logged.Clear();

            GameManager.Instance.HandleLog("boom", "", LogType.Exception);
            // Till the failed report was stored and whatever that started has completed.
            RunUntil(scene, () => web.Pending == 0 && logged.Exists(l => l.Type == LogType.Error));

            Assert.Contains(logged, l => l.Type == LogType.Error && l.Message.Contains("preference file"));
            Assert.DoesNotContain(logged, l => l.Type == LogType.Exception);
            Assert.Equal(before + 1, mServer.RequestsTo(ErrorPath).Count);
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    /// <summary>Frames until <paramref name="condition"/> holds after a frame; fails after a generous ceiling of real time.</summary>
    private static void RunUntil(Scene scene, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        do
        {
            scene.Frame(1f / 60f);
            if (condition()) return;
            Thread.Sleep(2);
        }
        while (DateTime.UtcNow < deadline);
        throw new TimeoutException("the condition did not hold within 15 s");
    }

    // ---- Feedback ----

    public static TheoryData<string, string> Feedbacks => new()
    {
        { "", "Nice game" },
        { "Me@Example.org", "Spiele ✓ 世界 🎲 \uFFFF" },
        { new string('e', 10_000), new string('x', 1 << 20) },
    };

    [Theory]
    [MemberData(nameof(Feedbacks))]
    public void DeliveredFeedbackIsPostedWholeThankedAndThePanelClosed(string email, string message)
    {
        using var game = Start();
        FeedbackUI.Instance.Show();

        game.Manager.SendFeedback(email, message);
        game.Settle();
        game.Game.Frames(1);

        var feedback = Assert.Single(mServer.RequestsTo(FeedbackPath));
        Assert.Equal(["a", "av", "e", "m", "dm", "dt", "os"], Names(feedback));
        Assert.Equal(email, feedback.Field("e"));
        Assert.Equal(message, feedback.Field("m"));
        Assert.Equal("Quarvel", feedback.Field("a"));
        Assert.All(sDeviceFields, n => Assert.NotNull(feedback.Field(n)));
        Assert.Equal("Thank you for your feedback", game.Toast);
        Assert.False(game.Game.At("UI/Canvas/FeedbackPanel").ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void UndeliveredFeedbackIsToldLeavesThePanelOpenAndStoresNothing(Reply? failure)
    {
        using var game = Start();
        if (failure is { } reply) mServer.Answer(FeedbackPath, reply);
        else mServer.Dispose();
        FeedbackUI.Instance.Show();

        game.Manager.SendFeedback("me@example.org", "hello");
        game.Settle();
        game.Game.Frames(1);

        Assert.Equal("Feedback failed to send, check internet connection", game.Toast);
        Assert.True(game.Game.At("UI/Canvas/FeedbackPanel").ActiveSelf);
        Assert.Equal("", game.Stored);
        Assert.Empty(mServer.RequestsTo(ErrorPath));
    }

    // ---- Names ----

    [Theory]
    [InlineData("word hunt PRO", "WordHuntPro")]
    [InlineData("Quarvel", "Quarvel")]
    [InlineData("q", "Q")]
    [InlineData("  double  spaces ", "DoubleSpaces")]
    [InlineData(" ", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("éCLAIR bleu", "ÉclairBleu")]
    public void TheNoSpaceFormCapitalisesEachWord(string? name, string expected) =>
        Assert.Equal(expected, GameManager.NoSpaceFormat(name));

    [Fact]
    public void TheNoSpaceFormIsTheBuildsProductName()
    {
        _ = new GameFixture(settings: new BuildSettings { ProductName = " memory  TRAINER " });

        Assert.Equal("MemoryTrainer", GameManager.Instance.GetGameNameNoSpaceFormat());
        Assert.Equal("quarvel", GameManager.GAME_NAME_URL_FORMAT);
    }
}
