using System.Diagnostics;

namespace Quarvel.WindowTests;

/// <summary>
/// The display the window tests draw on: the one in DISPLAY when set, else an Xvfb of our own when
/// Xvfb is installed, else none (the tests are then skipped with a message).
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? mXvfb;

    public VirtualDisplay()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display)
        {
            Display = display;
            return;
        }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            SkipReason = "no DISPLAY and no Xvfb installed (apt-get install xvfb); window tests skipped";
            return;
        }
        for (int n = 120; n < 140 && Display is null; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var process = Process.Start(new ProcessStartInfo(xvfb)
            {
                ArgumentList = { $":{n}", "-screen", "0", "1600x1200x24", "-nolisten", "tcp" },
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            });
            if (process is null) continue;
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!File.Exists($"/tmp/.X11-unix/X{n}") && !process.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(50);
            if (process.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                if (!process.HasExited) process.Kill();
                continue;
            }
            mXvfb = process;
            Display = $":{n}";
        }
        if (Display is null) SkipReason = "Xvfb did not start; window tests skipped";
    }

    public string? Display { get; }
    public string? SkipReason { get; }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (mXvfb is { HasExited: false }) mXvfb.Kill();
        mXvfb?.Dispose();
    }
}
