namespace Quarvel.WindowTests;

/// <summary>The real program in a window: it draws, takes screenshots of the requested size, and quits from a script.</summary>
public sealed class TitleScreenWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void ScreenshotHasTheWindowSizeAndShowsTheTitleScreen(int width, int height)
    {
        Skip.If(display.Display is null, display.SkipReason);
        using var game = new GameProcess();

        var (exit, errors) = game.Run(display.Display, "frames 20\nscreenshot {dir}/title.png\nquit\n", "--size", $"{width}x{height}");

        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        var image = GameProcess.LoadPng(game.PathOf("title.png"));
        Assert.Equal((width, height), (image.Width, image.Height));
        // The title's text and the shapes give many colours; a blank or failed window gives one or two.
        Assert.True(GameProcess.DistinctColours(image) > 50, "the screenshot is nearly one flat colour");
    }

    [SkippableFact]
    public void ResizeStepTurnsTheWindow()
    {
        Skip.If(display.Display is null, display.SkipReason);
        using var game = new GameProcess();

        var (exit, errors) = game.Run(display.Display, "resize 960 540\nframes 5\nscreenshot {dir}/turned.png\nquit\n", "--size", "540x960");

        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        var image = GameProcess.LoadPng(game.PathOf("turned.png"));
        Assert.Equal((960, 540), (image.Width, image.Height));
    }
}
