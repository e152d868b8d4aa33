using System.Numerics;
using System.Text;
using Quarvel.Core;
using Quarvel.Engine.Core;
using Quarvel.Engine.Input;
using Quarvel.Engine.Platform;
using Quarvel.Engine.Rendering;
using Quarvel.Engine.UI;
using Quarvel.Games;
using Quarvel.Tests.Support;

namespace Quarvel.Tests.Flow;

/// <summary>The paths of the flow's screens and the steps that take the real game from one to the next.</summary>
internal static class FlowDriver
{
    public const string MainMenuPanel = "UI/Canvas/MainMenuPanel";
    public const string GameStartPanel = "UI/Canvas/GameStartPanel";
    public const string GamePanel = "UI/Canvas/GamePanel";
    public const string HighScoreText = GameStartPanel + "/Stats/HighScoreText";
    public const string ScoresText = GameStartPanel + "/Stats/ScoresText";
    public const string FinalScoreText = GameStartPanel + "/Stats/FinalScoreText";
    public const string ScoreText = GamePanel + "/ScoreText";

    /// <summary>The lines of the last-scores list when nothing is stored: five "0" lines.</summary>
    public const string NoScores = "0\n0\n0\n0\n0\n";

    /// <summary>Game 3's points for its first correct answers in a row: 50, 70, 90 ...</summary>
    public static int StreakTotal(int correctAnswers)
    {
        int total = 0;
        for (int i = 0; i < correctAnswers; i++) total += Game3Controller.StreakPoints(i);
        return total;
    }

    /// <summary>A fixture whose frame time (0.05 s) makes every wait of the game a whole number of frames.</summary>
    public static GameFixture Game(MemoryPreferenceStore? prefs = null, int width = 540, int height = 960, bool banner = true) =>
        new(width, height, seed: 7, frameTime: 0.05f, prefs: prefs, settings: new BuildSettings { AdsForceFailure = !banner });

    /// <summary>The full-screen panels; the overlays (questions, feedback, toast ...) are shown over one of them.</summary>
    private static readonly string[] sFullScreenPanels = ["MainMenuPanel", "GameStartPanel", "GamePanel", "SettingsPanel", "HelpPanel"];

    public static MemoryPreferenceStore Store(params (string Key, object Value)[] values)
    {
        var store = new MemoryPreferenceStore();
        foreach (var (key, value) in values)
        {
            if (value is int i) store.SetInt(key, i);
            else store.SetString(key, (string)value);
        }
        return store;
    }

    /// <summary>A tap on tile <paramref name="game"/> of the main menu.</summary>
    public static void OpenStartScreen(this GameFixture f, int game) => f.Click($"MainMenuPanel/Menu/Tile{game}");

    /// <summary>A tap in the middle of the start screen, which starts the game in the start form.</summary>
    public static void TapStartScreen(this GameFixture f) => f.Click("Canvas/GameStartPanel");

    /// <summary>
    /// Plays Game 3 from its start screen to its end: after the 3-2-1 it answers
    /// <paramref name="correct"/> times right and then <paramref name="wrong"/> times wrong with the
    /// arrow keys, then waits out the clock. Returns the score the answers earned.
    /// </summary>
    public static int PlayGame3(this GameFixture f, int correct, int wrong = 0)
    {
        f.TapStartScreen();
        f.Wait(3.1f);
        var game = SceneGames.Game3;
        Assert.True(game.SceneObject.ActiveSelf, "Game 3 shows once its 3-2-1 is over");
        for (int i = 0; i < correct + wrong; i++)
        {
            bool match = game.PreviousImage.Sprite == game.CurrentImage.Sprite;
            bool answer = i < correct ? match : !match;
            f.Key(answer ? Key.Right : Key.Left);
        }
        f.WaitUntil(() => GameController.Instance.gameState == GameController.GameState.Menu, 31f);
        return StreakTotal(correct);
    }

    /// <summary>Advances frames until <paramref name="condition"/> holds; fails after <paramref name="seconds"/>.</summary>
    public static void WaitUntil(this GameFixture f, Func<bool> condition, float seconds) => f.FramesUntil(condition, seconds);

    public static bool Active(this GameFixture f, string fullPath) => f.At(fullPath).ActiveInHierarchy;

    public static RectTransform Rect(this GameFixture f, string fullPath) =>
        f.At(fullPath).GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{fullPath}' has no rectangle");

    /// <summary>What a game's world shows now: every sprite under it with its picture, tint, switch and place.</summary>
    public static string WorldState(this GameFixture f, int game)
    {
        var state = new StringBuilder();
        Describe(f.At($"Game{game}"), state);
        return state.ToString();

        static void Describe(SceneObject obj, StringBuilder state)
        {
            if (!obj.ActiveSelf) return;
            if (obj.GetComponent<SpriteRenderer>() is { } sprite)
                state.Append(obj.Path).Append(sprite.Sprite?.GetHashCode()).Append(sprite.Color).Append(sprite.Enabled).Append(obj.Position).Append(';');
            if (obj.GetComponent<Text>() is { } text) state.Append(text.Content).Append(';');
            foreach (var child in obj.Children) Describe(child, state);
        }
    }

    /// <summary>Asserts that the four previews run: their cameras and games are active and every game's world moves within three seconds.</summary>
    public static void AssertPreviewsRun(this GameFixture f)
    {
        Assert.True(f.Active("PreviewBackgroundCamera"));
        Assert.True(f.Active("PreviewCameras"));
        var before = new string[4];
        for (int game = 1; game <= 4; game++)
        {
            Assert.True(f.Active($"Game{game}"), $"Game {game} previews");
            Assert.True(f.Active($"Game{game}/Canvas"), $"Game {game} shows its preview canvas");
            before[game - 1] = f.WorldState(game);
        }
        f.Wait(3f);
        for (int game = 1; game <= 4; game++)
            Assert.True(before[game - 1] != f.WorldState(game), $"Game {game}'s preview moves on");
    }

    public static void AssertPreviewsHidden(this GameFixture f)
    {
        Assert.False(f.Active("PreviewBackgroundCamera"));
        Assert.False(f.Active("PreviewCameras"));
        for (int game = 1; game <= 4; game++) Assert.False(f.Active($"Game{game}"), $"Game {game} is hidden");
    }

    /// <summary>The one full-screen panel that is active.</summary>
    public static string ShownPanel(this GameFixture f)
    {
        string? shown = null;
        foreach (var panel in f.At("UI/Canvas").Children)
        {
            if (!panel.ActiveSelf || !sFullScreenPanels.Contains(panel.Name)) continue;
            Assert.True(shown is null, $"both {shown} and {panel.Name} are shown");
            shown = panel.Name;
        }
        return shown ?? "none";
    }

    public static RectF Viewport(this GameFixture f, int child) =>
        f.At("PreviewCameras").Child(child)!.GetComponent<Camera>()!.Viewport;

    public static void AssertVector(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
