using Quarvel.Engine.Core;
using Quarvel.Engine.Platform;

namespace Quarvel.Desktop;

/// <summary>
/// Pauses the scene when the window goes to the background (minimised or out of focus) and resumes
/// it when the window comes back, as a device pauses an application that leaves the screen.
/// </summary>
internal sealed class WindowPause(Scene scene, Log log)
{
    private bool mPaused;

    /// <summary>Called once a frame with whether the window is in the background now.</summary>
    public void Update(bool away)
    {
        if (away == mPaused) return;
        mPaused = away;
        log.Info(away ? "the window went to the background: paused" : "the window came back: resumed");
        scene.Pause(away);
    }
}
