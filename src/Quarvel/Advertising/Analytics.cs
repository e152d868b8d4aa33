using Quarvel.Engine.Core;
using Quarvel.Engine.Platform;

namespace Quarvel.Advertising;

/// <summary>
/// The one way the game reports usage: screen views and events of a category and an action, with
/// an optional label and value. Each call is passed on at once to the platform's analytics tracker.
/// </summary>
public sealed class Analytics : Component
{
    public static Analytics Instance => GameContext.Current.Get<Analytics>();

    /// <summary>The tracker all logging goes through: the scene's analytics sink.</summary>
    private IAnalyticsSink mGoogleAnalytics = null!;

    protected override void OnCreate()
    {
        GameContext.Of(Scene).Register(this);
        mGoogleAnalytics = Scene.Services.Analytics;
    }

    public void LogScreen(string screen) => mGoogleAnalytics.LogScreen(screen);

    public void LogEvent(string eventCategory, string eventAction) =>
        mGoogleAnalytics.LogEvent(new AnalyticsEvent(eventCategory, eventAction));

    public void LogEvent(string eventCategory, string eventAction, string eventLabel) =>
        mGoogleAnalytics.LogEvent(new AnalyticsEvent(eventCategory, eventAction, eventLabel));

    public void LogEvent(string eventCategory, string eventAction, string eventLabel, long eventValue) =>
        mGoogleAnalytics.LogEvent(new AnalyticsEvent(eventCategory, eventAction, eventLabel, eventValue));
}
