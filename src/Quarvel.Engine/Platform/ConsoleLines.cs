namespace Quarvel.Engine.Platform;

/// <summary>
/// Lines for standard output or standard error that can never end the program: a line the stream
/// refuses (a full disk, /dev/full, a closed descriptor) is dropped and counted, and the first line
/// that gets through again is preceded by one saying how many were lost.
/// </summary>
public sealed class ConsoleLines(Func<TextWriter> stream)
{
    public static ConsoleLines Out { get; } = new(() => Console.Out);
    public static ConsoleLines Error { get; } = new(() => Console.Error);

    private readonly Lock mLock = new();
    private int mLost;

    /// <summary>Lines dropped since the last one that was written.</summary>
    public int Lost
    {
        get
        {
            lock (mLock) return mLost;
        }
    }

    public void WriteLine(string line)
    {
        lock (mLock)
        {
            try
            {
                var writer = stream();
                if (mLost > 0)
                {
                    writer.WriteLine($"({mLost} earlier {(mLost == 1 ? "line" : "lines")} could not be written and {(mLost == 1 ? "was" : "were")} dropped)");
                    mLost = 0;
                }
                writer.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                mLost++;
            }
        }
    }
}
