using Quarvel.Tests.Support;
using EventHandler = Quarvel.Services.EventHandler;
using Orientation = Quarvel.Services.ScreenUtil.Orientation;

namespace Quarvel.Tests.Services;

public sealed class EventHandlerTests
{
    private readonly List<string> mCalls = new();

    private readonly SceneFixture mScene = new();

    private void First(Orientation orientation) => mCalls.Add($"first {orientation}");
    private void Second(Orientation orientation) => mCalls.Add($"second {orientation}");

    [Fact]
    public void HandlersRunInSubscriptionOrderWithTheArgument()
    {
        EventHandler.onScreenOrientationChanged += Second;
        EventHandler.onScreenOrientationChanged += First;

        EventHandler.ScreenOrientationChanged(Orientation.Landscape);

        Assert.Equal(["second Landscape", "first Landscape"], mCalls);
    }

    [Fact]
    public void AHandlerSubscribedTwiceRunsTwice()
    {
        EventHandler.onScreenOrientationChanged += First;
        EventHandler.onScreenOrientationChanged += First;

        EventHandler.ScreenOrientationChanged(Orientation.Portrait);

        Assert.Equal(["first Portrait", "first Portrait"], mCalls);
    }

    [Fact]
    public void UnsubscribingRemovesTheMostRecentSubscription()
    {
        EventHandler.onScreenOrientationChanged += First;
        EventHandler.onScreenOrientationChanged += Second;
        EventHandler.onScreenOrientationChanged += First;

        EventHandler.onScreenOrientationChanged -= First;
        EventHandler.ScreenOrientationChanged(Orientation.Portrait);

        Assert.Equal(["first Portrait", "second Portrait"], mCalls);
    }

    [Fact]
    public void UnsubscribingAHandlerThatIsNotSubscribedChangesNothing()
    {
        EventHandler.onScreenOrientationChanged += First;

        EventHandler.onScreenOrientationChanged -= Second;
        EventHandler.ScreenOrientationChanged(Orientation.Landscape);

        Assert.Equal(["first Landscape"], mCalls);
    }

    [Fact]
    public void RaisingWithoutSubscribersDoesNothing()
    {
        EventHandler.onScreenOrientationChanged += First;
        EventHandler.onScreenOrientationChanged -= First;

        EventHandler.ScreenOrientationChanged(Orientation.Landscape);
        EventHandler.ScreenResolutionChanged(1920, 1080);
        EventHandler.OnAdBannerVisibilityChanged(true);
        EventHandler.InternetConnectionStatusChanged(false);

        Assert.Empty(mCalls);
    }

    [Fact]
    public void EachRaiseReachesOnlyItsOwnEvent()
    {
        EventHandler.onScreenOrientationChanged += First;
        EventHandler.onScreenResolutionChanged += (w, h) => mCalls.Add($"resolution {w}x{h}");
        EventHandler.onAdBannerVisibilityChanged += visible => mCalls.Add($"banner {visible}");
        EventHandler.onInternetConnectionStatusChanged += connected => mCalls.Add($"connection {connected}");

        EventHandler.OnAdBannerVisibilityChanged(true);
        EventHandler.ScreenResolutionChanged(1920.5f, 1080);
        EventHandler.InternetConnectionStatusChanged(false);
        EventHandler.ScreenOrientationChanged(Orientation.Portrait);

        Assert.Equal(["banner True", "resolution 1920.5x1080", "connection False", "first Portrait"], mCalls);
    }

    [Fact]
    public void EachSceneHearsOnlyItsOwnHandlers()
    {
        EventHandler.onScreenOrientationChanged += First;
        EventHandler.onScreenResolutionChanged += (_, _) => mCalls.Add("resolution");
        EventHandler.onAdBannerVisibilityChanged += _ => mCalls.Add("banner");
        EventHandler.onInternetConnectionStatusChanged += _ => mCalls.Add("connection");

        var other = new SceneFixture();
        RaiseAll();
        Assert.Empty(mCalls);

        mScene.Step();
        RaiseAll();
        Assert.Equal(["first Landscape", "resolution", "banner", "connection"], mCalls);
        GC.KeepAlive(other);

        static void RaiseAll()
        {
            EventHandler.ScreenOrientationChanged(Orientation.Landscape);
            EventHandler.ScreenResolutionChanged(1, 1);
            EventHandler.OnAdBannerVisibilityChanged(false);
            EventHandler.InternetConnectionStatusChanged(true);
        }
    }
}
