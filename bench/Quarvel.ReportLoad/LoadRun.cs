using System.Diagnostics;

namespace Quarvel.ReportLoad;

/// <summary>What one load run measured: how many requests were answered how, and how long each took.</summary>
internal sealed record LoadResult(int Sent, int Acknowledged, int Failed, TimeSpan Elapsed, double[] LatenciesMs, bool[] AcknowledgedByIndex)
{
    public double RequestsPerSecond => Sent / Elapsed.TotalSeconds;

    public double Percentile(double p)
    {
        if (LatenciesMs.Length == 0)
            return 0;
        var sorted = LatenciesMs.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }
}

/// <summary>
/// Concurrent clients posting the mix to the instances in turn, until every report is sent or the
/// time is up, whichever comes first.
/// </summary>
internal static class LoadRun
{
    public static async Task<LoadResult> Run(HttpClient http, IReadOnlyList<string> instances, LoadReport[] reports, int clients, TimeSpan limit)
    {
        var latencies = Enumerable.Repeat(double.NaN, reports.Length).ToArray();
        var acknowledged = new bool[reports.Length];
        var next = -1;
        var sent = 0;
        var failed = 0;
        using var stop = new CancellationTokenSource(limit);
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, clients).Select(_ => Task.Run(async () =>
        {
            int i;
            while (!stop.IsCancellationRequested && (i = Interlocked.Increment(ref next)) < reports.Length)
            {
                var start = Stopwatch.GetTimestamp();
                try
                {
                    using var response = await http.PostAsync(instances[i % instances.Count] + "/app/error", new FormUrlEncodedContent(reports[i].Form), stop.Token);
                    acknowledged[i] = response.IsSuccessStatusCode;
                    if (!acknowledged[i])
                        Interlocked.Increment(ref failed);
                }
                catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
                {
                    Interlocked.Increment(ref failed);
                }
                latencies[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                Interlocked.Increment(ref sent);
            }
        }));
        await Task.WhenAll(workers);
        clock.Stop();
        return new LoadResult(sent, acknowledged.Count(a => a), failed, clock.Elapsed, [.. latencies.Where(l => !double.IsNaN(l))], acknowledged);
    }
}
