using System.Globalization;

namespace Quarvel.Core;

/// <summary>
/// A pausable count-down timer, advanced by its owner with the frame time. It finishes in the
/// frame its time runs out, shows exactly 0 left, and stays finished until started or reset. The
/// time left is kept in double and counts as run out within a ten-thousandth of a second of 0, so
/// that frame times meant to add up to the whole time (1/60 s × 1800) end it in that very frame.
/// </summary>
public sealed class Countdown
{
    private bool mActive;
    private float mInitTime;
    private const double TOLERANCE = 1e-4;

    private double mTimeLeft;
    private bool mFinished;

    public Countdown(bool active, float time)
    {
        mInitTime = time;
        mActive = active;
    }

    public float InitTime
    {
        get => mInitTime;
        set => mInitTime = value;
    }

    public bool Active => mActive;
    public bool Finished => mFinished;
    public float TimeLeft => (float)mTimeLeft;
    public float Elapsed => (float)(mInitTime - mTimeLeft);

    public void Start()
    {
        mActive = true;
        mFinished = false;
        mTimeLeft = mInitTime;
    }

    public void Update(double deltaTime)
    {
        if (!mActive) return;
        mTimeLeft -= deltaTime;
        if (mTimeLeft <= TOLERANCE)
        {
            mTimeLeft = 0;
            mFinished = true;
            mActive = false;
        }
    }

    public void Pause() => mActive = false;

    public void Resume() => mActive = true;

    /// <summary>The same as <see cref="Pause"/>: a stopped timer is not finished.</summary>
    public void Stop() => mActive = false;

    public void Reset()
    {
        mActive = false;
        mFinished = false;
        mTimeLeft = mInitTime;
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[Countdown: active={0}, initTime={1}, timeLeft={2}]", mActive, mInitTime, TimeLeft);
}
