/*
 * Plays one scripted session that opens a game, presses Escape, confirms quitting and captures
 * what follows. The scene dumps show which panels are active, while the screenshots show what is
 * actually drawn. Both are needed because the menu is already active beneath the advert.
 */
using static Quarvel.WindowTests.Dumps;

namespace Quarvel.WindowTests;

/// <summary>Leaving a game in the real program: the quit question, then the interstitial over the whole window.</summary>
public sealed class InterstitialWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [SkippableFact]
    public void LeavingAGameShowsTheInterstitialOverTheWholeWindow()
    {
        Skip.If(display.Display is null, display.SkipReason);
        using var game = new GameProcess("interstitial");

        // Order matters: the menu picture is taken first as the reference for the last check.
        // Menu/#2 counts from zero, so it opens the third game. The 4 s wait outlasts the 3 s
        // start countdown, so Escape arrives in play, and the question is dumped before the click
        // that closes it.
        var (exit, errors) = game.Run(display.Display, """
            wait 1
            screenshot {dir}/menu.png
            click Menu/#2
            frames 5
            click GameStartPanel
            wait 4
            key Escape
            frames 5
            dump {dir}/question.json
            click QuitToMainMenuPanel/Card/Buttons/PositiveButton
            wait 1
            screenshot {dir}/interstitial.png
            dump {dir}/interstitial.json
            quit
            """, "--seed", "1", "--size", $"{ServiceScreenWindowTests.Width}x{ServiceScreenWindowTests.Height}");

        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        Assert.True(Active(Parse(game.PathOf("question.json")), "UI/Canvas/QuitToMainMenuPanel"), "Escape in play did not ask to quit");
        var image = GameProcess.LoadPng(game.PathOf("interstitial.png"));
        Assert.Equal((ServiceScreenWindowTests.Width, ServiceScreenWindowTests.Height), (image.Width, image.Height));
        Assert.True(GameProcess.DistinctColours(image) > 2, "the interstitial is one flat colour");
        // Under the advert the game is left for the menu; the advert hides it in nearly every pixel.
        var entries = Parse(game.PathOf("interstitial.json"));
        Assert.True(Active(entries, "UI/Canvas/MainMenuPanel"), "quitting did not return to the menu");
        Assert.False(Active(entries, "UI/Canvas/QuitToMainMenuPanel"), "the quit question is still shown");
        // Comparing with the earlier menu picture catches an advert that leaves the menu visible,
        // which the colour count alone would let through.
        ServiceScreenWindowTests.AssertMostlyDiffers(GameProcess.LoadPng(game.PathOf("menu.png")), image, "interstitial");
    }
}
