using System.Diagnostics;
using Quarvel.Desktop;
using Quarvel.Progress;

namespace Quarvel.WindowTests;

/// <summary>
/// One game per data folder: a second program on a folder in use is refused before it touches a file,
/// a killed game leaves the folder free, and the export reads the history beside a running game.
/// </summary>
public sealed class DataFolderLockTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    // Changes the store, so a run that is let in writes the preferences when it quits.
    private const string SoundOffAndQuit = "frames 30\nclick SoundButton\nframes 2\nquit\n";

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASecondProgramIsRefusedUntouchedAndAKilledGameFreesTheFolder(bool inWindow)
    {
        Skip.If(inWindow && display.Display is null, display.SkipReason);
        using var game = new GameProcess("lock");
        using var first = RunningGame.Start(game);
        // Stopped, the first game writes nothing while the second one runs, and keeps its lock.
        first.Signal("STOP");
        var before = Snapshot(game.PathOf("data"));

        var (exit, errors) = inWindow
            ? game.Run(display.Display, SoundOffAndQuit)
            : game.Run(display: null, SoundOffAndQuit, "--headless");

        Assert.True(exit == 1, $"exit code {exit}: {errors}");
        Assert.Equal($"quarvel: Quarvel is already running with the data folder {game.PathOf("data")}", errors.Trim());
        Assert.Equal(before, Snapshot(game.PathOf("data")));

        first.Kill();
        (exit, errors) = game.Run(display: null, SoundOffAndQuit, "--headless");

        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        Assert.Contains("\"pref_sound\": 0", File.ReadAllText(game.PathOf("data/prefs.json")));
    }

    [Fact]
    public void AFolderThatCannotBeLockedIsPlayedWithAWarning()
    {
        using var game = new GameProcess("lock-none");
        Directory.CreateDirectory(game.PathOf("data/quarvel.lock")); // a folder where the lock file belongs

        var (exit, errors) = game.Run(display: null, SoundOffAndQuit, "--headless");

        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        Assert.Contains("the data folder cannot be locked", File.ReadAllText(game.PathOf("data/quarvel.log")));
        Assert.Contains("\"pref_sound\": 0", File.ReadAllText(game.PathOf("data/prefs.json")));
    }

    [Fact]
    public void TheExportReadsTheHistoryBesideARunningGame()
    {
        using var game = new GameProcess("lock-export");
        Directory.CreateDirectory(game.PathOf("data"));
        var ended = new DateTime(2026, 12, 24, 18, 30, 0, DateTimeKind.Utc);
        using (var history = HistoryDatabase.Open(Path.Combine(game.PathOf("data"), HistoryRecorder.FileName)))
            history.Add(new GameRecord(ended, 3, 340, null, null, TimeSpan.FromSeconds(30), 7, 3, 4, GameOutcome.Finished), []);
        using var running = RunningGame.Start(game);

        var (exit, errors) = game.RunRaw(display: null, "--export-csv", game.PathOf("games.csv"));

        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        Assert.Equal(
            [string.Join(',', HistoryExport.Columns), "2026-12-24T18:30:00.000Z,3,Match Back,340,,,30.000,7,3,4,finished"],
            File.ReadAllLines(game.PathOf("games.csv")));
    }

    /// <summary>
    /// Every file of the folder by name, with its modification time and bytes; the lock file, which opens
    /// for no one beside its holder (not even to read), with its length.
    /// </summary>
    private static SortedDictionary<string, string> Snapshot(string folder) =>
        new(Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(
            f => Path.GetRelativePath(folder, f),
            f => $"{File.GetLastWriteTimeUtc(f):O} {(Path.GetFileName(f) == FolderLock.FileName ? new FileInfo(f).Length : Convert.ToHexString(File.ReadAllBytes(f)))}"),
            StringComparer.Ordinal);

    /// <summary>A headless game on the folder, past its start and going on for a simulated day; killed when disposed.</summary>
    private sealed class RunningGame : IDisposable
    {
        private readonly Process mProcess;
        private readonly Task<string> mErrors;

        private RunningGame(Process process)
        {
            mProcess = process;
            mErrors = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
        }

        public static RunningGame Start(GameProcess game)
        {
            var running = new RunningGame(game.Start(display: null, "frames 2\ndump {dir}/ready.json\nwait 86400\n", "--headless"));
            var clock = Stopwatch.StartNew();
            while (!File.Exists(game.PathOf("ready.json")) && !running.mProcess.HasExited && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(20);
            if (File.Exists(game.PathOf("ready.json"))) return running;
            var reason = running.mProcess.HasExited ? $"ended: {running.mErrors.Result}" : "did not start in 30 s";
            running.Dispose();
            throw new InvalidOperationException($"the running game {reason}");
        }

        public void Signal(string name)
        {
            using var kill = Process.Start("kill", ["-s", name, mProcess.Id.ToString()]);
            kill.WaitForExit();
        }

        /// <summary>SIGKILL: the game gets no chance to let its folder go.</summary>
        public void Kill()
        {
            mProcess.Kill();
            mProcess.WaitForExit();
        }

        public void Dispose()
        {
            if (!mProcess.HasExited) Kill();
            mProcess.Dispose();
        }
    }
}
