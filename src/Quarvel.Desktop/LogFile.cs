namespace Quarvel.Desktop;

/// <summary>
/// The log file beside the preference file: one line per message with the time, started afresh when
/// it has grown past a megabyte. Writing never fails the game; a broken file falls back to stderr.
/// </summary>
public sealed class LogFile : IDisposable
{
    private const long MaxBytes = 1 << 20;
    private readonly StreamWriter? mWriter;

    public LogFile(string path)
    {
        try
        {
            var append = File.Exists(path) && new FileInfo(path).Length < MaxBytes;
            mWriter = new StreamWriter(path, append) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"quarvel: cannot write the log {path}: {e.Message}");
        }
    }

    public void Write(string line)
    {
        var stamped = $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {line}";
        try
        {
            if (mWriter is not null) mWriter.WriteLine(stamped);
            else Console.Error.WriteLine(stamped);
        }
        catch (IOException)
        {
            Console.Error.WriteLine(stamped);
        }
    }

    public void Dispose() => mWriter?.Dispose();
}
