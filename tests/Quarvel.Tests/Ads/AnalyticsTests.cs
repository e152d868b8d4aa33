using Quarvel.Advertising;
using Quarvel.Engine.Platform;
using Quarvel.Tests.Support;

namespace Quarvel.Tests.Advertising;

/// <summary>The analytics facade on the real scene: every form reaches the scene's tracker as given.</summary>
public class AnalyticsTests
{
    private static MemoryAnalyticsSink Sink(GameFixture f) => (MemoryAnalyticsSink)f.Services.Analytics;

    [Theory]
    [InlineData("Singleplayer", "StartGame", null, null)]
    [InlineData("Menu", "Clicked", "Rate", null)]
    [InlineData("Menu", "Clicked", "Rate", -7L)]
    [InlineData("", "", "", long.MaxValue)]
    public void EachEventFormIsPassedOnAtOnceWithItsPartsInPlace(string category, string action, string? label, long? value)
    {
        var f = new GameFixture();
        Sink(f).Events.Clear();

        if (label is null) Analytics.Instance.LogEvent(category, action);
        else if (value is null) Analytics.Instance.LogEvent(category, action, label);
        else Analytics.Instance.LogEvent(category, action, label, value.Value);

        Assert.Equal([new AnalyticsEvent(category, action, label, value)], Sink(f).Events);
        Assert.Empty(Sink(f).Screens);
    }

    [Fact]
    public void AScreenViewIsPassedOnByName()
    {
        var f = new GameFixture();

        Analytics.Instance.LogScreen("MainMenu");

        Assert.Equal(["MainMenu"], Sink(f).Screens);
    }

    [Fact]
    public void ANewSceneLogsToItsOwnTracker()
    {
        var first = new GameFixture();
        var second = new GameFixture();
        Sink(first).Events.Clear();

        Analytics.Instance.LogEvent("Run", "Second");

        Assert.Empty(Sink(first).Events);
        Assert.Equal([new AnalyticsEvent("Run", "Second")], Sink(second).Events);
    }
}
