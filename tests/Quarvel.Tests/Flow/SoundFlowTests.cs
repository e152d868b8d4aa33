using Quarvel.Core;
using Quarvel.Engine.Input;
using Quarvel.Engine.Rendering;
using Quarvel.Engine.UI;
using Quarvel.Games;
using Quarvel.Tests.Support;
using Quarvel.UI;
using static Quarvel.Tests.Flow.FlowDriver;

namespace Quarvel.Tests.Flow;

/// <summary>The sound switch of the menu, its stored value and what the games then play.</summary>
public class SoundFlowTests
{
    private const string SoundButton = MainMenuPanel + "/Top/SoundButton";

    [Fact]
    public void StoredSoundOffShowsTheOffIconFromTheFirstFrameAndAClickTurnsItOn()
    {
        var store = Store(("pref_sound", 0));
        var f = Game(store);

        Assert.False(GameController.Instance.Sound);
        Assert.Same(MainMenuUI.Instance.SoundSprites[1], SoundIcon(f));

        f.Click("Top/SoundButton");

        Assert.True(GameController.Instance.Sound);
        Assert.Same(MainMenuUI.Instance.SoundSprites[0], SoundIcon(f));
        Assert.Equal(1, store.GetInt("pref_sound", -1));

        f.Click("Top/SoundButton");

        Assert.False(GameController.Instance.Sound);
        Assert.Same(MainMenuUI.Instance.SoundSprites[1], SoundIcon(f));
        Assert.Equal(0, store.GetInt("pref_sound", -1));
    }

    [Fact]
    public void SoundIsOnUntilThePlayerTurnsItOff()
    {
        var f = Game();

        Assert.True(GameController.Instance.Sound);
        Assert.Same(MainMenuUI.Instance.SoundSprites[0], SoundIcon(f));
    }

    [Fact]
    public void TheSoundChoiceSurvivesARestart()
    {
        var store = Store();
        var first = Game(store);
        first.Click("Top/SoundButton");
        first.Scene.Quit();

        var second = Game(store);

        Assert.False(GameController.Instance.Sound);
        Assert.Same(MainMenuUI.Instance.SoundSprites[1], SoundIcon(second));
    }

    [Theory]
    [InlineData(GameSound.Select)]
    [InlineData(GameSound.Correct)]
    public void PlaySoundPlaysTheClipOnlyWithSoundOn(GameSound sound)
    {
        var f = Game();

        GameController.Instance.PlaySound(sound, 0.5f);
        Assert.Equal((GameController.Instance.AudioClips[(int)sound]!, 0.5f), Assert.Single(f.Audio.Played));

        f.Click("Top/SoundButton");
        f.Audio.Played.Clear();
        GameController.Instance.PlaySound(sound, 1f);
        Assert.Empty(f.Audio.Played);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(int.MaxValue)]
    public void AnUnknownSoundPlaysNothing(int sound)
    {
        var f = Game();

        GameController.Instance.PlaySound((GameSound)sound, 1f);

        Assert.Empty(f.Audio.Played);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheGamesAnswersSoundOnlyWithSoundOn(bool soundOn)
    {
        var f = Game(Store(("pref_sound", soundOn ? 1 : 0)));
        f.OpenStartScreen(3);
        f.TapStartScreen();
        f.Wait(3.1f);
        f.Audio.Played.Clear();

        f.Key(Key.Left);
        f.Key(Key.Right);

        Assert.Equal(soundOn ? 2 : 0, f.Audio.Played.Count);
    }

    private static Sprite? SoundIcon(GameFixture f) => f.At(SoundButton).Child(0)!.GetComponent<Image>()!.Sprite;
}
