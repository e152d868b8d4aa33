namespace Quarvel.WindowTests;

/// <summary>The window's own keys, pressed by a script as a player would press them: F10 turns the device, F11 fills the screen.</summary>
public sealed class WindowKeyTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [SkippableFact]
    public void ScriptedF10TurnsTheWindowAndF11FillsTheScreen()
    {
        Skip.If(display.Display is null, display.SkipReason);
        using var game = new GameProcess("window-keys");

        var (exit, errors) = game.Run(display.Display, """
            frames 5
            key F10
            frames 10
            screenshot {dir}/turned.png
            key F11
            frames 10
            screenshot {dir}/full.png
            quit
            """, "--size", "540x960");

        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        var turned = GameProcess.LoadPng(game.PathOf("turned.png"));
        var full = GameProcess.LoadPng(game.PathOf("full.png"));
        Assert.Equal((960, 540), (turned.Width, turned.Height));
        Assert.True(full.Width > 960 && full.Height > 540, $"full screen is {full.Width}×{full.Height}");
    }
}
