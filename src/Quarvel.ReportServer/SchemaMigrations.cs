using System.Data.Common;

namespace Quarvel.ReportServer;

/// <summary>
/// Brings a store's schema to the version this server needs, at start-up, in one transaction under
/// the database's lock, so servers that start together migrate one after the other. The table
/// <c>schema_version</c> holds the version reached. A released step never changes: a new schema is a new step.
/// </summary>
internal static class SchemaMigrations
{
    private static readonly Action<DbConnection, DbTransaction, StoreDialect>[] sSteps = [CreateTables, AddReportIdsAndIndexes, AddEndedSessions];

    public static int Latest => sSteps.Length;

    public static void Apply(DbDataSource source, StoreDialect dialect)
    {
        using var connection = source.OpenConnection();
        dialect.Prepare(connection);
        using var transaction = connection.BeginTransaction();
        dialect.LockForMigration(connection, transaction);
        ReportStore.Execute(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        var version = CurrentVersion(connection, transaction);
        if (version > Latest)
            throw new InvalidOperationException($"The report database has schema version {version}, newer than this server's {Latest}: run the newer server.");
        for (var step = version; step < Latest; step++)
            sSteps[step](connection, transaction, dialect);
        if (version < Latest)
        {
            ReportStore.Execute(connection, transaction, "DELETE FROM schema_version");
            ReportStore.Execute(connection, transaction, $"INSERT INTO schema_version (version) VALUES ({Latest})");
        }
        transaction.Commit();
    }

    private static int CurrentVersion(DbConnection connection, DbTransaction transaction)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT MAX(version) FROM schema_version";
        return command.ExecuteScalar() is { } value and not DBNull ? Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture) : 0;
    }

    // Version 1: a table per form, one text column per field. Files written before versions were
    // kept have these tables already, so they are created only where missing.
    private static void CreateTables(DbConnection connection, DbTransaction transaction, StoreDialect dialect)
    {
        foreach (var form in ReportForm.All)
        {
            var columns = form.Fields.Where(f => !f.IsReportId).Select(f => f.Name + " TEXT");
            ReportStore.Execute(connection, transaction,
                $"CREATE TABLE IF NOT EXISTS {form.Table} (id {dialect.IdColumn}, received {dialect.TimeColumn} NOT NULL, {string.Join(", ", columns)})");
        }
    }

    // Version 2: the report id, unique; the error message's hash; an index for each filter, count and the deletion by age.
    private static void AddReportIdsAndIndexes(DbConnection connection, DbTransaction transaction, StoreDialect dialect)
    {
        foreach (var form in ReportForm.All)
        {
            var version = form.Fields[form.VersionField].Name;
            var id = form.Fields[form.ReportIdField].Name;
            ReportStore.Execute(connection, transaction, $"ALTER TABLE {form.Table} ADD COLUMN {id} TEXT");
            ReportStore.Execute(connection, transaction, $"CREATE UNIQUE INDEX {form.Table}_by_{id} ON {form.Table} ({id})");
            ReportStore.Execute(connection, transaction, $"CREATE INDEX {form.Table}_by_{version} ON {form.Table} ({version}, id)");
            ReportStore.Execute(connection, transaction, $"CREATE INDEX {form.Table}_by_received ON {form.Table} (received)");
            if (form.MessageField is { } message)
            {
                ReportStore.Execute(connection, transaction, $"ALTER TABLE {form.Table} ADD COLUMN {ReportStore.MessageHashColumn} TEXT");
                HashStoredMessages(connection, transaction, form, form.Fields[message].Name);
                ReportStore.Execute(connection, transaction, $"CREATE INDEX {form.Table}_by_{ReportStore.MessageHashColumn} ON {form.Table} ({ReportStore.MessageHashColumn}, id)");
            }
        }
    }

    // Version 3: the admin sessions logged out, each until its cookie expires (Unix seconds).
    private static void AddEndedSessions(DbConnection connection, DbTransaction transaction, StoreDialect dialect) =>
        ReportStore.Execute(connection, transaction, $"CREATE TABLE {ReportStore.EndedSessionsTable} (session TEXT PRIMARY KEY, expires BIGINT NOT NULL)");

    private static void HashStoredMessages(DbConnection connection, DbTransaction transaction, ReportForm form, string messageColumn)
    {
        var messages = new List<(long Id, string Message)>();
        using (var select = connection.CreateCommand())
        {
            select.Transaction = transaction;
            select.CommandText = $"SELECT id, {messageColumn} FROM {form.Table} WHERE {messageColumn} IS NOT NULL";
            using var reader = select.ExecuteReader();
            while (reader.Read())
                messages.Add((reader.GetInt64(0), reader.GetString(1)));
        }
        using var update = connection.CreateCommand();
        update.Transaction = transaction;
        update.CommandText = $"UPDATE {form.Table} SET {ReportStore.MessageHashColumn} = @mh WHERE id = @id";
        ReportStore.Parameter(update, "@mh", null);
        ReportStore.Parameter(update, "@id", 0L);
        foreach (var (id, message) in messages)
        {
            update.Parameters["@mh"].Value = ReportStore.MessageHash(message);
            update.Parameters["@id"].Value = id;
            update.ExecuteNonQuery();
        }
    }
}
