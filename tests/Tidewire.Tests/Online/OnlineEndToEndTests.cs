/*
 * Plays whole starts of the game against a server process that belongs to the test, and compares
 * what both sides end up with. A test first sets up the server's database through server.Db or the
 * stored preferences, then calls Start and usually ToTitle, and runs frames with UntilAnswered
 * until a reply has taken effect. Results are read from the scene's components, the preferences,
 * the cached announcement files and the database. Starts within one test share prefs and data,
 * which is how the announcement test gets a second and third start that remember the first.
 */
using Tidewire.Game.Level;
using Tidewire.Game.Level.Prefs;
using Tidewire.Game.Menu;
using Tidewire.Game.Online;
using Tidewire.Platform.Input;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Storage;
using Tidewire.Platform.UI;
using Tidewire.Server.Storage;
using Tidewire.TestSupport;
using ServerNotice = Tidewire.Server.Storage.Notice;

namespace Tidewire.Tests.Online;

/// <summary>
/// The game's online side against the real studio server (`tidewire serve` on a loopback port, SQLite):
/// the shipped scenes headless, from the start-up screen on, each start with the preferences and the
/// data folder the one before it left.
/// </summary>
public sealed class OnlineEndToEndTests : IDisposable
{
    /// <summary>
    /// Given to both the server and the game, so a server left as it starts accepts this game;
    /// tests that want another answer store their own VersionDocument.
    /// </summary>
    const string Version = "1.4.0";
    readonly StudioServerProcess server = new(Version);
    readonly PreferenceStore prefs = PreferenceStore.InMemory();
    readonly string data = Directory.CreateTempSubdirectory("tidewire-e2e-data-").FullName;

    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(data, true);
    }

    /// <summary>
    /// One start of the shipped game from the start-up screen, talking to the studio server: with the
    /// preferences and the data folder of this test, so a later start finds what an earlier one left.
    /// </summary>
    GameRig Start(string? address = null, string key = StudioServerProcess.AccessKey) =>
        new("Startup", prefs, () =>
        {
            // These settings are static, not part of a game object, so a later start in the same
            // test replaces them for the whole process.
            StudioSettings.PointAt(address ?? server.Address, key, Version);
            PersistentData.Path = data;
        });

    static void ToTitle(GameRig game)
    {
        game.UntilAnswered(() => game.Scene == "Title", "the title");
        var counter = game.Find<GetNum>();
        var stamp = game.Find<NoticeDate>();
        // Both requests are answered some frames after the scene opens. Without this wait, checks
        // on the counters, the stored stamp or the log could run too early.
        game.UntilAnswered(() => counter.Done && stamp.Done, "the counters and the announcement stamp");
    }

    /// <summary>
    /// Fails with a null reference when no object has the tag or it carries no Text; the ! marks
    /// only quiet the compiler.
    /// </summary>
    static string Shown(string tag) => GameObject.FindWithTag(tag)!.GetComponent<Text>()!.text;

    string CachePath => Path.Combine(data, "notice.json");

    /// <summary>
    /// Holds the MD5 of notice.json as text. The game compares the two to notice a cache that was
    /// changed outside it.
    /// </summary>
    string DigestPath => Path.Combine(data, "Info.txt");

    [Fact]
    public void An_accepted_version_goes_on_to_the_title_with_the_counters_the_seeded_announcements_and_one_open_report()
    {
        var game = Start();
        game.Frames(1);
        // Taken while the start-up scene is running, because it is read again after the scene has
        // changed.
        var check = game.Find<LoadLevel>();
        game.UntilAnswered(() => game.Scene == "newBegin", "newBegin");
        Assert.False(check.updatetab!.ActiveSelf);
        // WebYes tells that the server answered, not that it accepted the version: a rejected
        // version leaves 1 as well, and a server that is down leaves 0.
        Assert.Equal(1, prefs.GetInt(PrefKeys.WebYes));

        ToTitle(game);
        var counter = game.Find<GetNum>();
        Assert.True(counter.Num!.ActiveSelf);
        Assert.Equal("Pass:0  Perfect:0", counter.LevelNum!.text);
        Assert.Equal(1, prefs.GetInt(PrefKeys.Web));

        // First start: the stamp is stored, the announcements are cached with their digest and shown.
        var reader = game.Find<NoticeRead>();
        game.UntilAnswered(() => reader.ok, "the announcement list");
        Assert.True(prefs.HasKey(PrefKeys.Date));
        Assert.Equal(MD5HashFromFile.GetMD5HashFromFile(CachePath), File.ReadAllText(DigestPath));
        Assert.True(game.Find<mainGui>().notifications!.ActiveSelf);
        Assert.Equal("Welcome", Shown("title"));
        Assert.Empty(game.Errors);

        // A day gets a row once something is counted on it, so a single row with one open means
        // the start was reported once.
        var today = Assert.Single(server.Db((s, c) => s.GetDaysAsync(7, c)));
        Assert.Equal(1, today.Opens);
        Assert.Equal(["Startup", "newBegin", "Title"], game.Visited);
    }

    [Theory]
    [InlineData(null, "New: faster menus.")]
    [InlineData("Chinese (Simplified)", "新：菜单更快。")]
    [InlineData("Chinese (Traditional)", "新：選單更快。")]
    public void A_different_current_version_opens_the_update_window_with_notes_in_the_players_language(string? language, string notes)
    {
        // The second value lists the accepted versions, split by '|'. 1.4.0 is in "2.0.0|1.4.0"
        // but is not the current 2.0.0, so the window opens and the game still goes on. The notes
        // follow in English, Simplified and Traditional Chinese; with no language stored, the
        // English ones are shown.
        server.Db((s, c) => s.SetVersionAsync(new VersionDocument("2.0.0", "2.0.0|" + Version, "New: faster menus.", "新：菜单更快。", "新：選單更快。"), c));
        if (language is not null)
        {
            prefs.SetString(PrefKeys.LanguageKey, language);
        }

        var game = Start();
        game.Frames(1);
        var check = game.Find<LoadLevel>();
        game.UntilAnswered(() => check.y == 0, "the version matching");
        Assert.True(check.updatetab!.ActiveSelf);
        Assert.Equal(notes, check.UpdateContent!.text);
        Assert.Equal((Version, "2.0.0"), (check.localver!.text, check.cloudver!.text));
        game.UntilAnswered(() => game.Scene == "newBegin", "going on under the window");
    }

    [Fact]
    public void A_rejected_version_stops_on_its_message()
    {
        // 1.4.0 is missing from "2.0.0|1.9.9", which turns the same window into a stop.
        server.Db((s, c) => s.SetVersionAsync(new VersionDocument("2.0.0", "2.0.0|1.9.9", "Please update.", "", ""), c));
        var game = Start();
        game.Frames(1);
        var check = game.Find<LoadLevel>();
        game.UntilAnswered(() => check.y == 0, "the version matching");
        // Staying on a scene cannot be waited for, so the game gets three seconds in which it
        // could wrongly move on.
        game.Seconds(3);

        Assert.True(check.text[3]!.ActiveSelf);
        Assert.True(check.updatetab!.ActiveSelf);
        Assert.Equal("Startup", game.Scene);
        Assert.Equal(1, prefs.GetInt(PrefKeys.WebYes));
    }

    [Fact]
    public void A_server_that_is_down_lets_the_game_go_on_with_WebYes_0_and_the_online_parts_stay_quiet()
    {
        // Both start at 1, so the zeros checked below must have been written by this start and are
        // not just defaults.
        prefs.SetInt(PrefKeys.WebYes, 1);
        prefs.SetInt(PrefKeys.Web, 1);
        string down = $"http://127.0.0.1:{FreePort()}";
        var game = Start(down);
        game.UntilAnswered(() => game.Scene == "Title", "the title");
        var counter = game.Find<GetNum>();
        game.UntilAnswered(() => game.Errors.Contains("ERROR:Unable to connect to server"), "the counters' connection error");
        game.Seconds(1);

        Assert.Equal(0, prefs.GetInt(PrefKeys.WebYes));
        Assert.Equal(0, prefs.GetInt(PrefKeys.Web));
        Assert.False(counter.Num!.ActiveSelf);
        Assert.False(prefs.HasKey(PrefKeys.Date));
        Assert.False(File.Exists(CachePath));
        Assert.False(game.Find<mainGui>().notifications!.ActiveSelf);
        // The whole list is compared: the version check logs the bare message, the counters the
        // one with the prefix, and nothing else may complain.
        Assert.Equal(["Unable to connect to server", "ERROR:Unable to connect to server"], game.Errors);

        // A run won now is not reported.
        var report = new GameObject("Report").AddComponent<SetNum>();
        report.id = "FirstLight";
        report.Set("yes", "yes");
        Assert.False(report.done);
    }

    [Fact]
    public void A_won_run_is_reported_once_and_the_counter_line_on_the_menu_shows_it()
    {
        var game = Start();
        ToTitle(game);
        game.Tap(KeyCode.Return);
        game.UntilAnswered(() => game.Scene == "FirstLight", "the level");
        game.Frames(2);
        var line = game.Find<MainLine>();
        line.AUTO = true;
        game.Tap(KeyCode.UpArrow);
        game.Seconds(1.1);
        game.Tap(KeyCode.UpArrow);
        // The level is played to its end by AUTO, which takes more game time than a wait for a
        // reply, hence the higher limit.
        game.UntilAnswered(() => line.OverTab!.ActiveSelf, "the win", gameSeconds: 120);
        Assert.True(line.Win);

        var report = game.Find<SetNum>();
        Assert.True(report.done);
        // The report is marked done before the server has stored it, so the database is polled.
        // Until the first pass is counted there may be no entry for the level, which reads as null
        // and keeps the wait going.
        game.UntilAnswered(() => server.Db((s, c) => s.GetCountersAsync(c)).GetValueOrDefault("FirstLight")?.Pass == 1, "the win counted");
        // The same run again, as a second call of the result panel would: nothing more is sent.
        report.Set("yes", "yes");
        // Leaves time for a second report to arrive, if one was sent; the counts of 1 below would
        // then be 2.
        game.Seconds(1);

        game.Tap(KeyCode.Escape);
        game.UntilAnswered(() => game.Scene == "Title", "back on the title");
        var counter = game.Find<GetNum>();
        game.UntilAnswered(() => counter.Done, "the counters again");
        Assert.Equal("Pass:1  Perfect:1", counter.LevelNum!.text);
        Assert.Equal(new LevelCounters(1, 1), server.Db((s, c) => s.GetCountersAsync(c))["FirstLight"]);
        Assert.Equal(1, server.Db((s, c) => s.GetDaysAsync(7, c))[0].Passes);
    }

    [Fact]
    public void A_new_announcement_stamp_downloads_caches_with_its_digest_and_opens_the_panel_and_a_damaged_cache_is_fetched_again()
    {
        var first = Start();
        ToTitle(first);
        first.UntilAnswered(() => first.Find<NoticeRead>().ok, "the first list");
        // Publishing raises the server's stamp by one, so the second start must end with seen + 1.
        int seen = prefs.GetInt(PrefKeys.Date);

        server.Db((s, c) => s.PublishAsync("en", [new ServerNotice("Winter update", "A new level is out."), new ServerNotice("Upkeep", "Sunday night.")], c));
        var second = Start();
        ToTitle(second);
        // The log line says that there is a new announcement; the third start's says there is none
        // and that the local cache is read.
        Assert.Contains("有新的公告", second.Infos);
        var reader = second.Find<NoticeRead>();
        second.UntilAnswered(() => reader.ok, "the new list");

        // The new stamp is kept once its announcements are cached.
        Assert.Equal(seen + 1, prefs.GetInt(PrefKeys.Date));
        Assert.Equal(["Winter update", "Upkeep"], reader.title);
        Assert.Equal("Winter update", Shown("title"));
        Assert.Contains("Winter update", File.ReadAllText(CachePath), StringComparison.Ordinal);
        Assert.Equal(MD5HashFromFile.GetMD5HashFromFile(CachePath), File.ReadAllText(DigestPath));

        // The cache edited by hand: the same stamp, and opening the panel fetches the file again.
        File.WriteAllText(CachePath, File.ReadAllText(CachePath).Replace("Winter", "Summer", StringComparison.Ordinal));
        var third = Start();
        ToTitle(third);
        Assert.Contains("无新公告，读取本地缓存", third.Infos);
        third.Find<mainGui>().OpenNotice();
        Assert.Contains("文件被修改，重新从服务器拉取", third.Infos);
        // Waits for text and digest together, since they are two files and one may be written
        // before the other.
        third.UntilAnswered(() => File.ReadAllText(CachePath).Contains("Winter", StringComparison.Ordinal) && MD5HashFromFile.GetMD5HashFromFile(CachePath) == File.ReadAllText(DigestPath), "the cache fetched again");
        third.Find<NoticeRead>().ReadTxt();
        Assert.Equal("Winter update", Shown("title"));
        Assert.Empty(third.Errors);
    }

    [Fact]
    public void An_open_report_with_the_wrong_key_is_refused_counted_nowhere_and_the_game_goes_on()
    {
        var game = Start(key: "not-the-studio-key");
        ToTitle(game);
        // Gives the refused report time to reach the server, so that the empty day list means it
        // was not counted rather than not yet sent.
        game.Seconds(1);
        Assert.Empty(server.Db((s, c) => s.GetDaysAsync(7, c)));
        Assert.Empty(game.Errors);
    }

    static int FreePort()
    {
        // Port 0 lets the system pick a free port. Once the listener stops, nothing answers there,
        // which makes it the address of a server that is down.
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
