using System.Runtime;
using Quarvel.Content;
using Quarvel.Core;
using Quarvel.Desktop;
using Quarvel.Engine.Automation;
using Quarvel.Engine.Platform;
using Quarvel.Raylib;

// The program: read the command line and the settings, build the game, and run it in a window or
// headless. Bad input gets one line on stderr and exit code 2, never a stack trace; a window or
// icon files that cannot be made, or a data folder another game holds, get one line and exit code 1.
// Every line goes through ConsoleLines, so a terminal that cannot take it (a full disk, a closed
// stream) changes no exit code.
FreeMemory.KeepLargeBlocksApart();
var startup = new StartupPhases();
try
{
    var options = CommandLine.Parse(args);
    if (options.Help)
    {
        ConsoleLines.Out.WriteLine(CommandLine.Usage);
        return 0;
    }
    if (options.Version)
    {
        ConsoleLines.Out.WriteLine($"{ProductInfo.Name} {ProductInfo.Version}");
        return 0;
    }
    if (options.IconFolder is { } iconFolder) return WriteIcons(iconFolder);
    var data = new DataFolder(options.DataDir);
    if (options.ExportCsv is { } csv) return ExportCommand.Run(data, csv);
    if (!data.TryCreate(out var folderError)) throw new UsageException(folderError!);
    // Before any file of the folder is opened: a second game would overwrite the first one's files.
    using var folderLock = FolderLock.TryTake(data.Path);
    if (folderLock is null)
    {
        ConsoleLines.Error.WriteLine($"quarvel: {ProductInfo.Name} is already running with the data folder {data.Path}");
        return 1;
    }
    // Run by .NET, the methods the last start compiled are compiled again on other cores ahead of
    // their first call (the window's opening leaves cores idle); compiled ahead of time, the program
    // has nothing to compile and this does nothing, and a single-file program's profile stays empty
    // (the runtime does not record one yet).
    ProfileOptimization.SetProfileRoot(data.Path);
    ProfileOptimization.StartProfile(DataFolder.StartupProfile);
    var settings = BuildSettings.Load(data.Settings, options.Settings);
    var script = options.Script is { } file ? Script.Load(file) : null;
    using var session = new GameSession(options, data, folderLock, settings, startup);
    session.Run(script, options.Script ?? "");
    return session.SignalExitCode ?? 0;
}
catch (Exception e) when (e is UsageException or SettingsException or ScriptException)
{
    ConsoleLines.Error.WriteLine($"quarvel: {e.Message}");
    return 2;
}
catch (WindowException e)
{
    ConsoleLines.Error.WriteLine($"quarvel: {e.Message}; --headless --script FILE runs without one");
    return 1;
}

static int WriteIcons(string folder)
{
    RaylibLog.RouteTo(new Log(ConsoleLines.Error.WriteLine), "quarvel");
    try
    {
        // The desktop entry names its icon "quarvel"; the macOS bundle's Info.plist names quarvel.icns.
        RaylibIcon.WriteTheme(folder, "quarvel", AppIcon.Paint);
        // The Windows program and its installer carry the same pictures in one icon file.
        IcoFile.Write(Path.Combine(folder, "quarvel.ico"), IcoFile.Sizes.Select(size => (size, RaylibIcon.EncodePng(AppIcon.Paint, size))).ToList());
        IcnsFile.Write(Path.Combine(folder, "quarvel.icns"), size => RaylibIcon.EncodePng(AppIcon.Paint, size));
        return 0;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        ConsoleLines.Error.WriteLine($"quarvel: cannot write the icons into {folder}: {e.Message}");
        return 1;
    }
}
