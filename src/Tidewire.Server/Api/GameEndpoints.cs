/*
 * Maps the game's HTTP paths onto the studio store. The GET routes build their answer from the
 * store, the settings or the connection and share the Reads rate limit; the two POST routes take
 * reports under the Reports limit. A report passes through ReadFormAsync, which bounds and parses
 * the body, then the key check, then the route's own value checks, and only then reaches the
 * store. The first check that fails ends the request with a plain-text reason, so a refused report
 * writes nothing.
 */
using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Tidewire.Server.Security;
using Tidewire.Server.Storage;

namespace Tidewire.Server.Api;

/// <summary>The paths the game asks: the version document, counters, the two reports, the announcements and the address echo.</summary>
public static class GameEndpoints
{
    public const string JsonType = "application/json; charset=utf-8";
    public const string TextType = "text/plain; charset=utf-8";

    /// <summary>
    /// ReportForm.Parse treats these as the exact set of names: a missing, repeated or unknown
    /// field is refused. That is why the handlers can index the form by these names without
    /// checking for absence. A name added here becomes mandatory for callers.
    /// </summary>
    static readonly string[] WonRunFields = ["key", "id", "perfect", "pass"];
    static readonly string[] OpenFields = ["key", "id", "name", "code", "platform"];

    /// <summary>Longest value a report field may carry: device names and system descriptions are short.</summary>
    public const int MaxFieldLength = 256;

    public static void Map(IEndpointRouteBuilder routes, StudioSettings settings)
    {
        routes.MapGet("/tidewire/version.json", async (IStudioStore store, CancellationToken cancel) =>
            Results.Bytes(GameDocuments.Version(await store.GetVersionAsync(cancel).ConfigureAwait(false)), JsonType))
            .RequireRateLimiting(RateLimits.Reads);

        // The level list comes from the settings and the counts from the store; GameDocuments
        // joins the two.
        routes.MapGet("/tidewire/getlevel", async (IStudioStore store, CancellationToken cancel) =>
            Results.Bytes(GameDocuments.Counters(settings.Levels, await store.GetCountersAsync(cancel).ConfigureAwait(false)), JsonType))
            .RequireRateLimiting(RateLimits.Reads);

        routes.MapGet("/tidewire/Notifications/date.json", async (IStudioStore store, CancellationToken cancel) =>
            Results.Bytes(GameDocuments.Stamps(await store.GetStampsAsync(cancel).ConfigureAwait(false)), JsonType))
            .RequireRateLimiting(RateLimits.Reads);

        routes.MapGet("/tidewire/Notifications/notice.json", async (IStudioStore store, CancellationToken cancel) =>
            Results.Bytes(GameDocuments.Notices(await store.GetNoticesAsync(cancel).ConfigureAwait(false)), JsonType))
            .RequireRateLimiting(RateLimits.Reads);

        routes.MapGet("/ip", (HttpContext context) => Results.Text(CallerAddress(context), TextType))
            .RequireRateLimiting(RateLimits.Reads);

        routes.MapPost("/tidewire/setlevel", async (HttpContext context, IStudioStore store, TimeProvider time, CancellationToken cancel) =>
        {
            // Exactly one of the pair is non-null, which is what makes the refusal! below hold.
            var (form, refusal) = await ReadFormAsync(context, settings, WonRunFields, cancel).ConfigureAwait(false);
            if (form is null)
            {
                return refusal!;
            }

            // Checked before the other values, so a wrong key gets 403 whatever the id holds.
            if (!AccessKey.Matches(settings.AccessKey, form["key"]))
            {
                return Refuse(StatusCodes.Status403Forbidden, "the key is not accepted");
            }

            string id = form["id"];
            // Ordinal comparison: an id that differs only in case is an unknown level.
            if (!settings.Levels.Contains(id, StringComparer.Ordinal))
            {
                return Refuse(StatusCodes.Status404NotFound, "no such level");
            }

            // Values are matched exactly, so "Yes" gets 400. With pass=yes, perfect=no counts a
            // won run that was not perfect.
            if (form["perfect"] is not ("yes" or "no") || form["pass"] != "yes")
            {
                return Refuse(StatusCodes.Status400BadRequest, "perfect must be yes or no and pass must be yes");
            }

            await store.CountWonRunAsync(id, form["perfect"] == "yes", Day(time), cancel).ConfigureAwait(false);
            return Results.Text("ok", TextType);
        }).RequireRateLimiting(RateLimits.Reports);

        routes.MapPost("/tidewire/set", async (HttpContext context, IStudioStore store, TimeProvider time, CancellationToken cancel) =>
        {
            var (form, refusal) = await ReadFormAsync(context, settings, OpenFields, cancel).ConfigureAwait(false);
            if (form is null)
            {
                return refusal!;
            }

            if (!AccessKey.Matches(settings.AccessKey, form["key"]))
            {
                return Refuse(StatusCodes.Status403Forbidden, "the key is not accepted");
            }

            // Only id and code are constrained here; name and platform must be present but may be
            // empty.
            if (form["id"] != "0" || string.IsNullOrWhiteSpace(form["code"]))
            {
                return Refuse(StatusCodes.Status400BadRequest, "id must be 0 and code must name the device");
            }

            // A repeat on the same UTC day is still answered 200; only the text differs.
            bool first = await store.RecordOpenAsync(Day(time), form["code"], form["name"], form["platform"], cancel).ConfigureAwait(false);
            return Results.Text(first ? "ok" : "ok, already counted today", TextType);
        }).RequireRateLimiting(RateLimits.Reports);
    }

    /// <summary>The report day, in UTC so that every instance agrees on it.</summary>
    public static string Day(TimeProvider time) => time.GetUtcNow().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    static IResult Refuse(int status, string reason) => Results.Text(reason, TextType, statusCode: status);

    /// <summary>Reads a report's body, refusing a wrong content type, an oversized body or a malformed form before anything is stored.</summary>
    static async Task<(ReportForm? Form, IResult? Refusal)> ReadFormAsync(HttpContext context, StudioSettings settings, string[] fields, CancellationToken cancel)
    {
        var request = context.Request;
        // HasFormContentType also accepts multipart forms, so the media type is compared as well.
        // Cutting at the semicolon lets a charset parameter through.
        if (!request.HasFormContentType || !string.Equals(request.ContentType?.Split(';')[0].Trim(), "application/x-www-form-urlencoded",
            StringComparison.OrdinalIgnoreCase))
        {
            return (null, Refuse(StatusCodes.Status415UnsupportedMediaType, "expected an application/x-www-form-urlencoded form"));
        }

        int limit = settings.MaxReportBytes;
        // A chunked body declares no length; null > limit is false, so it goes on to the counted
        // read below.
        if (request.ContentLength > limit)
        {
            return (null, Refuse(StatusCodes.Status413PayloadTooLarge, "the report is too large"));
        }

        // The extra byte tells a full body from an oversized one: with a limit of 1000, a body of
        // 1000 bytes passes, while a longer one stops the loop at 1001 and is refused with the
        // rest unread.
        var buffer = new byte[limit + 1];
        int length = 0;
        try
        {
            while (length < buffer.Length)
            {
                // One read may return only part of the body, so reading goes on until 0 marks the
                // end or the buffer is full.
                int read = await request.Body.ReadAsync(buffer.AsMemory(length), cancel).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }

                length += read;
            }
        }
        catch (IOException ex) when (!context.RequestAborted.IsCancellationRequested)
        {
            // A body too slow (408) or not well formed, such as a chunk size past 64 bits: the caller's fault, not the server's.
            return (null, Refuse(ex is BadHttpRequestException bad ? bad.StatusCode : StatusCodes.Status400BadRequest, "the report's body could not be read"));
        }

        if (length > limit)
        {
            return (null, Refuse(StatusCodes.Status413PayloadTooLarge, "the report is too large"));
        }

        // MaxFieldLength applies to the decoded value in UTF-16 characters, not to the
        // percent-encoded bytes.
        var form = ReportForm.Parse(buffer.AsSpan(0, length), fields, MaxFieldLength, out string error);
        return form is null ? (null, Refuse(StatusCodes.Status400BadRequest, error)) : (form, null);
    }

    /// <summary>The caller's address as plain text, an IPv4 address when the connection came over IPv4.</summary>
    static string CallerAddress(HttpContext context)
    {
        // A connection without a remote IP address yields IPAddress.None, so the answer is still
        // address text rather than a failure.
        var address = context.Connection.RemoteIpAddress ?? IPAddress.None;
        return (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).ToString();
    }
}
