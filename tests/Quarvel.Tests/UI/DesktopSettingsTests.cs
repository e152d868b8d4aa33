using Quarvel.Core;
using Quarvel.Engine.Input;
using Quarvel.Engine.Platform;
using Quarvel.Engine.UI;
using Quarvel.Games;
using Quarvel.Progress;
using Quarvel.Tests.Progress;
using Quarvel.Tests.Support;
using static Quarvel.Tests.Flow.FlowDriver;

namespace Quarvel.Tests.UI;

/// <summary>The settings a desktop player expects, on the real scene: the volume, the full screen and the reset of the progress.</summary>
public class DesktopSettingsTests
{
    private const string Options = "UI/Canvas/SettingsPanel/ScrollView/Viewport/Content/";
    private const string Question = "UI/Canvas/ResetProgressPanel";

    private static GameFixture OpenSettings(MemoryPreferenceStore? store = null, HistoryRecorder? history = null)
    {
        var game = new GameFixture(prefs: store, history: history);
        game.Click("Top/SettingsButton");
        game.Frames(1);
        return game;
    }

    private static Slider VolumeSlider(GameFixture game) => game.At(Options + "Volume/VolumeSlider").GetComponent<Slider>()!;

    private static float? PlayedVolume(GameFixture game)
    {
        int before = game.Audio.Played.Count;
        GameController.Instance.PlaySound(GameSound.Correct, 0.5f);
        return game.Audio.Played.Count > before ? game.Audio.Played[^1].Volume : null;
    }

    [Theory]
    // stored volume (none: -1), the slider and its text, the loudness of a sound played at half volume (none: nothing plays)
    [InlineData(-1, 100, 0.5f)]
    [InlineData(40, 40, 0.2f)]
    [InlineData(0, 0, null)]
    [InlineData(250, 100, 0.5f)]
    [InlineData(-30, 0, null)]
    public void TheStoredVolumeIsShownAndAppliedToEverySound(int stored, int shown, float? played)
    {
        var store = new MemoryPreferenceStore();
        if (stored != -1) store.SetInt(SettingKeys.VOLUME, stored);
        var game = OpenSettings(store);

        Assert.Equal(shown, VolumeSlider(game).Value);
        Assert.Equal($"{shown}%", game.TextOf(Options + "Volume/VolumeText"));
        Assert.Equal(played, PlayedVolume(game));
        Assert.Equal(stored, store.GetInt(SettingKeys.VOLUME, -1));
    }

    [Fact]
    public void TheSlidersKeysStoreTheVolumeWhichTheNextRunPlaysAt()
    {
        var store = new MemoryPreferenceStore();
        var game = OpenSettings(store);
        game.Scene.Focus.Focus(VolumeSlider(game));

        game.Key(Key.Left);
        game.Key(Key.Left);
        game.Key(Key.PageDown);

        Assert.Same(VolumeSlider(game), game.Scene.Focus.Focused); // the list's Page key moved the value, not the focus
        Assert.Equal(65, store.GetInt(SettingKeys.VOLUME, -1));
        Assert.Equal("65%", game.TextOf(Options + "Volume/VolumeText"));
        Assert.Equal(0.65f * 0.5f, PlayedVolume(game)!.Value, 4);
        int flushes = store.FlushCount;
        game.Key(Key.Escape);
        Assert.Equal(flushes + 1, store.FlushCount);
        game.Scene.Quit();

        var next = new GameFixture(prefs: store);
        next.Frames(1);
        Assert.Equal(0.65f * 0.5f, PlayedVolume(next)!.Value, 4);
    }

    [Fact]
    public void TheMuteButtonSilencesTheSoundsAndKeepsTheVolume()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(SettingKeys.VOLUME, 30);
        var game = new GameFixture(prefs: store);
        game.Frames(1);

        game.Click("Top/SoundButton");

        Assert.Null(PlayedVolume(game));
        Assert.Equal(30, store.GetInt(SettingKeys.VOLUME, -1));
        Assert.Equal(0, store.GetInt(GameController.PREF_SOUND, -1));
    }

    [Fact]
    public void TheFullScreenSwitchAsksTheDesktopAndFollowsTheFullScreenKey()
    {
        var game = OpenSettings();
        var toggle = game.At(Options + "FullScreenToggle").GetComponent<Toggle>()!;
        Assert.False(toggle.IsOn);

        game.Click("SettingsPanel/ScrollView/Viewport/Content/FullScreenToggle");
        Assert.True(game.Desktop.IsFullScreen);

        // The full-screen key changes the window behind the game's back.
        game.Desktop.SetFullScreen(false);
        game.Frames(1);
        Assert.False(toggle.IsOn);
        Assert.False(game.Desktop.IsFullScreen);
    }

    [Theory]
    [InlineData("ResetProgressPanel/Card/Buttons/NegativeButton")]
    [InlineData("Escape")]
    public void TheQuestionKeepsEverythingWhenTheAnswerIsNo(string answer)
    {
        var store = Progress();
        var game = OpenSettings(store);
        game.Key(Key.End); // the row is near the list's end, below the banner's top

        game.Click("SettingsPanel/ScrollView/Viewport/Content/ResetProgress/ResetProgressButton");
        Assert.True(game.At(Question).ActiveSelf);
        Assert.Equal("NegativeButton", (game.Scene.Focus.Focused as Engine.Core.Component)?.SceneObject.Name);
        if (answer == "Escape") game.Key(Key.Escape);
        else game.Click(answer);

        Assert.False(game.At(Question).ActiveSelf);
        Assert.True(game.At("UI/Canvas/SettingsPanel").ActiveSelf);
        Assert.Equal(900, store.GetInt("game1_high_score", -1));
        Assert.Equal("900,10,0,0,0", store.GetString("game1_last_scores", ""));
        Assert.Equal(7, store.GetInt("game_4_level", -1));
    }

    [Fact]
    public void ResetForgetsScoresLevelsAndHistoryFlushedAtOnceAndKeepsTheSettings()
    {
        using var folder = new HistoryFolder();
        var history = new HistoryRecorder(folder.Path, folder.Log);
        history.Record(SampleGames.Finished(SampleGames.Start, 900));
        var store = Progress();
        var game = OpenSettings(store, history);
        int flushes = store.FlushCount;
        game.Key(Key.End);

        game.Click("SettingsPanel/ScrollView/Viewport/Content/ResetProgress/ResetProgressButton");
        game.Click("ResetProgressPanel/Card/Buttons/PositiveButton");
        game.FramesUntil(() => game.At("UI/Canvas/ToastPanel").ActiveInHierarchy, 5f);

        Assert.Equal(flushes + 1, store.FlushCount);
        for (int g = 1; g <= 4; g++)
        {
            Assert.False(store.HasKey($"game{g}_high_score"));
            Assert.False(store.HasKey($"game{g}_last_scores"));
        }
        Assert.False(store.HasKey("game_1_level"));
        Assert.False(store.HasKey("game_4_level"));
        Assert.Equal(40, store.GetInt(SettingKeys.VOLUME, -1));
        Assert.Equal(1, store.GetInt(SettingKeys.COLOUR_SHAPES, -1));
        Assert.Equal(0, store.GetInt(GameController.PREF_SOUND, -1));
        Assert.Equal("#102030", store.GetString(SettingKeys.MENU_TINT, ""));
        Assert.Equal("Progress reset: scores, levels and history are cleared", game.TextOf("UI/Canvas/ToastPanel/Toast/Text"));
        Assert.False(game.At(Question).ActiveSelf);
        game.Scene.Quit();
        history.Dispose();
        Assert.Empty(folder.StoredGames());

        var next = new GameFixture(prefs: store);
        next.OpenStartScreen(1);
        Assert.Equal("High score: <b>0</b>", next.TextOf(HighScoreText));
        Assert.Equal(NoScores, next.TextOf(ScoresText));
    }

    /// <summary>Scores, last scores and levels of a player who has played, and settings of their own.</summary>
    private static MemoryPreferenceStore Progress()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("game1_high_score", 900);
        store.SetString("game1_last_scores", "900,10,0,0,0");
        store.SetInt("game3_high_score", 120);
        store.SetString("game3_last_scores", "120,0,0,0,0");
        store.SetInt("game_1_level", 5);
        store.SetInt("game_4_level", 7);
        store.SetInt(SettingKeys.VOLUME, 40);
        store.SetInt(SettingKeys.COLOUR_SHAPES, 1);
        store.SetInt(GameController.PREF_SOUND, 0);
        store.SetString(SettingKeys.MENU_TINT, "#102030");
        return store;
    }
}
