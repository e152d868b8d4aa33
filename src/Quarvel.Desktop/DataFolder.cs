namespace Quarvel.Desktop;

/// <summary>
/// Where the player's data lives: the preference file, the settings file, the log and the history. On Linux the
/// XDG data folder ($XDG_DATA_HOME, else ~/.local/share), elsewhere the platform's local
/// application data folder, each with a "quarvel" folder; --data-dir overrides it.
/// </summary>
public sealed class DataFolder
{
    public DataFolder(string? overridePath)
    {
        Path = overridePath is { } p
            ? System.IO.Path.GetFullPath(p)
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "quarvel");
    }

    public string Path { get; }
    public string Preferences => System.IO.Path.Combine(Path, "prefs.json");
    public string Settings => System.IO.Path.Combine(Path, "settings.json");
    public string LogFile => System.IO.Path.Combine(Path, "quarvel.log");
    public string History => System.IO.Path.Combine(Path, Quarvel.Progress.HistoryRecorder.FileName);

    /// <summary>Creates the folder; false (with the reason) when it cannot be made or written.</summary>
    public bool TryCreate(out string? error)
    {
        try
        {
            Directory.CreateDirectory(Path);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = $"cannot use the data folder {Path}: {e.Message}";
            return false;
        }
    }
}
