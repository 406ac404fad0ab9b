using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Tidewire.Server.Studio;

/// <summary>
/// Slows password guessing without locking the operator out. A browser that has signed in before carries a
/// device cookie (a random name and its HMAC under a key drawn from the password's hash, so it is worthless once
/// the password changes); it has a count of wrong passwords of its own and passes the per-address limit. Every
/// other browser shares one count for the account: after five wrong passwords in a row each next attempt waits
/// twice as long as the one before (1 s, 2 s, 4 s ... up to 15 minutes), and an attempt made while waiting is
/// answered 429 without the password being tried. A right password ends its own count's wait. The counts live in
/// this process (like the rate limits): a restart forgets them.
/// </summary>
public sealed class SignInGuard(StudioSettings settings, TimeProvider time, ILoggerFactory loggers)
{
    public const string DeviceCookie = "tw_device";
    public static readonly TimeSpan DeviceLifetime = TimeSpan.FromDays(90);
    public const int FreeAttempts = 5;
    public static readonly TimeSpan LongestWait = TimeSpan.FromMinutes(15);

    /// <summary>Wrong passwords in a row on one count, attempts being checked now, and when the next attempt may be made.</summary>
    sealed class Count
    {
        public int Wrong { get; set; }

        public int Checking { get; set; }

        public DateTimeOffset NextAllowed { get; set; }
    }

    /// <summary>The wait after this many wrong passwords in a row.</summary>
    static TimeSpan Delay(int wrong) => wrong < FreeAttempts ? TimeSpan.Zero
        : TimeSpan.FromSeconds(Math.Min(LongestWait.TotalSeconds, Math.Pow(2, Math.Min(30, wrong - FreeAttempts))));

    readonly ILogger logger = loggers.CreateLogger<SignInGuard>();
    readonly Lock gate = new();
    readonly Count unknownBrowsers = new();
    readonly Dictionary<string, Count> devices = new(StringComparer.Ordinal);

    /// <summary>Wrong passwords in a row from browsers that never signed in here (shown on the page as a warning).</summary>
    public int WrongFromUnknownBrowsers
    {
        get
        {
            lock (gate)
            {
                return unknownBrowsers.Wrong;
            }
        }
    }

    byte[] DeviceKey() => SHA256.HashData(Encoding.UTF8.GetBytes("tidewire studio device|" + settings.AdminPasswordHash));

    string Signature(string name) => Convert.ToBase64String(HMACSHA256.HashData(DeviceKey(), Encoding.UTF8.GetBytes(name)));

    /// <summary>The device's name when the caller carries a device cookie issued under the present password; null otherwise.</summary>
    public string? KnownDevice(HttpContext context)
    {
        if (settings.AdminPasswordHash.Length == 0 || context.Request.Cookies[DeviceCookie] is not { Length: > 0 and <= 200 } cookie)
        {
            return null;
        }

        int dot = cookie.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0)
        {
            return null;
        }

        string name = cookie[..dot];
        byte[] expected = Encoding.UTF8.GetBytes(Signature(name));
        byte[] given = Encoding.UTF8.GetBytes(cookie[(dot + 1)..]);
        return CryptographicOperations.FixedTimeEquals(SHA256.HashData(expected), SHA256.HashData(given)) ? name : null;
    }

    Count CountFor(string? device)
    {
        if (device is null)
        {
            return unknownBrowsers;
        }

        if (!devices.TryGetValue(device, out var count))
        {
            count = new Count();
            devices[device] = count;
        }

        return count;
    }

    /// <summary>
    /// Starts an attempt: how long the caller must still wait, or zero when its password may be checked now. An
    /// attempt being checked already counts as wrong for the next caller's wait, so guesses sent all at once are
    /// not all checked before the first of them is found wrong. Every attempt started ends in <see cref="Wrong"/>
    /// or <see cref="Right"/>.
    /// </summary>
    public TimeSpan Begin(string? device)
    {
        lock (gate)
        {
            var count = CountFor(device);
            var now = time.GetUtcNow();
            var wait = count.NextAllowed - now;
            if (wait > TimeSpan.Zero)
            {
                return wait;
            }

            count.Checking++;
            count.NextAllowed = now + Delay(count.Wrong + count.Checking);
            return TimeSpan.Zero;
        }
    }

    /// <summary>Counts a wrong password; past the free attempts the next one waits twice as long as the last.</summary>
    public void Wrong(string? device)
    {
        TimeSpan wait;
        int wrong;
        lock (gate)
        {
            var count = CountFor(device);
            count.Checking = Math.Max(0, count.Checking - 1);
            wrong = ++count.Wrong;
            wait = Delay(wrong + count.Checking);
            count.NextAllowed = time.GetUtcNow() + wait;
        }

        // An alert for the operator when callers start to wait, at each doubling of the wait, then every 16th attempt.
        int past = wrong - FreeAttempts;
        if (past >= 0 && (wait < LongestWait ? (past & (past - 1)) == 0 : past % 16 == 0))
        {
            ServerLog.SignInWaits(logger, wrong, device is null ? "browsers that never signed in here" : $"the known browser {device}", (long)wait.TotalSeconds);
        }
    }

    /// <summary>A right password: this count starts again from nothing, and the browser is known from now on.</summary>
    public void Right(HttpContext context, string? device)
    {
        lock (gate)
        {
            var count = CountFor(device);
            count.Checking = Math.Max(0, count.Checking - 1);
            count.Wrong = 0;
            count.NextAllowed = default;
        }

        string name = device ?? Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
        context.Response.Cookies.Append(DeviceCookie, $"{name}.{Signature(name)}", new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = settings.SecureCookies,
            Path = StudioSessions.CookiePath,
            Expires = time.GetUtcNow() + DeviceLifetime,
            IsEssential = true,
        });
    }
}
