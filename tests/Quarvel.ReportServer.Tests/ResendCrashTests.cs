using System.Diagnostics;
using System.Globalization;
using Quarvel.Engine.Platform;

namespace Quarvel.ReportServer.Tests;

/// <summary>
/// Stored error reports against the real server when the game is killed in the middle of resending
/// them: after the server has them but before the game has flushed their removal, and after a flush
/// while they are still on their way. At the next start every report reaches the server, and the
/// server holds each one once. The game is a child process (tests/ReportResendChild) on a real
/// preference file; the store holds records of an earlier version without ids, or records with ids.
/// </summary>
public sealed class ResendCrashTests : IDisposable
{
    private const int Reports = 50;
    private const string Version = "1.0";

    private readonly string mFolder = Directory.CreateTempSubdirectory("quarvel-resend-").FullName;

    private string PrefsPath => Path.Combine(mFolder, "prefs.json");

    public void Dispose() => Directory.Delete(mFolder, recursive: true);

    [Theory]
    // how the child stops before the kill; whether the server has the reports at the kill; whether the store has ids from the start
    [InlineData("deliver", true, false)]
    [InlineData("deliver", true, true)]
    [InlineData("flush", false, false)]
    [InlineData("flush", false, true)]
    public async Task AGameKilledDuringTheResendsLosesNoReportAndTheServerHoldsEachOnce(string mode, bool deliveredAtKill, bool withIds)
    {
        using var store = TestStore.Sqlite();
        await using var server = await RunningServer.Start(store);
        WriteStore(Enumerable.Range(0, Reports).Select(i => Record(i, withIds)));

        await RunChildUntilKilled(server.BaseUrl, mode);

        Assert.Equal(deliveredAtKill ? Reports : 0, Messages(await server.Export("?limit=200")).Length);
        var kept = StoredRecords();
        Assert.Equal(Reports, kept.Length);
        Assert.All(kept, r => Assert.Matches("\\|rid:[0-9a-f]{32}$", r));

        await RunChildToTheEnd(server.BaseUrl);

        var expected = Enumerable.Range(0, Reports).Select(i => Message(i) + "\r\n[resend]").Order();
        Assert.Equal(expected, Messages(await server.Export("?limit=200")).Order());
        Assert.Empty(StoredRecords());
    }

    private static string Message(int i) => "report " + i.ToString(CultureInfo.InvariantCulture);

    private static string Record(int i, bool withId) =>
        $"{Version}|Tests|Crash|{Message(i)}|||" + (withId ? "|rid:" + i.ToString("x32", CultureInfo.InvariantCulture) : "");

    private static string[] Messages(System.Text.Json.JsonElement export) =>
        export.GetProperty("errors").EnumerateArray().Select(r => r.GetProperty("ms").GetString()!).ToArray();

    private void WriteStore(IEnumerable<string> records)
    {
        var prefs = new PreferenceFile(PrefsPath, new Log());
        prefs.SetString("error", string.Join("§", records));
        prefs.Flush();
    }

    private string[] StoredRecords()
    {
        string stored = new PreferenceFile(PrefsPath, new Log()).GetString("error", "");
        return stored.Length == 0 ? [] : stored.Split('§');
    }

    private async Task RunChildUntilKilled(string serverUrl, string mode)
    {
        using var child = StartChild(serverUrl, mode, Reports.ToString(CultureInfo.InvariantCulture));
        _ = child.StandardError.ReadToEndAsync();
        try
        {
            string expected = mode == "flush" ? "flushed" : "delivered";
            Assert.Equal(expected, await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)));
        }
        finally
        {
            child.Kill();
            await child.WaitForExitAsync();
        }
    }

    private async Task RunChildToTheEnd(string serverUrl)
    {
        using var child = StartChild(serverUrl, "settle");
        var errors = child.StandardError.ReadToEndAsync();
        Assert.Equal("done", await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(90)));
        await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(child.ExitCode == 0, await errors);
    }

    private Process StartChild(string serverUrl, params string[] mode)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ReportResendChild.dll"));
        start.ArgumentList.Add(PrefsPath);
        start.ArgumentList.Add(serverUrl);
        foreach (var argument in mode) start.ArgumentList.Add(argument);
        return Process.Start(start) ?? throw new InvalidOperationException("the child did not start");
    }
}
