using System.Globalization;

namespace Quarvel.Core;

/// <summary>
/// A pausable count-down timer, advanced by its owner with the frame time. It finishes in the
/// frame its time runs out, shows exactly 0 left, and stays finished until started or reset.
/// </summary>
public sealed class Countdown
{
    private bool mActive;
    private float mInitTime;
    private float mTimeLeft;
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
    public float TimeLeft => mTimeLeft;
    public float Elapsed => mInitTime - mTimeLeft;

    public void Start()
    {
        mActive = true;
        mFinished = false;
        mTimeLeft = mInitTime;
    }

    public void Update(float deltaTime)
    {
        if (!mActive) return;
        mTimeLeft -= deltaTime;
        if (mTimeLeft < 0) mTimeLeft = 0;
        if (mTimeLeft <= 0)
        {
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
        string.Format(CultureInfo.InvariantCulture, "[Countdown: active={0}, initTime={1}, timeLeft={2}]", mActive, mInitTime, mTimeLeft);
}
