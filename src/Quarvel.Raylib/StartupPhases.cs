using System.Diagnostics;
using System.Globalization;
using System.Text;
using Quarvel.Engine.Platform;

namespace Quarvel.Raylib;

/// <summary>
/// Times the start-up from the process's start to the first frame on screen, phase by phase, and
/// logs it in one line when that frame is shown; then hands back the memory start-up freed.
/// </summary>
public sealed class StartupPhases
{
    private readonly Stopwatch mClock = Stopwatch.StartNew();
    private readonly double mBeforeMain;
    private readonly StringBuilder mPhases = new();
    private double mLastMark;
    private bool mDone;

    public StartupPhases()
    {
        using var process = Process.GetCurrentProcess();
        mBeforeMain = Math.Max(0, (DateTime.Now - process.StartTime).TotalSeconds - mClock.Elapsed.TotalSeconds);
        Append("runtime", mBeforeMain);
    }

    /// <summary>End the phase with this name.</summary>
    public void Mark(string phase)
    {
        double now = mClock.Elapsed.TotalSeconds;
        Append(phase, now - mLastMark);
        mLastMark = now;
    }

    /// <summary>The first frame is on screen: log the phases once.</summary>
    public void FirstFrameShown(Log log)
    {
        if (mDone) return;
        mDone = true;
        Mark("first frame");
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"on screen {(mBeforeMain + mLastMark) * 1000:0} ms after the start ({mPhases})"));
        FreeMemory.Release();
    }

    private void Append(string phase, double seconds)
    {
        if (mPhases.Length > 0) mPhases.Append(", ");
        mPhases.Append(CultureInfo.InvariantCulture, $"{phase} {seconds * 1000:0}");
    }
}
