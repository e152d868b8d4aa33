using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Quarvel.ReportServer;

/// <summary>
/// Who may read the listing: a request with the admin token as a bearer header, or with the session
/// cookie that the login form sets. The cookie holds an expiry time and a keyed hash of it under the
/// token, so every server that knows the token accepts it and it never holds the token itself.
/// </summary>
internal sealed class AdminAccess(string token, TimeProvider clock)
{
    public const string CookieName = "quarvel_session";
    public static readonly TimeSpan SessionLength = TimeSpan.FromHours(12);

    private readonly byte[] mTokenHash = SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>True for a request with the token as <c>Authorization: Bearer</c> or a valid session cookie.</summary>
    public bool Allows(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        if (header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase))
            return IsToken(header["Bearer ".Length..].Trim());
        return request.Cookies[CookieName] is { } session && IsSession(session);
    }

    /// <summary>Hashes have one length, so the comparison takes the same time whatever was sent.</summary>
    public bool IsToken(string given) => CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), mTokenHash);

    /// <summary>Sets the session cookie: only for HTTP, only sent to this site, over HTTPS when the request came so.</summary>
    public void StartSession(HttpResponse response)
    {
        var expires = clock.GetUtcNow() + SessionLength;
        var value = expires.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        response.Cookies.Append(CookieName, value + "." + Signature(value), new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = response.HttpContext.Request.IsHttps,
            Path = "/",
            Expires = expires,
        });
    }

    public static void EndSession(HttpResponse response) => response.Cookies.Delete(CookieName, new CookieOptions { Path = "/" });

    private bool IsSession(string cookie)
    {
        var dot = cookie.IndexOf('.');
        if (dot < 0 || !long.TryParse(cookie.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out var expires))
            return false;
        var signed = Encoding.ASCII.GetBytes(Signature(cookie[..dot]));
        return CryptographicOperations.FixedTimeEquals(signed, Encoding.ASCII.GetBytes(cookie[(dot + 1)..]))
            && clock.GetUtcNow().ToUnixTimeSeconds() < expires;
    }

    private string Signature(string expires) => Convert.ToHexStringLower(HMACSHA256.HashData(mTokenHash, Encoding.ASCII.GetBytes("session " + expires)));
}
