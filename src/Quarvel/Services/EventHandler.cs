// The hub's name is also a type of the System namespace, which every file imports; this alias makes
// the game's code mean the hub wherever it imports Quarvel.Services.
global using EventHandler = Quarvel.Services.EventHandler;

namespace Quarvel.Services;

/// <summary>
/// The application event hub: producers and consumers of screen, banner and connectivity changes
/// meet here without knowing each other. Raising calls every handler synchronously in the order of
/// subscription; a handler subscribed twice runs twice, and unsubscribing removes its most recent
/// subscription. <see cref="Clear"/> drops every handler, so each new scene starts clean.
/// </summary>
public static class EventHandler
{
    public delegate void ScreenOrientationChange(ScreenUtil.Orientation orientation);
    public delegate void ScreenResolutionChange(float width, float height);
    public delegate void Ad(bool visible);
    public delegate void InternetConnection(bool isConnected);

    public static event ScreenOrientationChange? onScreenOrientationChanged;

    /// <summary>Raised only while the screen watcher checks the resolution.</summary>
    public static event ScreenResolutionChange? onScreenResolutionChanged;

    public static event Ad? onAdBannerVisibilityChanged;
    public static event InternetConnection? onInternetConnectionStatusChanged;

    public static void ScreenOrientationChanged(ScreenUtil.Orientation orientation) => onScreenOrientationChanged?.Invoke(orientation);

    public static void ScreenResolutionChanged(float width, float height) => onScreenResolutionChanged?.Invoke(width, height);

    public static void OnAdBannerVisibilityChanged(bool visible) => onAdBannerVisibilityChanged?.Invoke(visible);

    public static void InternetConnectionStatusChanged(bool isConnected) => onInternetConnectionStatusChanged?.Invoke(isConnected);

    /// <summary>Subscribes the handlers of a layout that follows the turns of the device and the banner; either may be none.</summary>
    public static void SubscribeLayout(ScreenOrientationChange? onTurn, Ad? onBanner)
    {
        onScreenOrientationChanged += onTurn;
        onAdBannerVisibilityChanged += onBanner;
    }

    /// <summary>Removes what <see cref="SubscribeLayout"/> added with the same handlers.</summary>
    public static void UnsubscribeLayout(ScreenOrientationChange? onTurn, Ad? onBanner)
    {
        onScreenOrientationChanged -= onTurn;
        onAdBannerVisibilityChanged -= onBanner;
    }

    public static void Clear()
    {
        onScreenOrientationChanged = null;
        onScreenResolutionChanged = null;
        onAdBannerVisibilityChanged = null;
        onInternetConnectionStatusChanged = null;
    }
}
