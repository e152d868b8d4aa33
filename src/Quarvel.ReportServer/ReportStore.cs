using System.Data.Common;
using System.Security.Cryptography;
using System.Text;

namespace Quarvel.ReportServer;

/// <summary>A stored report: the values of its form's fields in their order, null where absent.</summary>
internal sealed record StoredReport(long Id, DateTime ReceivedUtc, string?[] Values);

/// <summary>How many error reports carry one message, and when the last of them arrived.</summary>
internal sealed record MessageCount(string? Message, string? MessageHash, long Count, DateTime LastReceivedUtc);

/// <summary>How many error reports one app version sent.</summary>
internal sealed record VersionCount(string? Version, long Count);

/// <summary>One page of reports, newest first, and the cursor of the next (older) page if there is one.</summary>
internal sealed record ReportPage(IReadOnlyList<StoredReport> Reports, long? Next);

/// <summary>Which reports a listing shows: those of one app version, those with one error message (by its hash), or all.</summary>
internal sealed record ReportFilter(string? Version = null, string? MessageHash = null);

/// <summary>The database had no connection to give at the moment: the request may be tried again shortly.</summary>
internal sealed class StoreBusyException(Exception cause) : Exception("The report database has no connection free.", cause);

internal enum MessageOrder
{
    Count,
    Time,
}

/// <summary>
/// The reports in SQLite or PostgreSQL: a table per form with one text column per field (NULL for an
/// absent field), the time received, and for error reports a hash of the message that the counts
/// group by. A report id is unique: a report sent again is not stored again. The store also keeps
/// the admin sessions that were logged out, for every server of the store to refuse.
/// </summary>
internal sealed class ReportStore : IDisposable
{
    internal const string MessageHashColumn = "mh";
    internal const string EndedSessionsTable = "ended_sessions";

    private readonly StoreDialect mDialect;
    private readonly DbDataSource mSource;

    public ReportStore(StoreDialect dialect)
    {
        mDialect = dialect;
        mSource = dialect.Open();
        SchemaMigrations.Apply(mSource, dialect);
    }

    /// <summary>The database in the server's data folder: the user's local application data folder.</summary>
    public static string DefaultPath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "quarvel-reports", "reports.db");

    public string Location => mDialect.Location;

    /// <summary>Hexadecimal digits of a message hash: the first 128 bits of the message's SHA-256.</summary>
    public const int MessageHashLength = 32;

    /// <summary>The first 128 bits of the message's SHA-256 in hexadecimal: short enough for any index, whatever the message's length.</summary>
    public static string? MessageHash(string? message) =>
        message is null ? null : Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(message)), 0, MessageHashLength / 2);

    /// <summary>Stores the report; false when a report with its id is stored already, which is then left as it is.</summary>
    public async Task<bool> Add(ReportForm form, DateTime receivedUtc, IReadOnlyList<string?> values, CancellationToken cancel = default)
    {
        var queue = mDialect.WriteQueue;
        if (queue is not null)
            await queue.WaitAsync(cancel);
        try
        {
            await using var connection = await Connect(cancel);
            await using var command = connection.CreateCommand();
            var columns = Columns(form);
            var parameters = string.Join(", ", form.Fields.Select((_, i) => "@p" + i));
            if (form.MessageField is { } message)
            {
                columns += ", " + MessageHashColumn;
                parameters += ", @mh";
                Parameter(command, "@mh", MessageHash(values[message]));
            }
            // The unique index decides, so two servers given one report at once still store it once.
            command.CommandText = $"INSERT INTO {form.Table} (received, {columns}) VALUES (@received, {parameters}) ON CONFLICT ({form.Fields[form.ReportIdField].Name}) DO NOTHING";
            Parameter(command, "@received", mDialect.TimeValue(receivedUtc));
            for (var i = 0; i < values.Count; i++)
                Parameter(command, "@p" + i, values[i]);
            return await command.ExecuteNonQueryAsync(cancel) == 1;
        }
        finally
        {
            queue?.Release();
        }
    }

    /// <summary>
    /// Records that the session <paramref name="id"/> was logged out, until its cookie expires (Unix
    /// seconds), so that every server of the store refuses it; forgets the sessions expired by <paramref name="now"/>.
    /// </summary>
    public async Task EndSession(string id, long expires, long now, CancellationToken cancel = default)
    {
        var queue = mDialect.WriteQueue;
        if (queue is not null)
            await queue.WaitAsync(cancel);
        try
        {
            await using var connection = await Connect(cancel);
            await using (var insert = connection.CreateCommand())
            {
                insert.CommandText = $"INSERT INTO {EndedSessionsTable} (session, expires) VALUES (@session, @expires) ON CONFLICT (session) DO NOTHING";
                Parameter(insert, "@session", id);
                Parameter(insert, "@expires", expires);
                await insert.ExecuteNonQueryAsync(cancel);
            }
            await using var prune = connection.CreateCommand();
            prune.CommandText = $"DELETE FROM {EndedSessionsTable} WHERE expires <= @now";
            Parameter(prune, "@now", now);
            await prune.ExecuteNonQueryAsync(cancel);
        }
        finally
        {
            queue?.Release();
        }
    }

    /// <summary>True when the session <paramref name="id"/> was logged out, on any server of the store.</summary>
    public async Task<bool> IsSessionEnded(string id, CancellationToken cancel = default)
    {
        await using var connection = await Connect(cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = $"SELECT 1 FROM {EndedSessionsTable} WHERE session = @session";
        Parameter(command, "@session", id);
        return await command.ExecuteScalarAsync(cancel) is not null;
    }

    /// <summary>Up to <paramref name="limit"/> reports older than the report <paramref name="before"/> (all when null), newest first.</summary>
    public async Task<ReportPage> Page(ReportForm form, ReportFilter filter, long? before, int limit, CancellationToken cancel = default)
    {
        await using var connection = await Connect(cancel);
        await using var command = connection.CreateCommand();
        var conditions = Conditions(command, form, filter);
        if (before is not null)
        {
            conditions.Add("id < @before");
            Parameter(command, "@before", before.Value);
        }
        command.CommandText = $"SELECT id, received, {Columns(form)} FROM {form.Table}{Where(conditions)} ORDER BY id DESC LIMIT @limit";
        // One more than asked tells whether there is a next page.
        Parameter(command, "@limit", limit + 1);
        var reports = await Read(command, form, cancel);
        return reports.Count > limit ? new ReportPage(reports[..limit], reports[limit - 1].Id) : new ReportPage(reports, null);
    }

    public async Task<StoredReport?> Find(ReportForm form, long id, CancellationToken cancel = default)
    {
        await using var connection = await Connect(cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = $"SELECT id, received, {Columns(form)} FROM {form.Table} WHERE id = @id";
        Parameter(command, "@id", id);
        return (await Read(command, form, cancel)).SingleOrDefault();
    }

    /// <summary>The error messages of the reports of <paramref name="version"/> (all when null) with their counts, the most frequent or the latest first.</summary>
    public async Task<IReadOnlyList<MessageCount>> MessageCounts(string? version, MessageOrder order, int limit, CancellationToken cancel = default)
    {
        var form = ReportForm.Error;
        await using var connection = await Connect(cancel);
        var groups = new List<(string? Hash, long Count, long LatestId)>();
        await using (var command = connection.CreateCommand())
        {
            var conditions = Conditions(command, form, new ReportFilter(version));
            var sort = order == MessageOrder.Count ? "COUNT(*) DESC, MAX(id) DESC" : "MAX(id) DESC";
            command.CommandText = $"SELECT {MessageHashColumn}, COUNT(*), MAX(id) FROM {form.Table}{Where(conditions)} GROUP BY {MessageHashColumn} ORDER BY {sort} LIMIT @limit";
            Parameter(command, "@limit", limit);
            await using var reader = await command.ExecuteReaderAsync(cancel);
            while (await reader.ReadAsync(cancel))
                groups.Add((await reader.IsDBNullAsync(0, cancel) ? null : reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2)));
        }
        if (groups.Count == 0)
            return [];

        // The text and time of each group's latest report, by primary key.
        var latest = new Dictionary<long, (string? Message, DateTime Received)>();
        await using (var command = connection.CreateCommand())
        {
            var ids = groups.Select((group, i) =>
            {
                Parameter(command, "@i" + i, group.LatestId);
                return "@i" + i;
            });
            command.CommandText = $"SELECT id, received, {form.Fields[form.MessageField!.Value].Name} FROM {form.Table} WHERE id IN ({string.Join(", ", ids)})";
            await using var reader = await command.ExecuteReaderAsync(cancel);
            while (await reader.ReadAsync(cancel))
                latest[reader.GetInt64(0)] = (await reader.IsDBNullAsync(2, cancel) ? null : reader.GetString(2), mDialect.ReadTime(reader, 1));
        }
        return [.. groups.Select(group => new MessageCount(latest[group.LatestId].Message, group.Hash, group.Count, latest[group.LatestId].Received))];
    }

    /// <summary>The app versions that sent error reports, with their counts, the version heard from last first.</summary>
    public async Task<IReadOnlyList<VersionCount>> VersionCounts(int limit, CancellationToken cancel = default)
    {
        var form = ReportForm.Error;
        var version = form.Fields[form.VersionField].Name;
        await using var connection = await Connect(cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = $"SELECT {version}, COUNT(*) FROM {form.Table} GROUP BY {version} ORDER BY MAX(id) DESC LIMIT @limit";
        Parameter(command, "@limit", limit);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var counts = new List<VersionCount>();
        while (await reader.ReadAsync(cancel))
            counts.Add(new VersionCount(await reader.IsDBNullAsync(0, cancel) ? null : reader.GetString(0), reader.GetInt64(1)));
        return counts;
    }

    /// <summary>Deletes the reports of every form received before <paramref name="cutoffUtc"/>, <paramref name="batchSize"/> rows per statement; returns how many.</summary>
    public async Task<long> DeleteReceivedBefore(DateTime cutoffUtc, int batchSize, CancellationToken cancel = default)
    {
        long deleted = 0;
        var queue = mDialect.WriteQueue;
        await using var connection = await Connect(cancel);
        foreach (var form in ReportForm.All)
        {
            await using var command = connection.CreateCommand();
            // Small batches keep each statement's locks short while the server goes on storing reports.
            command.CommandText = $"DELETE FROM {form.Table} WHERE id IN (SELECT id FROM {form.Table} WHERE received < @cutoff LIMIT @batch)";
            Parameter(command, "@cutoff", mDialect.TimeValue(cutoffUtc));
            Parameter(command, "@batch", batchSize);
            int rows;
            do
            {
                // Each batch takes its turn with the reports being stored.
                if (queue is not null)
                    await queue.WaitAsync(cancel);
                try
                {
                    rows = await command.ExecuteNonQueryAsync(cancel);
                }
                finally
                {
                    queue?.Release();
                }
                deleted += rows;
            }
            while (rows > 0);
        }
        return deleted;
    }

    public void Dispose()
    {
        mSource.Dispose();
        mDialect.Close();
    }

    /// <summary>A connection of the pool; <see cref="StoreBusyException"/> when the database has none to give now.</summary>
    private async Task<DbConnection> Connect(CancellationToken cancel)
    {
        try
        {
            return await mSource.OpenConnectionAsync(cancel);
        }
        catch (DbException e) when (mDialect.IsBusy(e))
        {
            throw new StoreBusyException(e);
        }
    }

    internal static void Execute(DbConnection connection, DbTransaction? transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    internal static void Parameter(DbCommand command, string name, object? value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value ?? DBNull.Value;
        command.Parameters.Add(parameter);
    }

    private static List<string> Conditions(DbCommand command, ReportForm form, ReportFilter filter)
    {
        var conditions = new List<string>();
        if (filter.Version is not null)
        {
            conditions.Add(form.Fields[form.VersionField].Name + " = @av");
            Parameter(command, "@av", filter.Version);
        }
        if (filter.MessageHash is not null && form.MessageField is not null)
        {
            conditions.Add(MessageHashColumn + " = @mh");
            Parameter(command, "@mh", filter.MessageHash);
        }
        return conditions;
    }

    private static string Where(List<string> conditions) => conditions.Count == 0 ? "" : " WHERE " + string.Join(" AND ", conditions);

    private async Task<List<StoredReport>> Read(DbCommand command, ReportForm form, CancellationToken cancel)
    {
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var reports = new List<StoredReport>();
        while (await reader.ReadAsync(cancel))
        {
            var values = new string?[form.Fields.Count];
            for (var i = 0; i < values.Length; i++)
                values[i] = await reader.IsDBNullAsync(i + 2, cancel) ? null : reader.GetString(i + 2);
            reports.Add(new StoredReport(reader.GetInt64(0), mDialect.ReadTime(reader, 1), values));
        }
        return reports;
    }

    private static string Columns(ReportForm form) => string.Join(", ", form.Fields.Select(f => f.Name));
}
