/*
 * Drives the studio page in a real browser and checks that what is typed there reaches the
 * documents the game reads. The one test is skipped unless BrowserFactAttribute finds both the
 * browser and its driver. It starts a server over a SQLite test database, reports one won run and
 * one opening so that the counters have something to show, and hands over to DriveAsync.
 * DriveAsync is a single long session whose steps build on each other: a refused sign-in, a good
 * one, a publication, a look at the audit table, then two ways of signing out. Waiting for the
 * page is left to TextOnceShown, which polls.
 */
using System.Text.Json;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;
using Tidewire.Server.Security;
using Tidewire.Server.Storage;

namespace Tidewire.Server.Tests;

/// <summary>Skipped, in one line, when the system's chromium or its driver is missing.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BrowserFactAttribute : FactAttribute
{
    public const string Browser = "/usr/bin/chromium";
    public const string Driver = "/usr/bin/chromedriver";

    /// <summary>
    /// Setting Skip makes xunit report the test as skipped, with this text as the reason. One
    /// missing file of the two is enough, since neither works without the other.
    /// </summary>
    public BrowserFactAttribute()
    {
        if (!File.Exists(Browser) || !File.Exists(Driver))
        {
            Skip = $"no {Browser} and {Driver} (Debian's chromium and chromium-driver; scripts/system-packages.sh installs them)";
        }
    }
}

/// <summary>The studio page in a real browser: Debian's chromium, headless, driven through its own chromedriver.</summary>
public sealed class StudioBrowserTests
{
    const string Password = "harbour lights";

    /// <summary>
    /// The caller owns the profile folder and may delete it only after disposing the returned
    /// driver, which shuts the browser down.
    /// </summary>
    static ChromeDriver OpenBrowser(string profile)
    {
        // The service wants the folder and the file name apart, so the one path is split into
        // /usr/bin and chromedriver.
        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(BrowserFactAttribute.Driver), Path.GetFileName(BrowserFactAttribute.Driver));
        service.HideCommandPromptWindow = true;
        service.SuppressInitialDiagnosticInformation = true;
        var options = new ChromeOptions { BinaryLocation = BrowserFactAttribute.Browser };
        // --no-sandbox: CI runs as root, where chromium's sandbox cannot start.
        options.AddArguments("--headless=new", "--no-sandbox", "--disable-dev-shm-usage", "--disable-gpu", "--window-size=1280,1000",
            $"--user-data-dir={profile}");
        // The 60 seconds limit each single command to the browser. They are separate from the 15
        // seconds that TextOnceShown goes on polling.
        return new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
    }

    /// <summary>
    /// The text of an element once the page shows what is expected there, or what it shows after 15 s:
    /// the page answers a click when the server has answered its request, later on a busy machine.
    /// </summary>
    static string TextOnceShown(ChromeDriver browser, By by, string expected) => TextOnceShown(browser, by, t => t == expected);

    /// <summary>
    /// Looks the element up afresh in each round, because a page load replaces the document and an
    /// element found earlier would be stale. When time runs out it returns the last text instead of
    /// throwing, so the caller's assertion fails with what the page really showed.
    /// </summary>
    static string TextOnceShown(ChromeDriver browser, By by, Func<string, bool> shown)
    {
        var until = DateTime.UtcNow.AddSeconds(15);
        while (true)
        {
            // FindElements gives an empty list where FindElement would throw, so an element that
            // is not there yet reads as an empty text and the loop goes on.
            var found = browser.FindElements(by);
            string last = found.Count > 0 ? found[0].Text : "";
            if (shown(last) || DateTime.UtcNow > until)
            {
                return last;
            }

            Thread.Sleep(50);
        }
    }

    /// <summary>Where the page's pictures go: $TIDEWIRE_STUDIO_SHOTS, else beside the tests.</summary>
    static string ShotFolder()
    {
        // A variable that is set but empty counts as not set, because the pattern asks for a
        // length above zero.
        string folder = Environment.GetEnvironmentVariable("TIDEWIRE_STUDIO_SHOTS") is { Length: > 0 } s ? s : Path.Combine(AppContext.BaseDirectory, "studio-shots");
        Directory.CreateDirectory(folder);
        return folder;
    }

    [BrowserFact]
    public async Task Sign_in_publish_an_announcement_and_the_game_documents_change()
    {
        await using var database = TestDatabases.Create(SqlKind.Sqlite);
        var settings = RunningServer.DefaultSettings();
        // The default settings hold no password hash, and without one the page answers 503 to
        // everyone. The hash has to be in place before the server starts.
        settings.AdminPasswordHash = PasswordHash.Create(Password, iterations: 1000);
        await using var server = await RunningServer.StartAsync(database, settings);
        (await server.WonRunAsync("shelter", perfect: true)).Dispose();
        (await server.OpenAsync("browser-test-device")).Dispose();
        string shots = ShotFolder();

        var profile = Directory.CreateTempSubdirectory("tidewire-chromium-");
        try
        {
            await DriveAsync(server, profile.FullName, shots);
        }
        finally
        {
            // DriveAsync disposes its browser before it returns or throws, so chromium has let go
            // of the profile by the time the folder is deleted.
            profile.Delete(recursive: true);
        }
    }

    static async Task DriveAsync(RunningServer server, string profile, string shots)
    {
        using var browser = OpenBrowser(profile);
        browser.Navigate().GoToUrl(new Uri(server.Client.BaseAddress!, "/studio"));
        browser.GetScreenshot().SaveAsFile(Path.Combine(shots, "studio-sign-in.png"));

        // This refused attempt is needed further down, where the audit table must show it as its
        // oldest row.
        browser.FindElement(By.Id("password")).SendKeys("not it");
        browser.FindElement(By.Id("signin")).Click();
        Assert.Equal("That password is not right.", TextOnceShown(browser, By.Id("message"), "That password is not right."));

        browser.FindElement(By.Id("password")).SendKeys(Password);
        browser.FindElement(By.Id("signin")).Click();
        Assert.Equal("Version document", TextOnceShown(browser, By.CssSelector("#version h2"), "Version document"));
        // The session cookie is out of the page's reach.
        Assert.DoesNotContain("tw_studio", (string)browser.ExecuteScript("return document.cookie;")!, StringComparison.Ordinal);
        // Row 0 is the header: level number 1 is the one reported above.
        Assert.Equal("1 shelter 1 1", TextOnceShown(browser, By.CssSelector("#counters tr:nth-child(3)"), "1 shelter 1 1"));
        // No clock is passed to the server, so the day is today's and cannot be written here.
        // Cutting 11 characters drops the ten of the date and the space after it: "2026-03-01 1 1
        // 1" becomes "1 1 1".
        Assert.Equal("1 1 1", browser.FindElement(By.CssSelector("#days tr:nth-child(2)")).Text[11..]);

        // Slot 0 already holds the seeded announcement and must be cleared, or the new text would
        // be added to the old. Slot 1 is typed into directly, as only one announcement is seeded
        // for this language.
        var title = browser.FindElement(By.Id("cn-title0"));
        title.Clear();
        title.SendKeys("冬季更新");
        var text = browser.FindElement(By.Id("cn-text0"));
        text.Clear();
        text.SendKeys("新关卡「冬」上线了。");
        browser.FindElement(By.Id("cn-title1")).SendKeys("维护");
        browser.FindElement(By.Id("cn-text1")).SendKeys("周日晚上暂停十分钟。");
        browser.FindElement(By.Id("publish-cn")).Click();

        Assert.Equal("The Simplified Chinese announcements are published.", TextOnceShown(browser, By.Id("message"), "The Simplified Chinese announcements are published."));
        // Seeded lists start at stamp 1, so the first publication makes it 2. The heading holds
        // more than the stamp, hence a test for a part of it.
        Assert.Contains("(stamp 2)", TextOnceShown(browser, By.CssSelector("#notices-cn h2"), t => t.Contains("(stamp 2)", StringComparison.Ordinal)), StringComparison.Ordinal);
        browser.GetScreenshot().SaveAsFile(Path.Combine(shots, "studio-published.png"));
        browser.ExecuteScript("document.getElementById('counters').scrollIntoView();");
        browser.GetScreenshot().SaveAsFile(Path.Combine(shots, "studio-counters.png"));

        var date = JsonDocument.Parse(await server.Client.GetStringAsync("/tidewire/Notifications/date.json")).RootElement.GetProperty("date");
        // Only the middle number, for cn, has moved; the other two languages keep stamp 1.
        Assert.Equal((1, 2, 1), (date.GetProperty("en").GetInt32(), date.GetProperty("cn").GetInt32(), date.GetProperty("cntw").GetInt32()));
        var simplified = JsonDocument.Parse(await server.Client.GetStringAsync("/tidewire/Notifications/notice.json")).RootElement.GetProperty("data")[1];
        Assert.Equal(2, simplified.GetProperty("length").GetInt32());
        Assert.Equal(("冬季更新", "新关卡「冬」上线了。"),
            (simplified.GetProperty("notice")[0].GetProperty("title").GetString(), simplified.GetProperty("notice")[0].GetProperty("text").GetString()));

        // The audit log on the page: the refused sign-in, the sign-in and the publication, newest first.
        browser.ExecuteScript("document.getElementById('audit').scrollIntoView();");
        // Row 1 of the table is its header, so row 2 is the publication, row 3 the sign-in and row
        // 4 the refused attempt.
        Assert.EndsWith("published the Simplified Chinese announcements (2): 冬季更新 | 维护",
            TextOnceShown(browser, By.CssSelector("#audit tr:nth-child(2)"), t => t.Contains("published", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.EndsWith("sign-in refused: wrong password", browser.FindElement(By.CssSelector("#audit tr:nth-child(4)")).Text, StringComparison.Ordinal);
        browser.GetScreenshot().SaveAsFile(Path.Combine(shots, "studio-audit.png"));

        browser.FindElement(By.Id("signout")).Click();
        // The password label belongs to the sign-in form, so seeing it shows that the page has
        // gone back there.
        Assert.Equal("Password", TextOnceShown(browser, By.CssSelector("label[for=password]"), "Password"));
        Assert.NotEmpty(browser.FindElements(By.Id("password")));

        // Signed in again, "sign out every session" ends this one too.
        browser.FindElement(By.Id("password")).SendKeys(Password);
        browser.FindElement(By.Id("signin")).Click();
        Assert.Equal("Version document", TextOnceShown(browser, By.CssSelector("#version h2"), "Version document"));
        browser.FindElement(By.Id("end-sessions")).Click();
        Assert.Equal("Password", TextOnceShown(browser, By.CssSelector("label[for=password]"), "Password"));
        // Asking for one entry gives the newest. It counts 1 session, not 2, because the first was
        // already ended by signing out.
        Assert.Equal("ended every session (1 open)", (await server.Store.GetAuditAsync(1, default))[0].Action);
    }
}
