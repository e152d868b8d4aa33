namespace Quarvel.Services;

/// <summary>
/// The text format of the unsent-error store, written and read only here. The store is its records
/// joined by "§", empty when there are none. A record is eight fields joined by "|": the application
/// version, the six texts of the report (absent ones empty), and "rid:" followed by the report's id.
/// "|" in the four free texts becomes "/", and "§" anywhere becomes "$", so a record reads back into
/// its fields unless the version, script or method holds a "|"; such a record reads back with the
/// number of fields it splits into, its id not counted. Records written before reports had ids end
/// after the seventh field, whose text never started with the mark; they still read, without an id,
/// and get one from <see cref="GiveIds"/>. A record is at most <see cref="MAX_RECORD_LENGTH"/>
/// characters: the longest texts are cut to fit, each ending in <see cref="CUT_MARK"/>.
/// </summary>
public static class UnsentErrorCodec
{
    /// <summary>The store keeps the newest this many records; older ones are dropped when a new one is added.</summary>
    public const int MAX_STORED_ERRORS = 50;

    /// <summary>
    /// The longest record written, in characters. The preference file takes at most 6 bytes for a
    /// character (one it escapes), so a full store stays under 2.5 MB, well inside what the file may hold.
    /// </summary>
    public const int MAX_RECORD_LENGTH = 8 * 1024;

    /// <summary>The end of a text cut to fit its record.</summary>
    public const string CUT_MARK = "… [cut]";

    /// <summary>A report id: a random 128-bit value as lower-case hexadecimal digits.</summary>
    public const int REPORT_ID_LENGTH = 32;

    private const char RECORD_SEPARATOR = '§';
    private const char FIELD_SEPARATOR = '|';
    private const int REPORT_FIELDS = 7;
    private const string ID_MARK = "rid:";

    /// <summary>A record read back: its version, its id (null in a record without one), its report when it has the seven report fields, else null, and how many fields it has besides the id.</summary>
    public readonly record struct StoredError(string Version, string? Id, ErrorReport? Report, int FieldCount);

    public static string Write(string version, string id, ErrorReport report)
    {
        string[] texts = [report.Script ?? "", report.Method ?? "", FreeText(report.Message), FreeText(report.StackTrace), FreeText(report.GameInformation), FreeText(report.MultiplayerInformation)];
        string Record() => string.Join(FIELD_SEPARATOR, [version, .. texts, ID_MARK + id]).Replace(RECORD_SEPARATOR, '$');
        string record = Record();
        if (record.Length <= MAX_RECORD_LENGTH) return record;
        CutToFit(texts, MAX_RECORD_LENGTH - (record.Length - texts.Sum(t => t.Length)));
        return Record();
    }

    /// <summary>
    /// Cuts the longest texts to one length, the largest at which all of them take at most
    /// <paramref name="room"/> characters; the shorter ones stay whole.
    /// </summary>
    private static void CutToFit(string[] texts, int room)
    {
        int[] lengths = texts.Select(t => t.Length).Order().ToArray();
        int share = 0;
        for (int i = 0; i < lengths.Length; room -= lengths[i], i++)
        {
            share = room / (lengths.Length - i);
            if (lengths[i] > share) break;
        }
        for (int i = 0; i < texts.Length; i++)
        {
            if (texts[i].Length <= share) continue;
            int keep = Math.Max(0, share - CUT_MARK.Length);
            if (keep > 0 && char.IsHighSurrogate(texts[i][keep - 1])) keep--; // never half a character
            texts[i] = texts[i][..keep] + CUT_MARK;
        }
    }

    public static StoredError Read(string record)
    {
        var fields = record.Split(FIELD_SEPARATOR);
        string? id = fields.Length > 1 && fields[^1].StartsWith(ID_MARK, StringComparison.Ordinal) && IsReportId(fields[^1][ID_MARK.Length..])
            ? fields[^1][ID_MARK.Length..] : null;
        int count = id is null ? fields.Length : fields.Length - 1;
        var report = count == REPORT_FIELDS ? new ErrorReport(fields[1], fields[2], fields[3], fields[4], fields[5], fields[6]) : null;
        return new StoredError(fields[0], id, report, count);
    }

    /// <summary>True for exactly <see cref="REPORT_ID_LENGTH"/> lower-case hexadecimal digits.</summary>
    public static bool IsReportId(string text) =>
        text.Length == REPORT_ID_LENGTH && text.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');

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

    /// <summary>The store with an id from <paramref name="newId"/> added to each record that has none; an equal store when all have one.</summary>
    public static string GiveIds(string store, Func<string> newId) =>
        string.Join(RECORD_SEPARATOR, Records(store).Select(r => Read(r).Id is null ? r + FIELD_SEPARATOR + ID_MARK + newId() : r));

    /// <summary>The store with the record of id <paramref name="id"/> replaced by <paramref name="record"/> in its place, or taken out when that is null; unchanged when no record has the id.</summary>
    public static string Replace(string store, string id, string? record) =>
        string.Join(RECORD_SEPARATOR, Records(store).Select(r => Read(r).Id == id ? record : r).OfType<string>());

    private static string FreeText(string? text) => (text ?? "").Replace(FIELD_SEPARATOR, '/');
}
