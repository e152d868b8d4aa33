using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Quarvel.ReportServer.Tests;

/// <summary>What the server refuses, and that a refused request stores nothing.</summary>
public sealed class RejectionTests
{
    private const string UrlEncoded = "application/x-www-form-urlencoded";
    private const string ErrorBody = "a=Quarvel&av=1.4.2&dm=PC&dt=Desktop&os=Linux";
    private const string FeedbackBody = "a=Quarvel&av=1.4.2&e=&m=Hello&dm=PC&dt=Desktop&os=Linux";
    private const int BodyLimit = 64 * 1024;

    public static TheoryData<string, string?, string> BadBodies => new()
    {
        { "/app/error", "application/json", """{"a":"Quarvel","av":"1.4.2","dm":"PC","dt":"Desktop","os":"Linux"}""" },
        { "/app/feedback", "text/plain", FeedbackBody },
        { "/app/error", null, ErrorBody },
        { "/app/error", "multipart/form-data; boundary=b", "--b\r\nContent-Disposition: form-data; name=\"a\"\r\n\r\nQuarvel\r\n--b--\r\n" },
        { "/app/feedback", UrlEncoded, "" },
        { "/app/error", UrlEncoded, ErrorBody + "&dt=Handheld" },
        { "/app/feedback", UrlEncoded, "m=first&" + FeedbackBody },
        // A report id is 32 hexadecimal digits, given once.
        { "/app/error", UrlEncoded, ErrorBody + "&rid=" + new string('a', 31) },
        { "/app/error", UrlEncoded, ErrorBody + "&rid=" + new string('a', 33) },
        { "/app/error", UrlEncoded, ErrorBody + "&rid=" + new string('g', 32) },
        { "/app/error", UrlEncoded, ErrorBody + "&rid=" + new string('a', 30) + "%20a" },
        { "/app/error", UrlEncoded, ErrorBody + "&rid=" },
        { "/app/error", UrlEncoded, ErrorBody + "&rid=" + new string('a', 32) + "&rid=" + new string('b', 32) },
        { "/app/feedback", UrlEncoded, FeedbackBody + "&rid=" + new string('a', 16) },
        // Past the form reader's own limits: the number of fields and the length of a name.
        { "/app/error", UrlEncoded, ErrorBody + string.Concat(Enumerable.Repeat("&x=", 1100)) },
        { "/app/error", UrlEncoded, ErrorBody + "&" + new string('k', 3000) + "=v" },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task BadBodiesAreRefused(string path, string? contentType, string body)
    {
        using var store = TestStore.Sqlite();
        await using var server = await RunningServer.Start(store);

        using var response = await server.Http.PostAsync(path, Content(body, contentType));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        await AssertNothingStored(server);
    }

    // A chunked body is not tried at the exact limit: the server counts its chunk framing too.
    [Theory]
    [InlineData(0, false, HttpStatusCode.OK)]
    [InlineData(1, false, HttpStatusCode.RequestEntityTooLarge)]
    [InlineData(1, true, HttpStatusCode.RequestEntityTooLarge)]
    public async Task BodiesUpToTheLimitAreAcceptedAndLargerOnesRefused(int bytesOverLimit, bool chunked, HttpStatusCode expected)
    {
        using var store = TestStore.Sqlite();
        await using var server = await RunningServer.Start(store);
        // Two long fields, each within its own length limit, fill the body to the limit and beyond.
        var message = new string('m', 32 * 1024);
        var stackLength = BodyLimit + bytesOverLimit - (ErrorBody.Length + "&ms=".Length + message.Length + "&st=".Length);
        var bytes = Encoding.ASCII.GetBytes($"{ErrorBody}&ms={message}&st={new string('s', stackLength)}");
        Assert.Equal(BodyLimit + bytesOverLimit, bytes.Length);
        // Without a known length the body is sent in chunks, so only the server's count can stop it.
        HttpContent content = chunked ? new StreamContent(new NoLengthStream(bytes)) : new ByteArrayContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue(UrlEncoded);

        using var response = await server.Http.PostAsync("/app/error", content);

        Assert.Equal(expected, response.StatusCode);
        Assert.Equal(expected == HttpStatusCode.OK ? 1 : 0, (await server.Export()).GetProperty("errors").GetArrayLength());
    }

    public static TheoryData<string, string> RequiredFields()
    {
        var data = new TheoryData<string, string>();
        foreach (var field in GameForms.ErrorRequired)
            data.Add("/app/error", field);
        foreach (var field in GameForms.FeedbackFields)
            data.Add("/app/feedback", field);
        return data;
    }

    [Theory]
    [MemberData(nameof(RequiredFields))]
    public async Task AMissingRequiredFieldIsRefused(string path, string field)
    {
        using var store = TestStore.Sqlite();
        await using var server = await RunningServer.Start(store);

        Assert.Equal(400, await server.PostAsGame(path, Form(path, (field, null))));
        await AssertNothingStored(server);
    }

    public static TheoryData<string, string, int> FieldLimits()
    {
        var data = new TheoryData<string, string, int>();
        foreach (var field in GameForms.ErrorFields)
            data.Add("/app/error", field, field is "ms" or "st" or "gi" or "mpi" ? 32 * 1024 : 256);
        foreach (var field in GameForms.FeedbackFields)
            data.Add("/app/feedback", field, field == "m" ? 32 * 1024 : 256);
        return data;
    }

    [Theory]
    [MemberData(nameof(FieldLimits))]
    public async Task AFieldIsRefusedPastItsLengthLimitInCharacters(string path, string field, int limit)
    {
        using var store = TestStore.Sqlite();
        await using var server = await RunningServer.Start(store);
        // Short fields are filled with a two-byte character: the limit counts characters, not bytes.
        var unit = limit == 256 ? '§' : 'x';

        Assert.Equal(400, await server.PostAsGame(path, Form(path, (field, new string(unit, limit + 1)))));
        await AssertNothingStored(server);

        var form = Form(path, (field, new string(unit, limit)));
        Assert.Equal(200, await server.PostAsGame(path, form));
        var list = (await server.Export()).GetProperty(path == "/app/error" ? "errors" : "feedback");
        GameForms.AssertStored(path == "/app/error" ? GameForms.ErrorFields : GameForms.FeedbackFields, form, Assert.Single(list.EnumerateArray()));
    }

    [Fact]
    public async Task RequestsPastTheRateLimitAreRefusedPerClientAddress()
    {
        using var store = TestStore.Sqlite();
        await using (var server = await RunningServer.Start(store, requestsPerMinute: 3))
        {
            Assert.Equal(200, await server.PingAsGame());
            Assert.Equal(200, await server.PostAsGame("/app/error", GameForms.Error(("ms", "kept"))));
            Assert.Equal(200, await server.PostAsGame("/app/feedback", GameForms.Feedback(("m", "kept"))));
            Assert.Equal(429, await server.PostAsGame("/app/error", GameForms.Error(("ms", "refused"))));
            Assert.Equal(429, await server.PingAsGame());

            using var otherPlayer = server.ClientFrom(IPAddress.Parse("127.0.0.2"));
            using var response = await otherPlayer.GetAsync("/app/ping");
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }

        // Read back through a server without the tight limit.
        await using var reader = await RunningServer.Start(store);
        var export = await reader.Export();
        Assert.Equal("kept", Assert.Single(export.GetProperty("errors").EnumerateArray()).GetProperty("ms").GetString());
        Assert.Equal("kept", Assert.Single(export.GetProperty("feedback").EnumerateArray()).GetProperty("m").GetString());
    }

    [Theory]
    [InlineData(false, "127.0.0.1", false)]
    [InlineData(true, "127.0.0.1", true)]
    [InlineData(true, "127.0.0.2", false)]
    public async Task TheRateLimitFollowsTheForwardedAddressOnlyFromAKnownProxy(bool proxyKnown, string from, bool forwardedBelieved)
    {
        using var store = TestStore.Sqlite();
        string[] proxies = proxyKnown ? ["--ReportServer:KnownProxies=10.0.0.0/8, 127.0.0.1"] : [];
        await using var server = await RunningServer.Start(store, requestsPerMinute: 2, settings: proxies);
        using var client = server.ClientFrom(IPAddress.Parse(from));

        // Two players behind the balancer, or one client that claims to be many.
        var statuses = new List<HttpStatusCode>();
        foreach (var player in new[] { "203.0.113.1", "203.0.113.1", "203.0.113.2", "203.0.113.2" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/app/ping");
            request.Headers.Add("X-Forwarded-For", player);
            using var response = await client.SendAsync(request);
            statuses.Add(response.StatusCode);
        }

        var second = forwardedBelieved ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests;
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, second, second], statuses);
    }

    [Theory]
    [InlineData("--ReportServer:KnownProxies=10.0.0.0/33", "10.0.0.0/33")]
    [InlineData("--ReportServer:KnownProxies=balancer.local", "balancer.local")]
    [InlineData("--ReportServer:RetentionDays=0", "RetentionDays")]
    [InlineData("--ReportServer:MaxPoolSize=0", "MaxPoolSize")]
    [InlineData("--ReportServer:PostgreSql=Host=127.0.0.1", "not both")]
    public void ASettingThatCannotBeRightStopsTheStartWithItsName(string setting, string named)
    {
        using var store = TestStore.Sqlite();

        var refusal = Assert.Throws<InvalidOperationException>(() => Program.Build([store.Setting, setting]));

        Assert.Contains(named, refusal.Message, StringComparison.Ordinal);
    }

    private static List<KeyValuePair<string, string>> Form(string path, (string Name, string? Value) change) =>
        path == "/app/error" ? GameForms.Error(change) : GameForms.Feedback(change);

    private static ByteArrayContent Content(string body, string? contentType)
    {
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        if (contentType is not null)
            content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        return content;
    }

    private static async Task AssertNothingStored(RunningServer server)
    {
        var export = await server.Export();
        Assert.Equal(0, export.GetProperty("errors").GetArrayLength());
        Assert.Equal(0, export.GetProperty("feedback").GetArrayLength());
    }

    /// <summary>A stream that cannot tell its length.</summary>
    private sealed class NoLengthStream(byte[] bytes) : MemoryStream(bytes)
    {
        public override bool CanSeek => false;
    }
}
