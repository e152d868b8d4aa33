using System.Diagnostics;

namespace Quarvel.WindowTests;

/// <summary>
/// The display the window tests draw on: the one in DISPLAY when set, else an Xvfb of our own when
/// Xvfb is installed, else none (the tests are then skipped with a message).
/// </summary>
public class VirtualDisplay : IDisposable
{
    private readonly Process? mXvfb;
    private readonly int mNumber;

    public VirtualDisplay() : this(shareDisplay: true) { }

    /// <summary>
    /// With <paramref name="shareDisplay"/> false an Xvfb of our own is started even when DISPLAY is set;
    /// its screen is <paramref name="screen"/> (width x height x depth).
    /// </summary>
    protected VirtualDisplay(bool shareDisplay, string screen = "1600x1200x24")
    {
        if (shareDisplay && Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display)
        {
            Display = display;
            return;
        }
        var xvfb = ChildProcess.FindOnPath("Xvfb");
        if (xvfb is null)
        {
            SkipReason = "no DISPLAY and no Xvfb installed (apt-get install xvfb); window tests skipped";
            return;
        }
        // Xvfb takes the first free display number itself and writes it to standard output once it
        // accepts clients, so fixtures starting at the same time never share or race for a number.
        var process = Process.Start(new ProcessStartInfo(xvfb)
        {
            ArgumentList = { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        });
        if (process is null)
        {
            SkipReason = "Xvfb did not start; window tests skipped";
            return;
        }
        _ = process.StandardError.ReadToEndAsync();
        var number = process.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(number.Result, out int n))
        {
            if (!process.HasExited) process.Kill();
            process.Dispose();
            SkipReason = "Xvfb did not start; window tests skipped";
            return;
        }
        mXvfb = process;
        mNumber = n;
        Display = $":{n}";
    }

    public string? Display { get; }
    public string? SkipReason { get; }

    public void Dispose()
    {
        if (mXvfb is null) return;
        if (!mXvfb.HasExited)
        {
            mXvfb.Kill();
            mXvfb.WaitForExit();
            // A killed server cannot remove its lock and socket: do it for it.
            File.Delete($"/tmp/.X{mNumber}-lock");
            File.Delete($"/tmp/.X11-unix/X{mNumber}");
        }
        mXvfb.Dispose();
    }
}

/// <summary>A display no other test draws on, for tests that move the keyboard focus, which is the whole display's.</summary>
public sealed class PrivateDisplay() : VirtualDisplay(shareDisplay: false);

/// <summary>A display of our own as large as the largest window the layouts are tried at.</summary>
public sealed class LargeDisplay() : VirtualDisplay(shareDisplay: false, screen: "2560x1440x24");
