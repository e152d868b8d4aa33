namespace Quarvel.Desktop;

/// <summary>
/// Where the player's data lives: the preference file, the settings file, the log and the history,
/// and the runtime's profile of what the last start compiled. The
/// platform's local application data folder with a folder of the game's own: "quarvel" in the XDG data folder
/// ($XDG_DATA_HOME, else ~/.local/share) on Linux and in AppData\Local on Windows, "Quarvel" in
/// ~/Library/Application Support on macOS, as its applications name theirs; --data-dir overrides it.
/// </summary>
public sealed class DataFolder
{
    public DataFolder(string? overridePath)
    {
        Path = overridePath is { } p
            ? System.IO.Path.GetFullPath(p)
            : DefaultPath(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), OperatingSystem.IsMacOS());
    }

    /// <summary>The folder the game uses without --data-dir, inside the system's local application data folder.</summary>
    public static string DefaultPath(string localApplicationData, bool macOS) =>
        System.IO.Path.Combine(localApplicationData, macOS ? "Quarvel" : "quarvel");

    public string Path { get; }
    public string Preferences => System.IO.Path.Combine(Path, "prefs.json");
    public string Settings => System.IO.Path.Combine(Path, "settings.json");
    public string LogFile => System.IO.Path.Combine(Path, "quarvel.log");
    public string History => System.IO.Path.Combine(Path, Quarvel.Progress.HistoryRecorder.FileName);

    /// <summary>The file name, in the folder, of the methods the last start compiled (see ProfileOptimization).</summary>
    public const string StartupProfile = "startup.jitprofile";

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
