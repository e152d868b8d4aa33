using System.Globalization;
using System.Numerics;
using Quarvel.Advertising;
using Quarvel.Core;
using Quarvel.Engine.Input;
using Quarvel.Engine.Platform;
using Quarvel.Engine.Rendering;
using Quarvel.Tests.Support;
using static Quarvel.Tests.Flow.FlowDriver;

namespace Quarvel.Tests.Advertising;

/// <summary>
/// The banner and the interstitial on the real scene: loading, showing and hiding with the flow,
/// the retries of failed loads, the banner's height, and the refresh of a stale interstitial. The
/// network waits before each load completes, as a mobile one does, except where a test says otherwise.
/// </summary>
public class AdsTests
{
    private static readonly BuildSettings sSettings = new() { StorePageUrl = "https://store.test/quarvel" };

    /// <summary>A 540 × 960 screen at 96 dpi: a 90-unit banner type, 54 pixels tall.</summary>
    private const float BannerPixels = 54;

    /// <summary>Loads take half a second, as a mobile network's do, so that the states of a pending load show.</summary>
    private const float NetworkWait = 0.5f;

    private static GameFixture Game(int width = 540, int height = 960, float frameTime = 0.05f, IWebClient? web = null) =>
        new(width, height, seed: 7, frameTime: frameTime, settings: sSettings, web: web, adLoadSeconds: NetworkWait);

    /// <summary>The banner events raised from now on.</summary>
    private static List<bool> BannerEvents()
    {
        var events = new List<bool>();
        Quarvel.Services.EventHandler.onAdBannerVisibilityChanged += events.Add;
        return events;
    }

    private static DrawCommand[] Draw(GameFixture f)
    {
        var list = new DrawList();
        f.Scene.Draw(list);
        return list.Commands.ToArray();
    }

    /// <summary>The close button of the interstitial on screen (its quad is drawn just before its "×"), or none.</summary>
    private static Vector2? CloseButton(GameFixture f)
    {
        var commands = Draw(f);
        int cross = Array.FindIndex(commands, c => c.Text.ToString() == "×");
        return cross > 0 ? commands[cross - 1].Center : null;
    }

    private static void StartGame1(GameFixture f)
    {
        f.Click("MainMenuPanel/Menu/#0");
        f.Click("Canvas/GameStartPanel");
    }

    private static void QuitToMainMenu(GameFixture f)
    {
        f.Key(Key.Escape);
        f.Click("QuitToMainMenuPanel/Card/Buttons/PositiveButton");
    }

    // ---- Banner ----

    [Fact]
    public void AFreshStartLoadsTheBannerAndShowsItAtTheBottomOfTheMenuOnce()
    {
        var f = Game();
        var events = BannerEvents();
        Assert.False(Ads.Instance.IsBannerVisible);

        f.Wait(1);

        Assert.Equal([true], events);
        Assert.True(Ads.Instance.IsBannerVisible);
        Assert.Equal(BannerPixels, Ads.Instance.BannerHeight, 3);
        var banner = Draw(f).Last(c => c.Kind == DrawKind.Quad);
        Assert.Equal(new Vector2(270, BannerPixels / 2), banner.Center);
        Assert.Equal(new Vector2(540, BannerPixels), banner.Size);

        f.Wait(2);
        Assert.Equal([true], events);
    }

    [Fact]
    public void TheHouseNetworksBannerIsInPlaceOnTheMenusFirstFrameAndStaysThere()
    {
        var f = new GameFixture(seed: 7, frameTime: 0.05f, settings: sSettings);
        var first = Draw(f);
        float barBottom = f.Rect($"{MainMenuPanel}/Bottom").ScreenRect.Y;
        var events = BannerEvents();

        Assert.True(Ads.Instance.IsBannerVisible);
        Assert.Contains(first, c => c.Kind == DrawKind.Quad && c.Center == new Vector2(270, BannerPixels / 2) && c.Size == new Vector2(540, BannerPixels));
        Assert.InRange(barBottom, BannerPixels, 960);

        f.Wait(2);
        Assert.Empty(events);
        Assert.Equal(barBottom, f.Rect($"{MainMenuPanel}/Bottom").ScreenRect.Y);
    }

    [Fact]
    public void ClickingTheBannerOpensTheStorePageAndNotTheMenuBelowIt()
    {
        var f = Game();
        f.Wait(1);

        f.ClickAt(270, 960 - BannerPixels / 2);

        Assert.Equal([sSettings.StorePageUrl], f.Desktop.OpenedLinks);
        Assert.True(f.At("UI/Canvas/MainMenuPanel").ActiveSelf);
    }

    [Fact]
    public void AFailedBannerRaisesNothingAndIsTriedAgainEveryThirtySecondsUntilItLoads()
    {
        var f = Game();
        f.Services.Ads.ForceFailure = true; // the first load, under way, fails when it completes
        var events = BannerEvents();

        f.Wait(1);
        Assert.False(Ads.Instance.IsBannerLoading);
        Assert.Empty(events);

        f.Wait(29.4f); // the first failure was half a second after start-up
        Assert.False(Ads.Instance.IsBannerLoading);
        f.Wait(0.2f);
        Assert.True(Ads.Instance.IsBannerLoading);
        f.Wait(0.6f);
        Assert.False(Ads.Instance.IsBannerLoading);

        f.Services.Ads.ForceFailure = false;
        f.Wait(29.4f);
        Assert.Empty(events);
        f.Wait(1);
        Assert.Equal([true], events);
        Assert.True(Ads.Instance.IsBannerVisible);
    }

    [Fact]
    public void AFailedLoadOfAVisibleBannerHidesIt()
    {
        var f = Game();
        f.Wait(1);
        var events = BannerEvents();
        f.Services.Ads.ForceFailure = true;

        Ads.Instance.ReloadBanner();
        f.Wait(1);

        Assert.Equal([false], events);
        Assert.False(Ads.Instance.IsBannerVisible);
        Assert.Equal(0, Ads.Instance.BannerHeight);
        Assert.DoesNotContain(Draw(f), c => c.Center.Y < BannerPixels && c.Size.X == 540 && c.Size.Y == BannerPixels);
    }

    [Fact]
    public void AGameStartHidesTheBannerRequestsAnInterstitialAndRecordsWhen()
    {
        var f = Game();
        f.Wait(1);
        var events = BannerEvents();
        var before = DateTime.UtcNow;

        StartGame1(f);

        Assert.Equal([false], events);
        Assert.False(Ads.Instance.IsBannerVisible);
        Assert.True(GoogleAds.Instance.IsInterstitialLoading);
        var recorded = DateTime.FromFileTimeUtc(long.Parse(f.Prefs.GetString(Ads.PREF_INTERSTITIAL_TIME, ""), CultureInfo.InvariantCulture));
        Assert.InRange(recorded, before, DateTime.UtcNow);
    }

    [Fact]
    public void ABannerThatLoadsDuringPlayStaysHidden()
    {
        var f = Game();
        StartGame1(f); // before the first banner has loaded

        f.Wait(1);

        Assert.True(Ads.Instance.IsBannerLoaded);
        Assert.False(Ads.Instance.IsBannerVisible);
    }

    [Fact]
    public void TurningTheDeviceRebuildsAVisibleBannerAndShowsTheNewOne()
    {
        var f = Game();
        f.Wait(1);
        var events = BannerEvents();

        f.Resize(960, 540);
        f.Wait(0.3f);
        Assert.Equal([false], events);
        Assert.True(Ads.Instance.IsBannerLoading);
        f.Wait(0.5f);

        Assert.Equal([false, true], events);
        Assert.True(Ads.Instance.IsBannerVisible);
    }

    [Theory]
    [InlineData(1080, 1920, 480, 50)] // a phone, about 4.6 in: portrait ...
    [InlineData(1920, 1080, 480, 32)] // ... and landscape, 360 units tall
    [InlineData(1200, 1920, 240, 90)] // a tablet, about 9.4 in, either way
    [InlineData(1920, 1200, 240, 90)]
    [InlineData(1024, 600, 160, 50)] // about 7.4 in: landscape ...
    [InlineData(600, 1024, 160, 90)] // ... and portrait
    [InlineData(720, 1280, 0, 90)] // no density
    [InlineData(1280, 720, 0, 50)]
    [InlineData(640, 360, 0, 32)]
    [InlineData(1080, 1920, 0, 90)]
    [InlineData(1080, 1080, 0, 90)] // a square screen counts as landscape
    [InlineData(400, 1080, 0, 50)]
    public void TheBannerTypeHeightFollowsTheScreen(int width, int height, float dpi, float expected)
    {
        SceneFixture.CurrentScreen(width, height, dpi);

        Assert.Equal(expected, new Ads().Google.BannerTypeHeight);
    }

    [Fact]
    public void TheBannerHeightIsTheTypeHeightInPixelsWhileVisibleElseZero()
    {
        var f = Game(1080, 1920);
        f.Screen.Dpi = 480;
        f.Wait(1);

        Assert.Equal(150, Ads.Instance.BannerHeight);
        Assert.Equal(new Vector2(1080, 150), Draw(f).Last(c => c.Kind == DrawKind.Quad).Size);

        Ads.Instance.HideBanner();
        Assert.Equal(0, Ads.Instance.BannerHeight);
        Assert.False(Ads.Instance.IsBannerVisible);
    }

    [Fact]
    public void AnotherBannerProviderHasNoBannerOfItsOwn()
    {
        var f = Game();
        f.Wait(1);

        Ads.Instance.bannerAdProvider = Ads.AdProvider.Facebook;

        Assert.False(Ads.Instance.IsBannerVisible);
        Assert.False(Ads.Instance.IsBannerLoaded);
        Assert.False(Ads.Instance.IsBannerLoading);
        Assert.Equal(0, Ads.Instance.BannerHeight);
        // The banner itself still shows: only the provider the game asks is another.
        Assert.True(GoogleAds.Instance.BannerVisible);
    }

    // ---- Interstitial ----

    [Fact]
    public void QuittingAfterTheInterstitialLoadedShowsItOnceUntilItIsClosed()
    {
        var f = Game();
        StartGame1(f);
        f.Wait(1);

        QuitToMainMenu(f);
        var close = CloseButton(f);
        Assert.NotNull(close);
        f.ClickAt(270, 480); // the advert's body
        Assert.Equal([sSettings.StorePageUrl], f.Desktop.OpenedLinks);
        Assert.True(f.At("UI/Canvas/MainMenuPanel").ActiveSelf);

        f.ClickScreen(close.Value);
        Assert.Null(CloseButton(f));

        Ads.Instance.ShowInterstitial(); // the request is used up
        Assert.Null(CloseButton(f));
    }

    [Fact]
    public void QuittingBeforeTheInterstitialLoadedShowsNothingAndUsesTheRequestUp()
    {
        var f = Game();
        StartGame1(f);

        QuitToMainMenu(f);
        f.Wait(1);
        Assert.Null(CloseButton(f));
        Assert.True(Ads.Instance.IsInterstitialLoaded);

        Ads.Instance.ShowInterstitial();
        Assert.Null(CloseButton(f));
    }

    [Fact]
    public void AFailedInterstitialIsRequestedAgainThirtySecondsLaterAndRecordsTheTimeAgain()
    {
        var f = Game();
        f.Services.Ads.ForceFailure = true;
        StartGame1(f);
        f.Prefs.SetString(Ads.PREF_INTERSTITIAL_TIME, "1");

        f.Wait(30);
        Assert.Equal("1", f.Prefs.GetString(Ads.PREF_INTERSTITIAL_TIME, ""));
        f.Services.Ads.ForceFailure = false;
        f.Wait(1.5f);

        Assert.NotEqual("1", f.Prefs.GetString(Ads.PREF_INTERSTITIAL_TIME, ""));
        Assert.True(Ads.Instance.IsInterstitialLoaded);
    }

    // ---- Every slot: banner, interstitial, rewarded video ----

    /// <summary>One advert slot of the wrapper, as a test drives it.</summary>
    public sealed record Slot(string Name, Action Load, Func<bool> IsLoading)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Slot> Slots => new()
    {
        new Slot("banner", () => GoogleAds.Instance.LoadBanner(), () => GoogleAds.Instance.IsBannerLoading),
        new Slot("interstitial", () => GoogleAds.Instance.LoadInterstitial(), () => GoogleAds.Instance.IsInterstitialLoading),
        new Slot("rewarded video", () => GoogleAds.Instance.LoadRewardVideo(), () => GoogleAds.Instance.IsRewardVideoLoading),
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void AFailedLoadOfAnySlotIsTriedAgainThirtySecondsLaterWithoutLimit(Slot slot)
    {
        var f = Game();
        f.Services.Ads.ForceFailure = true;

        slot.Load();
        Assert.True(slot.IsLoading());

        for (int attempt = 0; attempt < 3; attempt++)
        {
            f.FramesUntil(() => !slot.IsLoading(), 1);
            float waited = f.FramesUntil(slot.IsLoading, 31) * f.FrameTime;
            Assert.InRange(waited, 29.95f, 30.05f);
        }
    }

    /// <summary>A one-shot slot with its way of telling that its advert was shown.</summary>
    public sealed record ShowSlot(string Name, Action ShowWhenReady, Func<bool> IsLoaded, Func<GameFixture, Func<int>> Shows)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<ShowSlot> ShowSlots => new()
    {
        new ShowSlot("interstitial", () => GoogleAds.Instance.ShowInterstitialWhenReady(), () => GoogleAds.Instance.IsInterstitialLoaded,
            f => () => CloseButton(f) is null ? 0 : 1),
        new ShowSlot("rewarded video", () => GoogleAds.Instance.ShowRewardVideoWhenReady(), () => GoogleAds.Instance.IsRewardVideoLoaded, f =>
        {
            int opened = 0;
            f.Services.Ads.RewardedVideo.Opening += (_, _) => opened++;
            return () => opened;
        }),
    };

    [Theory]
    [MemberData(nameof(ShowSlots))]
    public void AskedToShowWithoutAnAdvertASlotLoadsOneAndShowsItOnceItHasLoaded(ShowSlot slot)
    {
        var f = Game();
        var shows = slot.Shows(f);

        slot.ShowWhenReady();
        Assert.Equal(0, shows());
        f.Wait(1);
        Assert.Equal(1, shows());
        Assert.False(slot.IsLoaded());

        // The advert was used up; asking again with the slot's unit on hand neither shows nor loads.
        slot.ShowWhenReady();
        f.Wait(1);
        Assert.Equal(1, shows());
        Assert.False(slot.IsLoaded());
    }

    [Theory]
    [MemberData(nameof(ShowSlots))]
    public void AskedToShowWhileItsFirstLoadFailsASlotShowsTheAdvertOfTheRetry(ShowSlot slot)
    {
        var f = Game();
        var shows = slot.Shows(f);
        f.Services.Ads.ForceFailure = true;

        slot.ShowWhenReady();
        f.Wait(1);
        f.Services.Ads.ForceFailure = false;
        f.Wait(30.5f);

        Assert.Equal(1, shows());
    }

    // ---- Refresh on resume ----

    /// <summary>Records the forms posted to the report server; every request succeeds.</summary>
    private sealed class RecordingWebClient : IWebClient
    {
        private readonly List<WebRequest> mStarted = new();

        public List<IReadOnlyList<KeyValuePair<string, string>>> Posts { get; } = new();

        public WebRequest Get(string url) => Start(new WebRequest("GET", url));

        public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields)
        {
            Posts.Add(fields);
            return Start(new WebRequest("POST", url));
        }

        public void Pump()
        {
            foreach (var request in mStarted) request.Complete(200, null);
            mStarted.Clear();
        }

        private WebRequest Start(WebRequest request)
        {
            mStarted.Add(request);
            return request;
        }

        public IEnumerable<string> AdsReports() => Posts
            .Where(p => p.Contains(new("s", "Ads")))
            .Select(p => p.Single(field => field.Key == "m").Value + ": " + p.Single(field => field.Key == "ms").Value);
    }

    [Theory]
    [InlineData(31, null, 40, true, "refresh")]
    [InlineData(29, null, 40, true, "")]
    [InlineData(31, null, 29, true, "")] // a run of 30 minutes at most never refreshes
    [InlineData(31, null, 40, false, "")]
    [InlineData(null, "", 40, true, "")]
    [InlineData(null, "letters", 40, true, "OnPause: fileTime-parse-error")]
    [InlineData(null, "-1", 40, true, "OnPause: fileTime-parse-error")] // a number, but no moment
    [InlineData(-10, null, 40, true, "OnPause: time-span-is-negative")] // ten minutes from now
    public void AResumeReplacesALoadedInterstitialRequestedHalfAnHourAgoInALongRun(int? minutesAgo, string? raw, int runMinutes, bool loaded, string expected)
    {
        var web = new RecordingWebClient();
        var f = Game(frameTime: 60, web: web); // one frame a minute; the first is over
        if (loaded) Ads.Instance.LoadInterstitial();
        f.Frames(runMinutes - 1);
        string value = raw ?? DateTime.UtcNow.AddMinutes(-minutesAgo!.Value).ToFileTimeUtc().ToString(CultureInfo.InvariantCulture);
        f.Prefs.SetString(Ads.PREF_INTERSTITIAL_TIME, value);
        Assert.Equal(loaded, Ads.Instance.IsInterstitialLoaded);

        f.Scene.Pause(true);
        Assert.Equal(value, f.Prefs.GetString(Ads.PREF_INTERSTITIAL_TIME, ""));
        f.Scene.Pause(false);
        f.Frames(1);

        bool refreshed = f.Prefs.GetString(Ads.PREF_INTERSTITIAL_TIME, "") != value;
        Assert.Equal(expected == "refresh", refreshed);
        string[] reports = expected.StartsWith("OnPause", StringComparison.Ordinal) ? [expected] : [];
        Assert.Equal(reports, web.AdsReports());
    }
}
