using Quarvel.Core;
using Quarvel.Engine.Core;
using Quarvel.Engine.Platform;

namespace Quarvel.Tests.Support;

/// <summary>
/// A real scene on headless services (preferences in memory) with a fixed frame time and a seeded
/// random source, and <see cref="Prefs"/> bound to its store. A test builds objects, starts the
/// scene and steps it frame by frame. An exception thrown inside a hook or a task, which the scene
/// only logs, fails the test.
/// </summary>
public sealed class SceneFixture
{
    private readonly List<string> mExceptions = new();

    public SceneFixture(float frameTime = 1f / 60f, int seed = 1)
    {
        FrameTime = frameTime;
        Services = PlatformServices.Headless();
        Scene = new Scene(Services, new GameTime(fixedStep: frameTime), new GameRandom(seed));
        Services.Log.MessageLogged += (message, stackTrace, type) =>
        {
            if (type == LogType.Exception) mExceptions.Add(message + "\n" + stackTrace);
        };
        Prefs.Bind(Services.Prefs);
    }

    public float FrameTime { get; }
    public PlatformServices Services { get; }
    public Scene Scene { get; }
    public MemoryPreferenceStore Store => (MemoryPreferenceStore)Services.Prefs;

    public SceneObject Create(string name, SceneObject? parent = null) => Scene.CreateObject(name, parent);

    /// <summary>A new object holding one component of the type.</summary>
    public T Add<T>(string name, SceneObject? parent = null) where T : Component, new() => Create(name, parent).AddComponent<T>();

    public void Start()
    {
        Scene.Start();
        ThrowLoggedExceptions();
    }

    /// <summary>Advances the scene by <paramref name="frames"/> frames of the fixed frame time.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Scene.Frame(FrameTime);
            ThrowLoggedExceptions();
        }
    }

    private void ThrowLoggedExceptions()
    {
        if (mExceptions.Count > 0)
            throw new InvalidOperationException("the scene logged an exception:\n" + string.Join("\n", mExceptions));
    }
}
