/*
 * Checks that killing a process in the middle of its writes leaves a history that opens and holds
 * whole games. A child process adds numbered games and prints their numbers; the test reads those
 * for a short random time, kills the child and compares the database with NumberedGames. Twelve
 * rounds run on one file, each going on after the last game kept.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Quarvel.HistoryWriteChild;
using Quarvel.Progress;

namespace Quarvel.Tests.Progress;

public sealed class HistoryKillTests : IDisposable
{
    private readonly HistoryFolder mFolder = new();

    public void Dispose() => mFolder.Dispose();

    [Fact]
    public async Task AProcessKilledWhileWritingLeavesAReadableHistoryWithEveryCommittedGame()
    {
        // The child (tests/HistoryWriteChild) is copied next to this assembly by the project reference.
        string child = Path.Combine(AppContext.BaseDirectory, "HistoryWriteChild.dll");
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        int committed = 0;
        for (int kill = 0; kill < 12; kill++)
        {
            // Each child goes on from the games the last one left, in the file as that kill left it.
            string next = (committed + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var start = new ProcessStartInfo(host) { ArgumentList = { child, mFolder.Database, next }, RedirectStandardOutput = true };
            using (Process process = Process.Start(start)!)
            {
                try
                {
                    // Waiting for this line first keeps the child's start-up time out of the
                    // random wait below.
                    Assert.Equal("ready", await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)));
                    var until = Stopwatch.StartNew();
                    int wait = Random.Shared.Next(5, 80);
                    // The clock is checked between lines, and a null line means the child has
                    // closed its output.
                    while (until.ElapsedMilliseconds < wait && await process.StandardOutput.ReadLineAsync() is { } line)
                        committed = Math.Max(committed, int.Parse(line));
                }
                finally
                {
                    // In a finally, so a failed assertion does not leave a child writing into a
                    // folder that is being deleted.
                    process.Kill();
                    process.WaitForExit();
                }
            }

            using var history = HistoryDatabase.Open(mFolder.Database); // checks the structure, or throws
            var games = history.Games();
            Assert.True(games.Count >= committed, $"kill {kill}: {games.Count} games kept, {committed} were committed");
            Assert.Equal(Enumerable.Range(1, games.Count).Select(NumberedGames.Game), games);
            Assert.Equal(Enumerable.Range(1, games.Count).Sum(n => NumberedGames.Taps(n).Length), CountTaps());
            // Counts from what was kept, not what was read, or the next child would write a number
            // twice.
            committed = games.Count;
        }
        Assert.DoesNotContain(mFolder.Files(), f => f.Contains("damaged"));
    }

    private long CountTaps()
    {
        using var connection = new SqliteConnection($"Data Source={mFolder.Database};Pooling=False;Mode=ReadOnly");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM taps";
        // SQLite returns the count as a boxed long, and unboxing it as int would throw.
        return (long)command.ExecuteScalar()!;
    }
}
