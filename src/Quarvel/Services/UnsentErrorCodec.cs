namespace Quarvel.Services;

/// <summary>
/// The text format of the unsent-error store, written and read only here. The store is its records
/// joined by "§", empty when there are none. A record is seven fields joined by "|": the application
/// version, then the six texts of the report, absent ones empty. "|" in the four free texts becomes
/// "/", and "§" anywhere becomes "$", so a record reads back into its seven fields unless the version,
/// script or method holds a "|"; such a record reads back with the number of fields it splits into.
/// </summary>
public static class UnsentErrorCodec
{
    /// <summary>The store keeps the newest this many records; older ones are dropped when a new one is added.</summary>
    public const int MAX_STORED_ERRORS = 50;

    private const char RECORD_SEPARATOR = '§';
    private const char FIELD_SEPARATOR = '|';
    private const int RECORD_FIELDS = 7;

    /// <summary>A record read back: its version, and its report when it has all seven fields, else null.</summary>
    public readonly record struct StoredError(string Version, ErrorReport? Report, int FieldCount);

    public static string Write(string version, ErrorReport report)
    {
        string record = string.Join(FIELD_SEPARATOR, version, report.Script ?? "", report.Method ?? "",
            FreeText(report.Message), FreeText(report.StackTrace), FreeText(report.GameInformation), FreeText(report.MultiplayerInformation));
        return record.Replace(RECORD_SEPARATOR, '$');
    }

    public static StoredError Read(string record)
    {
        var fields = record.Split(FIELD_SEPARATOR);
        var report = fields.Length == RECORD_FIELDS ? new ErrorReport(fields[1], fields[2], fields[3], fields[4], fields[5], fields[6]) : null;
        return new StoredError(fields[0], report, fields.Length);
    }

    /// <summary>The records of a store, oldest first; none for the empty store.</summary>
    public static string[] Records(string store) => store.Length == 0 ? [] : store.Split(RECORD_SEPARATOR);

    /// <summary>The store with <paramref name="record"/> appended, keeping only the newest <see cref="MAX_STORED_ERRORS"/> records.</summary>
    public static string Append(string store, string record)
    {
        if (store.Length == 0) return record;
        string all = store + RECORD_SEPARATOR + record;
        int excess = all.AsSpan().Count(RECORD_SEPARATOR) + 1 - MAX_STORED_ERRORS;
        int start = 0;
        for (; excess > 0; excess--) start = all.IndexOf(RECORD_SEPARATOR, start) + 1;
        return start == 0 ? all : all[start..];
    }

    private static string FreeText(string? text) => (text ?? "").Replace(FIELD_SEPARATOR, '/');
}
