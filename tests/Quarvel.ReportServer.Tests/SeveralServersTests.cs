using System.Net.Http.Headers;
using System.Text.Json;

namespace Quarvel.ReportServer.Tests;

/// <summary>Two server processes on one PostgreSQL database: one store, each report once.</summary>
public sealed class SeveralServersTests
{
    private const int Reports = 40;

    [SkippableFact]
    public async Task AReportSentToTwoServersAtOnceIsStoredOnceAndBothListIt()
    {
        using var store = TestStore.PostgreSql();
        var settings = RunningServer.Arguments(store);
        // Started together, so both migrate the empty database at once.
        var servers = await Task.WhenAll(ServerProcess.Start(settings), ServerProcess.Start(settings));
        try
        {
            using var http = new HttpClient();
            var posts = Enumerable.Range(1, Reports).SelectMany(n => servers.Select(server => Post(http, server.BaseUrl, n)));

            Assert.All(await Task.WhenAll(posts), status => Assert.Equal(200, status));

            foreach (var server in servers)
            {
                var errors = (await Export(http, server.BaseUrl)).GetProperty("errors").EnumerateArray().ToList();
                Assert.Equal(Enumerable.Range(1, Reports).Select(StoreTests.Rid), errors.Select(e => e.GetProperty("rid").GetString()).Order());
            }
        }
        finally
        {
            foreach (var server in servers)
                await server.DisposeAsync();
        }
    }

    private static async Task<int> Post(HttpClient http, string baseUrl, int n)
    {
        // The same report, id and all, as a game would resend it.
        var form = GameForms.Error(("ms", "burst " + n), ("rid", StoreTests.Rid(n)));
        using var response = await http.PostAsync(baseUrl + "/app/error", new FormUrlEncodedContent(form));
        return (int)response.StatusCode;
    }

    private static async Task<JsonElement> Export(HttpClient http, string baseUrl)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, $"{baseUrl}/reports.json?limit={Reports + 10}");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", RunningServer.Token);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
    }
}
