namespace Quarvel.Desktop;

/// <summary>
/// One program per data folder: the file quarvel.lock in it, held open without sharing for the program's
/// life (on Unix an advisory lock, flock, which every Quarvel takes). The system lets it go however the
/// program ends, so a crashed or killed game never keeps the next one out. The file stays, empty.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "quarvel.lock";

    private readonly FileStream? mFile;

    private FolderLock(FileStream? file, string? problem)
    {
        mFile = file;
        Problem = problem;
    }

    /// <summary>Why the folder could not be locked (the lock file cannot be made or opened); null when it is locked.</summary>
    public string? Problem { get; }

    /// <summary>Locks the folder; null when another program holds it. A folder that cannot be locked is let through, with the <see cref="Problem"/>.</summary>
    public static FolderLock? TryTake(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            return new FolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), null);
        }
        catch (IOException) when (File.Exists(path))
        {
            // The file is there and opens for nobody else: its holder is running.
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FolderLock(null, e.Message);
        }
    }

    public void Dispose() => mFile?.Dispose();
}
