using System.Security.Cryptography;
using System.Text;
using System.Threading.RateLimiting;
using Microsoft.Net.Http.Headers;

namespace Quarvel.ReportServer;

/// <summary>
/// The report server: receives the game's error reports and feedback as URL-encoded forms, keeps
/// them in SQLite and lists them for whoever holds the admin token.
/// Settings (command line, environment or appsettings.json): <c>urls</c>, <c>ReportServer:Database</c>,
/// <c>ReportServer:AdminToken</c>, <c>ReportServer:RequestsPerMinute</c>.
/// </summary>
public static class Program
{
    private const string DefaultUrl = "http://127.0.0.1:5080";
    private const int MaxBodyBytes = 64 * 1024;
    private const int DefaultRequestsPerMinute = 60;
    private const int ListingLimit = 200;
    private const string TokenHint =
        "No admin token is set, so /reports and /reports.json answer 404. Set ReportServer:AdminToken "
        + "(environment variable ReportServer__AdminToken, or --ReportServer:AdminToken=... on the command line).";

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

        var app = builder.Build();
        var databasePath = settings["Database"] is { Length: > 0 } path ? path : ReportStore.DefaultPath;
        var store = new ReportStore(databasePath);
        app.Logger.LogInformation("Reports are kept in {Database}", Path.GetFullPath(databasePath));
        var tokenHash = settings["AdminToken"] is { Length: > 0 } token ? Hash(token) : null;
        if (tokenHash is null)
            app.Logger.LogWarning(TokenHint);

        app.UseRateLimiter();
        app.MapGet("/app/ping", () => Results.Ok());
        app.MapPost("/app/error", (HttpRequest request) => Receive(request, ReportForm.Error, store));
        app.MapPost("/app/feedback", (HttpRequest request) => Receive(request, ReportForm.Feedback, store));
        app.MapGet("/reports", (HttpRequest request) =>
            Refusal(request, tokenHash, app.Logger) ?? Results.Content(ReportViews.Html(store.Listing(ListingLimit)), "text/html; charset=utf-8"));
        app.MapGet("/reports.json", (HttpRequest request) =>
            Refusal(request, tokenHash, app.Logger) ?? Results.Content(ReportViews.Json(store.Listing(ListingLimit)), "application/json; charset=utf-8"));
        return app;
    }

    private static async Task<IResult> Receive(HttpRequest request, ReportForm form, ReportStore store)
    {
        var receivedUtc = DateTime.UtcNow;
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
            || !type.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
            return Results.Text("expected an application/x-www-form-urlencoded body", statusCode: StatusCodes.Status400BadRequest);
        IFormCollection fields;
        try
        {
            fields = await request.ReadFormAsync(request.HttpContext.RequestAborted);
        }
        catch (BadHttpRequestException e)
        {
            // Past the body limit (413) or a broken request.
            return Results.Text(e.Message, statusCode: e.StatusCode);
        }
        catch (InvalidDataException e)
        {
            // Past one of the form reader's own limits (key length, field count).
            return Results.Text(e.Message, statusCode: StatusCodes.Status400BadRequest);
        }
        if (!form.TryRead(fields, out var values, out var problem))
            return Results.Text(problem, statusCode: StatusCodes.Status400BadRequest);
        store.Add(form, receivedUtc, values);
        return Results.Ok();
    }

    /// <summary>Null when the request carries the admin token, as a bearer header or <c>?token=</c>; otherwise the answer that refuses it.</summary>
    private static IResult? Refusal(HttpRequest request, byte[]? tokenHash, ILogger log)
    {
        if (tokenHash is null)
        {
            log.LogWarning(TokenHint);
            return Results.NotFound();
        }
        var header = request.Headers.Authorization.ToString();
        var given = header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? header["Bearer ".Length..].Trim() : request.Query["token"].ToString();
        // Hashes have one length, so the comparison takes the same time whatever was sent.
        return CryptographicOperations.FixedTimeEquals(Hash(given), tokenHash) ? null : Results.Unauthorized();
    }

    private static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));
}
