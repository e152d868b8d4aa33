using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Quarvel.ReportLoad;

/// <summary>What the store holds after a run, read from the database itself: the rows per report id and the rows without one.</summary>
internal sealed record StoredRows(Dictionary<string, long> RowsPerId, long WithoutId)
{
    public long Total => RowsPerId.Values.Sum() + WithoutId;

    public static StoredRows ReadSqlite(string path)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return Read(connection);
    }

    public static StoredRows ReadPostgreSql(string connectionString)
    {
        using var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        return Read(connection);
    }

    private static StoredRows Read(DbConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT rid, COUNT(*) FROM errors GROUP BY rid";
        using var reader = command.ExecuteReader();
        var perId = new Dictionary<string, long>();
        long withoutId = 0;
        while (reader.Read())
        {
            if (reader.IsDBNull(0))
                withoutId = reader.GetInt64(1);
            else
                perId[reader.GetString(0)] = reader.GetInt64(1);
        }
        return new StoredRows(perId, withoutId);
    }
}
