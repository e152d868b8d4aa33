using System.Numerics;
using Quarvel.Engine.Core;

namespace Quarvel.Services;

/// <summary>
/// The application manager, alive for the whole run. On the first frame it keeps the screen awake
/// and starts the screen watcher, which announces a turn of the device within 0.2 s. It also holds
/// the camera framing that the games record and the camera controller reads.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>The game's name in the form used in report addresses.</summary>
    public const string GAME_NAME_URL_FORMAT = "quarvel";

    private const int NEVER_SLEEP = -1;
    private const float SCREEN_CHECK_INTERVAL = 0.2f;

    private static GameManager? sInstance;
    public static GameManager Instance => sInstance!;

    private bool mCheckScreenOrientationChange;
    private ScreenUtil.Orientation mPrevScreenOrientation;
    private bool mCheckScreenResolutionChange;
    private int mScreenWidth;
    private int mScreenHeight;

    /// <summary>Field of view of a perspective game camera when its game framed it; 0 while no game records one.</summary>
    public float cameraStartFieldOfView { get; set; }

    /// <summary>Orthographic size of the main camera when the running game framed it.</summary>
    public float cameraStartOrthographicSize { get; set; }

    /// <summary>Camera x and y when the running game framed it.</summary>
    public Vector2 cameraOffset { get; set; }

    protected override void OnCreate() => sInstance = this;

    protected override void OnFirstFrame()
    {
        Scene.Screen.SleepTimeout = NEVER_SLEEP;
        mScreenWidth = ScreenUtil.width;
        mScreenHeight = ScreenUtil.height;
        mPrevScreenOrientation = ScreenUtil.screenOrientation;
        mCheckScreenOrientationChange = true;
        // Nothing asks for resolution changes: a turn of the device is an orientation change.
        mCheckScreenResolutionChange = false;
        StartTask(CheckScreenChange());
    }

    protected override void OnQuit()
    {
        mCheckScreenOrientationChange = false;
        mCheckScreenResolutionChange = false;
        StopAllTasks();
    }

    /// <summary>Every 0.2 s: announce a new orientation, and a new resolution while that check is on. Ends when both checks are off.</summary>
    private IEnumerator<Wait> CheckScreenChange()
    {
        while (mCheckScreenOrientationChange || mCheckScreenResolutionChange)
        {
            if (mCheckScreenOrientationChange && ScreenUtil.screenOrientation != mPrevScreenOrientation)
            {
                mPrevScreenOrientation = ScreenUtil.screenOrientation;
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
