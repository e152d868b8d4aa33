using System.Globalization;
using Npgsql;
using Quarvel.ReportLoad;
using Quarvel.ReportServer.Tests;

// Load on the report server: concurrent clients on 127.0.0.1 post a fixed mix of error reports to
// one SQLite instance, then to one and to two instances on one PostgreSQL database (when one is
// given), and every run checks that each acknowledged report is stored, and stored once.
//
//   dotnet run -c Release --project bench/Quarvel.ReportLoad [-- --reports 6000 --clients 32 --seconds 60]
//
// PostgreSQL: a connection string in QUARVEL_BENCH_POSTGRES (or QUARVEL_TEST_POSTGRES); each run
// gets a schema of its own, dropped afterwards.

var reportCount = Option("--reports", 6000);
var clients = Option("--clients", 32);
var limit = TimeSpan.FromSeconds(Option("--seconds", 60));
var postgreSql = Environment.GetEnvironmentVariable("QUARVEL_BENCH_POSTGRES") is { Length: > 0 } bench ? bench
    : Environment.GetEnvironmentVariable("QUARVEL_TEST_POSTGRES");

var reports = LoadMix.Build(reportCount, seed: 13);
using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
var rows = new List<string>();
var allKept = true;

allKept &= await Sqlite();
if (string.IsNullOrEmpty(postgreSql))
{
    Console.Error.WriteLine("No PostgreSQL given (QUARVEL_BENCH_POSTGRES): only SQLite was measured.");
}
else
{
    allKept &= await PostgreSql(1);
    allKept &= await PostgreSql(2);
}

Console.WriteLine();
Console.WriteLine($"{reports.Length} reports ({LoadMix.ResendShare:P0} resends of an earlier report, {LoadMix.WithoutIdShare:P0} without an id), {clients} clients, {Environment.ProcessorCount} cores");
Console.WriteLine();
Console.WriteLine("| store | instances | requests | requests/s | p50 ms | p99 ms | rows stored | duplicates refused | acknowledged but missing | stored twice |");
Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
foreach (var row in rows)
    Console.WriteLine(row);
Console.WriteLine();
Console.WriteLine(allKept ? "Every acknowledged report is stored, and none twice." : "FAILED: see the rows above.");
return allKept ? 0 : 1;

async Task<bool> Sqlite()
{
    var folder = Directory.CreateTempSubdirectory("quarvel-load-").FullName;
    try
    {
        var path = Path.Combine(folder, "reports.db");
        return await Measure("SQLite", ["--ReportServer:Database=" + path], 1, () => StoredRows.ReadSqlite(path));
    }
    finally
    {
        Directory.Delete(folder, recursive: true);
    }
}

async Task<bool> PostgreSql(int instances)
{
    var schema = "quarvel_load_" + Guid.NewGuid().ToString("N");
    Administer($"CREATE SCHEMA {schema}");
    try
    {
        var connection = new NpgsqlConnectionStringBuilder(postgreSql) { SearchPath = schema }.ToString();
        return await Measure("PostgreSQL", ["--ReportServer:PostgreSql=" + connection], instances, () => StoredRows.ReadPostgreSql(connection));
    }
    finally
    {
        Administer($"DROP SCHEMA {schema} CASCADE");
    }
}

async Task<bool> Measure(string store, string[] settings, int instanceCount, Func<StoredRows> readStored)
{
    string[] arguments = [.. settings, "--ReportServer:RequestsPerMinute=100000000", "--Logging:LogLevel:Default=Warning"];
    var servers = new List<ServerProcess>();
    try
    {
        for (var i = 0; i < instanceCount; i++)
            servers.Add(await ServerProcess.Start(arguments));
        var urls = servers.Select(s => s.BaseUrl).ToArray();
        await WarmUp(urls);

        Console.Error.WriteLine($"{store}, {instanceCount} instance(s): {reports.Length} reports...");
        var result = await LoadRun.Run(http, urls, reports, clients, limit);
        var stored = readStored();

        var acknowledgedIds = reports.Where((report, i) => result.AcknowledgedByIndex[i] && report.Id is not null).Select(r => r.Id!).ToHashSet();
        var acknowledgedWithId = reports.Where((report, i) => result.AcknowledgedByIndex[i] && report.Id is not null).Count();
        var acknowledgedWithoutId = reports.Where((report, i) => result.AcknowledgedByIndex[i] && report.Id is null).Count();
        var missing = acknowledgedIds.Count(id => !stored.RowsPerId.ContainsKey(id)) + Math.Max(0, acknowledgedWithoutId - stored.WithoutId);
        var twice = stored.RowsPerId.Count(pair => pair.Value > 1);
        var refused = acknowledgedWithId - stored.RowsPerId.Count;
        var time = result.Sent < reports.Length ? $" (time limit: {result.Sent} sent)" : "";
        rows.Add(string.Create(CultureInfo.InvariantCulture,
            $"| {store}{time} | {instanceCount} | {result.Sent} | {result.RequestsPerSecond:F0} | {result.Percentile(0.50):F1} | {result.Percentile(0.99):F1} | {stored.Total} | {refused} | {missing} | {twice} |"));
        if (result.Failed > 0)
            Console.Error.WriteLine($"{result.Failed} requests were not acknowledged (the game keeps those and sends them again).");
        return missing == 0 && twice == 0;
    }
    finally
    {
        foreach (var server in servers)
            await server.DisposeAsync();
    }
}

// Each instance compiles its request path and opens its connections first, on feedback, which the check leaves alone.
async Task WarmUp(string[] urls)
{
    foreach (var url in urls)
    {
        await Task.WhenAll(Enumerable.Range(0, 200).Select(async i =>
        {
            using var response = await http.PostAsync(url + "/app/feedback", new FormUrlEncodedContent(
                [new("a", "Quarvel"), new("av", "1.0"), new("e", ""), new("m", "warm-up " + i), new("dm", ""), new("dt", "Desktop"), new("os", "")]));
            response.EnsureSuccessStatusCode();
        }));
    }
}

void Administer(string sql)
{
    using var connection = new NpgsqlConnection(postgreSql);
    connection.Open();
    using var command = new NpgsqlCommand(sql, connection);
    command.ExecuteNonQuery();
}

int Option(string name, int fallback)
{
    var at = Array.IndexOf(args, name);
    if (at < 0)
        return fallback;
    if (at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0)
        return value;
    Console.Error.WriteLine($"{name} needs a whole number above 0.");
    Environment.Exit(2);
    return 0;
}
