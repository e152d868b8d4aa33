using System.Text.Json;
using StbImageSharp;

namespace Quarvel.WindowTests;

/// <summary>
/// The main menu in the real program, upright and turned: it fills the window, and each game's
/// preview plays in its viewport inside its tile.
/// </summary>
public sealed class MenuWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    // The preview viewports in screen fractions: lower-left corners of tiles 0-3 (upper row first), then the common size.
    private static readonly (float X, float Y)[] PortraitCorners = [(0.1f, 0.618f), (0.54f, 0.618f), (0.1f, 0.375f), (0.54f, 0.375f)];
    private static readonly (float X, float Y)[] LandscapeCorners = [(0.28f, 0.52f), (0.52f, 0.52f), (0.28f, 0.18f), (0.52f, 0.18f)];
    private static readonly (float W, float H) PortraitSize = (0.36f, 0.18f);
    private static readonly (float W, float H) LandscapeSize = (0.2f, 0.28f);

    /// <summary>Preview viewport <paramref name="tile"/> in window pixels from the top-left, shrunk by <paramref name="inset"/> on each side.</summary>
    private static PixelRect PreviewViewport(int tile, int width, int height, int inset = 0)
    {
        bool landscape = width > height;
        var (x, y) = (landscape ? LandscapeCorners : PortraitCorners)[tile];
        var (w, h) = landscape ? LandscapeSize : PortraitSize;
        int left = (int)MathF.Ceiling(x * width), right = (int)((x + w) * width);
        int top = (int)MathF.Ceiling(height - (y + h) * height), bottom = (int)(height - y * height);
        return new PixelRect(left + inset, top + inset, right - left - 2 * inset, bottom - top - 2 * inset);
    }

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void ScreenshotHasTheWindowSizeAndShowsTheMenu(int width, int height)
    {
        Skip.If(display.Display is null, display.SkipReason);
        using var game = new GameProcess($"menu-{width}x{height}");

        var (exit, errors) = game.Run(display.Display, "frames 20\nscreenshot {dir}/menu.png\nquit\n", "--seed", "1", "--size", $"{width}x{height}");

        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        var image = GameProcess.LoadPng(game.PathOf("menu.png"));
        Assert.Equal((width, height), (image.Width, image.Height));
        // Tiles, icons, names and previews give many colours; a blank or failed window gives one or two.
        Assert.True(GameProcess.DistinctColours(image) > 50, "the screenshot is nearly one flat colour");
    }

    [SkippableFact]
    public void WithFontconfigHiddenTextsAreStillDrawnInTheShippedFont()
    {
        Skip.If(display.Display is null, display.SkipReason);
        const string script = "frames 20\nscreenshot {dir}/menu.png\ndump {dir}/menu.json\nquit\n";
        using var usual = new GameProcess("menu-usual-font");
        using var game = new GameProcess("menu-no-fontconfig");
        // No fc-match on the program's path and no fontconfig configuration: no system font can be found.
        game.Environment["PATH"] = game.Folder;
        game.Environment["FONTCONFIG_FILE"] = game.PathOf("missing-fonts.conf");

        var (usualExit, usualErrors) = usual.Run(display.Display, script, "--seed", "1", "--size", "540x960");
        var (exit, errors) = game.Run(display.Display, script, "--seed", "1", "--size", "540x960");

        Assert.True(usualExit == 0, $"exit code {usualExit}: {usualErrors}");
        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        var log = File.ReadAllText(game.PathOf("data/quarvel.log"));
        Assert.DoesNotContain("[Error]", log);
        Assert.DoesNotContain("built-in font", log);
        var image = GameProcess.LoadPng(game.PathOf("menu.png"));
        var (x, y, w, h) = Dumps.RectOf(Dumps.Single(Dumps.Parse(game.PathOf("menu.json")), "MainMenuPanel/Top/TitleText"));
        var title = new PixelRect((int)x, (int)y, (int)w, (int)h);
        // White letters on the dark bar: glyphs cover part of the title's box, a box drawn for each glyph nearly all of it.
        int bright = 0, all = 0;
        for (int row = title.Y; row < title.Y + title.Height; row++)
            for (int column = title.X; column < title.X + title.Width; column++, all++)
                if (image.Data[(row * image.Width + column) * 3] > 128) bright++;
        Assert.InRange(bright / (double)all, 0.05, 0.5);
        // The same letters as where fontconfig is at hand.
        Assert.Equal(0, GameProcess.DifferingPixels(GameProcess.LoadPng(usual.PathOf("menu.png")), image, title));
    }

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void EveryPreviewMovesWithinASecondAndOnlyInsideItsViewport(int width, int height)
    {
        Skip.If(display.Display is null, display.SkipReason);
        using var game = new GameProcess($"menu-{width}x{height}");

        // The slowest preview (the dots) deals anew every 2 s from the menu's start: this second holds one deal.
        var (exit, errors) = game.Run(display.Display,
            "wait 1.5\nscreenshot {dir}/previews-a.png\nwait 1\nscreenshot {dir}/previews-b.png\nquit\n",
            "--seed", "1", "--size", $"{width}x{height}");

        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        var before = GameProcess.LoadPng(game.PathOf("previews-a.png"));
        var after = GameProcess.LoadPng(game.PathOf("previews-b.png"));
        for (int tile = 0; tile < 4; tile++)
        {
            // Two pixels in from the edges, so the tile's own border never counts as the preview.
            var viewport = PreviewViewport(tile, width, height, inset: 2);
            int changed = GameProcess.DifferingPixels(before, after, viewport);
            Assert.True(changed >= 100, $"tile {tile}: only {changed} pixels of its preview {viewport} changed in a second");
        }
        // The menu itself stands still: whatever moved was drawn inside the previews' viewports.
        Assert.Equal(0, DifferingOutsidePreviews(before, after));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void EachPreviewSitsInsideItsTileClearOfItsTexts(int width, int height)
    {
        using var game = new GameProcess();

        var (exit, errors) = game.Run(display: null, "frames 3\ndump {dir}/menu.json\nquit\n", "--headless", "--size", $"{width}x{height}");

        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        using var dump = JsonDocument.Parse(File.ReadAllText(game.PathOf("menu.json")));
        var entries = dump.RootElement.EnumerateArray().Where(e => e.GetProperty("active").GetBoolean()).ToList();
        var menu = entries.Single(e => e.GetProperty("path").GetString()!.EndsWith("MainMenuPanel/Menu", StringComparison.Ordinal));
        var menuPath = menu.GetProperty("path").GetString()! + "/";
        var tiles = entries.Where(e => IsChildOf(e, menuPath)).ToList();
        Assert.Equal(4, tiles.Count);
        for (int i = 0; i < 4; i++)
        {
            var viewport = PreviewViewport(i, width, height);
            var tile = RectOf(tiles[i]);
            Assert.True(Contains(tile, viewport), $"preview {i} {viewport} sticks out of its tile {tile}");
            var tilePath = tiles[i].GetProperty("path").GetString()! + "/";
            foreach (var text in entries.Where(e => e.GetProperty("path").GetString()!.StartsWith(tilePath, StringComparison.Ordinal) && e.TryGetProperty("text", out _)))
                Assert.False(Overlap(RectOf(text), viewport), $"preview {i} {viewport} covers the text {text.GetProperty("path")} {RectOf(text)}");
        }
    }

    private static bool IsChildOf(JsonElement entry, string parentPath)
    {
        var path = entry.GetProperty("path").GetString()!;
        return path.StartsWith(parentPath, StringComparison.Ordinal) && path.IndexOf('/', parentPath.Length) < 0;
    }

    private static (double X, double Y, double W, double H) RectOf(JsonElement entry)
    {
        var r = entry.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()).ToArray();
        return (r[0], r[1], r[2], r[3]);
    }

    // Half a pixel of slack: the viewport's edges are rounded to whole pixels.
    private static bool Contains((double X, double Y, double W, double H) outer, PixelRect inner) =>
        inner.X >= outer.X - 0.5 && inner.Y >= outer.Y - 0.5
        && inner.X + inner.Width <= outer.X + outer.W + 0.5 && inner.Y + inner.Height <= outer.Y + outer.H + 0.5;

    private static bool Overlap((double X, double Y, double W, double H) a, PixelRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.W && a.Y < b.Y + b.Height && b.Y < a.Y + a.H;

    [SkippableFact]
    public void TurnedMenuIsLaidOutAsOneOpenedTurned()
    {
        Skip.If(display.Display is null, display.SkipReason);
        using var turned = new GameProcess("menu-turned");
        using var opened = new GameProcess("menu-opened-turned");

        // The screen watcher announces a turn within 0.2 s; the layout follows it, and the banner is
        // rebuilt for the new width (with the next advert in turn).
        var (exit, errors) = turned.Run(display.Display, "frames 5\nresize 960 540\nwait 1.5\nscreenshot {dir}/menu.png\ndump {dir}/menu.json\nquit\n", "--seed", "1", "--size", "540x960");
        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        (exit, errors) = opened.Run(display.Display, "wait 1.6\nscreenshot {dir}/menu.png\ndump {dir}/menu.json\nquit\n", "--seed", "1", "--size", "960x540");
        Assert.True(exit == 0, $"exit code {exit}: {errors}");

        var image = GameProcess.LoadPng(turned.PathOf("menu.png"));
        var reference = GameProcess.LoadPng(opened.PathOf("menu.png"));
        Assert.Equal((960, 540), (image.Width, image.Height));
        var bar = Dumps.RectOf(Dumps.Single(Dumps.Parse(turned.PathOf("menu.json")), "MainMenuPanel/Bottom"));
        Assert.Equal(Dumps.RectOf(Dumps.Single(Dumps.Parse(opened.PathOf("menu.json")), "MainMenuPanel/Bottom")), bar);
        // The previews play on their own clocks, and the banners show different adverts; everything
        // down to the bottom bar's lower edge must match.
        int differing = DifferingOutsidePreviews(image, reference, rows: (int)(bar.Y + bar.H));
        Assert.True(differing == 0, $"{differing} pixels outside the previews differ from the menu opened turned");
    }

    /// <summary>Pixels that differ between two pictures of the menu (in their top <paramref name="rows"/>), not counting the preview viewports (a pixel out, for their rounded edges).</summary>
    private static int DifferingOutsidePreviews(ImageResult a, ImageResult b, int? rows = null)
    {
        int differing = GameProcess.DifferingPixels(a, b, new PixelRect(0, 0, a.Width, rows ?? a.Height));
        for (int tile = 0; tile < 4; tile++)
            differing -= GameProcess.DifferingPixels(a, b, PreviewViewport(tile, a.Width, a.Height, inset: -1));
        return differing;
    }
}
