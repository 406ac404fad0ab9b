/*
 * Tests the studio page as a plain HTTP client sees it: fetch a page, take the form token out of
 * its HTML, and post it back along with the cookies. The abstract class holds the tests and its
 * two subclasses run them on SQLite and on PostgreSQL by naming a Kind, while
 * ClosedStudioPageTests covers a server without a password. InitializeAsync gives each test a
 * database, a server and a cookie-keeping client of its own. Tests that post changes first call
 * SignInAsync and send the token it returns, then check the outcome in the game's documents or
 * straight in the store.
 */
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tidewire.Server.Security;
using Tidewire.Server.Storage;

namespace Tidewire.Server.Tests;

/// <summary>The studio page over HTTP: who gets in, which forms count, and what the game then reads.</summary>
public abstract partial class StudioPageTests : IAsyncLifetime, IDisposable
{
    const string Password = "sea glass 42";

    protected abstract SqlKind Kind { get; }

    /// <summary>
    /// These three are filled by InitializeAsync, which xunit awaits before the test body, because
    /// a constructor cannot await the start of the server.
    /// </summary>
    TestDatabase database = null!;
    RunningServer server = null!;
    HttpClient browser = null!;
    /// <summary>
    /// Shared with the browser client's handler, so a test can look here to see whether a session
    /// cookie was set.
    /// </summary>
    readonly CookieContainer cookies = new();

    public async Task InitializeAsync()
    {
        database = TestDatabases.Create(Kind);
        var settings = RunningServer.DefaultSettings();
        settings.AdminPasswordHash = PasswordHash.Create(Password, iterations: 1000);
        server = await RunningServer.StartAsync(database, settings);
        // A good sign-in answers with a redirect, which this client follows, so callers see status
        // 200 and the studio page itself. The base address comes from the running server because
        // its port is picked at start.
        browser = new HttpClient(new HttpClientHandler { CookieContainer = cookies, AllowAutoRedirect = true }) { BaseAddress = server.Client.BaseAddress };
    }

    public void Dispose()
    {
        browser.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The server goes first, since disposing it also closes its store; only then can the database
    /// under that store be removed.
    /// </summary>
    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        await database.DisposeAsync();
    }

    /// <summary>
    /// Expects the value attribute right after the name attribute, one space between, and captures
    /// all up to the next quote. Changing that order in the page's HTML makes the tests that need a
    /// token fail. The body is generated at build time, which is why the class is partial.
    /// </summary>
    [GeneratedRegex("name=\"form_token\" value=\"([^\"]+)\"")]
    private static partial Regex FormTokenPattern();

    /// <summary>
    /// Takes the first token on the page. It throws when there is none, so a test stops here with a
    /// clear message instead of posting an empty token and failing later for another reason.
    /// </summary>
    static string FormToken(string html) => FormTokenPattern().Match(html) is { Success: true } m ? m.Groups[1].Value : throw new InvalidOperationException("no form token on the page");

    async Task<HttpResponseMessage> PostAsync(string path, params (string Name, string Value)[] fields) =>
        await browser.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))));

    /// <summary>
    /// Leaves the session cookie in the shared jar and returns the token of the signed-in page.
    /// That token, not the one of the sign-in form used on the way, is what later posts must carry.
    /// </summary>
    async Task<string> SignInAsync()
    {
        string loginPage = await browser.GetStringAsync("/studio");
        using var response = await PostAsync("/studio/login", ("form_token", FormToken(loginPage)), ("password", Password));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        string page = await response.Content.ReadAsStringAsync();
        Assert.Contains("Version document", page, StringComparison.Ordinal);
        return FormToken(page);
    }

    [StoreFact]
    public async Task Signing_in_takes_the_password_and_sets_a_strict_HttpOnly_session_cookie()
    {
        string loginPage = await browser.GetStringAsync("/studio");
        Assert.DoesNotContain("Version document", loginPage, StringComparison.Ordinal);

        // The right password with one space added must fail, which shows that the input is not
        // trimmed before it is compared.
        using (var wrong = await PostAsync("/studio/login", ("form_token", FormToken(loginPage)), ("password", Password + " ")))
        {
            Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        }

        Assert.Null(cookies.GetAllCookies()["tw_studio"]);

        // The session cookie is set on the redirect itself, and a client that follows redirects
        // would hand back only the page after it. This second client stops at the redirect and has
        // its own empty jar.
        using var handler = new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false };
        using var raw = new HttpClient(handler) { BaseAddress = browser.BaseAddress };
        string page = await raw.GetStringAsync("/studio");
        using var right = await raw.PostAsync("/studio/login", new FormUrlEncodedContent([KeyValuePair.Create("form_token", FormToken(page)), KeyValuePair.Create("password", Password)]));
        Assert.Equal(HttpStatusCode.Redirect, right.StatusCode);
        // Single also fails the test if the session cookie is set twice in one answer. The
        // attributes are compared without regard to case, as their names have no fixed case in
        // HTTP.
        string session = right.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith("tw_studio=", StringComparison.Ordinal));
        Assert.Contains("httponly", session, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", session, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("path=/studio", session, StringComparison.OrdinalIgnoreCase);
    }

    [StoreFact]
    public async Task A_sign_in_from_a_form_the_server_did_not_hand_out_is_refused()
    {
        // The password is right, so the made-up token alone must cause the refusal. The answer is
        // 400 here, against 403 for a signed-in change with a bad token.
        using var response = await PostAsync("/studio/login", ("form_token", "made-up-by-another-site-0000"), ("password", Password));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Null(cookies.GetAllCookies()["tw_studio"]);
    }

    [StoreFact]
    public async Task Publishing_on_the_page_moves_the_stamp_and_the_game_reads_the_new_list()
    {
        string token = await SignInAsync();

        // Three cases in one post: a line break as browsers send it, a title that is HTML, and an
        // empty third pair, which must not become an announcement.
        using var response = await PostAsync("/studio/notices", ("form_token", token), ("language", "cn"),
            ("title0", "新版本"), ("text0", "冬季关卡\r\n上线"), ("title1", "<script>alert(1)</script>"), ("text1", "x"), ("title2", ""), ("text2", ""));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        string page = await response.Content.ReadAsStringAsync();
        Assert.Contains("The Simplified Chinese announcements are published.", page, StringComparison.Ordinal);
        Assert.DoesNotContain("<script>", page, StringComparison.Ordinal);
        Assert.Contains("&lt;script&gt;", page, StringComparison.Ordinal);

        var date = JsonDocument.Parse(await server.Client.GetStringAsync("/tidewire/Notifications/date.json")).RootElement.GetProperty("date");
        Assert.Equal((1, 2, 1), (date.GetProperty("en").GetInt32(), date.GetProperty("cn").GetInt32(), date.GetProperty("cntw").GetInt32()));
        var simplified = JsonDocument.Parse(await server.Client.GetStringAsync("/tidewire/Notifications/notice.json")).RootElement.GetProperty("data")[1];
        Assert.Equal(2, simplified.GetProperty("length").GetInt32());
        // The carriage return is gone: CR LF went in, and the game reads a single LF.
        Assert.Equal("冬季关卡\n上线", simplified.GetProperty("notice")[0].GetProperty("text").GetString());
    }

    [StoreFact]
    public async Task Saving_the_version_document_on_the_page_changes_what_the_start_up_screen_reads()
    {
        string token = await SignInAsync();

        using var response = await PostAsync("/studio/version", ("form_token", token), ("current", "1.1.0"), ("accepted", "1.1.0|1.0.0"),
            ("notes_en", "Winter"), ("notes_cn", "冬"), ("notes_cntw", "冬季"));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);

        var android = JsonDocument.Parse(await server.Client.GetStringAsync("/tidewire/version.json")).RootElement.GetProperty("android");
        // The form's current, accepted and notes_cntw come out as version, canver and cntw.
        Assert.Equal(("1.1.0", "1.1.0|1.0.0", "冬季"), (android.GetProperty("version").GetString(), android.GetProperty("canver").GetString(), android.GetProperty("cntw").GetString()));
    }

    /// <summary>
    /// Each form is tried twice, with the token field left out (null) and with a wrong token. The
    /// session cookie is valid in all four rows, so the cookie alone must not be enough.
    /// </summary>
    public static TheoryData<string, string?, HttpStatusCode> ForgedChanges() => new()
    {
        { "/studio/version", null, HttpStatusCode.Forbidden },
        { "/studio/version", "not-the-session-token", HttpStatusCode.Forbidden },
        { "/studio/notices", null, HttpStatusCode.Forbidden },
        { "/studio/notices", "not-the-session-token", HttpStatusCode.Forbidden },
    };

    [StoreTheory]
    [MemberData(nameof(ForgedChanges))]
    public async Task A_change_without_the_sessions_form_token_is_refused_and_changes_nothing(string path, string? token, HttpStatusCode expected)
    {
        await SignInAsync();
        // One set of fields serves both forms: current and accepted for the version document,
        // language and title0 for the announcements.
        var fields = new List<(string, string)> { ("current", "9.9.9"), ("accepted", "9.9.9"), ("language", "en"), ("title0", "forged") };
        if (token is not null)
        {
            fields.Add(("form_token", token));
        }

        using var response = await PostAsync(path, [.. fields]);

        Assert.Equal(expected, response.StatusCode);
        // The store is read directly: version 1.0.0 is what the server was started with, and 1 is
        // the stamp of a seeded list.
        Assert.Equal("1.0.0", (await server.Store.GetVersionAsync(default)).Current);
        Assert.Equal(1, (await server.Store.GetStampsAsync(default))["en"]);
    }

    [StoreFact]
    public async Task After_signing_out_the_old_session_opens_nothing()
    {
        string token = await SignInAsync();
        // Read before signing out, while the jar still holds the cookie.
        string session = cookies.GetAllCookies()["tw_studio"]!.Value;

        (await PostAsync("/studio/logout", ("form_token", token))).Dispose();

        // Sends the old cookie by hand together with its matching token, so a refusal can only
        // come from the server having ended the session, not from the client forgetting it.
        using var replay = new HttpClient { BaseAddress = browser.BaseAddress };
        replay.DefaultRequestHeaders.Add("Cookie", $"tw_studio={session}");
        using var response = await replay.PostAsync("/studio/version", new FormUrlEncodedContent(
            [KeyValuePair.Create("form_token", token), KeyValuePair.Create("current", "6.6.6"), KeyValuePair.Create("accepted", "")]));
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        Assert.DoesNotContain("Version document", await replay.GetStringAsync("/studio"), StringComparison.Ordinal);
    }

    /// <summary>
    /// Routing ignores case, so the headers must be there for each spelling. The status is not
    /// checked, because the headers are due on whatever answer a path gives.
    /// </summary>
    [StoreTheory]
    [InlineData("/studio")]
    [InlineData("/STUDIO")]
    [InlineData("/Studio")]
    [InlineData("/sTuDiO/")]
    [InlineData("/STUDIO/style.css")]
    [InlineData("/Studio/Login")]
    public async Task The_page_forbids_framing_scripts_and_caching_however_its_path_is_written(string path)
    {
        using var response = await browser.GetAsync(path);

        string policy = response.Headers.GetValues("Content-Security-Policy").Single();
        Assert.Contains("default-src 'none'", policy, StringComparison.Ordinal);
        Assert.Contains("frame-ancestors 'none'", policy, StringComparison.Ordinal);
        Assert.Equal("DENY", response.Headers.GetValues("X-Frame-Options").Single());
        Assert.Equal("no-store", response.Headers.CacheControl?.ToString());
    }

    /// <summary>
    /// PostgreSQL text cannot hold a NUL character, so it has to be turned away before it reaches
    /// the store. In C#, \0 is the whole escape, so "a\0b" is three characters: a, NUL and b.
    /// </summary>
    [StoreFact]
    public async Task A_NUL_character_in_a_studio_form_is_refused_and_changes_nothing()
    {
        string token = await SignInAsync();

        using var version = await PostAsync("/studio/version", ("form_token", token), ("current", "1.2.0"), ("accepted", "1.2.0"),
            ("notes_en", "a\0b"), ("notes_cn", ""), ("notes_cntw", ""));
        using var notices = await PostAsync("/studio/notices", ("form_token", token), ("language", "en"), ("title0", "x\0"), ("text0", "y"));

        Assert.Equal((HttpStatusCode.BadRequest, HttpStatusCode.BadRequest), (version.StatusCode, notices.StatusCode));
        Assert.Equal("1.0.0", (await server.Store.GetVersionAsync(default)).Current);
        Assert.Equal(1, (await server.Store.GetStampsAsync(default))["en"]);
    }
}

public sealed class SqliteStudioPageTests : StudioPageTests
{
    protected override SqlKind Kind => SqlKind.Sqlite;
}

/// <summary>
/// The marker interface makes the discoverers return no inherited tests when no PostgreSQL
/// connection is configured.
/// </summary>
public sealed class PostgresStudioPageTests : StudioPageTests, IRunsOnPostgres
{
    protected override SqlKind Kind => SqlKind.Postgres;
}

public sealed class ClosedStudioPageTests
{
    [Fact]
    public async Task Without_an_administrator_password_the_page_is_closed_to_everyone()
    {
        await using var database = TestDatabases.Create(SqlKind.Sqlite);
        // Started with the default settings, which hold no password hash. The empty password
        // posted below must not pass as a match for the missing one: both requests get 503.
        await using var server = await RunningServer.StartAsync(database);

        using var page = await server.Client.GetAsync("/studio");
        using var login = await server.PostFormAsync("/studio/login", ("form_token", "x"), ("password", ""));

        Assert.Equal(HttpStatusCode.ServiceUnavailable, page.StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, login.StatusCode);
    }
}
