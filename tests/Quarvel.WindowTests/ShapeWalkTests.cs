using System.Globalization;
using System.Text.Json;
using static Quarvel.WindowTests.Dumps;

namespace Quarvel.WindowTests;

/// <summary>
/// Every screen of the real program at one window shape, walked in one run, then the menu again after a
/// resize to another shape: from each screen's dump, every shown element lies inside the window, no
/// text overlaps another text or a control, and each preview area lies inside its tile. The shapes run
/// in parallel, one class per pair, each on a display large enough for the widest.
/// </summary>
public abstract class ShapeWalk(LargeDisplay display)
{
    /// <summary>The screens, each reached from the one before: the name of its dump and screenshot, and the steps that open it.</summary>
    private static readonly (string Name, string Steps)[] sScreens =
    [
        ("menu", "frames 20"),
        ("toast", "click AndroidShare\nframes 3"),
        ("settings", "wait 3\nclick SettingsButton\nframes 5"),
        ("colour", "click MenuColor/ColorButton\nframes 3"),
        ("help", "click ColorPickerPanel/CancelButton\nframes 2\nkey Escape\nframes 3\nclick InfoButton\nframes 5"),
        ("feedback", "key Escape\nframes 3\nclick FeedbackButton\nframes 5"),
        ("start1", "key Escape\nframes 3\nclick Menu/#0\nframes 5"),
        ("start2", "key Escape\nframes 3\nclick Menu/#1\nframes 5"),
        ("start4", "key Escape\nframes 3\nclick Menu/#3\nframes 5"),
        ("start3", "key Escape\nframes 3\nclick Menu/#2\nframes 5"),
        ("hud", "click GameStartPanel\nwait 4"),
        ("question", "key Escape\nframes 5"),
        ("interstitial", "click QuitToMainMenuPanel/Card/Buttons/PositiveButton\nwait 1"),
        ("final", "key Escape\nframes 3\nclick Menu/#2\nframes 5\nclick GameStartPanel\nwait 36"),
    ];

    /// <summary>Walks every screen at <paramref name="width"/> × <paramref name="height"/>, then shows the menu resized to <paramref name="resized"/>.</summary>
    protected void Walk(int width, int height, string resized)
    {
        Skip.If(display.Display is null, display.SkipReason);
        using var game = new GameProcess($"shape-{width}x{height}");
        var script = string.Join("\n", sScreens.Select(s => $"{s.Steps}\nscreenshot {{dir}}/{s.Name}.png\ndump {{dir}}/{s.Name}.json"));
        var (newWidth, newHeight) = Size(resized);
        script += $"\nkey Escape\nframes 3\nresize {newWidth} {newHeight}\nframes 10\nscreenshot {{dir}}/resized.png\ndump {{dir}}/resized.json\nquit\n";

        var (exit, errors) = game.Run(display.Display, script, "--seed", "1", "--size", $"{width}x{height}");

        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        var faults = new List<string>();
        foreach (var (name, _) in sScreens) faults.AddRange(Faults(Parse(game.PathOf($"{name}.json")), width, height).Select(f => $"{name}: {f}"));
        faults.AddRange(Faults(Parse(game.PathOf("resized.json")), newWidth, newHeight).Select(f => $"resized to {resized}: {f}"));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static (int Width, int Height) Size(string shape)
    {
        var parts = shape.Split('x');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    /// <summary>What is wrong with one screen's layout, one line a fault.</summary>
    private static IEnumerable<string> Faults(List<JsonElement> entries, int width, int height)
    {
        var shown = entries.Where(e => e.GetProperty("active").GetBoolean() && e.TryGetProperty("rect", out _))
            .Select(e => new Element(e.GetProperty("path").GetString()!, RectOf(e),
                e.TryGetProperty("text", out var t) ? t.GetString() ?? "" : "", e.TryGetProperty("interactable", out var c) && c.GetBoolean()))
            .ToList();
        // A scroll view's content runs on beyond its window by design; its own window is checked.
        foreach (var e in shown.Where(e => !e.Path.Contains("/Viewport/Content/", StringComparison.Ordinal)))
            if (e.Rect.X < -1 || e.Rect.Y < -1 || e.Rect.X + e.Rect.W > width + 1 || e.Rect.Y + e.Rect.H > height + 1)
                yield return $"{e.Path} {e.Rect} leaves the {width}x{height} window";
        var texts = shown.Where(e => e.Text.Length > 0).ToList();
        foreach (var text in texts)
            foreach (var other in shown.Where(o => (o.Text.Length > 0 || o.Control) && o.Path != text.Path && !Nested(o.Path, text.Path)))
                if (Overlap(text.Rect, other.Rect) && string.CompareOrdinal(text.Path, other.Path) < 0 || Overlap(text.Rect, other.Rect) && other.Text.Length == 0)
                    yield return $"text {text.Path} {text.Rect} overlaps {other.Path} {other.Rect}";
        for (int tile = 1; tile <= 4; tile++)
        {
            var area = shown.FirstOrDefault(e => e.Path.EndsWith($"/Tile{tile}/Preview", StringComparison.Ordinal));
            var box = shown.FirstOrDefault(e => e.Path.EndsWith($"/Tile{tile}", StringComparison.Ordinal));
            if (area is null || box is null) continue;
            if (area.Rect.X < box.Rect.X - 0.5 || area.Rect.Y < box.Rect.Y - 0.5 || area.Rect.X + area.Rect.W > box.Rect.X + box.Rect.W + 0.5 || area.Rect.Y + area.Rect.H > box.Rect.Y + box.Rect.H + 0.5)
                yield return $"preview {tile} {area.Rect} leaves its tile {box.Rect}";
        }
    }

    private static bool Nested(string a, string b) => a.StartsWith(b + "/", StringComparison.Ordinal) || b.StartsWith(a + "/", StringComparison.Ordinal);

    // Touching edges and sub-pixel rounding are not overlaps.
    private static bool Overlap((double X, double Y, double W, double H) a, (double X, double Y, double W, double H) b) =>
        Math.Min(a.X + a.W, b.X + b.W) - Math.Max(a.X, b.X) > 1 && Math.Min(a.Y + a.H, b.Y + b.H) - Math.Max(a.Y, b.Y) > 1;

    private sealed record Element(string Path, (double X, double Y, double W, double H) Rect, string Text, bool Control);
}

public sealed class PortraitShapeTests(LargeDisplay display) : ShapeWalk(display), IClassFixture<LargeDisplay>
{
    [SkippableTheory]
    [InlineData(540, 960, "960x540")]
    [InlineData(360, 640, "1024x768")]
    public void EveryScreenFits(int width, int height, string resized) => Walk(width, height, resized);
}

public sealed class LandscapeShapeTests(LargeDisplay display) : ShapeWalk(display), IClassFixture<LargeDisplay>
{
    [SkippableTheory]
    [InlineData(960, 540, "540x960")]
    [InlineData(1280, 720, "700x700")]
    public void EveryScreenFits(int width, int height, string resized) => Walk(width, height, resized);
}

public sealed class SquarishShapeTests(LargeDisplay display) : ShapeWalk(display), IClassFixture<LargeDisplay>
{
    [SkippableTheory]
    [InlineData(1024, 768, "360x640")]
    [InlineData(700, 700, "1920x1080")]
    public void EveryScreenFits(int width, int height, string resized) => Walk(width, height, resized);
}

public sealed class WideShapeTests(LargeDisplay display) : ShapeWalk(display), IClassFixture<LargeDisplay>
{
    [SkippableTheory]
    [InlineData(1920, 1080, "2560x1080")]
    [InlineData(2560, 1080, "1280x720")]
    public void EveryScreenFits(int width, int height, string resized) => Walk(width, height, resized);
}
