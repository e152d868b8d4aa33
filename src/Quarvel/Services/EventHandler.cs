// The hub's name is also a type of the System namespace, which every file imports; this alias makes
// the game's code mean the hub wherever it imports Quarvel.Services.
global using EventHandler = Quarvel.Services.EventHandler;

namespace Quarvel.Services;

/// <summary>
/// The application event hub: producers and consumers of screen, banner and connectivity changes and of feedback outcomes
/// meet here without knowing each other. Raising calls every handler synchronously in the order of
/// subscription; a handler subscribed twice runs twice, and unsubscribing removes its most recent
/// subscription. The handlers belong to the current scene (<see cref="GameEvents"/>), so each new
/// scene starts clean.
/// </summary>
public static class EventHandler
{
    public delegate void ScreenOrientationChange(ScreenUtil.Orientation orientation);
    public delegate void ScreenResolutionChange(float width, float height);
    public delegate void Ad(bool visible);
    public delegate void InternetConnection(bool isConnected);
    public delegate void Feedback(bool delivered);

    private static GameEvents Events => GameContext.Current.Events;

    public static event ScreenOrientationChange? onScreenOrientationChanged
    {
        add => Events.ScreenOrientationChanged += value;
        remove => Events.ScreenOrientationChanged -= value;
    }

    /// <summary>Raised only while the screen watcher checks the resolution.</summary>
    public static event ScreenResolutionChange? onScreenResolutionChanged
    {
        add => Events.ScreenResolutionChanged += value;
        remove => Events.ScreenResolutionChanged -= value;
    }

    public static event Ad? onAdBannerVisibilityChanged
    {
        add => Events.AdBannerVisibilityChanged += value;
        remove => Events.AdBannerVisibilityChanged -= value;
    }

    public static event InternetConnection? onInternetConnectionStatusChanged
    {
        add => Events.InternetConnectionStatusChanged += value;
        remove => Events.InternetConnectionStatusChanged -= value;
    }

    /// <summary>Raised when a feedback post has completed, delivered or not.</summary>
    public static event Feedback? onFeedbackSent
    {
        add => Events.FeedbackSent += value;
        remove => Events.FeedbackSent -= value;
    }

    public static void ScreenOrientationChanged(ScreenUtil.Orientation orientation) => Events.ScreenOrientationChanged?.Invoke(orientation);

    public static void ScreenResolutionChanged(float width, float height) => Events.ScreenResolutionChanged?.Invoke(width, height);

    public static void OnAdBannerVisibilityChanged(bool visible) => Events.AdBannerVisibilityChanged?.Invoke(visible);

    public static void InternetConnectionStatusChanged(bool isConnected) => Events.InternetConnectionStatusChanged?.Invoke(isConnected);

    public static void FeedbackSent(bool delivered) => Events.FeedbackSent?.Invoke(delivered);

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
}

/// <summary>The handlers of one scene's events, held by its <see cref="GameContext"/>.</summary>
public sealed class GameEvents
{
    public EventHandler.ScreenOrientationChange? ScreenOrientationChanged;
    public EventHandler.ScreenResolutionChange? ScreenResolutionChanged;
    public EventHandler.Ad? AdBannerVisibilityChanged;
    public EventHandler.InternetConnection? InternetConnectionStatusChanged;
    public EventHandler.Feedback? FeedbackSent;
}
