using Quarvel.Engine.Core;
using Quarvel.Services;

namespace Quarvel.Games;

/// <summary>
/// What the four games share: they re-frame the main camera on a turn of the device or a change of
/// the banner while a game runs (the component is on), also when play resumes after the game was
/// hidden for a countdown (it heard no event meanwhile), and in the menu they play a preview that
/// takes one step every few seconds, with the game's child "Canvas" shown.
/// </summary>
public abstract class MiniGame : Component
{
    protected bool mIsPreview;

    /// <summary>The game's child "Canvas", shown only during the menu preview.</summary>
    protected SceneObject? PreviewCanvas => SceneObject.Child("Canvas");

    /// <summary>Seconds between two steps of the preview.</summary>
    protected abstract float PreviewInterval { get; }

    /// <summary>One step of the preview: a new deal or the next image.</summary>
    protected abstract void PreviewStep();

    /// <summary>Frames the main camera for the game as it stands and the screen as it is.</summary>
    protected abstract void InitCamera();

    protected override void OnActivate()
    {
        EventHandler.onScreenOrientationChanged += OnScreenOrientationChanged;
        EventHandler.onAdBannerVisibilityChanged += OnAdBannerVisibilityChanged;
        if (Enabled) InitCamera();
    }

    protected override void OnDeactivate()
    {
        EventHandler.onScreenOrientationChanged -= OnScreenOrientationChanged;
        EventHandler.onAdBannerVisibilityChanged -= OnAdBannerVisibilityChanged;
    }

    /// <summary>Shows the preview's canvas and starts stepping the preview.</summary>
    protected void RunPreview()
    {
        PreviewCanvas?.SetActive(true);
        StartTask(Preview());
    }

    public void StopPreview()
    {
        mIsPreview = false;
        PreviewCanvas?.SetActive(false);
        SceneObject.SetActive(false);
    }

    private IEnumerator<Wait> Preview()
    {
        while (mIsPreview)
        {
            yield return Wait.Seconds(PreviewInterval);
            if (mIsPreview) PreviewStep();
        }
    }

    private void OnScreenOrientationChanged(ScreenUtil.Orientation orientation)
    {
        if (Enabled) InitCamera();
    }

    private void OnAdBannerVisibilityChanged(bool visible)
    {
        if (Enabled) InitCamera();
    }
}
