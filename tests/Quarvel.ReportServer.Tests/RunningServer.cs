using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Quarvel.Engine.Platform;
using WebRequest = Quarvel.Engine.Platform.WebRequest;

namespace Quarvel.ReportServer.Tests;

/// <summary>
/// The report server started in-process on a free loopback port, with the game's own web client
/// to post forms the way the game does and a plain HTTP client for everything else.
/// </summary>
internal sealed class RunningServer : IAsyncDisposable
{
    public const string Token = "test-admin-token";

    private readonly WebApplication mApp;
    private readonly HttpWebClient mGameClient = new(TimeSpan.FromSeconds(10), new Log());

    private RunningServer(WebApplication app, string baseUrl)
    {
        mApp = app;
        BaseUrl = baseUrl;
        Http = new HttpClient { BaseAddress = new Uri(baseUrl) };
    }

    public string BaseUrl { get; }
    public HttpClient Http { get; }

    public static async Task<RunningServer> Start(TestStore store, string? adminToken = Token, int requestsPerMinute = 10_000, int port = 0, params string[] settings)
    {
        var app = Program.Build(["--urls", $"http://127.0.0.1:{port}", .. Arguments(store, adminToken, requestsPerMinute), .. settings]);
        await app.StartAsync();
        return new RunningServer(app, app.Urls.Single());
    }

    /// <summary>The settings of a server on <paramref name="store"/>, quiet but for errors.</summary>
    public static List<string> Arguments(TestStore store, string? adminToken = Token, int requestsPerMinute = 10_000)
    {
        List<string> args =
        [
            store.Setting,
            "--ReportServer:RequestsPerMinute=" + requestsPerMinute,
            "--Logging:LogLevel:Default=Error",
        ];
        if (adminToken is not null)
            args.Add("--ReportServer:AdminToken=" + adminToken);
        return args;
    }

    /// <summary>A loopback port that nothing listens on right now, for a server that must come back on the same address.</summary>
    public static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>The route patterns that the server maps, each once.</summary>
    public IEnumerable<string?> Routes =>
        ((IEndpointRouteBuilder)mApp).DataSources.SelectMany(source => source.Endpoints).OfType<RouteEndpoint>().Select(e => e.RoutePattern.RawText).Distinct();

    /// <summary>Posts the fields with the game's web client and returns the status code.</summary>
    public Task<int> PostAsGame(string path, IReadOnlyList<KeyValuePair<string, string>> fields) =>
        Complete(mGameClient.PostForm(BaseUrl + path, fields));

    /// <summary>Probes the server with the game's web client and returns the status code.</summary>
    public Task<int> PingAsGame() => Complete(mGameClient.Get(BaseUrl + "/app/ping"));

    /// <summary>The JSON export, read with the admin token; <paramref name="query"/> starts with '?' when given.</summary>
    public async Task<JsonElement> Export(string query = "")
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/reports.json" + query);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        using var response = await Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>A client whose connections come from another loopback address, as another player would.</summary>
    public HttpClient ClientFrom(IPAddress localAddress) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Bind(new IPEndPoint(localAddress, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    })
    { BaseAddress = new Uri(BaseUrl) };

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        mGameClient.Dispose();
        await mApp.StopAsync();
        await mApp.DisposeAsync();
    }

    // Pumps the game's client, as the game's frame loop does, until the request completes.
    private async Task<int> Complete(WebRequest request)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!request.IsDone)
        {
            Assert.True(DateTime.UtcNow < deadline, "the request did not complete");
            await Task.Delay(2);
            mGameClient.Pump();
        }
        Assert.Null(request.Error);
        return request.StatusCode;
    }
}
