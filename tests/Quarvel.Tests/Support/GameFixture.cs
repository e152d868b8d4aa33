using System.Numerics;
using Quarvel.Core;
using Quarvel.Engine.Automation;
using Quarvel.Engine.Core;
using Quarvel.Engine.Input;
using Quarvel.Engine.Platform;
using Quarvel.Engine.Rendering;
using Quarvel.Engine.UI;
using Quarvel.Progress;

namespace Quarvel.Tests.Support;

/// <summary>
/// The whole game, headless: the real scene on in-memory services, driven frame by frame with a
/// fixed frame time through the same script steps the program takes (clicks by object path or by
/// window pixel, keys, waits, turns of the device). An exception logged by the scene fails the test.
/// </summary>
public sealed class GameFixture
{
    private readonly List<string> mExceptions = new();
    private readonly HeadlessDriver mDriver;
    private readonly ScriptRunner mRunner;

    /// <param name="refreshRate">When set, frames take <paramref name="frameTime"/> as a real frame time on a display of this refresh, as in the window, instead of as a fixed step.</param>
    /// <param name="adLoadSeconds">How long the advert network takes to load: none, as the game's does, or a wait to see loads pending.</param>
    public GameFixture(int width = 540, int height = 960, int seed = 1, float frameTime = 1f / 60f, MemoryPreferenceStore? prefs = null, BuildSettings? settings = null, IWebClient? web = null, double? refreshRate = null, HistoryRecorder? history = null, float adLoadSeconds = 0)
    {
        FrameTime = frameTime;
        Services = PlatformServices.Headless(width, height, prefs, web);
        // As the desktop does: the setting makes every advert load fail.
        Services.Ads.ForceFailure = settings?.AdsForceFailure ?? false;
        Services.Ads.LoadSeconds = adLoadSeconds;
        Services.Log.MessageLogged += (message, stackTrace, type) =>
        {
            if (type == LogType.Exception) mExceptions.Add(message + "\n" + stackTrace);
            if (type == LogType.Warning) Warnings.Add(message);
        };
        Scene = QuarvelGame.Create(Services, new GameTime(refreshRate is null ? frameTime : null, refreshRate: refreshRate), new GameRandom(seed), settings, history);
        mDriver = new HeadlessDriver(Scene, Screen);
        mRunner = new ScriptRunner(Scene, mDriver, frameTime);
        Scene.Start();
        Frames(1);
    }

    public float FrameTime { get; }

    /// <summary>The warnings the scene logged, in order.</summary>
    public List<string> Warnings { get; } = new();
    public PlatformServices Services { get; }
    public Scene Scene { get; }
    public HostScreen Screen => (HostScreen)Services.Screen;
    public MemoryPreferenceStore Prefs => (MemoryPreferenceStore)Services.Prefs;
    public RecordingAudio Audio => (RecordingAudio)Services.Audio;
    public HeadlessDesktop Desktop => (HeadlessDesktop)Services.Desktop;

    /// <summary>Plays script steps, one a line, as the program's --script does.</summary>
    public void Run(string script)
    {
        mRunner.Run(Script.Parse(script, "test"), "test");
        ThrowLoggedExceptions();
    }

    public void Frames(int count) => Run($"frames {count}");

    /// <summary>Advances whole frames until at least this much game time has passed.</summary>
    public void Wait(float seconds) => Run(FormattableString.Invariant($"wait {seconds}"));

    /// <summary>Clicks the centre of the first active object whose path ends with <paramref name="path"/>.</summary>
    public void Click(string path) => Run($"click {path}");

    /// <summary>From the main menu into game <paramref name="game"/> (1 to 4): its tile, then the tap on its start screen.</summary>
    public void StartFromMenu(int game)
    {
        Click($"MainMenuPanel/Menu/Tile{game}");
        Click("Canvas/GameStartPanel");
    }

    /// <summary>Clicks a window point in pixels from the top-left corner.</summary>
    public void ClickAt(float x, float y) => Run(FormattableString.Invariant($"click {(int)x} {(int)y}"));

    /// <summary>Clicks a screen point in pixels from the lower-left corner, as the game sees it.</summary>
    public void ClickScreen(Vector2 point) => ClickAt(point.X, Screen.Height - point.Y);

    public void Key(Key key) => Run($"key {key}");

    /// <summary>Resizes the window; swapping width and height turns the device.</summary>
    public void Resize(int width, int height) => Run($"resize {width} {height}");

    /// <summary>
    /// Advances frame by frame until <paramref name="condition"/> holds and returns how many frames
    /// that took; fails once <paramref name="limitSeconds"/> of game time have passed without it.
    /// </summary>
    public int FramesUntil(Func<bool> condition, float limitSeconds)
    {
        int frames = 0;
        while (!condition())
        {
            Assert.True(frames * FrameTime < limitSeconds, $"still waiting after {frames * FrameTime} s");
            Frames(1);
            frames++;
        }
        return frames;
    }

    /// <summary>The first active object whose path ends with <paramref name="path"/>; fails when there is none.</summary>
    public SceneObject Find(string path) =>
        ObjectPath.FindActive(Scene, path) ?? throw new InvalidOperationException($"no active object matches '{path}'");

    /// <summary>An object by its full path from the roots, active or not.</summary>
    public SceneObject At(string fullPath) =>
        Scene.Find(fullPath) ?? throw new InvalidOperationException($"no object at '{fullPath}'");

    public string TextOf(string fullPath) => At(fullPath).GetComponent<Text>()?.Content
        ?? throw new InvalidOperationException($"'{fullPath}' has no text");

    /// <summary>
    /// Bytes allocated on this thread by <paramref name="frames"/> whole frames (input, frame, display
    /// list) without input, after <paramref name="warmUp"/> frames that let buffers take their size.
    /// </summary>
    public long BytesAllocatedOver(int frames, int warmUp = 1)
    {
        var drawList = new DrawList();
        for (int i = 0; i < warmUp; i++) DrawnFrame(drawList);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) DrawnFrame(drawList);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        ThrowLoggedExceptions();
        return allocated;
    }

    private void DrawnFrame(DrawList drawList)
    {
        Scene.Input.BeginFrame();
        Scene.Frame(FrameTime);
        Scene.Draw(drawList);
    }

    private void ThrowLoggedExceptions()
    {
        if (mExceptions.Count > 0)
            throw new InvalidOperationException("the scene logged an exception:\n" + string.Join("\n", mExceptions));
    }
}
