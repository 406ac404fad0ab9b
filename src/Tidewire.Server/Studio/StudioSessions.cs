using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;
using Tidewire.Server.Storage;

namespace Tidewire.Server.Studio;

/// <summary>
/// The studio page's sign-in: a random session token in an HttpOnly, SameSite=Strict cookie, kept in the
/// database only as its SHA-256 (a copied database opens no session), with a form token of its own that
/// every form sends back. Sessions live in the database, so any instance behind a balancer knows them.
/// </summary>
public sealed class StudioSessions(IStudioStore store, StudioSettings settings, TimeProvider time)
{
    public const string SessionCookie = "tw_studio";
    public const string LoginCookie = "tw_login";
    public const string CookiePath = "/studio";
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(8);

    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    public static bool SameToken(string? expected, string? given) =>
        !string.IsNullOrEmpty(expected) && given is not null
        && CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(expected)), SHA256.HashData(Encoding.UTF8.GetBytes(given)));

    CookieOptions Cookie(DateTimeOffset? expires) => new()
    {
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        Secure = settings.SecureCookies,
        Path = CookiePath,
        Expires = expires,
        IsEssential = true,
    };

    /// <summary>The open session's form token, or null when the caller is not signed in.</summary>
    public async Task<string?> CurrentAsync(HttpContext context, CancellationToken cancel)
    {
        string? token = context.Request.Cookies[SessionCookie];
        if (string.IsNullOrEmpty(token) || token.Length > 100)
        {
            return null;
        }

        return await store.FindSessionAsync(Hash(token), time.GetUtcNow(), cancel).ConfigureAwait(false);
    }

    public async Task StartAsync(HttpContext context, CancellationToken cancel)
    {
        string token = NewToken();
        var expires = time.GetUtcNow() + Lifetime;
        await store.CreateSessionAsync(Hash(token), NewToken(), expires, cancel).ConfigureAwait(false);
        context.Response.Cookies.Append(SessionCookie, token, Cookie(expires));
        context.Response.Cookies.Delete(LoginCookie, Cookie(null));
    }

    public async Task EndAsync(HttpContext context, CancellationToken cancel)
    {
        if (context.Request.Cookies[SessionCookie] is { Length: > 0 and <= 100 } token)
        {
            await store.EndSessionAsync(Hash(token), cancel).ConfigureAwait(false);
        }

        context.Response.Cookies.Delete(SessionCookie, Cookie(null));
    }

    /// <summary>The sign-in form's own token (a cookie and a hidden field that must agree), so another site cannot sign a browser in.</summary>
    public string LoginToken(HttpContext context)
    {
        string? existing = context.Request.Cookies[LoginCookie];
        if (existing is { Length: > 20 and <= 100 })
        {
            return existing;
        }

        string token = NewToken();
        context.Response.Cookies.Append(LoginCookie, token, Cookie(null));
        return token;
    }
}
