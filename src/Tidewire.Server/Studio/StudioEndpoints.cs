/*
 * Puts the administrator's page on the web application: a middleware that sets response headers, a
 * style sheet, the page itself and the POST routes its forms send to. Sign-in checks the login
 * cookie against the form, then SignInGuard's wait, then the password, before StudioSessions opens
 * a session. The other POST routes begin with SignedFormAsync, which yields either a checked form
 * with its session or a ready refusal. They then act on the store or the sessions, write an audit
 * entry and redirect to GET /studio, which reads the data afresh and renders it through
 * StudioHtml.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Tidewire.Server.Security;
using Tidewire.Server.Storage;

namespace Tidewire.Server.Studio;

/// <summary>
/// The studio page: sign in with the administrator password, set the version document, publish announcements,
/// read the counters. Every change is a POST carrying the session's form token; answers redirect back to the page.
/// </summary>
public static class StudioEndpoints
{
    const string HtmlType = "text/html; charset=utf-8";
    /// <summary>
    /// These limits count UTF-16 units, as string.Length does. The page's inputs carry no
    /// maxlength, so only the handlers enforce them.
    /// </summary>
    const int MaxVersionLength = 64;
    const int MaxAcceptedLength = 1024;
    /// <summary>
    /// Chosen limits must still fit StudioServer.MaxRequestBytes once URL-encoded: a Chinese
    /// character can take 9 bytes, so five full rows need about 5 × (4000 + 200) × 9 = 189,000 of
    /// the 262,144 bytes.
    /// </summary>
    const int MaxTextLength = 4000;
    const int MaxTitleLength = 200;
    const int DaysShown = 30;
    const int AuditShown = 50;

    /// <summary>
    /// The keys are the values the handlers put after ?saved= when they redirect. An unknown key
    /// finds nothing, so text from the address is never shown on the page.
    /// </summary>
    static readonly Dictionary<string, string> Messages = new(StringComparer.Ordinal)
    {
        ["version"] = "The version document is saved.",
        [NoticeLanguages.English] = "The English announcements are published.",
        [NoticeLanguages.Simplified] = "The Simplified Chinese announcements are published.",
        [NoticeLanguages.Traditional] = "The Traditional Chinese announcements are published.",
    };

    /// <summary>
    /// Call this once while the application is being built. The handlers take their sessions,
    /// guard, store and audit from the service container, so those must be registered beforehand.
    /// </summary>
    public static void Map(WebApplication app, StudioSettings settings)
    {
        // The page's own headers: no framing, no scripts, forms only to itself, nothing cached. Paths match in any
        // letter case (as routing does), so /STUDIO gets them too.
        app.Use(async (context, next) =>
        {
            // Whole segments are compared, so /studio and /studio/login match but /studios does
            // not. The headers are set before the next step runs because they can't change once
            // the response has started.
            if (context.Request.Path.StartsWithSegments(StudioSessions.CookiePath, StringComparison.OrdinalIgnoreCase))
            {
                var headers = context.Response.Headers;
                // With only 'self' allowed for styles, inline styles are blocked, which is why the
                // CSS has a route of its own. The form-action, frame-ancestors and base-uri rules
                // do not fall back to default-src, so each has to be spelled out.
                headers.ContentSecurityPolicy = "default-src 'none'; style-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
                // Browsers then refuse a style sheet that isn't sent as text/css, so the style
                // route must keep that type.
                headers.XContentTypeOptions = "nosniff";
                headers.XFrameOptions = "DENY";
                // The dashboard holds a form token and audit entries, which should not stay behind
                // in a cache after signing out.
                headers.CacheControl = "no-store";
                headers["Referrer-Policy"] = "no-referrer";
            }

            await next(context).ConfigureAwait(false);
        });

        // Read once, when the routes are mapped. The signed-in POST routes don't look at it: with
        // an empty hash CurrentAsync returns null, and they answer 401.
        bool open = settings.AdminPasswordHash.Length > 0;
        var routes = (IEndpointRouteBuilder)app;

        // Needs no session, because the closed page and the sign-in page use the same style sheet.
        routes.MapGet("/studio/style.css", () => Results.Text(StudioHtml.Style, "text/css; charset=utf-8"));

        // One address gives three pages: the closed notice with 503, the sign-in form without a
        // session, or the dashboard.
        routes.MapGet("/studio", async (HttpContext context, StudioSessions sessions, SignInGuard guard, IStudioStore store, CancellationToken cancel) =>
        {
            if (!open)
            {
                return Results.Content(StudioHtml.Closed(), HtmlType, statusCode: StatusCodes.Status503ServiceUnavailable);
            }

            var session = await sessions.CurrentAsync(context, cancel).ConfigureAwait(false);
            if (session is null)
            {
                // LoginToken may add a cookie to the response, so it has to run before the body is
                // sent. It reuses a cookie of 21 to 100 characters, so opening a second tab
                // doesn't spoil the form in the first.
                return Results.Content(StudioHtml.Login(sessions.LoginToken(context), null), HtmlType);
            }

            // A missing parameter reads as an empty string and gives no message; ?saved=version
            // gives the "saved" sentence, and ?saved=other gives null.
            string? message = context.Request.Query["saved"].ToString() is { Length: > 0 } saved ? Messages.GetValueOrDefault(saved) : null;
            // The store is read one call after another, so the figures may come from slightly
            // different moments.
            var page = StudioHtml.Dashboard(session.FormToken, message, guard.WrongFromUnknownBrowsers,
                await store.GetAuditAsync(AuditShown, cancel).ConfigureAwait(false),
                await store.GetVersionAsync(cancel).ConfigureAwait(false),
                await store.GetStampsAsync(cancel).ConfigureAwait(false),
                await store.GetNoticesAsync(cancel).ConfigureAwait(false),
                settings.Levels,
                await store.GetCountersAsync(cancel).ConfigureAwait(false),
                await store.GetDaysAsync(DaysShown, cancel).ConfigureAwait(false));
            return Results.Content(page, HtmlType);
        }).RequireRateLimiting(RateLimits.Reads);

        // The order of the checks matters: a request without a matching form token is turned away
        // before the guard sees it, so it doesn't count as a wrong password.
        routes.MapPost("/studio/login", async (HttpContext context, StudioSessions sessions, SignInGuard guard, StudioAudit audit, CancellationToken cancel) =>
        {
            if (!open)
            {
                return Results.Content(StudioHtml.Closed(), HtmlType, statusCode: StatusCodes.Status503ServiceUnavailable);
            }

            // The reason a form couldn't be read is dropped here; such a form gets the same answer
            // as a stale token.
            var (form, _) = await ReadFormAsync(context, cancel).ConfigureAwait(false);
            if (form is null || !StudioSessions.SameToken(context.Request.Cookies[StudioSessions.LoginCookie], form.GetValueOrDefault("form_token")))
            {
                // The answer carries a usable token, and a cookie if the browser lacked one, so
                // sending this new form can succeed.
                return Results.Content(StudioHtml.Login(sessions.LoginToken(context), "The form has expired; please sign in again."), HtmlType,
                    statusCode: StatusCodes.Status400BadRequest);
            }

            string? device = guard.KnownDevice(context);
            // Must come before the password check; a positive result is the time this caller still
            // has to wait.
            var wait = guard.Begin(device);
            if (wait > TimeSpan.Zero)
            {
                // The password is not even tried while the caller waits, so waiting is not a way to guess faster.
                int seconds = (int)Math.Ceiling(wait.TotalSeconds);
                // The wait is rounded up, so 2.1 seconds is announced as 3 and a caller who obeys
                // it doesn't return too early.
                context.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
                return Results.Content(StudioHtml.Login(sessions.LoginToken(context),
                    $"Too many wrong passwords; try again in {seconds} s. A browser that has signed in here before does not wait for others' mistakes."),
                    HtmlType, statusCode: StatusCodes.Status429TooManyRequests);
            }

            // A missing password field is tried as an empty password and counts as an attempt.
            if (!PasswordHash.Verify(settings.AdminPasswordHash, form.GetValueOrDefault("password") ?? ""))
            {
                // Counted before the audit entry is awaited, so a failed or cancelled write
                // doesn't lose the attempt.
                guard.Wrong(device);
                await audit.WriteAsync(context, null, device is null ? "sign-in refused: wrong password" : $"sign-in refused: wrong password (known browser {device})",
                    cancel).ConfigureAwait(false);
                return Results.Content(StudioHtml.Login(sessions.LoginToken(context), "That password is not right."), HtmlType,
                    statusCode: StatusCodes.Status401Unauthorized);
            }

            guard.Right(context, device);
            // The returned string is the session's short audit name, not its token; the token
            // itself goes into the cookie.
            string session = await sessions.StartAsync(context, cancel).ConfigureAwait(false);
            await audit.WriteAsync(context, session, device is null ? "signed in" : $"signed in (known browser {device})", cancel).ConfigureAwait(false);
            // A 302 makes the browser fetch the page with GET, so reloading it doesn't send the
            // password again.
            return Results.Redirect("/studio", preserveMethod: false);
        }).RequireRateLimiting(RateLimits.Logins);

        routes.MapPost("/studio/logout", async (HttpContext context, StudioSessions sessions, StudioAudit audit, CancellationToken cancel) =>
        {
            var (form, session, refusal) = await SignedFormAsync(context, sessions, cancel).ConfigureAwait(false);
            // SignedFormAsync fills either Form and Session or Refusal, so testing Form alone
            // justifies the null-forgiving marks here and in the handlers below.
            if (form is null)
            {
                return refusal!;
            }

            // The session was read before it is ended, so its name is still at hand for the audit
            // entry.
            await sessions.EndAsync(context, cancel).ConfigureAwait(false);
            await audit.WriteAsync(context, session!.Id, "signed out", cancel).ConfigureAwait(false);
            return Results.Redirect("/studio");
        }).RequireRateLimiting(RateLimits.Reports);

        routes.MapPost("/studio/sessions/end", async (HttpContext context, StudioSessions sessions, StudioAudit audit, CancellationToken cancel) =>
        {
            var (form, session, refusal) = await SignedFormAsync(context, sessions, cancel).ConfigureAwait(false);
            if (form is null)
            {
                return refusal!;
            }

            // The count includes the caller's own session, and the redirect therefore lands on the
            // sign-in form.
            int ended = await sessions.EndAllAsync(context, cancel).ConfigureAwait(false);
            await audit.WriteAsync(context, session!.Id, $"ended every session ({ended} open)", cancel).ConfigureAwait(false);
            return Results.Redirect("/studio");
        }).RequireRateLimiting(RateLimits.Reports);

        routes.MapPost("/studio/version", async (HttpContext context, StudioSessions sessions, IStudioStore store, StudioAudit audit, CancellationToken cancel) =>
        {
            var (form, session, refusal) = await SignedFormAsync(context, sessions, cancel).ConfigureAwait(false);
            if (form is null)
            {
                return refusal!;
            }

            // A field missing from the form counts as empty, so a request without notes_cn saves
            // empty Simplified Chinese notes.
            string current = form.GetValueOrDefault("current") ?? "";
            string accepted = form.GetValueOrDefault("accepted") ?? "";
            // The order is English, Simplified, Traditional, as the VersionDocument constructor
            // call below relies on.
            string[] notes = [form.GetValueOrDefault("notes_en") ?? "", form.GetValueOrDefault("notes_cn") ?? "", form.GetValueOrDefault("notes_cntw") ?? ""];
            // Only the current version is required: 64 characters pass, 0 or 65 are refused, and
            // the accepted list and notes may be empty.
            if (current.Length is 0 or > MaxVersionLength || accepted.Length > MaxAcceptedLength || notes.Any(n => n.Length > MaxTextLength))
            {
                return Results.Text($"the current version needs 1 to {MaxVersionLength} characters, the accepted list at most {MaxAcceptedLength}, " +
                    $"notes at most {MaxTextLength}", "text/plain; charset=utf-8", statusCode: StatusCodes.Status400BadRequest);
            }

            await store.SetVersionAsync(new VersionDocument(current, accepted, notes[0], notes[1], notes[2]), cancel).ConfigureAwait(false);
            // The notes, up to 4000 characters each, are left out of the audit entry.
            await audit.WriteAsync(context, session!.Id, $"saved the version document: current '{current}', accepted '{accepted}'", cancel).ConfigureAwait(false);
            return Results.Redirect("/studio?saved=version");
        }).RequireRateLimiting(RateLimits.Reports);

        routes.MapPost("/studio/notices", async (HttpContext context, StudioSessions sessions, IStudioStore store, StudioAudit audit, CancellationToken cancel) =>
        {
            var (form, session, refusal) = await SignedFormAsync(context, sessions, cancel).ConfigureAwait(false);
            if (form is null)
            {
                return refusal!;
            }

            string language = form.GetValueOrDefault("language") ?? "";
            // This check also protects the later lookup in LanguageNames, which would throw for an
            // unknown key.
            if (!NoticeLanguages.All.Contains(language))
            {
                return Results.Text("no such language", "text/plain; charset=utf-8", statusCode: StatusCodes.Status400BadRequest);
            }

            var notices = new List<Notice>();
            // Reads title0 to title4 and text0 to text4, the names Dashboard writes; other row
            // numbers are ignored. Blank rows close up, so filling rows 0 and 2 gives a list of
            // two, and an all-blank form gives an empty list.
            for (int i = 0; i < StudioHtml.NoticeRows; i++)
            {
                string title = (form.GetValueOrDefault($"title{i}") ?? "").Trim();
                // Browsers send textarea line breaks as CR LF. Turning them into LF before
                // measuring makes each break count once, so "a", a break and "b" is 3 characters.
                string text = (form.GetValueOrDefault($"text{i}") ?? "").Trim().ReplaceLineEndings("\n");
                // One overlong row refuses the whole form, before anything is published.
                if (title.Length > MaxTitleLength || text.Length > MaxTextLength)
                {
                    return Results.Text($"a title may have {MaxTitleLength} characters and a text {MaxTextLength}", "text/plain; charset=utf-8",
                        statusCode: StatusCodes.Status400BadRequest);
                }

                // Either part is enough; a title without text is kept.
                if (title.Length > 0 || text.Length > 0)
                {
                    notices.Add(new Notice(title, text));
                }
            }

            await store.PublishAsync(language, notices, cancel).ConfigureAwait(false);
            // Only titles are logged, which bounds the list at 5 × 200 characters plus four
            // separators of 3, or 1,012.
            await audit.WriteAsync(context, session!.Id, $"published the {StudioHtml.LanguageNames[language]} announcements ({notices.Count}): " +
                string.Join(" | ", notices.Select(n => n.Title)), cancel).ConfigureAwait(false);
            return Results.Redirect($"/studio?saved={language}");
        }).RequireRateLimiting(RateLimits.Reports);
    }

    /// <summary>A form from a signed-in browser whose form token matches its session; otherwise the refusal to send.</summary>
    static async Task<(Dictionary<string, string>? Form, StudioSession? Session, IResult? Refusal)> SignedFormAsync(HttpContext context,
        StudioSessions sessions, CancellationToken cancel)
    {
        // The session is checked first, so the body of a caller who isn't signed in is not parsed.
        var session = await sessions.CurrentAsync(context, cancel).ConfigureAwait(false);
        if (session is null)
        {
            return (null, null, Results.Text("sign in first", "text/plain; charset=utf-8", statusCode: StatusCodes.Status401Unauthorized));
        }

        var (form, problem) = await ReadFormAsync(context, cancel).ConfigureAwait(false);
        if (form is null)
        {
            return (null, null, Results.Text(problem, "text/plain; charset=utf-8", statusCode: StatusCodes.Status400BadRequest));
        }

        // The expected token is the one stored with the session; a missing field arrives as null
        // and doesn't match.
        if (!StudioSessions.SameToken(session.FormToken, form.GetValueOrDefault("form_token")))
        {
            return (null, null, Results.Text("the form token does not match this session", "text/plain; charset=utf-8",
                statusCode: StatusCodes.Status403Forbidden));
        }

        return (form, session, null);
    }

    /// <summary>
    /// A URL-encoded form with each field at most once and no NUL character (the game's documents carry these
    /// texts, and PostgreSQL cannot store a NUL in text, so neither database gets one); null with the reason otherwise.
    /// </summary>
    static async Task<(Dictionary<string, string>? Form, string Problem)> ReadFormAsync(HttpContext context, CancellationToken cancel)
    {
        // Multipart forms pass this test too; one without files is read like a URL-encoded form.
        if (!context.Request.HasFormContentType)
        {
            return (null, "expected a form");
        }

        IFormCollection form;
        // Malformed data, or a body over the server's size limit (an IOException in ASP.NET Core),
        // becomes a problem text. If the caller has gone away, the IOException passes through, as
        // nobody is left to answer.
        try
        {
            form = await context.Request.ReadFormAsync(cancel).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is InvalidDataException || (ex is IOException && !context.RequestAborted.IsCancellationRequested))
        {
            return (null, "the form could not be read");
        }

        // For a=1&a=2 the count is 2 and the form is refused; otherwise ToString below would join
        // the values with a comma.
        if (form.Files.Count > 0 || form.Any(f => f.Value.Count != 1))
        {
            return (null, "a field is repeated or a file is attached");
        }

        if (form.Any(f => f.Key.Contains('\0', StringComparison.Ordinal) || f.Value.ToString().Contains('\0', StringComparison.Ordinal)))
        {
            return (null, "a field holds a NUL character");
        }

        // Field names in the result are case-sensitive: "Title0" is not found as "title0".
        return (form.ToDictionary(f => f.Key, f => f.Value.ToString(), StringComparer.Ordinal), "");
    }
}
