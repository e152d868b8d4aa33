using Quarvel.Engine.Core;

namespace Quarvel.Services;

/// <summary>
/// Watches the screen every 0.2 s of game time with a timed task of its owner: a new orientation is
/// announced through <see cref="EventHandler"/> after <paramref name="beforeTurnAnnounced"/> has run,
/// and, while that check is on, a new resolution. Once stopped it ends at its next round.
/// </summary>
internal sealed class ScreenWatcher(Component owner, Action beforeTurnAnnounced)
{
    private const float SCREEN_CHECK_INTERVAL = 0.2f;

    private bool mCheckScreenOrientationChange;
    private ScreenUtil.Orientation mPrevScreenOrientation;
    private bool mCheckScreenResolutionChange;
    private int mScreenWidth;
    private int mScreenHeight;

    /// <summary>Records the screen as it is and starts watching; the first round runs at once.</summary>
    public void Start()
    {
        mScreenWidth = ScreenUtil.width;
        mScreenHeight = ScreenUtil.height;
        mPrevScreenOrientation = ScreenUtil.screenOrientation;
        mCheckScreenOrientationChange = true;
        // A window dragged to a new size re-frames a running game; a turn of the device is an orientation change.
        mCheckScreenResolutionChange = true;
        owner.StartTask(CheckScreenChange());
    }

    public void Stop()
    {
        mCheckScreenOrientationChange = false;
        mCheckScreenResolutionChange = false;
    }

    /// <summary>Ends when both checks are off at the top of a round.</summary>
    private IEnumerator<Wait> CheckScreenChange()
    {
        while (mCheckScreenOrientationChange || mCheckScreenResolutionChange)
        {
            if (mCheckScreenOrientationChange && ScreenUtil.screenOrientation != mPrevScreenOrientation)
            {
                mPrevScreenOrientation = ScreenUtil.screenOrientation;
                beforeTurnAnnounced();
                EventHandler.ScreenOrientationChanged(ScreenUtil.screenOrientation);
            }
            if (mCheckScreenResolutionChange) CheckScreenResolution();
            yield return Wait.Seconds(SCREEN_CHECK_INTERVAL);
        }
    }

    /// <summary>A new size is announced and recorded, except a plain swap of the sides, which is a turn and leaves the record as it was.</summary>
    private void CheckScreenResolution()
    {
        int w = ScreenUtil.width, h = ScreenUtil.height;
        if (w == mScreenWidth && h == mScreenHeight) return;
        if (h == mScreenWidth && w == mScreenHeight) return;
        mScreenWidth = w;
        mScreenHeight = h;
        EventHandler.ScreenResolutionChanged(w, h);
    }
}
