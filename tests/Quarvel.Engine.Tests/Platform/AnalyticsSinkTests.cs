using System.Text.Json;
using Quarvel.Engine.Platform;

namespace Quarvel.Engine.Tests.Platform;

public sealed class AnalyticsSinkTests : IDisposable
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("quarvel-analytics-").FullName;

    public void Dispose() => Directory.Delete(mFolder, recursive: true);

    private string FilePath => Path.Combine(mFolder, "analytics.jsonl");

    /// <summary>A clock that stands still until the test moves it.</summary>
    private sealed class StoppedClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    private static JsonElement[] ReadLines(string path) =>
        File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToArray();

    [Fact]
    public void Each_event_is_one_JSON_line_with_its_time_category_action_label_and_value()
    {
        var clock = new StoppedClock(new DateTimeOffset(2024, 5, 6, 7, 8, 9, TimeSpan.Zero));
        using (var sink = new AnalyticsFile(FilePath, new Log(), clock))
        {
            sink.LogEvent(new AnalyticsEvent("Singleplayer", "StartGame"));
            clock.Now = clock.Now.AddSeconds(1.5);
            sink.LogEvent(new AnalyticsEvent("Menu", "Clicked", "Rate", 3));
            sink.LogScreen("MainMenu");
        }

        var lines = ReadLines(FilePath);
        Assert.Equal(3, lines.Length);
        Assert.Equal("2024-05-06T07:08:09Z", lines[0].GetProperty("time").GetString());
        Assert.Equal("Singleplayer", lines[0].GetProperty("category").GetString());
        Assert.Equal("StartGame", lines[0].GetProperty("action").GetString());
        Assert.Equal(JsonValueKind.Null, lines[0].GetProperty("label").ValueKind);
        Assert.Equal(JsonValueKind.Null, lines[0].GetProperty("value").ValueKind);
        Assert.Equal("2024-05-06T07:08:10.5Z", lines[1].GetProperty("time").GetString());
        Assert.Equal("Rate", lines[1].GetProperty("label").GetString());
        Assert.Equal(3, lines[1].GetProperty("value").GetInt64());
        Assert.Equal("MainMenu", lines[2].GetProperty("screen").GetString());
        Assert.False(lines[2].TryGetProperty("category", out _));
    }

    [Fact]
    public void Texts_that_need_escaping_stay_one_line_and_read_back_unchanged()
    {
        const string awkward = "quote \" backslash \\ new\nline × tab\t";
        using (var sink = new AnalyticsFile(FilePath, new Log()))
            sink.LogEvent(new AnalyticsEvent(awkward, "a", awkward, long.MinValue));

        var line = Assert.Single(ReadLines(FilePath));
        Assert.Equal(awkward, line.GetProperty("category").GetString());
        Assert.Equal(awkward, line.GetProperty("label").GetString());
        Assert.Equal(long.MinValue, line.GetProperty("value").GetInt64());
    }

    [Fact]
    public void A_new_run_appends_to_the_lines_of_the_last_one()
    {
        using (var first = new AnalyticsFile(FilePath, new Log()))
            first.LogEvent(new AnalyticsEvent("Run", "1"));
        using (var second = new AnalyticsFile(FilePath, new Log()))
            second.LogEvent(new AnalyticsEvent("Run", "2"));

        Assert.Equal(["1", "2"], ReadLines(FilePath).Select(l => l.GetProperty("action").GetString()));
    }

    /// <summary>What a write cut short (a full disk, a kill) leaves at the end of the file: part of a line, no line feed.</summary>
    public static readonly TheoryData<bool, string> TornEnds = new()
    {
        { true, "{\"time\":\"2024-05-06T07:08:09Z\",\"categ" },
        { false, "{\"time\":\"2024" },
        { true, "{\"time\":\"2024-05-06T07:08:09Z\",\"label\":\"" + new string('x', 10_000) },
    };

    [Theory]
    [MemberData(nameof(TornEnds))]
    public void A_torn_last_line_is_cut_off_before_the_next_run_appends(bool wholeLineBefore, string torn)
    {
        if (wholeLineBefore)
            using (var first = new AnalyticsFile(FilePath, new Log()))
                first.LogEvent(new AnalyticsEvent("Run", "1"));
        File.AppendAllText(FilePath, torn);

        using (var second = new AnalyticsFile(FilePath, new Log()))
            second.LogEvent(new AnalyticsEvent("Run", "2"));

        Assert.Equal(wholeLineBefore ? ["1", "2"] : ["2"], ReadLines(FilePath).Select(l => l.GetProperty("action").GetString()));
        Assert.EndsWith("}\n", File.ReadAllText(FilePath));
    }

    [Fact]
    public void Many_events_logged_at_once_all_arrive_in_order()
    {
        using (var sink = new AnalyticsFile(FilePath, new Log()))
            for (int i = 0; i < 5000; i++) sink.LogEvent(new AnalyticsEvent("Load", "Event", null, i));

        var values = ReadLines(FilePath).Select(l => l.GetProperty("value").GetInt64()).ToArray();
        Assert.Equal(Enumerable.Range(0, 5000).Select(i => (long)i), values);
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_logged_once_and_logging_goes_on()
    {
        var errors = new List<string>();
        var log = new Log();
        log.MessageLogged += (message, _, type) => { if (type == LogType.Error) errors.Add(message); };
        string path = Path.Combine(mFolder, "missing-folder", "analytics.jsonl");

        using (var sink = new AnalyticsFile(path, log))
        {
            sink.LogEvent(new AnalyticsEvent("Lost", "Event"));
            sink.LogScreen("Lost");
        }

        Assert.Contains("cannot open", Assert.Single(errors));
        Assert.False(File.Exists(path));
    }
}
