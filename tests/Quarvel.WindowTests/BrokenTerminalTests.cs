using Quarvel.Progress;

namespace Quarvel.WindowTests;

/// <summary>
/// The program with a standard output or error that cannot be written (/dev/full, a closed stream,
/// a full disk): the lines are lost, never the run. Scripts play to their end and quit through the
/// quit hooks, and every exit code is the one the program gives when it can print.
/// </summary>
public sealed class BrokenTerminalTests
{
    // The sound switch changes the store, so the store is on disk only if the quit hooks ran.
    private const string SoundScript = "frames 30\nclick SoundButton\nframes 2\nquit\n";

    [Theory]
    [InlineData("2>/dev/full", false)]
    [InlineData("2>&-", false)]
    [InlineData("2>/dev/full", true)]
    [InlineData("2>&-", true)]
    public void AHeadlessScriptPlaysToItsEndAndQuitsCleanly(string redirections, bool logIsAFolder)
    {
        using var game = new GameProcess("broken-stderr") { Redirections = redirections };
        // A folder where the log file goes: the log cannot be opened, so its lines go to stderr.
        if (logIsAFolder) Directory.CreateDirectory(game.PathOf("data/quarvel.log"));

        var (exit, _) = game.Run(display: null, SoundScript, "--headless");

        Assert.Equal(0, exit);
        Assert.Contains("\"pref_sound\": 0", File.ReadAllText(game.PathOf("data/prefs.json")));
    }

    [SkippableFact]
    public void AFullDiskUnderTheLogAndStderrToDevFullQuitsCleanly()
    {
        Skip.If(SmallDisk.SkipReason is not null, SmallDisk.SkipReason);
        using var game = new GameProcess("full-disk-stderr") { Redirections = "2>/dev/full" };
        using var disk = new SmallDisk(game.PathOf("data"), kilobytes: 256);
        const string Stored = "{\n  \"int\": {\n    \"pref_sound\": 1\n  },\n  \"float\": {},\n  \"string\": {}\n}";
        File.WriteAllText(game.PathOf("data/prefs.json"), Stored);
        disk.Fill();

        var (exit, _) = game.Run(display: null, SoundScript, "--headless");

        Assert.Equal(0, exit);
        Assert.Equal(Stored, File.ReadAllText(game.PathOf("data/prefs.json")));
    }

    [Theory]
    [InlineData(">/dev/full", 0, new[] { "--version" })]
    [InlineData(">&-", 0, new[] { "--version" })]
    [InlineData(">/dev/full", 0, new[] { "--help" })]
    [InlineData(">&-", 0, new[] { "--help" })]
    [InlineData("2>/dev/full", 2, new[] { "--frobnicate" })]
    [InlineData("2>&-", 2, new[] { "--frobnicate" })]
    [InlineData("2>/dev/full", 2, new[] { "--headless" })]
    public void ACommandThatCannotPrintKeepsItsExitCode(string redirections, int exitCode, string[] arguments)
    {
        using var game = new GameProcess { Redirections = redirections };

        var (exit, _) = game.RunRaw(display: null, arguments);

        Assert.Equal(exitCode, exit);
    }

    [Theory]
    [InlineData(">/dev/full", "games.csv", 0)]
    [InlineData(">&-", "games.csv", 0)]
    [InlineData("2>/dev/full", "kept.csv", 2)]
    [InlineData("2>&-", "kept.csv", 2)]
    public void AnExportThatCannotPrintSaysHowItWentByItsExitCode(string redirections, string target, int exitCode)
    {
        using var game = new GameProcess { Redirections = redirections };
        File.WriteAllText(game.PathOf("kept.csv"), "mine");

        var (exit, _) = game.RunRaw(display: null, "--export-csv", game.PathOf(target));

        Assert.Equal(exitCode, exit);
        Assert.Equal("mine", File.ReadAllText(game.PathOf("kept.csv")));
        if (exitCode == 0) Assert.Equal([string.Join(',', HistoryExport.Columns)], File.ReadAllLines(game.PathOf("games.csv")));
    }
}
