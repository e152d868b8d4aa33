/*
 * Build reads the settings, registers the services, sets up the middleware and maps the routes;
 * Main runs the result. Settings are checked while building, so a bad one stops the program before
 * it takes requests. A report goes through Receive, which reads the form, lets ReportForm check it
 * and hands the values to the store. A listing request first passes Admin, whose null answer lets
 * the ?? operator go on to the query and the page. The handlers share one store, one clock and one
 * AdminAccess, which is null when no token is set.
 */
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Net.Http.Headers;

namespace Quarvel.ReportServer;

/// <summary>
/// The report server: receives the game's error reports and feedback as URL-encoded forms, keeps
/// them in SQLite or PostgreSQL and lists them for whoever holds the admin token.
/// Settings (command line, environment or appsettings.json): <c>urls</c>, <c>ReportServer:Database</c>,
/// <c>ReportServer:PostgreSql</c>, <c>ReportServer:AdminToken</c>, <c>ReportServer:RequestsPerMinute</c>,
/// <c>ReportServer:KnownProxies</c>, <c>ReportServer:RetentionDays</c>.
/// </summary>
public static class Program
{
    /// <summary>
    /// Loopback only, so other machines reach the server only after urls is set or through a proxy
    /// on this one.
    /// </summary>
    private const string DefaultUrl = "http://127.0.0.1:5080";
    private const int MaxBodyBytes = 64 * 1024;
    private const int DefaultRequestsPerMinute = 60;
    private const string UrlEncoded = "application/x-www-form-urlencoded";
    private const string Html = "text/html; charset=utf-8";
    private const string TokenHint =
        "No admin token is set, so the listing pages answer 404. Set ReportServer:AdminToken "
        + "(environment variable ReportServer__AdminToken, or --ReportServer:AdminToken=... on the command line).";

    // Pages that show stored text run no script and load nothing, whatever a report holds.
    private const string ContentPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";

    public static void Main(string[] args) => Build(args).Run();

    /// <summary>The configured server, not yet started.</summary>
    public static WebApplication Build(string[] args)
    {
        // appsettings.json is read from beside the program, wherever it is started from.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        // UseUrls writes to this same setting, so calling it without the check would override a
        // configured address.
        if (string.IsNullOrEmpty(builder.Configuration[WebHostDefaults.ServerUrlsKey]))
            builder.WebHost.UseUrls(DefaultUrl);
        // No request needs more: a larger body is refused with 413 before it is read.
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = MaxBodyBytes);

        var settings = builder.Configuration.GetSection("ReportServer");
        var requestsPerMinute = settings.GetValue("RequestsPerMinute", DefaultRequestsPerMinute);
        // The limiter's options refuse a limit below 1 as well, but only once a request creates a
        // limiter; checking here fails at the start.
        if (requestsPerMinute < 1)
            throw new InvalidOperationException("ReportServer:RequestsPerMinute must be at least 1.");
        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // Each remote address has its own count, over all routes together. With the default of
            // 60, the 61st request within a window gets 429 at once, as nothing is queued.
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
                RateLimitPartition.GetFixedWindowLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "",
                    _ => new FixedWindowRateLimiterOptions { PermitLimit = requestsPerMinute, Window = TimeSpan.FromMinutes(1) }));
        });

        // Read here and not inside the callback, so that a malformed entry throws during Build;
        // the count also decides below whether the middleware is added.
        var proxies = KnownProxies.Read(settings.GetSection("KnownProxies"));
        builder.Services.Configure<ForwardedHeadersOptions>(forwarded =>
        {
            // The first header replaces the remote address, which the rate limiter counts by; the
            // second replaces the scheme, which decides whether the session cookie is marked
            // Secure.
            forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            // Only the configured proxies are believed, loopback included: the defaults trust it.
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var network in proxies)
                forwarded.KnownIPNetworks.Add(network);
            // Walk back through every known proxy to the first address that is not one: the player's.
            forwarded.ForwardLimit = null;
        });

        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(_ => new ReportStore(Dialect(settings)));
        var retentionDays = settings.GetValue<int?>("RetentionDays");
        // A missing setting is null, which is not below 1, so it passes and no retention service
        // is added. Zero and negative numbers stop the start.
        if (retentionDays is < 1)
            throw new InvalidOperationException("ReportServer:RetentionDays must be at least 1, or left out to keep reports for ever.");
        // The days are passed by hand as a constructor argument; the container supplies the rest.
        if (retentionDays is { } days)
            builder.Services.AddHostedService(services => ActivatorUtilities.CreateInstance<RetentionService>(services, days));

        var app = builder.Build();
        // The first request for the store creates it and runs Dialect, so conflicting database
        // settings fail here and not on a player's report.
        var store = app.Services.GetRequiredService<ReportStore>();
        app.Logger.LogInformation("Reports are kept in {Database}", store.Location);
        // An empty token counts as none. Reports are still received then; only the login and
        // listing routes answer 404.
        var access = settings["AdminToken"] is { Length: > 0 } token ? new AdminAccess(token, app.Services.GetRequiredService<TimeProvider>()) : null;
        if (access is null)
            app.Logger.LogWarning(TokenHint);

        // Must come before the rate limiter, or all players behind a load balancer would share the
        // balancer's count. It is left out when no proxy is configured, because with both lists
        // empty the middleware checks no sender and takes the headers from anyone.
        if (proxies.Count > 0)
            app.UseForwardedHeaders();
        app.UseRateLimiter();
        // The headers are set before the next step runs, since they can't change once the response
        // has started. A request refused by the limiter ends before this point and doesn't get
        // them.
        app.Use((context, next) =>
        {
            var headers = context.Response.Headers;
            headers.ContentSecurityPolicy = ContentPolicy;
            headers.XContentTypeOptions = "nosniff";
            headers.CacheControl = "no-store";
            headers["Referrer-Policy"] = "no-referrer";
            return next(context);
        });

        app.MapGet("/app/ping", () => Results.Ok());
        var clock = app.Services.GetRequiredService<TimeProvider>();
        app.MapPost("/app/error", (HttpRequest request) => Receive(request, ReportForm.Error, store, clock, app.Logger));
        app.MapPost("/app/feedback", (HttpRequest request) => Receive(request, ReportForm.Feedback, store, clock, app.Logger));

        app.MapGet("/login", () => access is null ? NoToken(app.Logger) : Results.Content(HtmlPages.Login(null), Html));
        app.MapPost("/login", (HttpRequest request) => LogIn(request, access, app.Logger));
        // Needs no session: deleting a cookie that isn't there does no harm, and the redirect
        // makes the browser fetch the login form with GET.
        app.MapPost("/logout", (HttpResponse response) =>
        {
            AdminAccess.EndSession(response);
            return Results.Redirect("/login", preserveMethod: false);
        });
        app.MapGet("/reports", (HttpRequest request) =>
            Admin(request, access, app.Logger, html: true) ?? Read(request, store, listing => Results.Content(HtmlPages.Listing(listing), Html)));
        app.MapGet("/reports.json", (HttpRequest request) =>
            Admin(request, access, app.Logger, html: false) ?? Read(request, store, listing => Results.Content(ListingJson.Write(listing), "application/json; charset=utf-8")));
        // One route per form, under the table name that the listing's links use. An id that is not
        // a whole number matches no route, and an unknown one finds no report; both give 404.
        foreach (var form in ReportForm.All)
        {
            app.MapGet($"/reports/{form.Table}/{{id:long}}", (HttpRequest request, long id) =>
                Admin(request, access, app.Logger, html: true)
                ?? (store.Find(form, id) is { } report ? Results.Content(HtmlPages.Report(form, report), Html) : Results.NotFound()));
        }
        return app;
    }

    /// <summary>
    /// Empty settings count as unset. With neither set, reports go to an SQLite file at the store's
    /// default path.
    /// </summary>
    private static StoreDialect Dialect(IConfigurationSection settings)
    {
        var database = settings["Database"];
        var postgreSql = settings["PostgreSql"];
        if (!string.IsNullOrEmpty(postgreSql))
        {
            return string.IsNullOrEmpty(database)
                ? new PostgreSqlDialect(postgreSql)
                : throw new InvalidOperationException("Set either ReportServer:Database (an SQLite file) or ReportServer:PostgreSql (a connection string), not both.");
        }
        return new SqliteDialect(string.IsNullOrEmpty(database) ? ReportStore.DefaultPath : database);
    }

    private static async Task<IResult> Receive(HttpRequest request, ReportForm form, ReportStore store, TimeProvider clock, ILogger log)
    {
        // Taken before the body is read, so a slow upload doesn't shift the time of receipt.
        var receivedUtc = clock.GetUtcNow().UtcDateTime;
        var (fields, refusal) = await ReadForm(request);
        if (refusal is not null)
            return refusal;
        if (!form.TryRead(fields!, out var values, out var problem))
            return Results.Text(problem, statusCode: StatusCodes.Status400BadRequest);
        // False means that the report was there already. The answer is still 200, so a sender that
        // repeats a report after a lost answer sees success.
        if (!await store.Add(form, receivedUtc, values, request.HttpContext.RequestAborted))
            log.LogDebug("Report {Id} was stored already", values[form.ReportIdField]);
        return Results.Ok();
    }

    private static async Task<IResult> LogIn(HttpRequest request, AdminAccess? access, ILogger log)
    {
        if (access is null)
            return NoToken(log);
        var (fields, refusal) = await ReadForm(request);
        if (refusal is not null)
            return refusal;
        // The pattern needs exactly one token value: a missing or repeated field gets the same 401
        // as a wrong token.
        if (fields!["token"] is not [{ } token] || !access.IsToken(token))
            return Results.Content(HtmlPages.Login("That is not the admin token."), Html, statusCode: StatusCodes.Status401Unauthorized);
        // The cookie has to be added before the redirect is returned, while the headers can still
        // change.
        access.StartSession(request.HttpContext.Response);
        return Results.Redirect("/reports", preserveMethod: false);
    }

    /// <summary>The URL-encoded form of the request, or the answer that refuses it.</summary>
    private static async Task<(IFormCollection? Fields, IResult? Refusal)> ReadForm(HttpRequest request)
    {
        // Only the media type is compared, so a charset parameter after it is accepted. A missing
        // content type fails to parse and gets 400.
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type) || !type.MediaType.Equals(UrlEncoded, StringComparison.OrdinalIgnoreCase))
            return (null, Results.Text("expected an application/x-www-form-urlencoded body", statusCode: StatusCodes.Status400BadRequest));
        try
        {
            return (await request.ReadFormAsync(request.HttpContext.RequestAborted), null);
        }
        catch (BadHttpRequestException e)
        {
            // Past the body limit (413) or a broken request.
            return (null, Results.Text(e.Message, statusCode: e.StatusCode));
        }
        catch (InvalidDataException e)
        {
            // Past one of the form reader's own limits (key length, field count).
            return (null, Results.Text(e.Message, statusCode: StatusCodes.Status400BadRequest));
        }
    }

    /// <summary>
    /// Shared by the page and the JSON, which differ only in show. A bad query is answered with 400
    /// before the store is asked.
    /// </summary>
    private static IResult Read(HttpRequest request, ReportStore store, Func<Listing, IResult> show) =>
        ListingQuery.TryParse(request.Query, out var query, out var problem)
            ? show(Listing.Read(store, query))
            : Results.Text(problem, statusCode: StatusCodes.Status400BadRequest);

    /// <summary>Null when the request may read the listing; otherwise the answer that refuses it: for a page, the login form.</summary>
    private static IResult? Admin(HttpRequest request, AdminAccess? access, ILogger log, bool html)
    {
        // Checked before any credentials: without a configured token even a request that carries
        // one gets 404.
        if (access is null)
            return NoToken(log);
        if (access.Allows(request))
            return null;
        // The form is shown at the requested address with status 401, while a JSON client gets the
        // bare status.
        return html ? Results.Content(HtmlPages.Login(null), Html, statusCode: StatusCodes.Status401Unauthorized) : Results.Unauthorized();
    }

    /// <summary>
    /// Logs the hint on each such request, so the cause of the 404 also shows up near it in the
    /// log.
    /// </summary>
    private static IResult NoToken(ILogger log)
    {
        log.LogWarning(TokenHint);
        return Results.NotFound();
    }
}
