/*
 * Drives the studio's pages over HTTP, as browsers would, and checks sign-in, session lifetime,
 * the limits on password guessing and the audit trail. The abstract class holds the tests, and
 * each derived class at the end runs them on one kind of database. A test starts a server with
 * StartAsync, opens browsers with NewBrowser and signs in through SignInAsync, which leaves behind
 * the form token that later posts need. It then judges by status codes, page text, the store and
 * the log. Database, clock and client list belong to a single test, because xUnit builds a new
 * instance for each one.
 */
using System.Net;
using System.Text.RegularExpressions;
using Tidewire.Server.Security;
using Tidewire.Server.Storage;
using Tidewire.Server.Studio;

namespace Tidewire.Server.Tests;

/// <summary>How long a studio session lives, who may keep trying passwords, and what the audit log keeps.</summary>
public abstract partial class StudioSessionTests : IAsyncLifetime
{
    const string Password = "low tide at noon";

    protected abstract SqlKind Kind { get; }

    TestDatabase database = null!;
    /// <summary>
    /// Servers started here are given this clock, so a test gets past a wait by setting Now instead
    /// of sleeping.
    /// </summary>
    readonly HandClock clock = new(DateTimeOffset.UtcNow);
    readonly List<IDisposable> browsers = [];

    public Task InitializeAsync()
    {
        database = TestDatabases.Create(Kind);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // Clients go first, then the database. Tests hold their servers in await using, so those
        // are already disposed when the database is removed.
        browsers.ForEach(b => b.Dispose());
        await database.DisposeAsync();
    }

    /// <summary>
    /// An empty hash closes the studio. The high default for sign-ins per minute keeps the
    /// per-address limit out of the way, since the browsers of a test share one address and would
    /// use it up together.
    /// </summary>
    static StudioSettings SettingsWith(string passwordHash, int loginsPerMinute = 100_000)
    {
        var settings = RunningServer.DefaultSettings();
        settings.AdminPasswordHash = passwordHash;
        settings.Limits.LoginsPerMinute = loginsPerMinute;
        return settings;
    }

    /// <summary>
    /// Each call starts another server on the same database and clock, so what one server stored is
    /// there for the next, as after a restart. The caller disposes the server.
    /// </summary>
    Task<RunningServer> StartAsync(string passwordHash, int loginsPerMinute = 100_000, CapturedLog? log = null) =>
        RunningServer.StartAsync(database, SettingsWith(passwordHash, loginsPerMinute), clock, log);

    /// <summary>A browser of its own (its own cookies) on the server.</summary>
    sealed class Browser(HttpClient client, CookieContainer cookies)
    {
        public HttpClient Client { get; } = client;

        public CookieContainer Cookies { get; } = cookies;

        public string? FormToken { get; set; }
    }

    /// <summary>
    /// Pass the container of an earlier browser to carry its session over to another server;
    /// without one the browser starts with no cookies and is unknown there. Redirects are followed,
    /// which is why a successful post is seen as 200.
    /// </summary>
    Browser NewBrowser(RunningServer server, CookieContainer? cookies = null)
    {
        cookies ??= new CookieContainer();
        var client = new HttpClient(new HttpClientHandler { CookieContainer = cookies, AllowAutoRedirect = true }) { BaseAddress = server.Client.BaseAddress };
        browsers.Add(client);
        return new Browser(client, cookies);
    }

    [GeneratedRegex("name=\"form_token\" value=\"([^\"]+)\"")]
    private static partial Regex FormTokenPattern();

    /// <summary>
    /// Takes the first form token in the page. A page without one gives an empty string, so nothing
    /// throws here and the empty value goes out with the next post.
    /// </summary>
    static string FormToken(string html) => FormTokenPattern().Match(html) is { Success: true } m ? m.Groups[1].Value : "";

    static Task<HttpResponseMessage> PostAsync(Browser browser, string path, params (string Name, string Value)[] fields) =>
        browser.Client.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))));

    /// <summary>One sign-in attempt: the status of the answer (200 for the studio page after the redirect), and the page.</summary>
    static async Task<(HttpStatusCode Status, string Page)> SignInAsync(Browser browser, string password)
    {
        // The login form carries a token of its own, so the page has to be fetched before the
        // password is posted. After a refusal the browser keeps whatever FormToken it had; only a
        // successful sign-in replaces it.
        string loginPage = await browser.Client.GetStringAsync("/studio");
        using var response = await PostAsync(browser, "/studio/login", ("form_token", FormToken(loginPage)), ("password", password));
        string page = await response.Content.ReadAsStringAsync();
        if (response.StatusCode == HttpStatusCode.OK)
        {
            // The login page can also come with status 200, so the status alone would not prove
            // that the studio opened.
            Assert.Contains("Version document", page, StringComparison.Ordinal);
            browser.FormToken = FormToken(page);
        }

        return (response.StatusCode, page);
    }

    /// <summary>
    /// Doubles as the probe for a live session: 200 when the save went through, 401 when the
    /// session no longer opens anything.
    /// </summary>
    static async Task<HttpStatusCode> SaveVersionAsync(Browser browser, string current)
    {
        using var response = await PostAsync(browser, "/studio/version", ("form_token", browser.FormToken ?? ""), ("current", current), ("accepted", "0"),
            ("notes_en", ""), ("notes_cn", ""), ("notes_cntw", ""));
        return response.StatusCode;
    }

    [StoreFact]
    public async Task A_session_opens_nothing_once_the_password_is_changed_or_emptied_and_still_opens_under_the_same_one()
    {
        string hash = PasswordHash.Create(Password, iterations: 1000);
        var cookies = new CookieContainer();
        string formToken;
        // The braces end this server before the next one starts on the same database. Only the
        // cookies and the form token outlive it, and both are needed to go on with the session.
        await using (var first = await StartAsync(hash))
        {
            var browser = NewBrowser(first, cookies);
            Assert.Equal(HttpStatusCode.OK, (await SignInAsync(browser, Password)).Status);
            formToken = browser.FormToken!;
        }

        // The same setting again: the session goes on.
        await using (var same = await StartAsync(hash))
        {
            var browser = NewBrowser(same, cookies);
            browser.FormToken = formToken;
            Assert.Equal(HttpStatusCode.OK, await SaveVersionAsync(browser, "1.0.1"));
        }

        // Emptied (the page closed), then set again with the same password hashed anew: both end the session.
        foreach (string next in new[] { "", PasswordHash.Create(Password, iterations: 1000) })
        {
            await using var restarted = await StartAsync(next);
            var browser = NewBrowser(restarted, cookies);
            browser.FormToken = formToken;
            Assert.Equal(HttpStatusCode.Unauthorized, await SaveVersionAsync(browser, "0"));
            // Still the value saved through the second server, so the refused post of 0 changed
            // nothing.
            Assert.Equal("1.0.1", (await restarted.Store.GetVersionAsync(default)).Current);
        }
    }

    [StoreFact]
    public async Task Ending_every_session_signs_out_every_browser()
    {
        await using var server = await StartAsync(PasswordHash.Create(Password, iterations: 1000));
        var office = NewBrowser(server);
        var home = NewBrowser(server);
        Assert.Equal(HttpStatusCode.OK, (await SignInAsync(office, Password)).Status);
        Assert.Equal(HttpStatusCode.OK, (await SignInAsync(home, Password)).Status);

        using (var end = await PostAsync(office, "/studio/sessions/end", ("form_token", office.FormToken!)))
        {
            Assert.Equal(HttpStatusCode.OK, end.StatusCode);
            // The browser that asked for this loses its own session too: its answer is the page
            // with the password field.
            Assert.Contains("id=\"password\"", await end.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }

        Assert.Equal(HttpStatusCode.Unauthorized, await SaveVersionAsync(home, "6.6.6"));
        Assert.Equal(HttpStatusCode.Unauthorized, await SaveVersionAsync(office, "6.6.6"));
        // A new database starts at 1.0.0, so neither attempt to save 6.6.6 was stored.
        Assert.Equal("1.0.0", (await server.Store.GetVersionAsync(default)).Current);
        // Signing in again works as before.
        Assert.Equal(HttpStatusCode.OK, (await SignInAsync(home, Password)).Status);
    }

    [StoreFact]
    public async Task Sign_ins_and_every_change_are_in_the_audit_log_with_who_and_when_and_the_password_never_is()
    {
        var log = new CapturedLog();
        await using var server = await StartAsync(PasswordHash.Create(Password, iterations: 1000), log: log);
        var browser = NewBrowser(server);

        Assert.Equal(HttpStatusCode.Unauthorized, (await SignInAsync(browser, "not the password at all")).Status);
        Assert.Equal(HttpStatusCode.OK, (await SignInAsync(browser, Password)).Status);
        Assert.Equal(HttpStatusCode.OK, await SaveVersionAsync(browser, "1.2.0"));
        (await PostAsync(browser, "/studio/notices", ("form_token", browser.FormToken!), ("language", "cntw"), ("title0", "維護"), ("text0", "週日"))).Dispose();
        // Fetched before signing out, while the session still opens the page that shows the audit
        // entries.
        string page = await browser.Client.GetStringAsync("/studio");
        (await PostAsync(browser, "/studio/logout", ("form_token", browser.FormToken!))).Dispose();

        // The store returns the newest entry first, so the list is turned round to follow the
        // order of the steps above. Asking for 10 when 5 are expected lets a surplus entry show
        // up.
        var entries = (await server.Store.GetAuditAsync(10, default)).Reverse().ToList();
        Assert.Equal(["sign-in refused: wrong password", "signed in", "saved the version document: current '1.2.0', accepted '0'",
            "published the Traditional Chinese announcements (1): 維護", "signed out"], entries.Select(e => e.Action));
        Assert.Equal("127.0.0.1", entries[0].Who);
        // A refused attempt has no session and is recorded by address alone. From the sign-in on,
        // a short session id is added, and the later entries must repeat it exactly, sign-out
        // included.
        Assert.Matches("^127\\.0\\.0\\.1, session [0-9a-f]{8}$", entries[1].Who);
        Assert.All(entries.Skip(2), e => Assert.Equal(entries[1].Who, e.Who));
        Assert.All(entries, e => Assert.InRange(e.At, clock.Now.AddSeconds(-1), clock.Now.AddSeconds(1)));
        Assert.Contains("saved the version document: current &#x27;1.2.0&#x27;", page, StringComparison.Ordinal);
        // Each audit entry is also written to the server log, one line apiece.
        Assert.Equal(5, log.Of(StudioAudit.Category).Count);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(Password, StringComparison.Ordinal) || e.Message.Contains("not the password", StringComparison.Ordinal));
    }

    [StoreFact]
    public async Task Wrong_passwords_make_unknown_browsers_wait_longer_each_time_while_a_browser_that_signed_in_before_gets_in()
    {
        var log = new CapturedLog();
        await using var server = await StartAsync(PasswordHash.Create(Password, iterations: 1000), log: log);
        var operatorBrowser = NewBrowser(server);
        Assert.Equal(HttpStatusCode.OK, (await SignInAsync(operatorBrowser, Password)).Status);
        (await PostAsync(operatorBrowser, "/studio/logout", ("form_token", operatorBrowser.FormToken!))).Dispose();

        var guesser = NewBrowser(server);
        // These use up the attempts that cost no waiting. Each is still checked and answered 401;
        // the last one starts the first wait.
        for (int i = 0; i < SignInGuard.FreeAttempts; i++)
        {
            Assert.Equal(HttpStatusCode.Unauthorized, (await SignInAsync(guesser, $"guess {i} of many")).Status);
        }

        // Now it waits, and while it waits even the right password is not tried.
        var (status, page) = await SignInAsync(guesser, Password);
        Assert.Equal(HttpStatusCode.TooManyRequests, status);
        Assert.Contains("try again in 1 s", page, StringComparison.Ordinal);
        // A browser that made no guess is held back as well, so a guesser gains nothing by
        // dropping its cookies.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await SignInAsync(NewBrowser(server), Password)).Status);

        // The operator's own browser is not held back, and sees the warning.
        var (operatorStatus, dashboard) = await SignInAsync(operatorBrowser, Password);
        Assert.Equal(HttpStatusCode.OK, operatorStatus);
        Assert.Contains("5 wrong passwords in a row from browsers that never signed in here", dashboard, StringComparison.Ordinal);

        // Each step moves just past the current wait. After 1.5 s the 1 s wait is over, so guess 6
        // is checked, fails and starts a wait of 2 s; guess 7 meets that wait. After 2.5 s more,
        // guess 8 fails and starts 4 s.
        clock.Now = clock.Now.AddSeconds(1.5);
        Assert.Equal(HttpStatusCode.Unauthorized, (await SignInAsync(guesser, "guess 6 of many")).Status);
        Assert.Contains("try again in 2 s", (await SignInAsync(guesser, "guess 7 of many")).Page, StringComparison.Ordinal);
        clock.Now = clock.Now.AddSeconds(2.5);
        Assert.Equal(HttpStatusCode.Unauthorized, (await SignInAsync(guesser, "guess 8 of many")).Status);
        Assert.Contains("try again in 4 s", (await SignInAsync(guesser, "guess 9 of many")).Page, StringComparison.Ordinal);

        // After the wait the right password gets in from anywhere, and the count starts again.
        clock.Now = clock.Now.AddSeconds(5);
        Assert.Equal(HttpStatusCode.OK, (await SignInAsync(NewBrowser(server), Password)).Status);
        // Answered 401 and not 429: the successful sign-in cleared the count, so this is a first
        // wrong password again.
        Assert.Equal(HttpStatusCode.Unauthorized, (await SignInAsync(guesser, "guess 10 of many")).Status);

        // The operator was warned in the log when the waiting began and as it doubled.
        Assert.Equal(3, log.Of(typeof(SignInGuard).FullName!).Count);
        Assert.StartsWith("studio sign-in: 5 wrong passwords in a row", log.Of(typeof(SignInGuard).FullName!)[0].Message, StringComparison.Ordinal);
    }

    [StoreFact]
    public async Task Guesses_sent_all_at_once_are_not_all_checked()
    {
        // The real cost of a check, so that all the guesses arrive while the first ones are still being checked.
        await using var server = await StartAsync(PasswordHash.Create(Password));
        var guesser = NewBrowser(server);
        string token = FormToken(await guesser.Client.GetStringAsync("/studio"));

        // Select is lazy; WhenAll runs through it and starts the 20 posts without waiting for
        // answers in between. They share one token and one set of cookies.
        var guesses = Enumerable.Range(0, 20).Select(async i =>
        {
            using var response = await PostAsync(guesser, "/studio/login", ("form_token", token), ("password", $"parallel guess {i}"));
            return response.StatusCode;
        });
        var statuses = await Task.WhenAll(guesses);

        // Attempts must count when they begin, not when their check ends, or more than the free
        // ones would get through. The clock is not moved, so no wait runs out midway.
        Assert.Equal(SignInGuard.FreeAttempts, statuses.Count(s => s == HttpStatusCode.Unauthorized));
        Assert.Equal(20 - SignInGuard.FreeAttempts, statuses.Count(s => s == HttpStatusCode.TooManyRequests));
    }

    [StoreFact]
    public async Task The_per_address_limit_holds_back_guessers_sharing_the_operators_address_but_not_the_operators_browser()
    {
        await using var server = await StartAsync(PasswordHash.Create(Password, iterations: 1000), loginsPerMinute: 3);
        var operatorBrowser = NewBrowser(server);
        Assert.Equal(HttpStatusCode.OK, (await SignInAsync(operatorBrowser, Password)).Status);

        var guesser = NewBrowser(server);
        // The operator's sign-in and these two guesses fill the limit of 3, so the next guess gets
        // 429. Two wrong passwords are too few to start the guard's own wait, which leaves the
        // address limit as the cause.
        Assert.Equal(HttpStatusCode.Unauthorized, (await SignInAsync(guesser, "first guess here")).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await SignInAsync(guesser, "second guess here")).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await SignInAsync(guesser, "third guess here")).Status);

        // Four more sign-ins within a limit of 3 that is already spent: they pass only because
        // this browser has signed in before.
        for (int i = 0; i < 4; i++)
        {
            (await PostAsync(operatorBrowser, "/studio/logout", ("form_token", operatorBrowser.FormToken!))).Dispose();
            Assert.Equal(HttpStatusCode.OK, (await SignInAsync(operatorBrowser, Password)).Status);
        }
    }
}

/// <summary>
/// Runs the inherited tests on a SQLite file in a temp folder, deleted after each test.
/// </summary>
public sealed class SqliteStudioSessionTests : StudioSessionTests
{
    protected override SqlKind Kind => SqlKind.Sqlite;
}

/// <summary>
/// Runs the same tests in a PostgreSQL schema of their own, dropped after each test. Creating the
/// database throws when TIDEWIRE_TEST_POSTGRES is not set.
/// </summary>
public sealed class PostgresStudioSessionTests : StudioSessionTests, IRunsOnPostgres
{
    protected override SqlKind Kind => SqlKind.Postgres;
}
