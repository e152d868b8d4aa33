using System.Numerics;

namespace Quarvel.Progress;

/// <summary>The best and the average score of one day's finished games.</summary>
public readonly record struct DayScore(DateOnly Day, int Best, double Average, int Games);

/// <summary>The highest level a finished game reached on one day.</summary>
public readonly record struct DayLevel(DateOnly Day, int Level);

/// <summary>The highest score, and the day it was first reached.</summary>
public readonly record struct PersonalBest(int Score, DateOnly Day);

/// <summary>The taps of the heat map, oldest first, and their mean offset (zero when there are none).</summary>
public sealed record TapHeatMap(IReadOnlyList<TapOffset> Taps, Vector2 Mean);

/// <summary>
/// What the progress screen shows for one game. Days are the player's local days. The chart, the best,
/// the games played and the levels count finished games: a game left for the menu scores nothing, as
/// its high score does not; the days in a row count any game, finished or left.
/// </summary>
public sealed record ProgressReport(
    IReadOnlyList<DayScore> Days,
    PersonalBest? Best,
    int GamesPlayed,
    int DaysInARow,
    IReadOnlyList<DayLevel> Levels,
    TapHeatMap HeatMap)
{
    /// <summary>How many days with games the chart and the level line show.</summary>
    public const int ChartDays = 30;

    /// <summary>How many of the latest taps the heat map shows.</summary>
    public const int HeatMapTaps = 200;

    public bool IsEmpty => GamesPlayed == 0;

    /// <summary>The report for the games of one kind, in any order, and that game's latest taps.</summary>
    public static ProgressReport From(IReadOnlyList<GameRecord> games, IReadOnlyList<TapOffset> taps, DateOnly today, TimeZoneInfo zone)
    {
        var finished = new List<(DateOnly Day, GameRecord Game)>(games.Count);
        foreach (var game in games)
            if (game.Outcome == GameOutcome.Finished) finished.Add((ProgressFigures.LocalDay(game.EndedUtc, zone), game));
        return new ProgressReport(ProgressFigures.DailyScores(finished), ProgressFigures.Best(finished), finished.Count,
            ProgressFigures.DaysInARowEndingOn(today, games, zone), ProgressFigures.DailyLevels(finished), ProgressFigures.HeatMap(taps));
    }
}

/// <summary>The figures of the progress screen, each worked out from the stored rows alone.</summary>
public static class ProgressFigures
{
    public static DateOnly LocalDay(DateTime utc, TimeZoneInfo zone) => DateOnly.FromDateTime(TimeZoneInfo.ConvertTimeFromUtc(utc, zone));

    /// <summary>One point per day for the last <see cref="ProgressReport.ChartDays"/> days that have finished games, oldest first.</summary>
    public static List<DayScore> DailyScores(IReadOnlyList<(DateOnly Day, GameRecord Game)> finished)
    {
        var days = new SortedDictionary<DateOnly, (int Best, long Sum, int Count)>();
        foreach (var (day, game) in finished)
        {
            var d = days.TryGetValue(day, out var seen) ? seen : (Best: int.MinValue, Sum: 0L, Count: 0);
            days[day] = (Math.Max(d.Best, game.Score), d.Sum + game.Score, d.Count + 1);
        }
        return LastDays(days, (day, d) => new DayScore(day, d.Best, (double)d.Sum / d.Count, d.Count));
    }

    /// <summary>One point per day for the last <see cref="ProgressReport.ChartDays"/> days with finished games that have a level, oldest first.</summary>
    public static List<DayLevel> DailyLevels(IReadOnlyList<(DateOnly Day, GameRecord Game)> finished)
    {
        var days = new SortedDictionary<DateOnly, int>();
        foreach (var (day, game) in finished)
            if (game.EndLevel is { } level) days[day] = days.TryGetValue(day, out int seen) ? Math.Max(seen, level) : level;
        return LastDays(days, (day, level) => new DayLevel(day, level));
    }

    private static List<TPoint> LastDays<TDay, TPoint>(SortedDictionary<DateOnly, TDay> days, Func<DateOnly, TDay, TPoint> point)
    {
        var points = new List<TPoint>(Math.Min(days.Count, ProgressReport.ChartDays));
        foreach (var (day, d) in days.Skip(Math.Max(0, days.Count - ProgressReport.ChartDays)))
            points.Add(point(day, d));
        return points;
    }

    /// <summary>The highest score of the finished games and the first day it was reached; null without a finished game.</summary>
    public static PersonalBest? Best(IReadOnlyList<(DateOnly Day, GameRecord Game)> finished)
    {
        PersonalBest? best = null;
        foreach (var (day, game) in finished)
            if (best is not { } b || game.Score > b.Score || (game.Score == b.Score && day < b.Day)) best = new PersonalBest(game.Score, day);
        return best;
    }

    /// <summary>How many days in a row, ending with <paramref name="today"/>, have a game; 0 when today has none.</summary>
    public static int DaysInARowEndingOn(DateOnly today, IReadOnlyList<GameRecord> games, TimeZoneInfo zone)
    {
        var played = new HashSet<DateOnly>();
        foreach (var game in games) played.Add(LocalDay(game.EndedUtc, zone));
        int days = 0;
        while (played.Contains(today.AddDays(-days))) days++;
        return days;
    }

    /// <summary>The last <see cref="ProgressReport.HeatMapTaps"/> of the taps given oldest first, and their mean offset.</summary>
    public static TapHeatMap HeatMap(IReadOnlyList<TapOffset> taps)
    {
        int skip = Math.Max(0, taps.Count - ProgressReport.HeatMapTaps);
        var shown = new TapOffset[taps.Count - skip];
        var sum = Vector2.Zero;
        for (int i = 0; i < shown.Length; i++)
        {
            shown[i] = taps[skip + i];
            sum += new Vector2(shown[i].X, shown[i].Y);
        }
        return new TapHeatMap(shown, shown.Length == 0 ? Vector2.Zero : sum / shown.Length);
    }
}
