using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.HttpOverrides;

namespace Quarvel.ReportServer;

/// <summary>
/// The report server: receives the game's error reports and feedback as URL-encoded forms, keeps
/// them in SQLite or PostgreSQL and lists them for whoever holds the admin token.
/// Settings (command line, environment or appsettings.json): <c>urls</c>, <c>ReportServer:Database</c>,
/// <c>ReportServer:PostgreSql</c>, <c>ReportServer:AdminToken</c>, <c>ReportServer:RequestsPerMinute</c>,
/// <c>ReportServer:KnownProxies</c>, <c>ReportServer:RetentionDays</c>, <c>ReportServer:MaxPoolSize</c>.
/// </summary>
public static class Program
{
    private const string DefaultUrl = "http://127.0.0.1:5080";
    private const int MaxBodyBytes = 64 * 1024;
    private const int DefaultRequestsPerMinute = 60;

    // When the database had no connection to give: long enough for a burst to pass.
    private const int BusyRetrySeconds = 5;

    // Pages that show stored text run no script and load nothing, whatever a report holds.
    private const string ContentPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";

    public static void Main(string[] args) => Build(args).Run();

    /// <summary>The configured server, not yet started.</summary>
    public static WebApplication Build(string[] args)
    {
        // appsettings.json is read from beside the program, wherever it is started from.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        if (string.IsNullOrEmpty(builder.Configuration[WebHostDefaults.ServerUrlsKey]))
            builder.WebHost.UseUrls(DefaultUrl);
        // No request needs more: a larger body is refused with 413 before it is read.
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = MaxBodyBytes);

        var settings = builder.Configuration.GetSection("ReportServer");
        var requestsPerMinute = settings.GetValue("RequestsPerMinute", DefaultRequestsPerMinute);
        if (requestsPerMinute < 1)
            throw new InvalidOperationException("ReportServer:RequestsPerMinute must be at least 1.");
        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
                RateLimitPartition.GetFixedWindowLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "",
                    _ => new FixedWindowRateLimiterOptions { PermitLimit = requestsPerMinute, Window = TimeSpan.FromMinutes(1) }));
        });

        var proxies = KnownProxies.Read(settings.GetSection("KnownProxies"));
        builder.Services.Configure<ForwardedHeadersOptions>(forwarded =>
        {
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
        if (retentionDays is < 1)
            throw new InvalidOperationException("ReportServer:RetentionDays must be at least 1, or left out to keep reports for ever.");
        if (retentionDays is { } days)
            builder.Services.AddHostedService(services => ActivatorUtilities.CreateInstance<RetentionService>(services, days));

        var app = builder.Build();
        var store = app.Services.GetRequiredService<ReportStore>();
        ServerLog.ReportsKeptIn(app.Logger, store.Location);

        if (proxies.Count > 0)
            app.UseForwardedHeaders();
        app.UseRateLimiter();
        app.Use((context, next) =>
        {
            var headers = context.Response.Headers;
            headers.ContentSecurityPolicy = ContentPolicy;
            headers.XContentTypeOptions = "nosniff";
            headers.CacheControl = "no-store";
            headers["Referrer-Policy"] = "no-referrer";
            return next(context);
        });

        app.Use(async (context, next) =>
        {
            try
            {
                await next(context);
            }
            catch (StoreBusyException e) when (!context.Response.HasStarted)
            {
                // Not the server's fault, and over soon: the game keeps a report that was not taken and sends it again.
                ServerLog.StoreBusy(app.Logger, e.InnerException!.Message);
                context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                context.Response.Headers.RetryAfter = BusyRetrySeconds.ToString(CultureInfo.InvariantCulture);
                context.Response.ContentType = "text/plain; charset=utf-8";
                await context.Response.WriteAsync("the report database is busy: try again shortly", context.RequestAborted);
            }
        });

        app.MapGet("/app/ping", () => Results.Ok());
        var clock = app.Services.GetRequiredService<TimeProvider>();
        app.MapPost("/app/error", (HttpRequest request) => Receive(request, ReportForm.Error, store, clock, app.Logger));
        app.MapPost("/app/feedback", (HttpRequest request) => Receive(request, ReportForm.Feedback, store, clock, app.Logger));

        AdminRoutes.Map(app, settings["AdminToken"]);
        return app;
    }

    private static StoreDialect Dialect(IConfigurationSection settings)
    {
        var database = settings["Database"];
        var postgreSql = settings["PostgreSql"];
        var maxPoolSize = settings.GetValue("MaxPoolSize", PostgreSqlDialect.DefaultMaxPoolSize);
        if (maxPoolSize < 1)
            throw new InvalidOperationException("ReportServer:MaxPoolSize must be at least 1.");
        if (!string.IsNullOrEmpty(postgreSql))
        {
            return string.IsNullOrEmpty(database)
                ? new PostgreSqlDialect(postgreSql, maxPoolSize)
                : throw new InvalidOperationException("Set either ReportServer:Database (an SQLite file) or ReportServer:PostgreSql (a connection string), not both.");
        }
        return new SqliteDialect(string.IsNullOrEmpty(database) ? ReportStore.DefaultPath : database);
    }

    private static async Task<IResult> Receive(HttpRequest request, ReportForm form, ReportStore store, TimeProvider clock, ILogger log)
    {
        var receivedUtc = clock.GetUtcNow().UtcDateTime;
        var (fields, refusal) = await FormBody.Read(request);
        if (refusal is not null)
            return refusal;
        if (!form.TryRead(fields!, out var values, out var problem))
            return Results.Text(problem, statusCode: StatusCodes.Status400BadRequest);
        if (!await store.Add(form, receivedUtc, values, request.HttpContext.RequestAborted))
            ServerLog.StoredAlready(log, values[form.ReportIdField]);
        return Results.Ok();
    }
}
