using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Tidewire.Server.Logging;

/// <summary>
/// Every request in one line of the access log (address, method, path, status, time taken; never the query, the
/// body or a cookie), and every failed request answered in one piece: 500 for the server's fault, the status the
/// framework gives for a request that could not be read, with one line in the failure log instead of a stack trace.
/// </summary>
public static class RequestLog
{
    public const string AccessCategory = "Tidewire.Server.Access";

    public static void Use(WebApplication app, bool accessLog)
    {
        var failures = app.Services.GetRequiredService<FailureLog>();
        var access = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(AccessCategory);
        app.Use(async (context, next) =>
        {
            long started = Stopwatch.GetTimestamp();
            try
            {
                await next(context).ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                await FailedAsync(context, ex, failures).ConfigureAwait(false);
            }
            finally
            {
                if (accessLog)
                {
                    Access(access, context, (long)Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                }
            }
        });
    }

    static void Access(ILogger access, HttpContext context, long milliseconds)
    {
        string address = context.Connection.RemoteIpAddress?.ToString() ?? "-";
        string method = FailureLog.OneLine(context.Request.Method, 16);
        string path = FailureLog.OneLine(context.Request.Path.Value ?? "", 200);
        ServerLog.Access(access, address, method, path, context.Response.StatusCode, milliseconds);
    }

    static async Task FailedAsync(HttpContext context, Exception ex, FailureLog failures)
    {
        if (context.RequestAborted.IsCancellationRequested)
        {
            // The caller has gone: there is nobody to answer and nothing went wrong here. The access log says 499.
            if (!context.Response.HasStarted)
            {
                context.Response.StatusCode = 499;
            }

            return;
        }

        int status = ex is BadHttpRequestException bad ? bad.StatusCode : StatusCodes.Status500InternalServerError;
        string where = (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? FailureLog.OneLine(context.Request.Path.Value ?? "", 100);
        string method = FailureLog.OneLine(context.Request.Method, 16);
        failures.Report(status >= 500 ? LogLevel.Error : LogLevel.Information, $"{method} {where} {ex.GetType().FullName}",
            $"{method} {where} answered {status}: {FailureLog.Describe(ex)}");
        if (context.Response.HasStarted)
        {
            context.Abort();
            return;
        }

        context.Response.Clear();
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync(status >= 500 ? "the server could not answer this request" : "the request could not be read",
            context.RequestAborted).ConfigureAwait(false);
    }
}
