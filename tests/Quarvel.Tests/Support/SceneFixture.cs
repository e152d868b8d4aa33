using Quarvel.Core;
using Quarvel.Engine.Core;
using Quarvel.Engine.Platform;

namespace Quarvel.Tests.Support;

/// <summary>
/// A real scene on headless services (preferences in memory) with a fixed frame time and a seeded
/// random source; being made last, its scene is the one <see cref="Prefs"/> and the other static
/// names serve. A test builds objects, starts the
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
    }

    public float FrameTime { get; }
    public PlatformServices Services { get; }
    public Scene Scene { get; }
    public MemoryPreferenceStore Store => (MemoryPreferenceStore)Services.Prefs;

    /// <summary>Makes a bare scene on a screen of this size the current one, for code that reads only the screen.</summary>
    public static HostScreen CurrentScreen(int width, int height, float dpi = 0)
    {
        var services = PlatformServices.Headless(width, height);
        var screen = (HostScreen)services.Screen;
        screen.Dpi = dpi;
        _ = new Scene(services);
        return screen;
    }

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
