using Quarvel.Engine.Core;
using Quarvel.Engine.Platform;

namespace Quarvel.Engine.Tests;

/// <summary>Headless scenes with a fixed step and a seeded random, advanced frame by frame.</summary>
internal static class TestScene
{
    public static Scene Create(float step = 0.1f, int width = 540, int height = 960) =>
        new(PlatformServices.Headless(width, height), new GameTime(fixedStep: step), new GameRandom(1));

    /// <summary>Advances frames with no new input.</summary>
    public static void Step(this Scene scene, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            scene.Input.BeginFrame();
            scene.Frame(0.1f);
        }
    }

    public static T Add<T>(this Scene scene, string name, SceneObject? parent = null) where T : Component, new() =>
        scene.CreateObject(name, parent).AddComponent<T>();
}

/// <summary>
/// What the scene's log received: <see cref="Recorder"/> notes and other info lines in order,
/// exceptions and warnings apart.
/// </summary>
internal sealed class Journal
{
    private readonly List<string> mNotes = new();

    public Journal(Scene scene) => scene.Log.MessageLogged += (message, stackTrace, type) =>
    {
        switch (type)
        {
            case LogType.Log: mNotes.Add(message); break;
            case LogType.Exception: Exceptions.Add((message, stackTrace)); break;
            case LogType.Warning: Warnings.Add(message); break;
        }
    };

    public List<(string Message, string StackTrace)> Exceptions { get; } = new();
    public List<string> Warnings { get; } = new();

    /// <summary>The notes since the last take, space separated.</summary>
    public string Take()
    {
        var text = string.Join(" ", mNotes);
        mNotes.Clear();
        return text;
    }
}

/// <summary>
/// Notes every hook it receives in the scene's log as "label:hook" (the label defaults to the
/// object's name), can throw in one hook, and can run actions in its per-frame and after-frame hooks.
/// </summary>
internal sealed class Recorder : Component
{
    public string? Label { get; set; }
    public string? ThrowIn { get; set; }
    public Action? DuringFrame { get; set; }
    public Action? DuringAfterFrame { get; set; }

    public void Note(string what) => Scene.Log.Info($"{Label ?? SceneObject.Name}:{what}");

    private void Hook(string hook)
    {
        Note(hook);
        if (hook == ThrowIn) throw new InvalidOperationException($"{hook} failed");
    }

    protected override void OnCreate() => Hook("create");
    protected override void OnActivate() => Hook("activate");
    protected override void OnDeactivate() => Hook("deactivate");
    protected override void OnFirstFrame() => Hook("first");

    protected override void OnFrame()
    {
        Hook("frame");
        DuringFrame?.Invoke();
    }

    protected override void OnAfterFrame()
    {
        Hook("after");
        DuringAfterFrame?.Invoke();
    }
    protected override void OnPause(bool paused) => Hook(paused ? "pause" : "resume");
}
