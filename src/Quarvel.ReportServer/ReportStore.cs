using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Quarvel.ReportServer;

/// <summary>A stored report: the values of its form's fields in their order, null where absent.</summary>
internal sealed record StoredReport(long Id, DateTime ReceivedUtc, string?[] Values);

/// <summary>How many error reports carry one message, and when the last of them arrived.</summary>
internal sealed record MessageCount(string? Message, long Count, DateTime LastReceivedUtc);

/// <summary>What the listing shows: error counts per message and the latest reports, newest first.</summary>
internal sealed record ReportListing(IReadOnlyList<MessageCount> Messages, IReadOnlyList<StoredReport> Errors, IReadOnlyList<StoredReport> Feedback);

/// <summary>
/// The reports in one SQLite file: a table per form with one text column per field (NULL for an
/// absent field) and the time received, as round-trip UTC text that sorts by time.
/// </summary>
internal sealed class ReportStore
{
    private readonly string mConnectionString;

    public ReportStore(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // No pooling: opening a file per request is cheap at this traffic, and no handle outlives the server.
        mConnectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString();
        using var connection = Open();
        // Write-ahead logging lets the listing read while a report is written.
        Execute(connection, "PRAGMA journal_mode=WAL");
        foreach (var form in ReportForm.All)
            Execute(connection, $"CREATE TABLE IF NOT EXISTS {form.Table} (id INTEGER PRIMARY KEY, received TEXT NOT NULL, {string.Join(", ", form.Fields.Select(f => f.Name + " TEXT"))})");
    }

    /// <summary>The database in the server's data folder: the user's local application data folder.</summary>
    public static string DefaultPath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "quarvel-reports", "reports.db");

    public void Add(ReportForm form, DateTime receivedUtc, IReadOnlyList<string?> values)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        var parameters = string.Join(", ", form.Fields.Select((_, i) => "$p" + i));
        command.CommandText = $"INSERT INTO {form.Table} (received, {Columns(form)}) VALUES ($received, {parameters})";
        command.Parameters.AddWithValue("$received", receivedUtc.ToString("O", CultureInfo.InvariantCulture));
        for (var i = 0; i < values.Count; i++)
            command.Parameters.AddWithValue("$p" + i, (object?)values[i] ?? DBNull.Value);
        command.ExecuteNonQuery();
    }

    /// <summary>The latest <paramref name="limit"/> reports of each form, and the error messages by count (most frequent first).</summary>
    public ReportListing Listing(int limit)
    {
        using var connection = Open();
        return new ReportListing(MessageCounts(connection, limit), Latest(connection, ReportForm.Error, limit), Latest(connection, ReportForm.Feedback, limit));
    }

    private static List<MessageCount> MessageCounts(SqliteConnection connection, int limit)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT ms, COUNT(*), MAX(received) FROM {ReportForm.Error.Table} GROUP BY ms ORDER BY COUNT(*) DESC, MAX(id) DESC LIMIT $limit";
        command.Parameters.AddWithValue("$limit", limit);
        using var reader = command.ExecuteReader();
        var counts = new List<MessageCount>();
        while (reader.Read())
            counts.Add(new MessageCount(reader.IsDBNull(0) ? null : reader.GetString(0), reader.GetInt64(1), ParseTime(reader.GetString(2))));
        return counts;
    }

    private static List<StoredReport> Latest(SqliteConnection connection, ReportForm form, int limit)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT id, received, {Columns(form)} FROM {form.Table} ORDER BY id DESC LIMIT $limit";
        command.Parameters.AddWithValue("$limit", limit);
        using var reader = command.ExecuteReader();
        var reports = new List<StoredReport>();
        while (reader.Read())
        {
            var values = new string?[form.Fields.Count];
            for (var i = 0; i < values.Length; i++)
                values[i] = reader.IsDBNull(i + 2) ? null : reader.GetString(i + 2);
            reports.Add(new StoredReport(reader.GetInt64(0), ParseTime(reader.GetString(1)), values));
        }
        return reports;
    }

    private static string Columns(ReportForm form) => string.Join(", ", form.Fields.Select(f => f.Name));

    private static DateTime ParseTime(string text) => DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(mConnectionString);
        connection.Open();
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
