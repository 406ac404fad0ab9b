using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Tidewire.Server.Studio;

namespace Tidewire.Server;

/// <summary>Per-address limits, each kind of request counted apart; a caller past its limit is answered 429.</summary>
public static class RateLimits
{
    public const string Reads = "reads";
    public const string Reports = "reports";
    public const string Logins = "logins";

    public static void Add(IServiceCollection services, RateLimitSettings limits)
    {
        services.AddRateLimiter(options =>
        {
            options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            Policy(options, Reads, limits.ReadsPerMinute);
            Policy(options, Reports, limits.ReportsPerMinute);
            // A browser that has signed in here before is not held back by others sharing its address (a proxy, an office).
            options.AddPolicy(Logins, context => context.RequestServices.GetRequiredService<SignInGuard>().KnownDevice(context) is { } device
                ? RateLimitPartition.GetNoLimiter("device " + device)
                : ByAddress(context, limits.LoginsPerMinute));
        });
    }

    static void Policy(RateLimiterOptions options, string name, int perMinute) => options.AddPolicy(name, context => ByAddress(context, perMinute));

    static RateLimitPartition<string> ByAddress(HttpContext context, int perMinute) => RateLimitPartition.GetFixedWindowLimiter(
        context.Connection.RemoteIpAddress?.ToString() ?? "",
        _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, perMinute),
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        });
}
