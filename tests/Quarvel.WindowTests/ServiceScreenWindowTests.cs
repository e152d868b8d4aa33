using StbImageSharp;
using static Quarvel.WindowTests.Dumps;

namespace Quarvel.WindowTests;

/// <summary>
/// The screens around the games in the real program: the menu with its banner, the settings, help
/// and feedback panels and a toast.
/// </summary>
public sealed class ServiceScreenWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    internal const int Width = 540, Height = 960;

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void TheBannerIsAtTheBottomFromTheFirstFrameWithTheBottomBarAboveIt(int width, int height)
    {
        Skip.If(display.Display is null, display.SkipReason);
        using var without = new GameProcess($"no-banner-{width}x{height}");
        using var game = new GameProcess($"banner-{width}x{height}");

        // The menu as it is without a banner: every advert load fails.
        var (exit, errors) = without.Run(display.Display, """
            frames 1
            screenshot {dir}/menu.png
            dump {dir}/menu.json
            quit
            """, "--seed", "1", "--size", $"{width}x{height}", "--set", "AdsForceFailure=true");
        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        (exit, errors) = game.Run(display.Display, """
            frames 1
            screenshot {dir}/first.png
            dump {dir}/first.json
            wait 1.5
            dump {dir}/later.json
            quit
            """, "--seed", "1", "--size", $"{width}x{height}");
        Assert.True(exit == 0, $"exit code {exit}: {errors}");

        var menu = GameProcess.LoadPng(without.PathOf("menu.png"));
        var first = GameProcess.LoadPng(game.PathOf("first.png"));
        Assert.Equal((width, height), (first.Width, first.Height));
        Assert.True(GameProcess.DistinctColours(first) > 50, "the menu with the banner is nearly one flat colour");

        // The bar stands above the banner on the first frame and stays there; its old place shows the advert.
        var bottomWithout = RectOf(Single(Parse(without.PathOf("menu.json")), "MainMenuPanel/Bottom"));
        var bottomFirst = RectOf(Single(Parse(game.PathOf("first.json")), "MainMenuPanel/Bottom"));
        Assert.Equal(bottomFirst, RectOf(Single(Parse(game.PathOf("later.json")), "MainMenuPanel/Bottom")));
        double lift = bottomWithout.Y - bottomFirst.Y;
        Assert.True(lift >= 20, $"the bottom bar stands only {lift} px above where it stands without a banner");
        var strip = new PixelRect(0, height - (int)lift + 2, width, (int)lift - 4);
        int changed = GameProcess.DifferingPixels(menu, first, strip);
        Assert.True(changed > strip.Width * strip.Height / 2, $"only {changed} pixels of the banner strip {strip} differ from the menu background");
        Assert.True(GameProcess.DistinctColours(first, strip.X, strip.Y, strip.Width, strip.Height) > 2, "the banner strip is one flat colour");
    }

    [SkippableTheory]
    [InlineData("settings", "click SettingsButton", "UI/Canvas/SettingsPanel")]
    [InlineData("help", "click InfoButton", "UI/Canvas/HelpPanel")]
    public void MenuButtonOpensItsPanelOverTheWholeWindow(string name, string step, string panel)
    {
        Skip.If(display.Display is null, display.SkipReason);
        using var game = new GameProcess(name);

        var (exit, errors) = game.Run(display.Display, $"wait 1\nscreenshot {{dir}}/menu.png\n{step}\nwait 1\nscreenshot {{dir}}/{name}.png\ndump {{dir}}/{name}.json\nquit\n",
            "--seed", "1", "--size", $"{Width}x{Height}");

        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        var image = GameProcess.LoadPng(game.PathOf($"{name}.png"));
        Assert.Equal((Width, Height), (image.Width, image.Height));
        Assert.True(GameProcess.DistinctColours(image) > 10, $"the {name} panel is nearly one flat colour");
        var entries = Parse(game.PathOf($"{name}.json"));
        Assert.True(Active(entries, panel), $"{panel} is not shown");
        Assert.False(Active(entries, "UI/Canvas/MainMenuPanel"), "the menu is still shown under the panel");
        AssertMostlyDiffers(GameProcess.LoadPng(game.PathOf("menu.png")), image, name);
    }

    [SkippableFact]
    public void FeedbackPanelShowsTheTypedAddress()
    {
        Skip.If(display.Display is null, display.SkipReason);
        using var game = new GameProcess("feedback");

        var (exit, errors) = game.Run(display.Display, """
            wait 1
            screenshot {dir}/menu.png
            click FeedbackButton
            frames 5
            screenshot {dir}/empty.png
            click EmailInputField
            type a@b.de
            frames 5
            screenshot {dir}/feedback.png
            dump {dir}/feedback.json
            quit
            """, "--seed", "1", "--size", $"{Width}x{Height}");

        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        var image = GameProcess.LoadPng(game.PathOf("feedback.png"));
        Assert.Equal((Width, Height), (image.Width, image.Height));
        var entries = Parse(game.PathOf("feedback.json"));
        Assert.True(Active(entries, "UI/Canvas/FeedbackPanel"), "the feedback panel is not shown");
        Assert.Equal("a@b.de", Single(entries, "EmailInputField/Text").GetProperty("text").GetString());
        // The address is drawn: the field looks different from its empty state.
        var field = RectOf(Single(entries, "EmailInputField"));
        var fieldPixels = new PixelRect((int)field.X, (int)field.Y, (int)field.W, (int)field.H);
        int changed = GameProcess.DifferingPixels(GameProcess.LoadPng(game.PathOf("empty.png")), image, fieldPixels);
        Assert.True(changed > 50, $"only {changed} pixels of the e-mail field changed with the typed address");
        Assert.True(GameProcess.DifferingPixels(GameProcess.LoadPng(game.PathOf("menu.png")), image, new PixelRect(0, 0, Width, Height)) > Width * Height / 10,
            "the feedback panel hardly changes the menu");
    }

    /// <summary>The e-mail field after <paramref name="letters"/> are typed into it, drawn one frame later.</summary>
    private ImageResult FieldAfterTyping(string name, string letters, out PixelRect field)
    {
        using var game = new GameProcess(name);
        var (exit, errors) = game.Run(display.Display, $$"""
            wait 1
            click FeedbackButton
            frames 5
            click EmailInputField
            type {{letters}}
            frames 1
            screenshot {dir}/typed.png
            dump {dir}/typed.json
            quit
            """, "--seed", "1", "--size", $"{Width}x{Height}");
        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        var rect = RectOf(Single(Parse(game.PathOf("typed.json")), "EmailInputField"));
        field = new PixelRect((int)rect.X, (int)rect.Y, (int)rect.W, (int)rect.H);
        return GameProcess.LoadPng(game.PathOf("typed.png"));
    }

    // Each script's letters come from a range of glyphs rasterised only when a text first holds one of them.
    [SkippableTheory]
    [InlineData("Latin Extended-A", "ŁŚŻ")]
    [InlineData("Greek", "ΩΨΣ")]
    [InlineData("Cyrillic", "ЖЯФ")]
    public void LettersOfALaterRangeDrawInTheFrameAfterTheyAreTyped(string script, string letters)
    {
        Skip.If(display.Display is null, display.SkipReason);
        var missing = FieldAfterTyping("typed-unknown", "???", out var field);
        var typed = FieldAfterTyping("typed-" + script.Replace(' ', '-'), letters, out _);
        // Drawn as the font's own letters, not as the '?' that stands in for a letter it lacks.
        int changed = GameProcess.DifferingPixels(missing, typed, field);
        Assert.True(changed > 50, $"only {changed} pixels of the e-mail field differ between {letters} and ???");
    }

    [SkippableFact]
    public void ShareShowsAToastOverTheMenu()
    {
        Skip.If(display.Display is null, display.SkipReason);
        using var game = new GameProcess("toast");

        var (exit, errors) = game.Run(display.Display, """
            wait 1
            screenshot {dir}/menu.png
            click AndroidShare
            wait 0.5
            screenshot {dir}/toast.png
            dump {dir}/toast.json
            quit
            """, "--seed", "1", "--size", $"{Width}x{Height}");

        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        var image = GameProcess.LoadPng(game.PathOf("toast.png"));
        Assert.Equal((Width, Height), (image.Width, image.Height));
        var entries = Parse(game.PathOf("toast.json"));
        Assert.True(Active(entries, "UI/Canvas/MainMenuPanel"), "the menu is gone under the toast");
        Assert.True(Active(entries, "ToastPanel/Toast"), "no toast is shown");
        Assert.Equal("Link copied to the clipboard", Single(entries, "ToastPanel/Toast/Text").GetProperty("text").GetString());
        var toast = RectOf(Single(entries, "ToastPanel/Toast"));
        var toastPixels = new PixelRect((int)toast.X + 2, (int)toast.Y + 2, (int)toast.W - 4, (int)toast.H - 4);
        int changed = GameProcess.DifferingPixels(GameProcess.LoadPng(game.PathOf("menu.png")), image, toastPixels);
        Assert.True(changed > toastPixels.Width * toastPixels.Height / 2, $"only {changed} pixels of the toast's place {toastPixels} differ from the menu");
    }

    internal static void AssertMostlyDiffers(ImageResult menu, ImageResult screen, string name)
    {
        int changed = GameProcess.DifferingPixels(menu, screen, new PixelRect(0, 0, Width, Height));
        Assert.True(changed > Width * Height / 2, $"only {changed} of {Width * Height} pixels of the {name} screen differ from the menu");
    }
}
