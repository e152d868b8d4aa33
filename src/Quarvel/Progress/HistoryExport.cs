using System.Globalization;
using CsvHelper;
using Quarvel.Content;

namespace Quarvel.Progress;

/// <summary>
/// The history as a CSV file (RFC 4180, UTF-8 with a byte order mark so spreadsheets read it as such):
/// a header row, then one row a game, oldest first. A file is written under a temporary name and moved
/// into place, so an export that fails half way leaves no torn file, and it never replaces an existing one.
/// </summary>
public static class HistoryExport
{
    public static readonly string[] Columns =
        ["ended_utc", "game", "game_name", "score", "start_level", "end_level", "duration_s", "answers_right", "answers_wrong", "best_streak", "outcome"];

    private static readonly CsvWriterOptions sOptions = CsvWriterOptions.Default with { WriteByteOrderMark = true };

    /// <summary>Writes the rows of <paramref name="games"/>; <paramref name="gameName"/> names a game by its number.</summary>
    public static void Write(Stream output, IReadOnlyList<GameRecord> games, Func<int, string> gameName)
    {
        using var csv = CsvWriter.Create(output, sOptions, leaveOpen: true);
        csv.WriteHeader(Columns);
        foreach (var game in games)
        {
            csv.WriteField(game.EndedUtc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            csv.WriteField(game.Game, default);
            csv.WriteField(gameName(game.Game));
            csv.WriteField(game.Score, default);
            csv.WriteField(game.StartLevel, default);
            csv.WriteField(game.EndLevel, default);
            csv.WriteField(game.Duration.TotalSeconds, "0.000");
            csv.WriteField(game.Right, default);
            csv.WriteField(game.Wrong, default);
            csv.WriteField(game.BestStreak, default);
            csv.WriteField(game.Outcome == GameOutcome.Finished ? "finished" : "left");
            csv.EndRecord();
        }
        csv.Flush();
    }

    /// <summary>Writes the games to a new file at <paramref name="path"/>; an IOException that says why when it exists or cannot be written.</summary>
    public static void WriteNewFile(string path, IReadOnlyList<GameRecord> games)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? throw new IOException("a file needs a folder to go in");
        if (Directory.Exists(full)) throw new IOException("is a folder: name a new file");
        if (File.Exists(full)) throw new IOException("the file exists already: name a new one, nothing was replaced");
        if (!Directory.Exists(folder)) throw new IOException($"there is no folder {folder}");
        string temporary = Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.part");
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                Write(file, games, static number => GameTable.Of(number).Name);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: false);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    /// <summary>Writes the games to a new file in <paramref name="folder"/> named after the time, and returns its path.</summary>
    public static string WriteToFolder(string folder, IReadOnlyList<GameRecord> games, DateTime nowUtc)
    {
        string stem = "history-" + nowUtc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            string path = Path.Combine(folder, n == 1 ? stem + ".csv" : $"{stem}-{n}.csv");
            if (Path.Exists(path)) continue;
            try
            {
                WriteNewFile(path, games);
                return path;
            }
            catch (IOException) when (Path.Exists(path))
            {
                // Taken by another export in the same second: try the next name.
            }
        }
    }

    /// <summary>
    /// The games kept in the history file at <paramref name="path"/>, read only, by the rule the game
    /// uses: no file or an empty one holds no games; a folder, a damaged file or another program's
    /// database cannot be read, an <see cref="InvalidDataException"/> or a <see cref="Microsoft.Data.Sqlite.SqliteException"/> that says why.
    /// </summary>
    public static List<GameRecord> ReadStored(string path)
    {
        if (Directory.Exists(path)) throw new InvalidDataException("it is a folder, not a file");
        if (!File.Exists(path)) return [];
        using var history = HistoryDatabase.OpenForReading(path);
        return history?.Games() ?? [];
    }
}
