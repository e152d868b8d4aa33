using Quarvel.Engine.Platform;

namespace Quarvel.Desktop;

/// <summary>
/// The log file beside the preference file: one line per message with the time, started afresh when
/// it has grown past a megabyte. Writing never fails the game: a file that cannot be opened or that
/// stops growing (a full disk) is given up, and the lines go to stderr from then on; when stderr
/// cannot take them either, they are dropped and counted (see <see cref="ConsoleLines"/>).
/// </summary>
public sealed class LogFile : IDisposable
{
    private const long MaxBytes = 1 << 20;
    private StreamWriter? mWriter;

    public LogFile(string path)
    {
        try
        {
            var append = File.Exists(path) && new FileInfo(path).Length < MaxBytes;
            mWriter = new StreamWriter(path, append) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ConsoleLines.Error.WriteLine($"quarvel: cannot write the log {path}: {e.Message}");
        }
    }

    public void Write(string line)
    {
        var stamped = $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {line}";
        if (mWriter is not null)
        {
            try
            {
                mWriter.WriteLine(stamped);
                return;
            }
            catch (IOException e)
            {
                ConsoleLines.Error.WriteLine($"quarvel: the log cannot be written ({e.Message}); it goes to stderr from here on");
                Close();
            }
        }
        ConsoleLines.Error.WriteLine(stamped);
    }

    public void Dispose() => Close();

    private void Close()
    {
        try
        {
            mWriter?.Dispose();
        }
        catch (IOException)
        {
            // What the file could not take was already written to stderr.
        }
        mWriter = null;
    }
}
