using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;
using Tidewire.Server.Storage;

namespace Tidewire.Server.Studio;

/// <summary>A signed-in browser's session: the form token its forms carry, and a short name for it in the audit log.</summary>
public sealed record StudioSession(string FormToken, string Id);

/// <summary>
/// The studio page's sign-in: a random session token in an HttpOnly, SameSite=Strict cookie, kept in the
/// database only as its SHA-256 (a copied database opens no session), with a form token of its own that
/// every form sends back. Sessions live in the database, so any instance behind a balancer knows them. A session
/// belongs to the password it was opened with: once AdminPasswordHash changes (or is emptied), it opens nothing.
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

    /// <summary>What ties a session to a password: a digest of the stored hash (which has its own random salt), never the hash itself.</summary>
    public static string PasswordTag(string passwordHash) => Hash("tidewire studio session|" + passwordHash);

    /// <summary>The session's name in the audit log: the start of its token's digest, which opens nothing.</summary>
    static string Name(string tokenHash) => tokenHash[..8];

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

    /// <summary>The open session, or null when the caller is not signed in with the present password.</summary>
    public async Task<StudioSession?> CurrentAsync(HttpContext context, CancellationToken cancel)
    {
        string? token = context.Request.Cookies[SessionCookie];
        if (settings.AdminPasswordHash.Length == 0 || string.IsNullOrEmpty(token) || token.Length > 100)
        {
            return null;
        }

        string hash = Hash(token);
        string? formToken = await store.FindSessionAsync(hash, time.GetUtcNow(), PasswordTag(settings.AdminPasswordHash), cancel).ConfigureAwait(false);
        return formToken is null ? null : new StudioSession(formToken, Name(hash));
    }

    /// <summary>Opens a session and sets its cookie; returns its name for the audit log.</summary>
    public async Task<string> StartAsync(HttpContext context, CancellationToken cancel)
    {
        string token = NewToken();
        string hash = Hash(token);
        var expires = time.GetUtcNow() + Lifetime;
        await store.CreateSessionAsync(hash, NewToken(), expires, PasswordTag(settings.AdminPasswordHash), cancel).ConfigureAwait(false);
        context.Response.Cookies.Append(SessionCookie, token, Cookie(expires));
        context.Response.Cookies.Delete(LoginCookie, Cookie(null));
        return Name(hash);
    }

    public async Task EndAsync(HttpContext context, CancellationToken cancel)
    {
        if (context.Request.Cookies[SessionCookie] is { Length: > 0 and <= 100 } token)
        {
            await store.EndSessionAsync(Hash(token), cancel).ConfigureAwait(false);
        }

        ForgetCookie(context);
    }

    /// <summary>Ends every open session, this browser's too; returns how many there were.</summary>
    public async Task<int> EndAllAsync(HttpContext context, CancellationToken cancel)
    {
        int ended = await store.EndAllSessionsAsync(cancel).ConfigureAwait(false);
        ForgetCookie(context);
        return ended;
    }

    void ForgetCookie(HttpContext context) => context.Response.Cookies.Delete(SessionCookie, Cookie(null));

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
