using Quarvel.Core;
using Quarvel.Tests.Support;

namespace Quarvel.Tests.Core;

public class PrefsTests
{
    private readonly SceneFixture mFixture = new();

    [Fact]
    public void SoundDefaultsToOnAndRemembersOff()
    {
        Assert.True(Prefs.Load("pref_sound", true));
        Prefs.Save("pref_sound", false);
        Assert.False(Prefs.Load("pref_sound", true));
        Prefs.Save("pref_sound", true);
        Assert.True(Prefs.Load("pref_sound", false));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void BoolIsStoredAsOneOrZero(bool value, int stored)
    {
        Prefs.Save("flag", value);
        Assert.Equal(stored, mFixture.Store.GetInt("flag", -7));
    }

    [Theory]
    [InlineData(2, true, false)]
    [InlineData(2, false, false)]
    [InlineData(-1, true, false)]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    public void OnlyTheIntOneReadsAsTrue(int stored, bool defaultValue, bool expected)
    {
        Prefs.Save("flag", stored);
        Assert.Equal(expected, Prefs.Load("flag", defaultValue));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AbsentBoolReadsAsDefault(bool defaultValue) => Assert.Equal(defaultValue, Prefs.Load("absent", defaultValue));

    [Fact]
    public void AbsentKeysYieldTheDefaultOfEachRead()
    {
        Assert.Equal("0,0,0,0,0", Prefs.Load("game3_last_scores", "0,0,0,0,0"));
        Assert.Equal("", Prefs.Load("game3_last_scores", ""));
        Assert.Equal(1, Prefs.Load("game_1_level", 1));
        Assert.Equal(0.25f, Prefs.Load("absent_float", 0.25f));
    }

    [Fact]
    public void ValuesPassThroughUnderCaseSensitiveKeys()
    {
        Prefs.Save("game1_high_score", 1234);
        Prefs.Save("game1_last_scores", "1234,0,0,0,0");
        Prefs.Save("ratio", 12.5f);

        Assert.Equal(1234, Prefs.Load("game1_high_score", 0));
        Assert.Equal("1234,0,0,0,0", Prefs.Load("game1_last_scores", ""));
        Assert.Equal(12.5f, Prefs.Load("ratio", 0f));
        Assert.Equal(0, Prefs.Load("GAME1_HIGH_SCORE", 0));
    }

    [Fact]
    public void SavesReachTheDiskOnlyWhenFlushed()
    {
        Prefs.Save("game_2_level", 4);
        Assert.Equal(4, Prefs.Load("game_2_level", 1));
        Assert.Equal(0, mFixture.Store.FlushCount);

        Prefs.SaveToDisk();
        Assert.Equal(1, mFixture.Store.FlushCount);
    }

    [Fact]
    public async Task UseWithoutAnySceneFailsLoudly()
    {
        // A flow that carries no scene: the context of this test does not reach the new task.
        Task<Exception> attempt;
        using (ExecutionContext.SuppressFlow())
            attempt = Task.Run(() => Record.Exception(() => Prefs.Load("pref_sound", true)));

        var e = Assert.IsType<InvalidOperationException>(await attempt);
        Assert.Contains("no scene", e.Message);
    }
}
