using System.Runtime.InteropServices;

namespace Quarvel.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a logout, kill, Ctrl+C, a closed terminal) ask the game to quit as
/// closing the window does: the main loop stops after its frame and the quit path runs (quit hooks,
/// flush). A second signal while that runs ends the process at once, the default way.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly Action mQuit;
    private readonly PosixSignalRegistration[] mRegistrations;
    private int mReceived; // the number of the first signal; 0 while none came

    /// <param name="quit">Asks the main loop to stop; called on the thread that handles the signal.</param>
    public QuitSignals(Action quit)
    {
        mQuit = quit;
        mRegistrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
        ];
    }

    /// <summary>128 plus the number of the signal that stopped the game, as a shell reports a process a signal ended; null when none did.</summary>
    public int? ExitCode => Volatile.Read(ref mReceived) is var n and not 0 ? 128 + n : null;

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.CompareExchange(ref mReceived, Number(context.Signal), 0) != 0) return;
        context.Cancel = true;
        mQuit();
    }

    private static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGTERM => 15,
        _ => throw new ArgumentOutOfRangeException(nameof(signal), signal, "not a signal this class registers"),
    };

    public void Dispose()
    {
        foreach (var registration in mRegistrations) registration.Dispose();
    }
}
