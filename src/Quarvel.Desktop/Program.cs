using Quarvel.Core;
using Quarvel.Desktop;
using Quarvel.Desktop.Backend;
using Quarvel.Engine.Automation;

// The program: read the command line and the settings, build the game, and run it in a window or
// headless. Bad input gets one line on stderr and exit code 2, never a stack trace.
var startup = new StartupPhases();
try
{
    var options = CommandLine.Parse(args);
    if (options.Help)
    {
        Console.WriteLine(CommandLine.Usage);
        return 0;
    }
    var data = new DataFolder(options.DataDir);
    if (!data.TryCreate(out var folderError)) throw new UsageException(folderError!);
    var settings = BuildSettings.Load(data.Settings, options.Settings);
    var script = options.Script is { } file ? Script.Load(file) : null;
    using var session = new GameSession(options, data, settings, startup);
    return session.Run(script, options.Script ?? "") ? 0 : 1;
}
catch (Exception e) when (e is UsageException or SettingsException or ScriptException)
{
    Console.Error.WriteLine($"quarvel: {e.Message}");
    return 2;
}
