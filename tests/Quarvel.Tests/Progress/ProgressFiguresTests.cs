/*
 * Tests the figures computed from a list of games and taps, with no database involved. Most tests
 * build games on days counted from a fixed Today, turn them into a ProgressReport through Report,
 * and compare days, levels and best with values worked out by hand. The streak and the heat map
 * are tested directly on ProgressFigures.
 */
using System.Numerics;
using Quarvel.Progress;

namespace Quarvel.Tests.Progress;

public sealed class ProgressFiguresTests
{
    private static readonly TimeZoneInfo Utc = TimeZoneInfo.Utc;
    /// <summary>
    /// A zone made here has a fixed offset, with no daylight saving and no dependence on the
    /// machine's zone data.
    /// </summary>
    private static readonly TimeZoneInfo TwoHoursAhead = TimeZoneInfo.CreateCustomTimeZone("test +2", TimeSpan.FromHours(2), "test +2", "test +2");
    private static readonly DateOnly Today = DateOnly.FromDateTime(SampleGames.Start);

    /// <summary>
    /// Day(-5, 9) is 09:00 five days before Today. The default of noon stays on the same day in
    /// both test zones.
    /// </summary>
    private static DateTime Day(int day, int hour = 12) => SampleGames.Start.Date.AddDays(day).AddHours(hour);

    private static ProgressReport Report(IReadOnlyList<GameRecord> games, TimeZoneInfo? zone = null, DateOnly? today = null) =>
        ProgressReport.From(games, [], today ?? Today, zone ?? Utc);

    [Fact]
    public void TheChartHasOnePointPerDayWithGamesWithTheBestAndTheAverage()
    {
        var report = Report([
            SampleGames.Finished(Day(-5, 9), 300), SampleGames.Finished(Day(-5, 18), 100), SampleGames.Finished(Day(-5, 20), 200),
            SampleGames.Finished(Day(-2), 50),
            SampleGames.Left(Day(-2, 13), 9000), // left games score nothing
            SampleGames.Finished(Day(0, 8), 400), SampleGames.Finished(Day(0, 9), 401),
        ]);

        // The first day averages (300 + 100 + 200) / 3 = 200, and the last (400 + 401) / 2 =
        // 400.5, so averages are not rounded.
        Assert.Equal(
            [new DayScore(Today.AddDays(-5), 300, 200, 3), new DayScore(Today.AddDays(-2), 50, 50, 1), new DayScore(Today, 401, 400.5, 2)],
            report.Days);
        Assert.Equal(new PersonalBest(401, Today), report.Best);
        // Three, one and two finished games; the left one is not counted.
        Assert.Equal(6, report.GamesPlayed);
    }

    [Fact]
    public void OneGameIsOnePointAndTheBest()
    {
        var report = Report([SampleGames.Finished(Day(-40), 75)]);

        Assert.Equal([new DayScore(Today.AddDays(-40), 75, 75, 1)], report.Days);
        Assert.Equal(new PersonalBest(75, Today.AddDays(-40)), report.Best);
        Assert.Equal(1, report.GamesPlayed);
        Assert.False(report.IsEmpty);
    }

    [Fact]
    public void NoGamesMakeTheEmptyReport()
    {
        // A left game alone still gives the empty report.
        var report = Report([SampleGames.Left(Day(0), 10)]);

        Assert.True(report.IsEmpty);
        Assert.Empty(report.Days);
        Assert.Empty(report.Levels);
        Assert.Null(report.Best);
        Assert.Empty(report.HeatMap.Taps);
        Assert.Equal(Vector2.Zero, report.HeatMap.Mean);
    }

    [Fact]
    public void TheChartShowsTheLastThirtyDaysThatHaveGamesAcrossGaps()
    {
        // 45 days with games, every third day of 135: the chart keeps the 30 latest, in order.
        var games = Enumerable.Range(0, 45).Select(i => SampleGames.Finished(Day(-3 * i), 10 * i, level: i)).Reverse().ToList();

        var report = Report(games);

        Assert.Equal(Enumerable.Range(0, 30).Select(i => Today.AddDays(-3 * i)).Reverse(), report.Days.Select(d => d.Day));
        // The kept days have i from 0 to 29, so their bests run from 290 on the oldest to 0 today.
        Assert.Equal(Enumerable.Range(0, 30).Select(i => 10 * i).Reverse(), report.Days.Select(d => d.Best));
        Assert.Equal(report.Days.Select(d => d.Day), report.Levels.Select(l => l.Day));
        // The best is the game with i = 44, on a day the chart no longer shows: it is taken from
        // the whole history.
        Assert.Equal(new PersonalBest(440, Today.AddDays(-132)), report.Best);
    }

    [Fact]
    public void ThePersonalBestIsDatedByTheFirstDayItWasReached()
    {
        // The later 500 comes first in the list, so taking the first match instead of the earliest
        // date would fail.
        var report = Report([SampleGames.Finished(Day(-1), 500), SampleGames.Finished(Day(-9), 500), SampleGames.Finished(Day(-3), 499)]);

        Assert.Equal(new PersonalBest(500, Today.AddDays(-9)), report.Best);
    }

    [Fact]
    public void DaysAreThePlayersLocalDays()
    {
        // 23:30 UTC on the day before is already today two hours ahead of UTC.
        var games = new[] { SampleGames.Finished(Day(-1, 23).AddMinutes(30), 10), SampleGames.Finished(Day(0, 1), 30) };

        // Both games fall on Today here: best 30, average (10 + 30) / 2 = 20.
        Assert.Equal([new DayScore(Today, 30, 20, 2)], Report(games, TwoHoursAhead).Days);
        Assert.Equal(2, Report(games, Utc).Days.Count);
    }

    [Fact]
    public void TheLevelLineHasTheHighestLevelOfEachDayForGamesThatHaveOne()
    {
        var report = Report([
            SampleGames.Finished(Day(-2, 9), 10, level: 3), SampleGames.Finished(Day(-2, 10), 10, level: 5), SampleGames.Finished(Day(-2, 11), 10, level: 4),
            SampleGames.Finished(Day(-1), 10), // no level
            SampleGames.Finished(Day(0), 10, level: 2),
        ]);

        // The day without a level gets no entry, so this line can have fewer points than the score
        // chart.
        Assert.Equal([new DayLevel(Today.AddDays(-2), 5), new DayLevel(Today, 2)], report.Levels);
    }

    /// <summary>
    /// Days played, as offsets from today, and the expected run. Two games on one day count once,
    /// as in the third case.
    /// </summary>
    public static readonly TheoryData<int[], int> Streaks = new()
    {
        { [], 0 },
        { [0], 1 },
        { [0, 0, -1, -2], 3 },
        { [-1, -2, -3], 0 },      // not played today
        { [0, -1, -3, -4], 2 },   // a gap ends the run
        { [1, 0], 1 },            // a game dated after today does not extend it
    };

    [Theory]
    [MemberData(nameof(Streaks))]
    public void TheDaysInARowEndToday(int[] days, int expected)
    {
        var games = days.Select(d => SampleGames.Left(Day(d), 0)).ToList(); // left games count as played days

        Assert.Equal(expected, ProgressFigures.DaysInARowEndingOn(Today, games, Utc));
    }

    [Fact]
    public void TheHeatMapShowsTheLast200TapsAndTheirMean()
    {
        var taps = Enumerable.Range(0, 250).Select(i => new TapOffset(i, i % 2 == 0 ? 1 : -3, 1)).ToList();

        var map = ProgressFigures.HeatMap(taps);

        Assert.Equal(taps[50..], map.Taps);
        // Taps 50 to 249 remain, with a mean X of (50 + 249) / 2 = 149.5. Y is 1 and -3 in turn,
        // which averages -1.
        Assert.Equal(new Vector2(149.5f, -1f), map.Mean);
    }

    [Fact]
    public void AFewTapsAreAllShown()
    {
        var map = ProgressFigures.HeatMap([new(2, -4, 1), new(-1, 1, 2)]);

        Assert.Equal([new TapOffset(2, -4, 1), new TapOffset(-1, 1, 2)], map.Taps);
        // X is (2 - 1) / 2 and Y is (-4 + 1) / 2.
        Assert.Equal(new Vector2(0.5f, -1.5f), map.Mean);
    }
}
