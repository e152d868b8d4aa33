using System.Globalization;
using System.Numerics;
using Quarvel.Content;
using Quarvel.Core;
using Quarvel.Engine.Core;
using Quarvel.Engine.Input;
using Quarvel.Engine.Platform;
using Quarvel.Engine.UI;
using Quarvel.Games;
using Quarvel.Tests.Support;

namespace Quarvel.Tests.Games;

/// <summary>
/// Plays the four games on the real scene as their tests do: a scene with a game's level stored,
/// the start from the menu tile, the HUD's score and round line, taps aimed at world points through
/// the main camera, the sounds and the points an input brought, and the answers of the games against
/// the clock. The round games step 1/64 s a frame, the games against the clock 1/16 s: binary floats
/// add both up exactly, so the countdown, the reveals and the clocks end on known frames.
/// </summary>
internal static class PlayDriver
{
    /// <summary>A round game's frame time: the 3 s countdown and the 2 s reveal end on whole frames.</summary>
    public const float ROUND_FRAME = 1f / 64f;

    /// <summary>How far a round game's measured time may be off: two frames.</summary>
    public const float ROUND_TOLERANCE = 2 * ROUND_FRAME;

    /// <summary>The frame time of a game against the clock.</summary>
    public const float CLOCK_FRAME = 1f / 16;

    /// <summary>The 3-2-1 before a game against the clock: 3 s.</summary>
    public const int COUNTDOWN_FRAMES = 48;

    private const string ROUND_LINE = "UI/Canvas/GamePanel/RoundInfoText";
    private const string SCORE_TEXT = "UI/Canvas/GamePanel/ScoreText";

    /// <summary>What one step of input did: whether the game took an answer, and the points it popped up for a correct one.</summary>
    public readonly record struct Reply(bool Taken, int? Points)
    {
        public bool Correct => Points is not null;
    }

    /// <summary>
    /// The whole game at game <paramref name="game"/>'s frame time; <paramref name="storedLevel"/> is
    /// stored first as the game's level, when the game keeps one.
    /// </summary>
    public static GameFixture NewGame(int game, int seed, int? storedLevel = null, int width = 540, int height = 960, MemoryPreferenceStore? prefs = null)
    {
        prefs ??= new MemoryPreferenceStore();
        if (storedLevel is { } level && GameTable.Of(game).StoredLevel is { } stored) prefs.SetInt(stored.Key, level);
        return new GameFixture(width, height, seed, game <= 2 ? ROUND_FRAME : CLOCK_FRAME, prefs);
    }

    /// <summary>From the menu into game <paramref name="game"/>: its tile and the tap on its start screen; the flow is running it.</summary>
    public static void StartPlaying(this GameFixture f, int game)
    {
        f.StartFromMenu(game);
        Assert.Equal(GameController.GameState.Running, GameController.Instance.gameState);
    }

    /// <summary>
    /// Starts a game against the clock and runs its 3-2-1: its world shows in the first frame of
    /// play, <see cref="COUNTDOWN_FRAMES"/> frames after the start.
    /// </summary>
    public static void StartClock(this GameFixture f, int game)
    {
        f.StartPlaying(game);
        Assert.Equal(COUNTDOWN_FRAMES, f.FramesUntilActive(f.At($"Game{game}")));
    }

    /// <summary>Advances frame by frame until <paramref name="condition"/> holds; the game time that took.</summary>
    public static float SecondsUntil(this GameFixture f, Func<bool> condition, float limit) => f.FramesUntil(condition, limit) * f.FrameTime;

    /// <summary>Runs frames until <paramref name="obj"/> is active; returns how many it took.</summary>
    public static int FramesUntilActive(this GameFixture f, SceneObject obj) => f.FramesUntil(() => obj.ActiveSelf, 1000 * f.FrameTime);

    /// <summary>The HUD's round line: "round/rounds", or a clock's time left.</summary>
    public static string RoundLine(this GameFixture f) => f.TextOf(ROUND_LINE);

    /// <summary>The score the HUD shows now.</summary>
    public static int ScoreShown(this GameFixture f) =>
        int.Parse(f.TextOf(SCORE_TEXT).Replace("Score: <b>", "").Replace("</b>", ""), CultureInfo.InvariantCulture);

    /// <summary>Clicks the whole pixel nearest to a world point seen through the main camera; returns the world point under that pixel.</summary>
    public static Vector2 TapWorld(this GameFixture f, Vector3 world)
    {
        var camera = f.Scene.MainCamera!;
        var screen = camera.WorldToScreenPoint(world);
        var pixel = new Vector2(MathF.Round(screen.X), MathF.Round(screen.Y));
        f.ClickScreen(pixel);
        var under = camera.ScreenToWorldPoint(new Vector3(pixel, 0));
        return new Vector2(under.X, under.Y);
    }

    /// <summary>The last sound played and its volume.</summary>
    public static (GameSound Sound, float Volume) LastSound(this GameFixture f)
    {
        Assert.NotEmpty(f.Audio.Played);
        var (clip, volume) = f.Audio.Played[^1];
        return ((GameSound)Array.IndexOf(GameController.Instance.AudioClips, clip), volume);
    }

    /// <summary>Answers so far, by their sounds: every answer of a game against the clock plays the correct or the wrong sound.</summary>
    public static int AnswersHeard(this GameFixture f)
    {
        var correct = GameController.Instance.AudioClips[(int)GameSound.Correct];
        var wrong = GameController.Instance.AudioClips[(int)GameSound.Wrong];
        int count = 0;
        foreach (var (played, _) in f.Audio.Played)
            if (played == correct || played == wrong) count++;
        return count;
    }

    /// <summary>Answers a game against the clock with an arrow key: right for "they match", left for "they do not".</summary>
    public static Reply Answer(this GameFixture f, bool match) => f.Observe(() => f.Key(match ? Key.Right : Key.Left));

    /// <summary>Runs <paramref name="act"/> and tells whether an answer was heard and which points popped up for it.</summary>
    public static Reply Observe(this GameFixture f, Action act)
    {
        var popups = f.At("UI/Canvas/GamePanel/PointsAnim").Children;
        var wasActive = new bool[popups.Count];
        for (int i = 0; i < wasActive.Length; i++) wasActive[i] = popups[i].ActiveSelf;
        int heard = f.AnswersHeard();

        act();

        bool taken = f.AnswersHeard() > heard;
        for (int i = 0; i < popups.Count; i++)
        {
            if (!popups[i].ActiveSelf || (i < wasActive.Length && wasActive[i])) continue;
            var text = popups[i].GetComponent<Text>()!.Content;
            return new Reply(taken, int.Parse(text.AsSpan(1), CultureInfo.InvariantCulture));
        }
        return new Reply(taken, null);
    }

    /// <summary>A frame in which <paramref name="fingers"/> fingers touch down at one point (and an arrow key goes down); they lift in the next.</summary>
    public static void Touch(this GameFixture f, int fingers, Vector2 position, Key? key) => f.CustomFrames(
        input =>
        {
            for (int id = 1; id <= fingers; id++) input.SetTouch(id, TouchPhase.Began, position);
            if (key is { } k) input.PressKey(k);
        },
        input =>
        {
            for (int id = 1; id <= fingers; id++) input.SetTouch(id, TouchPhase.Ended, position);
        });

    /// <summary>Runs a frame with the input each writer gives, then a plain frame, which reports what the scene logged.</summary>
    public static void CustomFrames(this GameFixture f, params Action<InputState>[] frames)
    {
        var input = f.Scene.Input;
        foreach (var write in frames)
        {
            input.BeginFrame();
            write(input);
            f.Scene.Frame(f.FrameTime);
        }
        f.Frames(1);
    }

    public static void AssertFraming(this GameFixture f, float size, float y)
    {
        var camera = f.Scene.MainCamera!;
        Assert.Equal(size, camera.OrthographicSize);
        Assert.Equal(new Vector3(0, y, -100), camera.SceneObject.Position);
    }

    /// <summary>After leaving the game for the menu, a turn of the device does not touch the main camera.</summary>
    public static void AssertATurnInTheMenuLeavesTheCameraAlone(this GameFixture f)
    {
        Leave();
        f.Frames(1);
        var camera = f.Scene.MainCamera!;
        (float size, var position) = (camera.OrthographicSize, camera.SceneObject.Position);

        f.Resize(960, 540);
        f.Wait(0.25f);

        Assert.Equal(size, camera.OrthographicSize);
        Assert.Equal(position, camera.SceneObject.Position);
    }

    /// <summary>Leaves a game early for the menu, as the quit-to-menu confirmation does, without the interstitial it offers.</summary>
    public static void Leave()
    {
        GameController.Instance.Clear();
        GameController.Instance.ShowMenu();
    }
}
