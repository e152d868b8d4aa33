using static Raylib_cs.Raylib;

namespace Quarvel.Raylib;

/// <summary>
/// Holds the frames to a steady rate, whether a frame was drawn or skipped: each deadline follows
/// the previous one by a period, so waits do not drift; a frame more than a period late starts the
/// schedule afresh instead of rushing the frames after it. Measures the time between frames.
/// </summary>
internal sealed class FramePacer(int rate)
{
    private readonly double mPeriod = 1.0 / rate;
    private double mDeadline = double.NaN;
    private double mLast = double.NaN;

    /// <summary>Seconds between the last two frames (one period before there were two).</summary>
    public float FrameSeconds { get; private set; } = 1f / rate;

    /// <summary>Wait for the end of this frame's period.</summary>
    public void Wait()
    {
        double now = GetTime();
        mDeadline = double.IsNaN(mDeadline) ? now + mPeriod : mDeadline + mPeriod;
        if (mDeadline > now)
        {
            WaitTime(mDeadline - now);
            now = GetTime();
        }
        else if (now - mDeadline > mPeriod)
        {
            mDeadline = now;
        }
        if (!double.IsNaN(mLast)) FrameSeconds = (float)(now - mLast);
        mLast = now;
    }
}
