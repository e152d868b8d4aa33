using Quarvel.Engine.Core;
using Quarvel.Engine.Platform;
using Quarvel.Engine.Rendering;

namespace Quarvel.Engine.Automation;

/// <summary>
/// Runs a scene without a window: each frame is advanced by the fixed step and drawn into a display
/// list that nobody shows, so the cost of a frame is the same as in a window minus the GPU.
/// </summary>
public sealed class HeadlessDriver : IScriptDriver
{
    private readonly Scene mScene;
    private readonly HostScreen mScreen;
    private readonly HeadlessDesktop? mDesktop;

    public HeadlessDriver(Scene scene, HostScreen screen)
    {
        mScene = scene;
        mScreen = screen;
        mDesktop = scene.Services.Desktop as HeadlessDesktop;
    }

    public DrawList DrawList { get; } = new();

    public bool QuitRequested => mDesktop?.QuitRequested ?? false;

    public void Frame()
    {
        mScene.Frame(mScene.Time.FixedStep ?? 1f / 60f);
        mScene.Draw(DrawList);
    }

    public void Resize(int width, int height) => mScreen.Resize(width, height);

    public void Screenshot(string path) =>
        throw new ScriptException("screenshots need a window; they are not available with --headless");
}
