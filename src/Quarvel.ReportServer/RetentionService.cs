namespace Quarvel.ReportServer;

/// <summary>
/// Deletes reports older than <c>ReportServer:RetentionDays</c> at start-up and then every hour, in
/// batches. Every server of a shared database may run it: a row deleted twice is deleted once.
/// </summary>
internal sealed class RetentionService(ReportStore store, int days, TimeProvider clock, ILogger<RetentionService> log) : BackgroundService
{
    public const int BatchSize = 1000;
    private static readonly TimeSpan sInterval = TimeSpan.FromHours(1);

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        using var timer = new PeriodicTimer(sInterval, clock);
        do
        {
            try
            {
                var cutoff = clock.GetUtcNow().UtcDateTime - TimeSpan.FromDays(days);
                var deleted = await store.DeleteReceivedBefore(cutoff, BatchSize, stopping);
                if (deleted > 0)
                    ServerLog.DeletedOldReports(log, deleted, cutoff);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // A database that is away for a while is no reason to stop receiving; the next round tries again.
                ServerLog.DeletingFailed(log, e);
            }
        }
        while (await timer.WaitForNextTickAsync(stopping));
    }
}
