using System.Diagnostics;

namespace Quarvel.Raylib;

/// <summary>
/// Holds the frames to a steady rate, whether a frame was drawn or skipped: the first frame starts
/// the schedule without a wait (it is on screen already, and no frame came before it to keep a
/// period from); each later deadline follows the previous one by a period, so waits do not drift; a
/// frame more than a period late starts the schedule afresh instead of rushing the frames after it.
/// The wait sleeps (see <see cref="PreciseSleep"/>), so a frame costs the CPU only its own work.
/// Measures the time between frames.
/// </summary>
internal sealed class FramePacer(int rate)
{
    private readonly long mPeriod = Stopwatch.Frequency / rate;
    private long mDeadline;
    private long mLast;

    /// <summary>Seconds between the last two frames (one period before there were two).</summary>
    public float FrameSeconds { get; private set; } = 1f / rate;

    /// <summary>Wait for the end of this frame's period.</summary>
    public void Wait()
    {
        long now = Stopwatch.GetTimestamp();
        mDeadline = mDeadline == 0 ? now : mDeadline + mPeriod;
        if (mDeadline > now)
        {
            PreciseSleep.Until(mDeadline);
            now = Stopwatch.GetTimestamp();
        }
        else if (now - mDeadline > mPeriod)
        {
            mDeadline = now;
        }
        if (mLast != 0) FrameSeconds = (float)((double)(now - mLast) / Stopwatch.Frequency);
        mLast = now;
    }
}
