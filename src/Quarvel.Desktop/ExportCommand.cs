using Microsoft.Data.Sqlite;
using Quarvel.Engine.Platform;
using Quarvel.Progress;

namespace Quarvel.Desktop;

/// <summary>
/// --export-csv PATH: writes every recorded game to a new CSV file without opening a window. Exit code 0
/// when written, 2 for a path that cannot take the file (one line on stderr, nothing overwritten), 1 when
/// the history cannot be read (a folder, a damaged file, another program's database: one line that says
/// why); the code holds even when the line cannot be printed. No history or an empty file is a
/// history without games, as in the game: a header alone.
/// </summary>
public static class ExportCommand
{
    public static int Run(DataFolder data, string target)
    {
        List<GameRecord> games;
        try
        {
            games = HistoryExport.ReadStored(data.History);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            ConsoleLines.Error.WriteLine($"quarvel: cannot read the history {data.History}: {e.Message}");
            return 1;
        }
        try
        {
            HistoryExport.WriteNewFile(target, games);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ConsoleLines.Error.WriteLine($"quarvel: --export-csv {target}: {e.Message}");
            return 2;
        }
        ConsoleLines.Out.WriteLine($"{games.Count} games written to {Path.GetFullPath(target)}");
        return 0;
    }
}
