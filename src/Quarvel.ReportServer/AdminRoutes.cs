namespace Quarvel.ReportServer;

/// <summary>
/// The maintainer's routes: logging in and out, and the listing, its JSON export and each report's
/// page, which one filter opens only to the admin token or its session. Without a configured token
/// the login form and those pages answer 404.
/// </summary>
internal static class AdminRoutes
{
    private const string Html = "text/html; charset=utf-8";

    public static void Map(WebApplication app, string? token)
    {
        var log = app.Logger;
        var store = app.Services.GetRequiredService<ReportStore>();
        var access = string.IsNullOrEmpty(token) ? null : new AdminAccess(token, app.Services.GetRequiredService<TimeProvider>(), store);
        if (access is null)
            ServerLog.NoAdminToken(log);

        app.MapGet("/login", () => access is null ? NoToken(log) : Results.Content(HtmlPages.Login(null), Html));
        app.MapPost("/login", (HttpRequest request) => LogIn(request, access, log));
        app.MapPost("/logout", async (HttpRequest request, CancellationToken cancel) =>
        {
            if (access is null)
                AdminAccess.DeleteCookie(request.HttpContext.Response);
            else
                await access.EndSession(request, cancel);
            return Results.Redirect("/login", preserveMethod: false);
        });

        var admin = app.MapGroup("").AddEndpointFilter((context, next) => Admit(context, next, access, log));
        admin.MapGet("/reports", (HttpRequest request, CancellationToken cancel) =>
            ShowListing(request, store, listing => Results.Content(HtmlPages.Listing(listing), Html), cancel));
        admin.MapGet("/reports.json", (HttpRequest request, CancellationToken cancel) =>
            ShowListing(request, store, listing => Results.Content(ListingJson.Write(listing), "application/json; charset=utf-8"), cancel))
            .WithMetadata(new JsonExport());
        foreach (var form in ReportForm.All)
        {
            admin.MapGet($"/reports/{form.Table}/{{id:long}}", async (long id, CancellationToken cancel) =>
                await store.Find(form, id, cancel) is { } report ? Results.Content(HtmlPages.Report(form, report), Html) : Results.NotFound());
        }
    }

    /// <summary>Passes a request with the token or a session on to its route; refuses any other: a page with the login form, the export with a bare 401.</summary>
    private static async ValueTask<object?> Admit(EndpointFilterInvocationContext context, EndpointFilterDelegate next, AdminAccess? access, ILogger log)
    {
        if (access is null)
            return NoToken(log);
        var http = context.HttpContext;
        if (await access.Allows(http.Request, http.RequestAborted))
            return await next(context);
        return http.GetEndpoint()?.Metadata.GetMetadata<JsonExport>() is null
            ? Results.Content(HtmlPages.Login(null), Html, statusCode: StatusCodes.Status401Unauthorized)
            : Results.Unauthorized();
    }

    private static async Task<IResult> LogIn(HttpRequest request, AdminAccess? access, ILogger log)
    {
        if (access is null)
            return NoToken(log);
        var (fields, refusal) = await FormBody.Read(request);
        if (refusal is not null)
            return refusal;
        if (fields!["token"] is not [{ } token] || !access.IsToken(token))
            return Results.Content(HtmlPages.Login("That is not the admin token."), Html, statusCode: StatusCodes.Status401Unauthorized);
        access.StartSession(request.HttpContext.Response);
        return Results.Redirect("/reports", preserveMethod: false);
    }

    private static async Task<IResult> ShowListing(HttpRequest request, ReportStore store, Func<Listing, IResult> show, CancellationToken cancel) =>
        ListingQuery.TryParse(request.Query, out var query, out var problem)
            ? show(await Listing.Read(store, query, cancel))
            : Results.Text(problem, statusCode: StatusCodes.Status400BadRequest);

    private static IResult NoToken(ILogger log)
    {
        ServerLog.NoAdminToken(log);
        return Results.NotFound();
    }

    /// <summary>Marks the JSON export, read by scripts rather than a browser: refused without the login form.</summary>
    private sealed class JsonExport;
}
