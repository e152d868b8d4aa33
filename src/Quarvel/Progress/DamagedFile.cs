namespace Quarvel.Progress;

/// <summary>Keeps a damaged database for a look later, out of the way of a new one.</summary>
internal static class DamagedFile
{
    /// <summary>The companions SQLite keeps next to a database in write-ahead-log mode.</summary>
    public static readonly string[] Companions = ["-wal", "-shm"];

    /// <summary>
    /// Renames "name.db" and its companions to "name.damaged-N.db" with the first N that no earlier
    /// copy uses, so no copy is ever overwritten; returns the new path of the database.
    /// </summary>
    public static string SetAside(string path)
    {
        string folder = Path.GetDirectoryName(path)!;
        string stem = Path.GetFileNameWithoutExtension(path);
        string extension = Path.GetExtension(path);
        for (int n = 1; ; n++)
        {
            string kept = Path.Combine(folder, $"{stem}.damaged-{n}{extension}");
            if (File.Exists(kept) || Companions.Any(c => File.Exists(kept + c))) continue;
            File.Move(path, kept, overwrite: false);
            // SQLite mostly removes these when it closes a file it could not use; any still here belong
            // to the damaged file, and a new database must not replay them.
            foreach (var companion in Companions)
                if (File.Exists(path + companion)) File.Move(path + companion, kept + companion, overwrite: false);
            return kept;
        }
    }
}
