using Quarvel.Content;
using Quarvel.Core;
using Quarvel.Engine.Platform;
using Quarvel.Engine.Rendering;
using Quarvel.Engine.UI;
using Quarvel.Tests.Support;
using Quarvel.UI;

namespace Quarvel.Tests.UI;

public class SettingsUITests
{
    private const string Options = "UI/Canvas/SettingsPanel/ScrollView/Viewport/Content/";

    private static readonly string[] sOptionToggles =
    [
        "CameraView/2DToggle", "CameraView/3DToggle",
        "PieceType/PieceToggle", "PieceType/PawnToggle", "PieceType/KnobToggle",
        "FastAnimationsToggle", "FastAIAnimationsToggle", "AutoThrowToggle", "AutoMoveToggle",
    ];

    private static readonly string[] sKeys =
    [
        SettingKeys.CAMERA_VIEW, SettingKeys.PIECE_TYPE, SettingKeys.FAST_ANIMATIONS,
        SettingKeys.FAST_AI_ANIMATIONS, SettingKeys.AUTO_THROW, SettingKeys.AUTO_MOVE, SettingKeys.MENU_TINT,
    ];

    private static GameFixture Open(MemoryPreferenceStore? store = null)
    {
        var game = new GameFixture(prefs: store);
        SettingsUI.Instance.Show();
        game.Frames(1);
        return game;
    }

    private static MemoryPreferenceStore Store(params (string Key, int Value)[] values)
    {
        var store = new MemoryPreferenceStore();
        foreach (var (key, value) in values) store.SetInt(key, value);
        return store;
    }

    private static Toggle ToggleOf(GameFixture game, string option) => game.At(Options + option).GetComponent<Toggle>()!;

    private static string[] OnToggles(GameFixture game) => sOptionToggles.Where(t => ToggleOf(game, t).IsOn).ToArray();

    private static Color FastAICheckColor(GameFixture game) =>
        game.At(Options + "FastAIAnimationsToggle").Child(0)!.Child(0)!.GetComponent<Image>()!.Color;

    [Fact]
    public void AFreshInstallationShows2DAndPieceWithEveryOptionOffAndWritesNothing()
    {
        var game = Open();

        Assert.True(game.At("UI/Canvas/SettingsPanel").ActiveInHierarchy);
        Assert.Equal(["CameraView/2DToggle", "PieceType/PieceToggle"], OnToggles(game));
        Assert.All(sKeys, key => Assert.False(game.Prefs.HasKey(key)));
        Assert.True(ToggleOf(game, "FastAIAnimationsToggle").Interactable);
    }

    [Theory]
    [InlineData(1, 1, "CameraView/2DToggle", "PieceType/PieceToggle")]
    [InlineData(2, 2, "CameraView/3DToggle", "PieceType/PawnToggle")]
    [InlineData(5, 0, "CameraView/2DToggle", "PieceType/PieceToggle")]
    [InlineData(0, 3, "CameraView/2DToggle", "PieceType/KnobToggle")]
    [InlineData(-1, 4, "CameraView/2DToggle", "PieceType/PieceToggle")]
    public void ShowsTheStoredChoicesAndTakesUnknownValuesAsTheFirstChoice(int cameraView, int pieceType, string cameraToggle, string pieceToggle)
    {
        var store = Store((SettingKeys.CAMERA_VIEW, cameraView), (SettingKeys.PIECE_TYPE, pieceType));
        var game = Open(store);

        Assert.Equal([cameraToggle, pieceToggle], OnToggles(game));
        Assert.Equal(cameraView, game.Prefs.GetInt(SettingKeys.CAMERA_VIEW, 99));
        Assert.Equal(pieceType, game.Prefs.GetInt(SettingKeys.PIECE_TYPE, 99));
    }

    [Fact]
    public void OnlyTheValueOneTurnsAYesNoOptionOn()
    {
        var store = Store((SettingKeys.FAST_AI_ANIMATIONS, 1), (SettingKeys.AUTO_THROW, 2), (SettingKeys.AUTO_MOVE, 1));
        var game = Open(store);

        Assert.Equal(["CameraView/2DToggle", "PieceType/PieceToggle", "FastAIAnimationsToggle", "AutoMoveToggle"], OnToggles(game));
    }

    [Theory]
    [InlineData("CameraView/3DToggle", SettingKeys.CAMERA_VIEW, 2)]
    [InlineData("PieceType/PawnToggle", SettingKeys.PIECE_TYPE, 2)]
    [InlineData("PieceType/KnobToggle", SettingKeys.PIECE_TYPE, 3)]
    [InlineData("FastAnimationsToggle", SettingKeys.FAST_ANIMATIONS, 1)]
    [InlineData("FastAIAnimationsToggle", SettingKeys.FAST_AI_ANIMATIONS, 1)]
    [InlineData("AutoThrowToggle", SettingKeys.AUTO_THROW, 1)]
    [InlineData("AutoMoveToggle", SettingKeys.AUTO_MOVE, 1)]
    public void AClickStoresTheOptionAtOnce(string option, string key, int expected)
    {
        var game = Open();

        game.Click("Content/" + option);

        Assert.Equal(expected, game.Prefs.GetInt(key, 99));
        Assert.Equal(0, game.Prefs.FlushCount);
    }

    [Fact]
    public void ChoicesOfAGroupReplaceEachOtherAndAYesNoOptionSwitchesBackOff()
    {
        var game = Open();

        game.Click("Content/PieceType/KnobToggle");
        game.Click("Content/PieceType/PieceToggle");
        game.Click("Content/CameraView/3DToggle");
        game.Click("Content/CameraView/3DToggle"); // the chosen one stays on
        game.Click("Content/AutoThrowToggle");
        game.Click("Content/AutoThrowToggle");

        Assert.Equal(["CameraView/3DToggle", "PieceType/PieceToggle"], OnToggles(game));
        Assert.Equal(1, game.Prefs.GetInt(SettingKeys.PIECE_TYPE, 99));
        Assert.Equal(2, game.Prefs.GetInt(SettingKeys.CAMERA_VIEW, 99));
        Assert.Equal(0, game.Prefs.GetInt(SettingKeys.AUTO_THROW, 99));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void FastAnimationsLockTheFastAIOptionOnWithoutChangingItsStoredValue(int storedFastAI)
    {
        var game = Open(Store((SettingKeys.FAST_AI_ANIMATIONS, storedFastAI)));
        var fastAI = ToggleOf(game, "FastAIAnimationsToggle");

        game.Click("Content/FastAnimationsToggle");

        Assert.True(fastAI.IsOn);
        Assert.False(fastAI.Interactable);
        Assert.False(fastAI.Enabled);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), FastAICheckColor(game));
        Assert.Equal(1, game.Prefs.GetInt(SettingKeys.FAST_ANIMATIONS, 99));

        // A press on the locked option changes nothing.
        game.Click("Content/FastAIAnimationsToggle");
        Assert.True(fastAI.IsOn);

        game.Click("Content/FastAnimationsToggle");

        Assert.Equal(storedFastAI == 1, fastAI.IsOn);
        Assert.True(fastAI.Interactable);
        Assert.True(fastAI.Enabled);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), FastAICheckColor(game));
        Assert.Equal(0, game.Prefs.GetInt(SettingKeys.FAST_ANIMATIONS, 99));
        Assert.Equal(storedFastAI, game.Prefs.GetInt(SettingKeys.FAST_AI_ANIMATIONS, 99));
    }

    [Fact]
    public void StoredFastAnimationsShowTheFastAIOptionLockedFromTheStart()
    {
        var game = Open(Store((SettingKeys.FAST_ANIMATIONS, 1)));
        var fastAI = ToggleOf(game, "FastAIAnimationsToggle");

        Assert.True(fastAI.IsOn);
        Assert.False(fastAI.Interactable);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), FastAICheckColor(game));
        Assert.False(game.Prefs.HasKey(SettingKeys.FAST_AI_ANIMATIONS));
    }

    [Fact]
    public void TheMenuColourPickedIsStoredAndTintsTheMenuBackgroundAfterARestartToo()
    {
        var game = Open();
        game.Click("Content/MenuColor/ColorButton");
        game.Frames(1);
        Assert.True(game.At("UI/Canvas/ColorPickerPanel").ActiveInHierarchy);
        var palette = game.At("UI/Canvas/ColorPickerPanel/HSVImage");
        var picked = palette.GetComponent<Image>()!.Sprite!.Texture.GetPixel(256, 192);
        game.Click("ColorPickerPanel/HSVImage");
        game.Click("ColorPickerPanel/ConfirmButton");

        string hex = game.Prefs.GetString(SettingKeys.MENU_TINT, "");
        Assert.Equal(SettingsUI.ToHex(picked), hex);
        // The menu shows the pick as dark as the title needs.
        var shown = ReadableTint.Under(Palette.Text, picked);
        Assert.Equal(shown, game.At("PreviewBackgroundCamera").GetComponent<Camera>()!.Background);
        Assert.Equal(shown, game.At(Options + "MenuColor/ColorButton").GetComponent<Image>()!.Color);

        var restarted = new GameFixture(prefs: game.Prefs);
        Assert.True(SettingsUI.TryParseHex(hex, out var stored));
        Assert.Equal(ReadableTint.Under(Palette.Text, stored), restarted.At("PreviewBackgroundCamera").GetComponent<Camera>()!.Background);
    }

    [Theory]
    [InlineData("blue")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    public void AnUnreadableStoredMenuColourLeavesTheMenuBackgroundAsAuthored(string stored)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(SettingKeys.MENU_TINT, stored);
        var game = new GameFixture(prefs: store);

        Assert.Equal(Palette.MenuBackground, game.At("PreviewBackgroundCamera").GetComponent<Camera>()!.Background);
    }

    [Fact]
    public void CancellingThePickerKeepsTheMenuColourAndWritesNothing()
    {
        var game = Open();
        game.Click("Content/MenuColor/ColorButton");
        game.Frames(1);
        game.Click("ColorPickerPanel/HSVImage");
        Assert.NotEqual(Palette.MenuBackground, game.At("UI/Canvas/ColorPickerPanel/ColorImage").GetComponent<Image>()!.Color);
        game.Click("ColorPickerPanel/CancelButton");

        Assert.False(game.Prefs.HasKey(SettingKeys.MENU_TINT));
        Assert.Equal(Palette.MenuBackground, game.At("PreviewBackgroundCamera").GetComponent<Camera>()!.Background);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, "#FF0000")]
    [InlineData(0.0784f, 0.5f, 1f, "#1480FF")]
    [InlineData(0f, 0f, 0f, "#000000")]
    public void ColoursAreStoredAsSixHexDigits(float r, float g, float b, string hex)
    {
        Assert.Equal(hex, SettingsUI.ToHex(new Color(r, g, b, 0.3f)));
        Assert.True(SettingsUI.TryParseHex(hex, out var parsed));
        Assert.Equal(hex, SettingsUI.ToHex(parsed));
        Assert.Equal(1f, parsed.A);
    }

    [Theory]
    [InlineData("")]
    [InlineData("FF0000")]
    [InlineData("#FF00")]
    [InlineData("#FF00001")]
    [InlineData("#+F0000")]
    [InlineData("# F0000")]
    public void TextThatIsNotSixHexDigitsIsNoColour(string text) => Assert.False(SettingsUI.TryParseHex(text, out _));

    [Fact]
    public void LowerCaseHexDigitsAreRead()
    {
        Assert.True(SettingsUI.TryParseHex("#a0b1c2", out var color));
        Assert.Equal("#A0B1C2", SettingsUI.ToHex(color));
    }
}
