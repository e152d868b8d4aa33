using System.Collections;

namespace Quarvel.Engine.Core;

/// <summary>
/// A call that runs once a wait of some seconds is over, as a timed task of its owner (it stops
/// with the owner's tasks), and that can be started again and again without allocating: for the
/// steps that come back every round. Starting it while it waits starts the wait over.
/// </summary>
public sealed class DelayedCall
{
    private readonly Component mOwner;
    private readonly Routine mRoutine;
    private TimedTask? mTask;

    public DelayedCall(Component owner, Action call)
    {
        mOwner = owner;
        mRoutine = new Routine(call);
    }

    /// <summary>Runs the call <paramref name="seconds"/> from now (see <see cref="Wait.Seconds"/>).</summary>
    public void Start(float seconds)
    {
        mRoutine.Seconds = seconds;
        if (mTask is null) mTask = mOwner.StartTask(mRoutine);
        else mOwner.Scene.RestartTask(mTask);
    }

    /// <summary>The wait, then the call: a routine that can be reset, unlike an iterator.</summary>
    private sealed class Routine(Action call) : IEnumerator<Wait>
    {
        private int mStep;

        public float Seconds { get; set; }

        public Wait Current { get; private set; }

        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (mStep++ == 0)
            {
                Current = Wait.Seconds(Seconds);
                return true;
            }
            if (mStep == 2) call();
            return false;
        }

        public void Reset() => mStep = 0;

        public void Dispose() { }
    }
}
