using System.Diagnostics;
using System.Globalization;
using Quarvel.Engine.Platform;
using Quarvel.Progress;

namespace Quarvel.Bench;

/// <summary>
/// The history with 10,000 recorded games, a quarter of them Target Flash games of ten taps: what a
/// recorded game costs the frame thread, what the progress screen waits for when it opens (its figures
/// read from a file just opened and checked, and from one already open), and a CSV export of it all.
/// Prints a Markdown table.
/// </summary>
public static class HistoryBenchmark
{
    public const int GameCount = 10_000;
    private const int Reads = 21;

    public static void Run()
    {
        string folder = Directory.CreateTempSubdirectory("quarvel-history-bench-").FullName;
        try
        {
            var log = new Log(message => Console.Error.WriteLine(message));
            var recordTimes = new double[GameCount];
            using (var recorder = new HistoryRecorder(folder, log))
            {
                for (int n = 0; n < GameCount; n++)
                {
                    var (game, taps) = Game(n);
                    long start = Stopwatch.GetTimestamp();
                    recorder.Record(game, taps);
                    recordTimes[n] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                }
            }

            var today = DateOnly.FromDateTime(DateTime.UtcNow);
            using var reader = new HistoryRecorder(folder, log);
            long first = Stopwatch.GetTimestamp();
            var report = reader.ReadProgress(1, today, TimeZoneInfo.Local).Result;
            double firstMs = Stopwatch.GetElapsedTime(first).TotalMilliseconds;
            if (report.GamesPlayed == 0 || report.HeatMap.Taps.Count != ProgressReport.HeatMapTaps)
                throw new InvalidOperationException("the progress of the benchmark's history came back incomplete");
            var readTimes = new double[Reads];
            for (int i = 0; i < Reads; i++)
            {
                long start = Stopwatch.GetTimestamp();
                reader.ReadProgress(1 + i % 4, today, TimeZoneInfo.Local).Wait();
                readTimes[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            long export = Stopwatch.GetTimestamp();
            reader.ExportCsv(DateTime.UtcNow).Wait();
            double exportMs = Stopwatch.GetElapsedTime(export).TotalMilliseconds;

            Array.Sort(recordTimes);
            Array.Sort(readTimes);
            Console.WriteLine($"| history, {GameCount:N0} games | median ms | worst ms |");
            Console.WriteLine("|---|---:|---:|");
            Row("Record() on the frame thread, per game", recordTimes[GameCount / 2], recordTimes[^1]);
            Row("progress of Target Flash, file just opened and checked", firstMs, firstMs);
            Row("progress of one game, file open", readTimes[Reads / 2], readTimes[^1]);
            Row("CSV export of every game", exportMs, exportMs);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Game n of the history: one of each kind in turn, one a quarter hour, a Target Flash game with ten taps.</summary>
    public static (GameRecord Game, TapOffset[] Taps) Game(int n)
    {
        int kind = 1 + n % 4;
        var ended = DateTime.UtcNow.AddMinutes(-15.0 * (GameCount - n));
        var game = new GameRecord(ended, kind, 100 + n % 997 * 7, 1 + n % 3, 1 + n % 5, TimeSpan.FromSeconds(30 + n % 40),
            n % 11, n % 4, n % 8, n % 10 == 0 ? GameOutcome.Left : GameOutcome.Finished);
        TapOffset[] taps = kind == 1 ? [.. Enumerable.Range(0, 10).Select(i => new TapOffset(i % 3 - 1f, n % 7 * 0.5f - 1.5f, 1 + i / 4))] : [];
        return (game, taps);
    }

    private static void Row(string name, double medianMs, double worstMs) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {name} | {medianMs:0.0000} | {worstMs:0.0000} |"));
}
