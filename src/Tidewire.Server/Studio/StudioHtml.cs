/*
 * Builds the closed, sign-in and dashboard pages as complete HTML strings, from nothing but the
 * arguments passed in and fixed text. Each page is a body wrapped by Page, with outside text going
 * through E as it is inserted. The form actions, field names and NoticeRows form a contract with
 * the handlers in StudioEndpoints, so a change to one side needs the same change on the other. The
 * forms carry their token in a hidden field written by Hidden, and the handlers refuse a form
 * without it.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using Tidewire.Server.Storage;

namespace Tidewire.Server.Studio;

/// <summary>The studio page's HTML. Every value from the database or a form is HTML-encoded on its way out.</summary>
public static class StudioHtml
{
    /// <summary>Rows of announcements a language's form offers; empty rows are left out when publishing.</summary>
    public const int NoticeRows = 5;

    /// <summary>
    /// Allowing all ranges keeps Chinese text readable in the page source instead of turning it
    /// into numeric entities such as &amp;#x516C;. Characters with meaning in HTML, such as &lt;
    /// &amp; and quotes, are still encoded.
    /// </summary>
    static readonly HtmlEncoder Encoder = HtmlEncoder.Create(System.Text.Unicode.UnicodeRanges.All);

    /// <summary>
    /// The result fits between tags and inside quoted attributes, the two places this class puts
    /// it; it would not be enough inside a script or a style.
    /// </summary>
    static string E(string text) => Encoder.Encode(text);

    /// <summary>
    /// Needs an entry for each language in NoticeLanguages.All: Dashboard and the publishing
    /// handler index it directly, and a missing key would throw.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> LanguageNames = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [NoticeLanguages.English] = "English",
        [NoticeLanguages.Simplified] = "Simplified Chinese",
        [NoticeLanguages.Traditional] = "Traditional Chinese",
    };

    /// <summary>
    /// Served from its own address because the page's content policy blocks inline styles. The
    /// literal is not interpolated, so CSS braces stand as they are.
    /// </summary>
    public const string Style = """
        body { font-family: sans-serif; margin: 0; background: #0e1a2b; color: #e8eef6; }
        header { background: #16263d; padding: 14px 24px; display: flex; justify-content: space-between; align-items: center; }
        h1 { font-size: 20px; margin: 0; letter-spacing: 1px; }
        main { padding: 16px 24px; display: grid; grid-template-columns: repeat(auto-fit, minmax(420px, 1fr)); gap: 16px; }
        section { background: #16263d; border-radius: 8px; padding: 14px 18px; }
        h2 { font-size: 16px; margin: 0 0 10px; color: #8fd3ff; }
        label { display: block; font-size: 13px; margin: 8px 0 2px; color: #b7c4d6; }
        input[type=text], input[type=password], textarea { width: 100%; box-sizing: border-box; background: #0e1a2b; color: #e8eef6;
          border: 1px solid #34506f; border-radius: 4px; padding: 6px; font-size: 14px; }
        textarea { height: 54px; }
        button { margin-top: 10px; background: #2f7fd0; color: white; border: 0; border-radius: 4px; padding: 7px 16px; font-size: 14px; cursor: pointer; }
        table { border-collapse: collapse; width: 100%; font-size: 14px; }
        th, td { text-align: left; padding: 4px 8px; border-bottom: 1px solid #2a3f5c; }
        .note { background: #1f4a2e; padding: 8px 12px; border-radius: 4px; margin: 12px 24px 0; }
        .error { background: #5a2020; }
        .row { display: grid; grid-template-columns: 1fr 2fr; gap: 6px; }
        .login { max-width: 360px; margin: 80px auto; }
        """;

    /// <summary>
    /// Only the title is encoded here. The body goes in as markup, so callers must have encoded the
    /// values inside it.
    /// </summary>
    static string Page(string title, string body) => $"""
        <!DOCTYPE html>
        <html lang="en"><head><meta charset="utf-8"><title>{E(title)}</title>
        <meta name="viewport" content="width=device-width, initial-scale=1">
        <link rel="stylesheet" href="/studio/style.css"></head>
        <body>{body}</body></html>
        """;

    /// <summary>
    /// Only the value is encoded; the name is written as it is and must stay a fixed word from the
    /// code.
    /// </summary>
    static string Hidden(string name, string value) => $"<input type=\"hidden\" name=\"{name}\" value=\"{E(value)}\">";

    /// <summary>
    /// Offers no form, since a sign-in would be answered with this same page while no password is
    /// set.
    /// </summary>
    public static string Closed() => Page("Tidewire studio", """
        <section class="login"><h2>The studio page is closed</h2>
        <p>No administrator password is set. Run <code>tidewire serve --hash-password</code>, put the hash in the
        AdminPasswordHash setting and start the server again.</p></section>
        """);

    /// <summary>
    /// The token must be the one LoginToken returned for this response or request cookie, because
    /// the sign-in handler compares the field with that cookie. A null message leaves the error
    /// paragraph out, as on a first visit.
    /// </summary>
    public static string Login(string loginToken, string? message) => Page("Tidewire studio: sign in", $"""
        <section class="login"><h1>Tidewire studio</h1>
        {(message is null ? "" : $"<p class=\"note error\" id=\"message\">{E(message)}</p>")}
        <form method="post" action="/studio/login">
        {Hidden("form_token", loginToken)}
        <label for="password">Password</label><input type="password" id="password" name="password" autocomplete="current-password" autofocus>
        <button type="submit" id="signin">Sign in</button>
        </form></section>
        """);

    /// <summary>
    /// Writes the page from top to bottom into one builder. The same form token goes into every
    /// form, so any of them can be sent from this page while the session lasts.
    /// </summary>
    public static string Dashboard(string formToken, string? message, int wrongPasswords, IReadOnlyList<AuditEntry> audit,
        VersionDocument version, IReadOnlyDictionary<string, long> stamps,
        IReadOnlyDictionary<string, IReadOnlyList<Notice>> notices, IReadOnlyList<string> levels, IReadOnlyDictionary<string, LevelCounters> counters,
        IReadOnlyList<DayReport> days)
    {
        var body = new StringBuilder();
        // The invariant culture, here and below, keeps numbers the same whatever the server's
        // locale.
        body.Append(CultureInfo.InvariantCulture, $"""
            <header><h1>Tidewire studio</h1>
            <form method="post" action="/studio/logout">{Hidden("form_token", formToken)}<button type="submit" id="signout">Sign out</button></form></header>
            """);
        if (message is not null)
        {
            body.Append(CultureInfo.InvariantCulture, $"<p class=\"note\" id=\"message\">{E(message)}</p>");
        }

        // The warning appears once the count reaches the guard's free attempts; a few mistyped
        // passwords below that show nothing.
        if (wrongPasswords >= SignInGuard.FreeAttempts)
        {
            body.Append(CultureInfo.InvariantCulture,
                $"<p class=\"note error\" id=\"guessing\">{wrongPasswords} wrong passwords in a row from browsers that never signed in here: someone may be guessing.</p>");
        }

        body.Append("<main>");
        // The field names are the keys POST /studio/version reads. Each textarea's tags touch the
        // value, because any layout space between them would be saved as part of the notes.
        body.Append(CultureInfo.InvariantCulture, $"""
            <section id="version"><h2>Version document</h2>
            <form method="post" action="/studio/version">{Hidden("form_token", formToken)}
            <label for="current">Current version</label><input type="text" id="current" name="current" value="{E(version.Current)}">
            <label for="accepted">Accepted versions, separated by |</label><input type="text" id="accepted" name="accepted" value="{E(version.Accepted)}">
            <label for="notes_en">Release notes, English</label><textarea id="notes_en" name="notes_en">{E(version.NotesEnglish)}</textarea>
            <label for="notes_cn">Release notes, Simplified Chinese</label><textarea id="notes_cn" name="notes_cn">{E(version.NotesSimplified)}</textarea>
            <label for="notes_cntw">Release notes, Traditional Chinese</label><textarea id="notes_cntw" name="notes_cntw">{E(version.NotesTraditional)}</textarea>
            <button type="submit" id="save-version">Save the version document</button></form></section>
            """);

        // Each language has a form of its own, so publishing one sends only that language's rows.
        foreach (string language in NoticeLanguages.All)
        {
            // A language without stored announcements gets an empty list, and so only blank rows;
            // a missing stamp shows as 0.
            var list = notices.GetValueOrDefault(language) ?? [];
            body.Append(CultureInfo.InvariantCulture, $"""
                <section id="notices-{language}"><h2>Announcements, {LanguageNames[language]} (stamp {stamps.GetValueOrDefault(language)})</h2>
                <form method="post" action="/studio/notices">{Hidden("form_token", formToken)}{Hidden("language", language)}
                """);
            // The number of rows is fixed: two announcements give two filled rows and three blank
            // ones. Lowering NoticeRows would hide later entries, and the next publish would then
            // leave them out.
            for (int i = 0; i < NoticeRows; i++)
            {
                var notice = i < list.Count ? list[i] : new Notice("", "");
                // The ids include the language because title0 occurs in each language's form and
                // labels need unique ids. Labels count from 1 while the field names count from 0,
                // so "Title 1" is title0.
                body.Append(CultureInfo.InvariantCulture, $"""
                    <div class="row"><div><label for="{language}-title{i}">Title {i + 1}</label>
                    <input type="text" id="{language}-title{i}" name="title{i}" value="{E(notice.Title)}"></div>
                    <div><label for="{language}-text{i}">Text {i + 1}</label><textarea id="{language}-text{i}" name="text{i}">{E(notice.Text)}</textarea></div></div>
                    """);
            }

            body.Append(CultureInfo.InvariantCulture, $"<button type=\"submit\" id=\"publish-{language}\">Publish the {LanguageNames[language]} announcements</button></form></section>");
        }

        body.Append("<section id=\"counters\"><h2>Counters by level</h2><table><tr><th>#</th><th>Level</th><th>Passed</th><th>Perfect</th></tr>");
        // The configured levels decide the rows and their order, numbered from 0. A level without
        // counters shows zeros, and counters for a level not in the list aren't shown.
        for (int i = 0; i < levels.Count; i++)
        {
            var c = counters.GetValueOrDefault(levels[i]) ?? new LevelCounters(0, 0);
            body.Append(CultureInfo.InvariantCulture, $"<tr><td>{i}</td><td>{E(levels[i])}</td><td>{c.Pass}</td><td>{c.Perfect}</td></tr>");
        }

        body.Append("</table></section>");
        body.Append("<section id=\"days\"><h2>By day (UTC)</h2><table><tr><th>Day</th><th>Devices opening the game</th><th>Won runs</th><th>Perfect</th></tr>");
        foreach (var day in days)
        {
            body.Append(CultureInfo.InvariantCulture, $"<tr><td>{E(day.Day)}</td><td>{day.Opens}</td><td>{day.Passes}</td><td>{day.Perfects}</td></tr>");
        }

        // With no days the loop wrote nothing, so one row spans the table's four columns; adding a
        // column means changing this number as well.
        if (days.Count == 0)
        {
            body.Append("<tr><td colspan=\"4\">No reports yet.</td></tr>");
        }

        body.Append("</table></section>");
        // The button sits in a form above the table and carries the token, since ending sessions
        // is a change like the others.
        body.Append(CultureInfo.InvariantCulture, $"""
            <section id="audit"><h2>Sign-ins and changes (UTC)</h2>
            <form method="post" action="/studio/sessions/end">{Hidden("form_token", formToken)}
            <button type="submit" id="end-sessions">Sign out every session, this one too</button></form>
            <table><tr><th>When</th><th>Who</th><th>What</th></tr>
            """);
        foreach (var entry in audit)
        {
            // Times are converted to UTC as the heading says, so 23:30 at +02:00 shows as
            // 21:30:00. The invariant culture also fixes the calendar and the time separator. The
            // action is encoded because it can quote form text, such as announcement titles.
            body.Append(CultureInfo.InvariantCulture,
                $"<tr><td>{entry.At.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}</td><td>{E(entry.Who)}</td><td>{E(entry.Action)}</td></tr>");
        }

        // Also closes the main element opened before the version section.
        body.Append("</table></section></main>");
        return Page("Tidewire studio", body.ToString());
    }
}
