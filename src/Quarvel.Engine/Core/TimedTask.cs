namespace Quarvel.Engine.Core;

/// <summary>
/// A running timed task: a routine owned by a component, stepped once per frame after its wait.
/// The handle stops it and dies with its owner.
/// </summary>
public sealed class TimedTask
{
    private readonly IEnumerator<Wait> mRoutine;
    private Wait mWait;

    /// <summary>Where the current <see cref="WaitKind.Seconds"/> wait ends, in display frames (see <see cref="GameTime.Ticks"/>), unrounded.</summary>
    private double mDeadline;

    /// <summary>How many times the task was restarted, so a step can tell that it was restarted from inside.</summary>
    private int mRuns;

    internal TimedTask(Component owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        mRoutine = routine;
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;
    internal int LastStepFrame { get; private set; }

    /// <summary>Whether the scheduler's list holds the task (a stopped task stays listed until the end of the frame).</summary>
    internal bool Listed { get; set; }

    /// <summary>Runs the task again from the start of its routine, which must be resettable.</summary>
    internal void Restart()
    {
        mRuns++;
        mRoutine.Reset();
        mWait = default;
        IsRunning = true;
    }

    public void Stop() => IsRunning = false;

    /// <summary>Runs one step, up to the next wait. An exception is logged and ends the task; the frame goes on.</summary>
    internal void Step(GameTime time, Platform.Log log)
    {
        LastStepFrame = time.FrameCount;
        int run = mRuns;
        try
        {
            bool more = mRoutine.MoveNext();
            // Restarted from inside this step (a delayed call started again by its own call): the
            // restart has stepped the new run already.
            if (run != mRuns) return;
            if (!more)
            {
                IsRunning = false;
                return;
            }
        }
        catch (Exception e)
        {
            IsRunning = false;
            log.Exception(e);
            return;
        }
        bool chained = mWait.Kind == WaitKind.Seconds;
        mWait = mRoutine.Current;
        if (mWait.Kind == WaitKind.Seconds)
        {
            // A wait right after a wait counts from the deadline before, not from the frame that met it,
            // so that a chain of waits keeps its rhythm when a wait is not a whole number of frames.
            mDeadline = (chained ? mDeadline : time.Ticks) + mWait.Duration * time.FrameRate;
        }
    }

    /// <summary>Whether the wait is over in this frame. A task never steps twice in one frame.</summary>
    internal bool IsReady(GameTime time, Platform.Log log)
    {
        if (LastStepFrame == time.FrameCount) return false;
        switch (mWait.Kind)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.Seconds:
                return time.Ticks >= GameTime.RoundFrames(mDeadline);
            case WaitKind.For:
                return mWait.Pending!.IsDone;
            default:
                try
                {
                    return mWait.Condition!();
                }
                catch (Exception e)
                {
                    IsRunning = false;
                    log.Exception(e);
                    return false;
                }
        }
    }
}

/// <summary>All timed tasks of a scene, resumed in the order they were started.</summary>
internal sealed class TaskScheduler
{
    private readonly List<TimedTask> mTasks = new();

    public int Count => mTasks.Count;

    public TimedTask Start(Component owner, IEnumerator<Wait> routine, GameTime time, Platform.Log log)
    {
        var task = new TimedTask(owner, routine);
        Run(task, time, log);
        return task;
    }

    /// <summary>Starts a task anew from its routine's start, listed once however often it is restarted.</summary>
    public void Restart(TimedTask task, GameTime time, Platform.Log log)
    {
        task.Restart();
        Run(task, time, log);
    }

    private void Run(TimedTask task, GameTime time, Platform.Log log)
    {
        // Listed before its first step, so a task it starts there is resumed after it. A task listed
        // already stays where it is until the end of the frame: removing it now could skip another.
        bool added = !task.Listed;
        if (added) mTasks.Add(task);
        task.Listed = true;
        task.Step(time, log);
        if (added && !task.IsRunning)
        {
            mTasks.Remove(task);
            task.Listed = false;
        }
    }

    private static bool Unlist(TimedTask task)
    {
        if (task.IsRunning) return false;
        task.Listed = false;
        return true;
    }

    public void StopAll(Component owner)
    {
        foreach (var task in mTasks)
            if (task.Owner == owner) task.Stop();
    }

    public void ResumeAll(GameTime time, Platform.Log log)
    {
        // Tasks started during this pass are stepped already and wait for the next frame.
        int count = mTasks.Count;
        for (int i = 0; i < count; i++)
        {
            var task = mTasks[i];
            if (task.IsRunning && task.IsReady(time, log) && task.IsRunning)
                task.Step(time, log);
        }
        mTasks.RemoveAll(Unlist);
    }
}
