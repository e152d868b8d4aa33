namespace Quarvel.WindowTests;

/// <summary>
/// A window run that goes well prints nothing: raylib's messages go to the log at warning level and
/// above, and the audio library's complaints about a missing sound card are kept off the terminal.
/// </summary>
public sealed class QuietTerminalTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [SkippableFact]
    public void AWindowRunPrintsNothingAndLogsOnlyRaylibsWarnings()
    {
        Skip.If(display.Display is null, display.SkipReason);
        using var game = new GameProcess("quiet");

        var (exit, errors) = game.Run(display.Display, "frames 10\nclick Menu/#1\nframes 10\nquit\n", "--seed", "1");

        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        Assert.Equal("", game.Output);
        Assert.Equal("", errors);
        var log = File.ReadAllText(game.PathOf("data/quarvel.log"));
        Assert.DoesNotContain("raylib info", log);
        Assert.Contains("started", log);
    }
}
