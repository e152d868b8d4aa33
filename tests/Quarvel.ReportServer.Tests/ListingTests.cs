using System.Net;
using System.Net.Http.Headers;

namespace Quarvel.ReportServer.Tests;

/// <summary>The listing page and the JSON export: who may read them and what they show.</summary>
public sealed class ListingTests
{
    private const string Token = RunningServer.Token;

    public static TheoryData<string, string?, string?, HttpStatusCode> Credentials()
    {
        (string? Scheme, string? Value, HttpStatusCode Expected)[] rows =
        [
            (null, null, HttpStatusCode.Unauthorized),
            ("Bearer", Token, HttpStatusCode.OK),
            ("bearer", Token, HttpStatusCode.OK),
            // The token is never taken from the address, where logs and the browser's history would keep it.
            ("?token", Token, HttpStatusCode.Unauthorized),
            ("Bearer", "wrong", HttpStatusCode.Unauthorized),
            ("Bearer", Token[..^1] + "X", HttpStatusCode.Unauthorized),
            ("Bearer", Token + "x", HttpStatusCode.Unauthorized),
            ("Bearer", Token[..^1], HttpStatusCode.Unauthorized),
            ("Basic", Token, HttpStatusCode.Unauthorized),
            ("?token", "", HttpStatusCode.Unauthorized),
            ("?token", Token.ToUpperInvariant(), HttpStatusCode.Unauthorized),
        ];
        var data = new TheoryData<string, string?, string?, HttpStatusCode>();
        foreach (var path in new[] { "/reports", "/reports.json" })
        {
            foreach (var (scheme, value, expected) in rows)
                data.Add(path, scheme, value, expected);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Credentials))]
    public async Task TheListingNeedsTheConfiguredToken(string path, string? scheme, string? value, HttpStatusCode expected)
    {
        using var store = TestStore.Sqlite();
        await using var server = await RunningServer.Start(store);

        using var response = await server.Http.SendAsync(Request(path, scheme, value));

        Assert.Equal(expected, response.StatusCode);
    }

    [Theory]
    [InlineData("/reports", null)]
    [InlineData("/reports.json", null)]
    [InlineData("/reports", "")]
    [InlineData("/reports.json", "")]
    public async Task WithoutAConfiguredTokenTheListingIsNotThere(string path, string? configured)
    {
        using var store = TestStore.Sqlite();
        await using var server = await RunningServer.Start(store, adminToken: configured);

        using var bare = await server.Http.SendAsync(Request(path, null, null));
        using var emptyToken = await server.Http.SendAsync(Request(path, "?token", ""));
        using var someToken = await server.Http.SendAsync(Request(path, "Bearer", Token));

        Assert.Equal(HttpStatusCode.NotFound, bare.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, emptyToken.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, someToken.StatusCode);
    }

    [Fact]
    public async Task StoredMarkupIsShownAsTextOnThePage()
    {
        using var store = TestStore.Sqlite();
        await using var server = await RunningServer.Start(store);
        Assert.Equal(200, await server.PostAsGame("/app/error", GameForms.Error(("ms", "<script>alert('ms')</script>"), ("st", "</td></table><b>st</b>"))));
        Assert.Equal(200, await server.PostAsGame("/app/feedback", GameForms.Feedback(("e", "\"><img src=x onerror=alert(1)>"), ("m", "Tom & Jerry <3"))));

        var export = await server.Export();
        string[] paths = ["/reports", $"/reports/errors/{export.GetProperty("errors")[0].GetProperty("id")}", $"/reports/feedback/{export.GetProperty("feedback")[0].GetProperty("id")}"];
        var page = "";
        foreach (var path in paths)
        {
            using var response = await server.Http.SendAsync(Request(path, "Bearer", Token));
            Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
            page += await response.Content.ReadAsStringAsync();
        }

        Assert.DoesNotContain("<script", page, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("<img", page, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("<b>", page, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("&lt;script&gt;alert(&#x27;ms&#x27;)&lt;/script&gt;", page);
        Assert.Contains("&lt;/td&gt;&lt;/table&gt;&lt;b&gt;st&lt;/b&gt;", page);
        Assert.Contains("&quot;&gt;&lt;img src=x onerror=alert(1)&gt;", page);
        Assert.Contains("Tom &amp; Jerry &lt;3", page);
    }

    [Fact]
    public async Task ErrorMessagesAreCountedMostFrequentFirst()
    {
        using var store = TestStore.Sqlite();
        await using var server = await RunningServer.Start(store);
        string?[] messages = ["crash A", "crash B", "crash A", null, "crash A", "crash B", "Crash A"];
        foreach (var message in messages)
            Assert.Equal(200, await server.PostAsGame("/app/error", GameForms.Error(("ms", message))));

        var counts = (await server.Export()).GetProperty("messages").EnumerateArray()
            .Select(m => (m.GetProperty("ms").GetString(), m.GetProperty("count").GetInt32())).ToArray();

        // Equal counts: the message seen last comes first.
        Assert.Equal([("crash A", 3), ("crash B", 2), ("Crash A", 1), (null, 1)], counts);
    }

    private static HttpRequestMessage Request(string path, string? scheme, string? value)
    {
        if (scheme == "?token")
            return new HttpRequestMessage(HttpMethod.Get, $"{path}?token={Uri.EscapeDataString(value!)}");
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (scheme is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue(scheme, value);
        return request;
    }
}
