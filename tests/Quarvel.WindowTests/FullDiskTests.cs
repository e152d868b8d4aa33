using Quarvel.Desktop;
using Quarvel.Engine.Platform;

namespace Quarvel.WindowTests;

/// <summary>The program with its data folder on a disk that is full: it loses nothing it had and quits cleanly.</summary>
public sealed class FullDiskTests
{
    [SkippableFact]
    public void AFullDiskKeepsTheOldFilesAndTheGameQuitsCleanly()
    {
        Skip.If(SmallDisk.SkipReason is not null, SmallDisk.SkipReason);
        using var game = new GameProcess("full-disk");
        using var disk = new SmallDisk(game.PathOf("data"), kilobytes: 256);
        const string Stored = "{\n  \"int\": {\n    \"pref_sound\": 1,\n    \"game1_high_score\": 42\n  },\n  \"float\": {},\n  \"string\": {}\n}";
        File.WriteAllText(game.PathOf("data/prefs.json"), Stored);
        File.WriteAllText(game.PathOf("data/prefs.json.bak"), Stored);
        disk.Fill();

        // The sound switch changes the store, so quitting has to write it.
        var (exit, errors) = game.Run(display: null, "frames 30\nclick SoundButton\nframes 2\nquit\n", "--headless");

        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        Assert.Equal(Stored, File.ReadAllText(game.PathOf("data/prefs.json")));
        Assert.Equal(Stored, File.ReadAllText(game.PathOf("data/prefs.json.bak")));
        Assert.Empty(Directory.GetFiles(disk.Folder, "*.tmp"));
        Assert.Contains("Could not write the preference file", errors); // the log cannot grow: it went to stderr
    }

    [SkippableFact]
    public void TheLogAndTheAnalyticsCloseWithoutThrowing()
    {
        Skip.If(SmallDisk.SkipReason is not null, SmallDisk.SkipReason);
        using var folder = new GameProcess("full-disk-writers");
        using var disk = new SmallDisk(folder.PathOf("data"), kilobytes: 64);
        var logFile = new LogFile(Path.Combine(disk.Folder, "quarvel.log"));
        var errors = new List<string>();
        var log = new Log(logFile.Write);
        log.MessageLogged += (message, _, type) => { if (type == LogType.Error) errors.Add(message); };
        var analytics = new AnalyticsFile(Path.Combine(disk.Folder, "analytics.jsonl"), log);
        disk.Fill();

        // One short event: it waits in the file's buffer, so closing the file has to write it.
        analytics.LogEvent(new AnalyticsEvent("Lost", "Event"));
        log.Info("a line that does not fit");
        analytics.Dispose();
        logFile.Dispose();

        Assert.Contains("analytics could not be written", Assert.Single(errors));
    }
}
