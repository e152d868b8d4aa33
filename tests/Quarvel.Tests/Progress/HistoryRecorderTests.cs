using System.Runtime.Versioning;
using Microsoft.Data.Sqlite;
using Quarvel.HistoryWriteChild;
using Quarvel.Progress;

namespace Quarvel.Tests.Progress;

public sealed class HistoryRecorderTests : IDisposable
{
    private static readonly DateOnly Today = DateOnly.FromDateTime(SampleGames.Start);
    private const string Preferences = "{\"highscore_1\": 450}";

    private readonly HistoryFolder mFolder = new();

    public HistoryRecorderTests() => File.WriteAllText(PreferencesPath, Preferences);

    public void Dispose() => mFolder.Dispose();

    private string PreferencesPath => Path.Combine(mFolder.Path, "prefs.json");

    private HistoryRecorder NewRecorder(string? folder = null) => new(folder ?? mFolder.Path, mFolder.Log);

    private static void RecordNumbered(HistoryRecorder recorder, int from, int to)
    {
        for (int n = from; n <= to; n++) recorder.Record(NumberedGames.Game(n), [new(n, -n, n % 5)]);
    }

    [Fact]
    public void QuittingWritesEveryQueuedGameInOrder()
    {
        using (var recorder = NewRecorder()) RecordNumbered(recorder, 1, 60);

        Assert.Equal(Enumerable.Range(1, 60).Select(NumberedGames.Game), mFolder.StoredGames());
        Assert.Empty(mFolder.Logged);
    }

    [Fact]
    public async Task AReadSeesEveryGameRecordedBeforeIt()
    {
        using var recorder = NewRecorder();
        TapOffset[] taps = [new(1.5f, -2f, 1), new(-0.5f, 0f, 2)];
        recorder.Record(SampleGames.Finished(SampleGames.Start, 120, level: 2), taps);
        recorder.Record(SampleGames.Finished(SampleGames.Start.AddMinutes(1), 80, game: 2));

        var report = await recorder.ReadProgress(1, Today, TimeZoneInfo.Utc).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal([new DayScore(Today, 120, 120, 1)], report.Days);
        Assert.Equal(taps, report.HeatMap.Taps);
        Assert.Equal(1, report.DaysInARow);
    }

    [Fact]
    public async Task AnExportHoldsEveryGameRecordedBeforeIt()
    {
        using var recorder = NewRecorder();
        RecordNumbered(recorder, 1, 5);

        string path = await recorder.ExportCsv(new DateTime(2026, 12, 24, 20, 0, 0, DateTimeKind.Utc)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(Path.Combine(mFolder.Path, "history-20261224-200000.csv"), path);
        Assert.Equal(6, File.ReadAllLines(path).Length);
    }

    [Fact]
    public async Task ACopyOfTheHistoryFileAloneTakenWhileTheGameRunsHoldsEveryRecordedGame()
    {
        using var recorder = NewRecorder();
        RecordNumbered(recorder, 1, 30);
        await recorder.ReadProgress(1, Today, TimeZoneInfo.Utc).WaitAsync(TimeSpan.FromSeconds(30)); // after every game

        string copy = Path.Combine(mFolder.Path, "copy.db");
        File.Copy(mFolder.Database, copy);

        Assert.Equal(Enumerable.Range(1, 30).Select(NumberedGames.Game), HistoryExport.ReadStored(copy));
    }

    public static readonly TheoryData<string, byte[]> Damages = new()
    {
        { "text", "these are not the games you are looking for\n"u8.ToArray() },
        { "zeros after the header", [.. "SQLite format 3\0"u8, .. new byte[8192]] },
        { "a cut file", [] },        // filled in by the test: the first half of a real history
        { "a torn page", [] },       // a real history with a page of its tables overwritten
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedHistoryIsKeptAsideAndANewOneStarted(string damage, byte[] contents)
    {
        byte[] damaged = damage switch
        {
            "a cut file" => RealHistory()[..6000],
            "a torn page" => TornPage(RealHistory()),
            _ => contents,
        };
        File.WriteAllBytes(mFolder.Database, damaged);
        File.WriteAllBytes(Path.Combine(mFolder.Path, "history.damaged-1.db"), [1, 2, 3]); // an earlier copy

        using (var recorder = NewRecorder()) recorder.Record(NumberedGames.Game(1));

        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(mFolder.Path, "history.damaged-2.db")));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(mFolder.Path, "history.damaged-1.db")));
        Assert.Equal([NumberedGames.Game(1)], mFolder.StoredGames());
        Assert.Contains("kept as", Assert.Single(mFolder.Errors));
        Assert.Equal(Preferences, File.ReadAllText(PreferencesPath));
    }

    [Fact]
    public void ADamagedHistorysLogAndIndexDoNotReachTheNewOne()
    {
        File.WriteAllText(mFolder.Database, "no database");
        File.WriteAllText(mFolder.Database + "-wal", "its log");
        File.WriteAllText(mFolder.Database + "-shm", "its index");

        using (var recorder = NewRecorder()) recorder.Record(NumberedGames.Game(1));

        Assert.Equal([NumberedGames.Game(1)], mFolder.StoredGames());
        Assert.Equal(["history.damaged-1.db", "history.db", "prefs.json"], mFolder.Files());
    }

    /// <summary>A history of a few hundred games with taps, as its bytes once closed.</summary>
    private byte[] RealHistory()
    {
        string path = Path.Combine(mFolder.Path, "real.db");
        using (var database = HistoryDatabase.Open(path))
            for (int n = 1; n <= 300; n++) database.Add(NumberedGames.Game(n), [new(n, n, 1), new(-n, n, 2)]);
        byte[] bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }

    private static byte[] TornPage(byte[] history)
    {
        const int page = 4096;
        Assert.True(history.Length >= 4 * page);
        Array.Fill(history, (byte)0x5A, 2 * page, page);
        return history;
    }

    [Fact]
    public async Task ALockedHistoryLosesTheGamesWhileLockedWithOneErrorThenRecordingGoesOn()
    {
        HistoryDatabase.Open(mFolder.Database).Dispose();
        using var other = new SqliteConnection($"Data Source={mFolder.Database};Pooling=False");
        other.Open();
        using (var command = other.CreateCommand())
        {
            // What another process holding the file does: no one else may read or write it.
            command.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; INSERT INTO schema_version VALUES (1);";
            command.ExecuteNonQuery();
        }

        using (var recorder = NewRecorder())
        {
            RecordNumbered(recorder, 1, 2);
            Assert.True((await recorder.ReadProgress(1, Today, TimeZoneInfo.Utc).WaitAsync(TimeSpan.FromSeconds(60))).IsEmpty);
            other.Close();
            recorder.Record(NumberedGames.Game(3));
        }

        Assert.Equal([NumberedGames.Game(3)], mFolder.StoredGames());
        Assert.Contains("cannot be used", Assert.Single(mFolder.Errors));
        Assert.DoesNotContain(mFolder.Files(), f => f.Contains("damaged"));
    }

    /// <summary>Ways to make the history unwritable that hold even for root, who may write into a read-only folder.</summary>
    public static readonly TheoryData<string> Unwritable = ["the history is a folder", "the data folder is a file", "the data folder is missing"];

    [Theory]
    [MemberData(nameof(Unwritable))]
    public async Task AnUnwritableHistoryLosesTheGamesWithOneErrorAndTouchesNothing(string how)
    {
        string folder = mFolder.Path;
        switch (how)
        {
            case "the history is a folder": Directory.CreateDirectory(mFolder.Database); break;
            case "the data folder is a file": folder = PreferencesPath; break;
            case "the data folder is missing": folder = Path.Combine(mFolder.Path, "gone"); break;
        }

        using (var recorder = NewRecorder(folder))
        {
            RecordNumbered(recorder, 1, 3);
            Assert.True((await recorder.ReadProgress(1, Today, TimeZoneInfo.Utc).WaitAsync(TimeSpan.FromSeconds(30))).IsEmpty);
        }

        Assert.Contains("cannot be used", Assert.Single(mFolder.Errors));
        Assert.Equal(Preferences, File.ReadAllText(PreferencesPath));
        Assert.DoesNotContain(mFolder.Files(), f => f.Contains("damaged"));
    }

    [SkippableFact]
    [SupportedOSPlatform("linux")]
    public void AHistoryInAReadOnlyFolderLosesTheGamesWithOneError()
    {
        using (var database = HistoryDatabase.Open(mFolder.Database)) database.Add(NumberedGames.Game(1), []);
        byte[] before = File.ReadAllBytes(mFolder.Database);
        var mode = File.GetUnixFileMode(mFolder.Path);
        File.SetUnixFileMode(mFolder.Database, UnixFileMode.UserRead);
        File.SetUnixFileMode(mFolder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            Skip.If(CanWriteInto(mFolder.Path), "this user writes into read-only folders (root): the unwritable cases stand in");

            using (var recorder = NewRecorder()) RecordNumbered(recorder, 2, 4);

            Assert.Contains("cannot be used", Assert.Single(mFolder.Errors));
            Assert.Equal(before, File.ReadAllBytes(mFolder.Database));
        }
        finally
        {
            File.SetUnixFileMode(mFolder.Path, mode);
            File.SetUnixFileMode(mFolder.Database, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    /// <summary>When the history is made writable again: while the game still runs, or before the next start.</summary>
    public static readonly TheoryData<bool> WritableAgainWithinTheSession = [true, false];

    [SkippableTheory]
    [MemberData(nameof(WritableAgainWithinTheSession))]
    [SupportedOSPlatform("linux")]
    public async Task AHistoryMadeReadOnlyThenWritableIsRecordedAgainAtOnce(bool withinTheSession)
    {
        using (var database = HistoryDatabase.Open(mFolder.Database)) database.Add(NumberedGames.Game(1), []);
        File.SetUnixFileMode(mFolder.Database, UnixFileMode.UserRead);
        try
        {
            Skip.If(CanWrite(mFolder.Database), "this user writes into read-only files (root): a read-only history cannot be made");

            // Reading a history in write-ahead mode makes its index file, read-only like the history, and leaves it behind.
            var recorder = NewRecorder();
            RecordNumbered(recorder, 2, 3);
            Assert.True((await recorder.ReadProgress(1, Today, TimeZoneInfo.Utc).WaitAsync(TimeSpan.FromSeconds(30))).IsEmpty);
            if (!withinTheSession) recorder.Dispose();
            File.SetUnixFileMode(mFolder.Database, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            if (!withinTheSession) recorder = NewRecorder();
            RecordNumbered(recorder, 4, 5);
            recorder.Dispose();

            Assert.Equal([NumberedGames.Game(1), NumberedGames.Game(4), NumberedGames.Game(5)], mFolder.StoredGames());
            Assert.True(mFolder.Errors.Count == 1, string.Join("\n", mFolder.Errors));
            Assert.Contains("cannot be used", mFolder.Errors[0]);
        }
        finally
        {
            File.SetUnixFileMode(mFolder.Database, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    private static bool CanWrite(string file)
    {
        try
        {
            new FileStream(file, FileMode.Open, FileAccess.Write).Dispose();
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool CanWriteInto(string folder)
    {
        try
        {
            string probe = Path.Combine(folder, "probe");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    [Fact]
    public async Task ARowThatIsNoGameFailsReadsAndExportsWithOneErrorAndRecordingGoesOn()
    {
        using (var database = HistoryDatabase.Open(mFolder.Database)) database.Add(NumberedGames.Game(1), []);
        HistoryRows.Change(mFolder.Database, "UPDATE games SET game = 9");

        using (var recorder = NewRecorder())
        {
            Assert.True((await recorder.ReadProgress(1, Today, TimeZoneInfo.Utc).WaitAsync(TimeSpan.FromSeconds(30))).IsEmpty);
            await Assert.ThrowsAsync<InvalidDataException>(() => recorder.ExportCsv(DateTime.UtcNow).WaitAsync(TimeSpan.FromSeconds(30)));
            recorder.Record(NumberedGames.Game(2));
        }

        Assert.Contains("not a valid game", Assert.Single(mFolder.Errors));
        HistoryRows.Change(mFolder.Database, "DELETE FROM games WHERE game = 9");
        Assert.Equal([NumberedGames.Game(2)], mFolder.StoredGames());
    }

    [Fact]
    public void AHistoryOfANewerVersionIsKeptAndNotWritten()
    {
        HistoryDatabase.Open(mFolder.Database).Dispose();
        HistoryRows.Change(mFolder.Database, "UPDATE schema_version SET version = 2");

        using (var recorder = NewRecorder()) RecordNumbered(recorder, 1, 3);

        Assert.Contains("newer", Assert.Single(mFolder.Errors));
        Assert.Equal(["history.db", "prefs.json"], mFolder.Files());
    }
}
