using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Quarvel.ReportServer;

/// <summary>
/// Who may read the listing: a request with the admin token as a bearer header, or with the session
/// cookie that the login form sets. The cookie holds a random session id, an expiry time and a keyed
/// hash of both under the token, so every server that knows the token accepts it and it never holds
/// the token itself. Logging out records the session's id in the store, where every server of the
/// store finds it and refuses the cookie from then on.
/// </summary>
internal sealed class AdminAccess(string token, TimeProvider clock, ReportStore store)
{
    public const string CookieName = "quarvel_session";
    public static readonly TimeSpan SessionLength = TimeSpan.FromHours(12);

    private const int SessionIdBytes = 16;

    private readonly byte[] mTokenHash = SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>True for a request with the token as <c>Authorization: Bearer</c> or a valid session cookie that was not logged out.</summary>
    public async Task<bool> Allows(HttpRequest request, CancellationToken cancel)
    {
        var header = request.Headers.Authorization.ToString();
        if (header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase))
            return IsToken(header["Bearer ".Length..].Trim());
        return Session(request) is { } session && !await store.IsSessionEnded(session.Id, cancel);
    }

    /// <summary>Hashes have one length, so the comparison takes the same time whatever was sent.</summary>
    public bool IsToken(string given) => CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), mTokenHash);

    /// <summary>Sets the session cookie: only for HTTP, only sent to this site, over HTTPS when the request came so.</summary>
    public void StartSession(HttpResponse response)
    {
        var expires = clock.GetUtcNow() + SessionLength;
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(SessionIdBytes));
        var value = id + "." + expires.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        response.Cookies.Append(CookieName, value + "." + Signature(value), new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = response.HttpContext.Request.IsHttps,
            Path = "/",
            Expires = expires,
        });
    }

    /// <summary>Ends the request's session on every server of the store, when it has a valid one, and deletes its cookie.</summary>
    public async Task EndSession(HttpRequest request, CancellationToken cancel)
    {
        if (Session(request) is { } session)
            await store.EndSession(session.Id, session.Expires, clock.GetUtcNow().ToUnixTimeSeconds(), cancel);
        DeleteCookie(request.HttpContext.Response);
    }

    public static void DeleteCookie(HttpResponse response) => response.Cookies.Delete(CookieName, new CookieOptions { Path = "/" });

    /// <summary>The id and expiry time (Unix seconds) of the request's session cookie, when it is signed and has not expired.</summary>
    private (string Id, long Expires)? Session(HttpRequest request)
    {
        if (request.Cookies[CookieName] is not { } cookie)
            return null;
        var signatureAt = cookie.LastIndexOf('.');
        if (signatureAt < 0)
            return null;
        var value = cookie[..signatureAt];
        var signed = Encoding.ASCII.GetBytes(Signature(value));
        if (!CryptographicOperations.FixedTimeEquals(signed, Encoding.ASCII.GetBytes(cookie[(signatureAt + 1)..])))
            return null;
        var expiresAt = value.IndexOf('.');
        if (expiresAt != SessionIdBytes * 2 || !long.TryParse(value.AsSpan(expiresAt + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var expires))
            return null;
        return clock.GetUtcNow().ToUnixTimeSeconds() < expires ? (value[..expiresAt], expires) : null;
    }

    private string Signature(string value) => Convert.ToHexStringLower(HMACSHA256.HashData(mTokenHash, Encoding.ASCII.GetBytes("session " + value)));
}
