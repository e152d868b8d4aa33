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

    private static readonly string[] sAdminRoutes = ["/reports", "/reports.json", "/reports/errors/{id:long}", "/reports/feedback/{id:long}"];

    public static TheoryData<string> AdminRoutes => [.. sAdminRoutes];

    // Every route is one of these or an admin route: one mapped outside the admin filter's group fails here.
    [Fact]
    public async Task EveryRouteIsOpenOrAnAdminRoute()
    {
        using var store = TestStore.Sqlite();
        await using var server = await RunningServer.Start(store);
        string[] open = ["/app/ping", "/app/error", "/app/feedback", "/login", "/logout"];

        Assert.Equal(open.Concat(sAdminRoutes).Order(StringComparer.Ordinal), server.Routes.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(AdminRoutes))]
    public async Task AnAdminRouteOpensOnlyToTheToken(string route)
    {
        using var store = TestStore.Sqlite();
        await using var server = await RunningServer.Start(store);
        await using var tokenless = await RunningServer.Start(store, adminToken: null);
        Assert.Equal(200, await server.PostAsGame("/app/error", GameForms.Error()));
        Assert.Equal(200, await server.PostAsGame("/app/feedback", GameForms.Feedback()));
        var path = route.Replace("{id:long}", "1", StringComparison.Ordinal);

        using var allowed = await server.Http.SendAsync(Request(path, "Bearer", Token));
        using var refused = await server.Http.SendAsync(Request(path, null, null));
        using var absent = await tokenless.Http.SendAsync(Request(path, "Bearer", Token));

        Assert.Equal(HttpStatusCode.OK, allowed.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
        // A page answers with the login form; the export, read by scripts, with nothing.
        var refusal = await refused.Content.ReadAsStringAsync();
        if (path.EndsWith(".json", StringComparison.Ordinal))
            Assert.Empty(refusal);
        else
            Assert.Contains("action=\"/login\"", refusal, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.NotFound, absent.StatusCode);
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

    [Fact]
    public async Task TheLoginFormSetsASessionCookieThatOpensTheListingUntilLogout()
    {
        using var store = TestStore.Sqlite();
        await using var server = await RunningServer.Start(store);
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false }) { BaseAddress = new Uri(server.BaseUrl) };

        using var wrong = await http.PostAsync("/login", new FormUrlEncodedContent([new("token", "wrong")]));
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        Assert.False(wrong.Headers.Contains("Set-Cookie"));

        using var login = await http.PostAsync("/login", new FormUrlEncodedContent([new("token", Token)]));
        Assert.Equal(HttpStatusCode.Redirect, login.StatusCode);
        Assert.Equal("/reports", login.Headers.Location?.OriginalString);
        var setCookie = Assert.Single(login.Headers.GetValues("Set-Cookie"));
        Assert.Contains("httponly", setCookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", setCookie, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(Token, setCookie, StringComparison.Ordinal);
        var session = setCookie.Split(';')[0];
        // The cookie: the session's id, its expiry time and their signature.
        var parts = session[(session.IndexOf('=') + 1)..].Split('.');
        Assert.Equal(3, parts.Length);
        var (id, expires, signature) = (parts[0], long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), parts[2]);
        var otherId = (id[0] == '0' ? '1' : '0') + id[1..];

        (string Cookie, HttpStatusCode Expected)[] cases =
        [
            (session, HttpStatusCode.OK),
            ($"{AdminAccess.CookieName}={id}.{expires + 3600}.{signature}", HttpStatusCode.Unauthorized),
            ($"{AdminAccess.CookieName}={id}.{expires}.{signature[..^1]}{(signature[^1] == '0' ? '1' : '0')}", HttpStatusCode.Unauthorized),
            ($"{AdminAccess.CookieName}={otherId}.{expires}.{signature}", HttpStatusCode.Unauthorized),
            ($"{AdminAccess.CookieName}={expires}.{signature}", HttpStatusCode.Unauthorized),
            ($"{AdminAccess.CookieName}={Token}", HttpStatusCode.Unauthorized),
        ];
        await AssertStatuses(http, cases);

        using var logout = new HttpRequestMessage(HttpMethod.Post, "/logout");
        logout.Headers.Add("Cookie", session);
        using var loggedOut = await http.SendAsync(logout);
        Assert.Equal(HttpStatusCode.Redirect, loggedOut.StatusCode);
        Assert.Contains("expires=Thu, 01 Jan 1970", Assert.Single(loggedOut.Headers.GetValues("Set-Cookie")), StringComparison.OrdinalIgnoreCase);
        // A cookie kept past the logout no longer opens anything.
        await AssertStatuses(http, [(session, HttpStatusCode.Unauthorized)]);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task ALoggedOutSessionIsRefusedByEveryServerOfTheStore(StoreKind kind)
    {
        using var store = TestStore.Create(kind);
        await using var first = await RunningServer.Start(store);
        await using var second = await RunningServer.Start(store);
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false });
        var ended = await LogIn(http, first);
        var kept = await LogIn(http, first);
        await AssertStatuses(http, [(ended, HttpStatusCode.OK), (kept, HttpStatusCode.OK)], second.BaseUrl);

        using var logout = new HttpRequestMessage(HttpMethod.Post, second.BaseUrl + "/logout");
        logout.Headers.Add("Cookie", ended);
        using var loggedOut = await http.SendAsync(logout);
        Assert.Equal(HttpStatusCode.Redirect, loggedOut.StatusCode);

        // Refused by both servers, and by one started afterwards; another session of the same maintainer goes on.
        await using var third = await RunningServer.Start(store);
        foreach (var server in new[] { first, second, third })
            await AssertStatuses(http, [(ended, HttpStatusCode.Unauthorized), (kept, HttpStatusCode.OK)], server.BaseUrl);
    }

    private static async Task<string> LogIn(HttpClient http, RunningServer server)
    {
        using var login = await http.PostAsync(server.BaseUrl + "/login", new FormUrlEncodedContent([new("token", Token)]));
        Assert.Equal(HttpStatusCode.Redirect, login.StatusCode);
        return Assert.Single(login.Headers.GetValues("Set-Cookie")).Split(';')[0];
    }

    private static async Task AssertStatuses(HttpClient http, (string Cookie, HttpStatusCode Expected)[] cases, string baseUrl = "")
    {
        foreach (var path in new[] { "/reports", "/reports.json" })
        {
            foreach (var (cookie, expected) in cases)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, baseUrl + path);
                request.Headers.Add("Cookie", cookie);
                using var response = await http.SendAsync(request);
                Assert.True(expected == response.StatusCode, $"{baseUrl}{path} with {cookie}: {response.StatusCode}");
            }
        }
    }

    [Fact]
    public async Task ASessionEndsAfterItsLength()
    {
        using var test = TestStore.Sqlite();
        using var store = test.Open();
        var clock = new SteppedClock();
        var access = new AdminAccess(Token, clock, store);
        var context = new Microsoft.AspNetCore.Http.DefaultHttpContext();
        access.StartSession(context.Response);
        var cookie = context.Response.Headers.SetCookie.ToString().Split(';')[0];
        var request = new Microsoft.AspNetCore.Http.DefaultHttpContext().Request;
        request.Headers.Cookie = cookie;

        clock.Now += AdminAccess.SessionLength - TimeSpan.FromSeconds(1);
        Assert.True(await access.Allows(request, default));
        clock.Now += TimeSpan.FromSeconds(2);
        Assert.False(await access.Allows(request, default));
    }

    [Theory]
    [InlineData("limit=0")]
    [InlineData("limit=201")]
    [InlineData("limit=ten")]
    [InlineData("limit=-5")]
    [InlineData("sort=size")]
    [InlineData("errorsBefore=0")]
    [InlineData("errorsBefore=-1")]
    [InlineData("feedbackBefore=abc")]
    [InlineData("mh=0123")]
    [InlineData("mh=zz000000000000000000000000000000")]
    public async Task AListingParameterOutOfItsRangeIsRefused(string query)
    {
        using var store = TestStore.Sqlite();
        await using var server = await RunningServer.Start(store);

        foreach (var path in new[] { "/reports", "/reports.json" })
        {
            using var response = await server.Http.SendAsync(Request($"{path}?{query}", "Bearer", Token));
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        }
    }

    public static TheoryData<StoreKind, string, HttpStatusCode> ControlCharacters()
    {
        (string Query, HttpStatusCode Expected)[] rows =
        [
            ("av=%00", HttpStatusCode.BadRequest),
            ("av=1.0%00", HttpStatusCode.BadRequest),
            ("av=1.0%0A", HttpStatusCode.BadRequest),
            ("av=%1B%5B2J", HttpStatusCode.BadRequest),
            ("av=1.0%7F", HttpStatusCode.BadRequest),
            ("av=1.0%C2%85", HttpStatusCode.BadRequest),
            ("ms=crash%00", HttpStatusCode.BadRequest),
            ("ms=crash%07", HttpStatusCode.BadRequest),
            ("sort=time%00", HttpStatusCode.BadRequest),
            ("limit=5%00", HttpStatusCode.BadRequest),
            // A message may run over several lines, and the filter finds it.
            ("ms=first%0A%09second%0D%0A", HttpStatusCode.OK),
            ("av=1.0&ms=crash", HttpStatusCode.OK),
        ];
        var data = new TheoryData<StoreKind, string, HttpStatusCode>();
        foreach (var kind in Enum.GetValues<StoreKind>())
        {
            foreach (var (query, expected) in rows)
                data.Add(kind, query, expected);
        }
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(ControlCharacters))]
    public async Task AControlCharacterInAFilterIsRefusedWithAOneLineReason(StoreKind kind, string query, HttpStatusCode expected)
    {
        using var store = TestStore.Create(kind);
        await using var server = await RunningServer.Start(store);
        Assert.Equal(200, await server.PostAsGame("/app/error", GameForms.Error(("ms", "first\n\tsecond\r\n"))));

        foreach (var path in new[] { "/reports", "/reports.json" })
        {
            using var response = await server.Http.SendAsync(Request($"{path}?{query}", "Bearer", Token));
            var body = await response.Content.ReadAsStringAsync();
            Assert.True(expected == response.StatusCode, $"{path}?{query}: {response.StatusCode} {body}");
            if (expected == HttpStatusCode.BadRequest)
                Assert.Matches(@"^[^\r\n]+$", body);
        }
        if (query.StartsWith("ms=first", StringComparison.Ordinal))
            Assert.Equal(1, (await server.Export("?" + query)).GetProperty("errors").GetArrayLength());
    }

    [Fact]
    public async Task TheExportPagesThroughEveryReportWithItsCursorAndFilters()
    {
        using var store = TestStore.Sqlite();
        await using var server = await RunningServer.Start(store);
        for (var i = 1; i <= 5; i++)
            Assert.Equal(200, await server.PostAsGame("/app/error", GameForms.Error(("ms", i % 2 == 0 ? "even" : "odd"), ("av", "1." + i % 2))));

        var seen = new List<string?>();
        string? cursor = null;
        do
        {
            var page = await server.Export($"?limit=2&ms=odd{(cursor is null ? "" : "&errorsBefore=" + cursor)}");
            seen.AddRange(page.GetProperty("errors").EnumerateArray().Select(e => e.GetProperty("ms").GetString()));
            cursor = page.GetProperty("nextErrorsBefore") is { ValueKind: System.Text.Json.JsonValueKind.Number } next ? next.ToString() : null;
        }
        while (cursor is not null);

        Assert.Equal(["odd", "odd", "odd"], seen);
        var versions = (await server.Export("?av=1.0")).GetProperty("errors").EnumerateArray().Select(e => e.GetProperty("av").GetString());
        Assert.Equal(["1.0", "1.0"], versions);
    }

    private sealed class SteppedClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2026, 12, 24, 0, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;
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
