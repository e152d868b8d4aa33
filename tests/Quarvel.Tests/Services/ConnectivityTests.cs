using Quarvel.Engine.UI;
using Quarvel.Tests.Support;
using Quarvel.UI;
using static Quarvel.Tests.Services.OnlineGame;

namespace Quarvel.Tests.Services;

/// <summary>The connectivity test against a real server: start-up online and offline, the toast on request, the no-connection panel.</summary>
public sealed class ConnectivityTests : IDisposable
{
    private const string Record = "1.0|Ads|OnPause|stored earlier|||";
    private const string Panel = "UI/Canvas/NoInternetConnectionPanel";

    private readonly TestHttpServer mServer = new();

    public void Dispose() => mServer.Dispose();

    public static TheoryData<Reply?> Offline => new() { Reply.ServerError, Reply.Close, Reply.Hang, null };

    [Theory]
    [MemberData(nameof(Offline))]
    public void StartingOfflineAnnouncesFalseOnceQuietlyAndKeepsTheStore(Reply? probe)
    {
        // null: nothing listens at the address any more.
        if (probe is { } reply) mServer.Answer(ProbePath, reply);
        else mServer.Dispose();
        using var game = new OnlineGame(mServer.Url, StoreWith(Record));

        game.Settle();

        Assert.False(game.Manager.isInternetConnection);
        Assert.Equal([false], game.Connections);
        Assert.Null(game.Toast);
        Assert.Equal(Record, game.Stored);
        Assert.Empty(mServer.RequestsTo(ErrorPath));
    }

    [Fact]
    public void StartingOnlineAnnouncesTrueAndEachTestAnnouncesAgain()
    {
        // A time-out far beyond the test: a probe served slowly on a busy machine still answers, and counts.
        using var game = new OnlineGame(mServer.Url, timeoutSeconds: 300);
        game.Settle();
        Assert.True(game.Manager.isInternetConnection);

        game.Manager.TestInternetConnection(true);
        game.Settle();

        Assert.Equal([true, true], game.Connections);
        Assert.Null(game.Toast);
        Assert.Equal(2, mServer.RequestsTo(ProbePath).Count);
        Assert.All(mServer.RequestsTo(ProbePath), r => Assert.Equal("GET", r.Method));
    }

    [Fact]
    public void ATestAskedToTellShowsTheToastOnlyWhenOffline()
    {
        mServer.Answer(ProbePath, Reply.ServerError);
        using var game = new OnlineGame(mServer.Url);
        game.Settle();
        Assert.Null(game.Toast);

        game.Manager.TestInternetConnection(true);
        game.Settle();

        Assert.Equal("No internet connection", game.Toast);
        Assert.Equal([false, false], game.Connections);
    }

    [Fact]
    public void TheLastTestToCompleteDecides()
    {
        // A time-out far beyond the test: the hanging probe ends when the test ends it.
        using var game = new OnlineGame(mServer.Url, timeoutSeconds: 300);
        game.Settle();

        mServer.Answer(ProbePath, Reply.Hang);
        game.Manager.TestInternetConnection(false);
        mServer.WaitForRequests(2);
        mServer.Answer(ProbePath, Reply.Ok);
        game.Manager.TestInternetConnection(false);
        game.RunUntil(() => game.Connections.Count == 2, "the second probe's result not in");
        // The client may send the ended request again on a new connection: that one is refused too.
        mServer.Answer(ProbePath, Reply.ServerError);
        mServer.EndHangingRequests();
        game.Settle();

        // The hanging probe failed after the second one answered.
        Assert.Equal([true, true, false], game.Connections);
        Assert.False(game.Manager.isInternetConnection);
    }

    [Fact]
    public void AfterQuitATestUnderWayReportsNothing()
    {
        mServer.Answer(ProbePath, Reply.Hang);
        using var game = new OnlineGame(mServer.Url);

        game.Game.Scene.Quit();
        game.Settle();

        Assert.Empty(game.Connections);
        Assert.False(game.Manager.isInternetConnection);
    }

    [Fact]
    public void EachRetryStartsATestAndTheRetryStateStaysUntilHidden()
    {
        mServer.Answer(ProbePath, Reply.ServerError);
        // The server answers each probe: with a time-out far beyond the test, every probe settles only
        // once the server has received it, however slowly a busy machine serves it.
        using var game = new OnlineGame(mServer.Url, timeoutSeconds: 300);
        game.Settle();
        var retryButton = game.Game.At(Panel + "/RetryButton").GetComponent<Button>()!;
        var retryImage = game.Game.At(Panel + "/RetryButton/Image");

        NoInternetConnectionUI.Instance.Show();
        game.Game.Frames(1);
        Assert.True(game.Game.At(Panel).ActiveSelf);
        Assert.False(retryImage.ActiveSelf);

        game.Game.Click("NoInternetConnectionPanel/Dialog/Buttons/PositiveButton");
        game.Settle();
        game.Game.Click("NoInternetConnectionPanel/Dialog/Buttons/PositiveButton");
        game.Settle();

        Assert.Equal(3, mServer.RequestsTo(ProbePath).Count);
        Assert.Equal([false, false, false], game.Connections);
        Assert.True(retryImage.ActiveSelf);
        Assert.False(retryButton.Interactable);
        Assert.True(game.Game.At(Panel).ActiveSelf);
        // The test's result does not come back to the panel, and it never shows a toast.
        Assert.Null(game.Toast);

        game.Game.Click("NoInternetConnectionPanel/Dialog/Buttons/NegativeButton");

        Assert.False(game.Game.At(Panel).ActiveSelf);
        Assert.False(retryImage.ActiveSelf);
        Assert.False(retryButton.Interactable);
        Assert.False(NoInternetConnectionUI.Instance.Enabled);
    }

    [Fact]
    public void TheOpenPanelTakesTheTapsMeantForTheMenuBelow()
    {
        using var game = new OnlineGame(mServer.Url);
        game.Settle();
        NoInternetConnectionUI.Instance.Show();
        game.Game.Frames(1);
        var tile = game.Game.Find("MainMenuPanel/Menu/#0");

        game.Game.ClickScreen(tile.GetComponent<RectTransform>()!.Position);

        Assert.Equal("MainMenuPanel", ShownPanel(game));
    }

    private static string ShownPanel(OnlineGame game)
    {
        foreach (var name in new[] { "MainMenuPanel", "GameStartPanel", "GamePanel" })
            if (game.Game.At("UI/Canvas/" + name).ActiveSelf) return name;
        return "none";
    }
}
