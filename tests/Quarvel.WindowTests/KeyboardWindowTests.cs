namespace Quarvel.WindowTests;

/// <summary>The real program by keys alone: the focus ring on the menu, and Colour Dots' symbols switched on in the settings.</summary>
public sealed class KeyboardWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    private const int WIDTH = 540, HEIGHT = 960;

    /// <summary>Pixels of the focus ring's amber (the accent colour nearby is bluer by 10).</summary>
    private static int RingPixels(StbImageSharp.ImageResult image)
    {
        int count = 0;
        for (int i = 0; i < image.Data.Length; i += 3)
            if (image.Data[i] >= 250 && Math.Abs(image.Data[i + 1] - 199) <= 4 && Math.Abs(image.Data[i + 2] - 51) <= 4) count++;
        return count;
    }

    [SkippableFact]
    public void TabDrawsTheFocusRingAroundAMenuTile()
    {
        Skip.If(display.Display is null, display.SkipReason);
        using var game = new GameProcess("focus-ring");

        var (exit, errors) = game.Run(display.Display, """
            wait 1
            screenshot {dir}/before.png
            key Tab
            key Tab
            key Tab
            key Tab
            key Tab
            frames 2
            screenshot {dir}/ring.png
            quit
            """, "--seed", "1", "--size", $"{WIDTH}x{HEIGHT}");

        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        int before = RingPixels(GameProcess.LoadPng(game.PathOf("before.png")));
        int ring = RingPixels(GameProcess.LoadPng(game.PathOf("ring.png")));
        Assert.True(before < 50 && ring > 1000, $"ring pixels: {before} before Tab, {ring} after");
    }

    /// <summary>Colour Dots at its first deal, with the shapes setting switched on by keys or left off.</summary>
    private static StbImageSharp.ImageResult FirstDeal(string? display, bool shapes)
    {
        using var game = new GameProcess(shapes ? "shapes-on" : "shapes-off");
        // Settings is the third button; the shapes toggle comes nine options after the focused first one.
        string toggle = shapes ? "key Tab\nkey Tab\nkey Tab\nkey Enter\n" + string.Concat(Enumerable.Repeat("key Tab\n", 9)) + "key Space\nkey Escape\n" : "";
        var (exit, errors) = game.Run(display, $$"""
            wait 1
            {{toggle}}frames 5
            click Menu/#1
            frames 5
            key Enter
            wait 3.3
            screenshot {dir}/board.png
            quit
            """, "--seed", "1", "--size", $"{WIDTH}x{HEIGHT}");
        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        var image = GameProcess.LoadPng(game.PathOf("board.png"));
        return image;
    }

    /// <summary>The symbols' black: nothing else on the board or its dark blue background is that dark.</summary>
    private static int BlackPixels(StbImageSharp.ImageResult image)
    {
        int count = 0;
        for (int i = 0; i < image.Data.Length; i += 3)
            if (image.Data[i] < 24 && image.Data[i + 1] < 24 && image.Data[i + 2] < 24) count++;
        return count;
    }

    [SkippableFact]
    public void WithShapesSwitchedOnByKeysTheDealtDotsCarrySymbols()
    {
        Skip.If(display.Display is null, display.SkipReason);

        int off = BlackPixels(FirstDeal(display.Display, shapes: false));
        int on = BlackPixels(FirstDeal(display.Display, shapes: true));

        // Level 1 deals three target dots: three symbols of a few hundred pixels each.
        Assert.True(off < 50 && on > 600, $"black pixels: {off} with shapes off, {on} on");
    }
}
