/*
 * Runs the title scene against a loopback server to check how announcements are noticed,
 * downloaded, cached and listed. The server's stamp for the chosen language is compared with the
 * stored one; a different stamp leads to a download that is validated, cached beside its MD5
 * digest and listed, and only then is the stamp stored. With an unchanged stamp the panel reads
 * the cache when it is opened, and a missing or mismatched cache is downloaded again without
 * filling the panel. Tests set the server's answers, start the scene through Title, wait for a
 * condition and inspect the panel, files, preferences and logs. Calling Title again in one test
 * stands for the next start of the game, because server and folder stay the same.
 */
using System.Text.Json.Nodes;
using Tidewire.Game.Level.Prefs;
using Tidewire.Game.Menu;
using Tidewire.Game.Online;
using Tidewire.Game.Tests.Menu;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Storage;
using Tidewire.Platform.UI;

namespace Tidewire.Game.Tests.Online;

/// <summary>The announcement stamp, cache and panel of the title, against a loopback server.</summary>
[Collection(MenuStatics.Name)]
public sealed class AnnouncementTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so request counts start at zero and
    /// the cache folder starts empty every time.
    /// </summary>
    readonly StudioStandIn server = new();
    readonly string folder = Directory.CreateTempSubdirectory("tidewire-notices-").FullName;

    public AnnouncementTests()
    {
        // These are the default answers: English stamp 5 and two announcements per language. A
        // test that needs others answers the same path again, and the later answer is the one
        // served.
        Stamp(5);
        server.Answer(Notice.NoticePath, File(2));
        server.Answer(GetNum.CounterPath, "[" + string.Join(",", Enumerable.Repeat("{\"pass\":\"1\",\"perfect\":\"0\"}", 5)) + "]");
    }

    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// The other languages default to 1, so reading the wrong language's stamp shows up as 1
    /// instead of 5.
    /// </summary>
    void Stamp(int en, int cn = 1, int cntw = 1) =>
        server.Answer(NoticeDate.StampPath, new JsonObject { ["date"] = new JsonObject { ["en"] = en, ["cn"] = cn, ["cntw"] = cntw } }.ToJsonString());

    /// <summary>An announcement file with <paramref name="count"/> announcements per language, titled "en 0", "cn 1" ...</summary>
    static string File(int count, int? length = null)
    {
        var data = new JsonArray();
        // The order matters: the reader picks its language by position in data, with English
        // first, then cn, then cntw.
        foreach (var lang in new[] { "en", "cn", "cntw" })
        {
            // The stated length can differ from the real number of entries. File(2, length: 3)
            // claims three announcements and holds two, which a valid file must not do.
            data.Add(new JsonObject
            {
                ["length"] = length ?? count,
                ["notice"] = new JsonArray([.. Enumerable.Range(0, count).Select(i => (JsonNode)new JsonObject { ["title"] = $"{lang} {i}", ["text"] = $"{lang} message {i} · 公告" })]),
            });
        }

        return new JsonObject { ["data"] = data }.ToJsonString();
    }

    OnlineRig Title(Action<PreferenceStore>? prefs = null, int webYes = 1) => new("Title", server.Address, s =>
    {
        // WebYes is written before the test's own preferences, so a test could still override it.
        // The stored stamp does not carry over between calls, so a test that plays a later start
        // passes the Date itself.
        s.SetInt(PrefKeys.WebYes, webYes);
        prefs?.Invoke(s);
    }, folder);

    static string Cache => PersistentData.FullPath(Notice.CacheFile);

    static string Digest => PersistentData.FullPath(Notice.DigestFile);

    static string Shown(string tag) => GameObject.FindWithTag(tag)!.GetComponent<Text>()!.text;

    static NoticeRead Reader(OnlineRig rig) => rig.Game.Find<NoticeRead>();

    /// <summary>
    /// Counts the entry objects really built under the panel's content, which can differ from the
    /// number of titles the reader has loaded.
    /// </summary>
    static int Entries(OnlineRig rig) => Reader(rig).content!.ChildCount;

    static void StampChecked(OnlineRig rig)
    {
        // One frame lets the scene's components start before the check is looked up. Done covers
        // only the stamp, so a test that needs the list must also wait for the reader's ok. It
        // must not be used where the stamp request fails, because Done then stays false and the
        // wait cannot end well.
        rig.Game.Frames(1);
        var check = rig.Game.Find<NoticeDate>();
        rig.Until(() => check.Done, "the stamp check");
    }

    [Fact]
    public void A_first_start_stores_the_stamp_downloads_caches_with_the_digest_and_opens_the_panel_on_the_first_announcement()
    {
        // No stamp is stored yet, and that counts as new announcements.
        var rig = Title();
        StampChecked(rig);
        var reader = Reader(rig);
        rig.Until(() => reader.ok, "the list");
        Assert.Equal(5, rig.Prefs.GetInt(PrefKeys.Date));

        Assert.Equal(File(2), System.IO.File.ReadAllText(Cache));
        // The stored digest is compared with one computed from the file on disk, so it has to
        // describe the bytes as written.
        Assert.Equal(MD5HashFromFile.GetMD5HashFromFile(Cache), System.IO.File.ReadAllText(Digest));
        Assert.Matches("^[0-9a-f]{32}$", System.IO.File.ReadAllText(Digest));
        Assert.True(rig.Game.Find<mainGui>().notifications!.ActiveSelf);
        Assert.True(rig.Game.Find<Notice>().button!.Interactable);
        Assert.Equal(2, Entries(rig));
        Assert.Equal(["en 0", "en 1"], reader.title);
        Assert.Equal("en 0", Shown("title"));
        Assert.Equal("en message 0 · 公告", Shown("message"));

        // A click on the second entry shows it.
        reader.content!.GetChild(1).GameObject.GetComponent<NoticeButton>()!.ReadMessage();
        Assert.Equal("en 1", Shown("title"));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_same_stamp_downloads_nothing_and_the_cached_list_opens_with_the_panel()
    {
        var first = Title();
        StampChecked(first);
        first.Until(() => Reader(first).ok, "the first download");

        // The stored 5 equals the server's stamp, which makes the cache from the first start
        // current. The request count of 1 below is that first start's download.
        var rig = Title(s => s.SetInt(PrefKeys.Date, 5));
        StampChecked(rig);
        Assert.Contains("无新公告，读取本地缓存", rig.Infos);
        Assert.True(rig.Game.Find<Notice>().button!.Interactable);
        Assert.Equal(1, server.Count(Notice.NoticePath));

        rig.Game.Find<mainGui>().OpenNotice();
        Assert.Equal(2, Entries(rig));
        rig.Game.Find<mainGui>().OpenNotice();
        rig.Game.Frames(1);
        Assert.Equal(2, Entries(rig)); // opened twice, listed once
    }

    [Fact]
    public void A_newer_stamp_is_stored_once_its_announcements_are_cached_and_opens_the_new_list()
    {
        // The folder has no cache here. The stored 5 against the server's 6 is what sets off the
        // download.
        Stamp(6);
        server.Answer(Notice.NoticePath, File(3));
        var rig = Title(s => s.SetInt(PrefKeys.Date, 5));
        StampChecked(rig);
        Assert.Contains("有新的公告", rig.Infos);
        rig.Until(() => Reader(rig).ok, "the new list");
        Assert.Equal(6, rig.Prefs.GetInt(PrefKeys.Date));
        Assert.Equal(File(3), System.IO.File.ReadAllText(Cache));
        Assert.Equal(3, Entries(rig));
    }

    /// <summary>
    /// Each row gives a label, a body and a status. Only the first fails at the HTTP level. The
    /// others arrive with 200 and must be rejected by their content: not JSON, too few
    /// announcements, one language instead of three, or an entry with a title and no text.
    /// </summary>
    public static TheoryData<string, string, int> BadDownloads => new()
    {
        { "a server error", "internal error", 500 },
        { "an error page answered with 200", "<html><body>502 Bad Gateway</body></html>", 200 },
        { "a file short of its length", File(2, length: 3), 200 },
        { "a language missing", "{\"data\":[{\"length\":0,\"notice\":[]}]}", 200 },
        { "an announcement without its text", "{\"data\":[" + string.Join(",", Enumerable.Repeat("{\"length\":1,\"notice\":[{\"title\":\"t\"}]}", 3)) + "]}", 200 },
    };

    [Theory]
    [MemberData(nameof(BadDownloads))]
    public void A_failed_or_unreadable_download_keeps_the_cache_and_the_stamp_and_the_next_good_start_fetches_it(string what, string body, int status)
    {
        var first = Title();
        StampChecked(first);
        first.Until(() => Reader(first).ok, "the first download");
        string cached = System.IO.File.ReadAllText(Cache), digest = System.IO.File.ReadAllText(Digest);

        // Newer announcements are announced, but their download goes wrong.
        Stamp(6);
        server.Answer(Notice.NoticePath, body, status);
        var bad = Title(s => s.SetInt(PrefKeys.Date, 5));
        StampChecked(bad);
        // The first request came from the good start, so a count of 2 means the bad download was
        // asked for. The wait for an error and two more frames let any wrong write to the cache or
        // preferences happen before the checks below.
        bad.Until(() => server.Count(Notice.NoticePath) == 2, "the second download");
        bad.Until(() => bad.Errors.Count > 0, "the error");
        bad.Game.Frames(2);
        Assert.Equal(5, bad.Prefs.GetInt(PrefKeys.Date));
        Assert.Equal(cached, System.IO.File.ReadAllText(Cache));
        Assert.Equal(digest, System.IO.File.ReadAllText(Digest));
        Assert.Equal(0, Entries(bad));
        // A 500 answer fails before its body is read as announcements, so it reports a different
        // error.
        if (status == 200)
        {
            Assert.Contains(bad.Errors, e => e.StartsWith("the announcements from the server cannot be read: ", StringComparison.Ordinal));
        }

        // The kept list still opens ...
        bad.Game.Find<mainGui>().OpenNotice();
        Assert.Equal(2, Entries(bad));

        // ... and the next start, with the server mended, downloads the new ones and only then stores their stamp.
        server.Answer(Notice.NoticePath, File(3));
        // The stored stamp is still 5, as the failed start left it, so the server's 6 counts as
        // new again. Had the failed start stored 6, these announcements would not be fetched.
        var next = Title(s => s.SetInt(PrefKeys.Date, 5));
        StampChecked(next);
        next.Until(() => Reader(next).ok, "the new list after " + what);
        Assert.Equal(3, Entries(next));
        Assert.Equal(6, next.Prefs.GetInt(PrefKeys.Date));
    }

    [Fact]
    public void A_cache_that_is_not_an_announcement_file_is_not_read_but_fetched_again()
    {
        // What an older version could have cached: an error page with its own digest.
        PersistentData.Path = folder;
        PersistentData.WriteAllText(Notice.CacheFile, "<html>Service Unavailable</html>");
        // The digest matches the bad page, so the digest check passes and only the check of the
        // content can turn it down.
        PersistentData.WriteAllText(Notice.DigestFile, MD5HashFromFile.GetMD5HashFromFile(Cache));
        var rig = Title(s => s.SetInt(PrefKeys.Date, 5));
        StampChecked(rig);
        rig.Game.Find<mainGui>().OpenNotice();
        Assert.Contains("the cached announcements cannot be read (it is not JSON), fetching them again", rig.Infos);
        Assert.Equal(0, Entries(rig));
        // The cache is replaced before its digest, so waiting for the cache alone could end
        // between the two writes.
        rig.Until(() => System.IO.File.ReadAllText(Cache) == File(2) && MD5HashFromFile.GetMD5HashFromFile(Cache) == System.IO.File.ReadAllText(Digest), "the new cache");

        Reader(rig).ReadTxt();
        Assert.Equal(2, Entries(rig));
        Assert.Empty(rig.Errors);

        // Text handed to the reader directly is checked the same way: nothing listed, nothing thrown.
        Reader(rig).ResetMessage();
        Reader(rig).ReadJson(File(2, length: 3));
        Assert.Contains("the announcements cannot be read (data[0] has 2 announcements, fewer than its length 3); nothing is listed", rig.Infos);
        Assert.False(Reader(rig).ok);
    }

    /// <summary>
    /// The three stamps differ, so the number alone shows which language was used. "Klingon" is not
    /// a known language and falls back to English, stamp 5.
    /// </summary>
    [Theory]
    [InlineData("Chinese (Simplified)", 3, "cn 0")]
    [InlineData("Chinese (Traditional)", 4, "cntw 0")]
    [InlineData("Klingon", 5, "en 0")]
    public void The_chosen_languages_stamp_and_announcements_are_used(string language, int stamp, string firstTitle)
    {
        Stamp(5, cn: 3, cntw: 4);
        var rig = Title(s => s.SetString(PrefKeys.LanguageKey, language));
        StampChecked(rig);
        Assert.Equal(stamp, rig.Game.Find<NoticeDate>().date);
        rig.Until(() => Reader(rig).ok, "the list");
        Assert.Equal(firstTitle, Shown("title"));
    }

    /// <summary>
    /// A missing file, either of the two, logs that the file does not exist. Files that are both
    /// present but disagree log that it was modified.
    /// </summary>
    [Theory]
    [InlineData("digest edited", "文件被修改，重新从服务器拉取")]
    [InlineData("cache edited", "文件被修改，重新从服务器拉取")]
    [InlineData("cache deleted", "文件不存在，重新从服务器拉取")]
    [InlineData("digest deleted", "文件不存在，重新从服务器拉取")]
    [InlineData("stopped between the two files", "文件被修改，重新从服务器拉取")]
    public void A_cache_that_does_not_match_its_digest_is_downloaded_again_and_shows_at_the_next_opening(string damage, string logged)
    {
        var first = Title();
        StampChecked(first);
        first.Until(() => Reader(first).ok, "the first download");
        // The server now holds four announcements, so a refreshed cache can be told from the two
        // of the first download.
        server.Answer(Notice.NoticePath, File(4));
        switch (damage)
        {
            case "digest edited":
                System.IO.File.WriteAllText(Digest, "0123456789abcdef0123456789abcdef");
                break;
            case "cache edited":
                // A trailing space leaves the JSON valid, so only the digest can reveal this
                // change.
                System.IO.File.AppendAllText(Cache, " ");
                break;
            case "cache deleted":
                System.IO.File.Delete(Cache);
                break;
            case "digest deleted":
                System.IO.File.Delete(Digest);
                break;
            default:
                // A download whose cache file was replaced and whose digest was not, yet.
                PersistentData.WriteAllText(Notice.CacheFile, File(4));
                break;
        }

        var rig = Title(s => s.SetInt(PrefKeys.Date, 5));
        StampChecked(rig);
        rig.Game.Find<mainGui>().OpenNotice();
        Assert.Contains(logged, rig.Infos);
        Assert.Equal(0, Entries(rig)); // the download refills the cache, not the panel
        // The count of 2 is the first download plus the repeated one. Both Exists checks stand
        // before the reads, because two of the cases start with a file deleted and reading it
        // would throw.
        rig.Until(() => server.Count(Notice.NoticePath) == 2 && System.IO.File.Exists(Cache) && System.IO.File.Exists(Digest) && MD5HashFromFile.GetMD5HashFromFile(Cache) == System.IO.File.ReadAllText(Digest), "the new cache");
        Assert.Equal(File(4), System.IO.File.ReadAllText(Cache));

        // The panel stayed empty during the download, so the new cache is read explicitly to list
        // its four entries.
        Reader(rig).ReadTxt();
        Assert.Equal(4, Entries(rig));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void With_WebYes_0_the_stamp_check_does_nothing_and_a_cache_download_says_it_cannot_connect()
    {
        var rig = Title(webYes: 0);
        // Done still becomes true with WebYes 0, though no stamp is stored and no announcements
        // are requested.
        StampChecked(rig);
        Assert.False(rig.Prefs.HasKey(PrefKeys.Date));
        Assert.Equal(0, server.Count(Notice.NoticePath));

        // With no cache in the folder, opening the panel tries a download, which ends in the
        // connection error and leaves no file behind.
        rig.Game.Find<mainGui>().OpenNotice();
        rig.Until(() => rig.Errors.Contains("ERROR:Unable to connect to server"), "the connection error");
        Assert.False(System.IO.File.Exists(Cache));
        Assert.Equal(0, Entries(rig));
    }

    [Fact]
    public void A_stamp_that_cannot_be_fetched_changes_nothing_and_says_nothing()
    {
        server.Answer(NoticeDate.StampPath, "down for maintenance", 503);
        var rig = Title(s => s.SetInt(PrefKeys.Date, 2));
        rig.Game.Frames(1);
        // StampChecked cannot be used here because Done stays false. The test waits for the
        // request to arrive and then gives the game a second to react.
        rig.Until(() => server.Count(NoticeDate.StampPath) == 1, "the stamp request");
        rig.Game.Seconds(1);

        var check = rig.Game.Find<NoticeDate>();
        Assert.False(check.Done);
        Assert.Equal(2, rig.Prefs.GetInt(PrefKeys.Date));
        Assert.Equal(0, server.Count(Notice.NoticePath));
        Assert.DoesNotContain(rig.Errors, e => e.Contains("connect", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_shorter_than_its_length_is_not_read_and_the_panel_stays_empty()
    {
        server.Answer(Notice.NoticePath, File(2, length: 3));
        var rig = Title();
        StampChecked(rig);
        rig.Until(() => rig.Errors.Count > 0, "the download");
        rig.Game.Frames(2);
        // Assert.Single also proves that the bad file is reported once, with no second error from
        // the cache or the panel.
        Assert.Equal("the announcements from the server cannot be read: data[0] has 2 announcements, fewer than its length 3; the ones kept are left as they were", Assert.Single(rig.Errors));
        Assert.Equal(0, Entries(rig));
        Assert.False(Reader(rig).ok);

        // Not cached, and its stamp not taken: the next start asks for it again.
        Assert.False(System.IO.File.Exists(Cache));
        Assert.False(rig.Prefs.HasKey(PrefKeys.Date));
    }

    [Fact]
    public void A_long_list_makes_only_the_first_entries_and_draws_them_inside_its_view_above_the_Back_button()
    {
        // The file holds 50 announcements more than the panel lists. All titles are kept in the
        // reader, but entry objects are built only up to MaxListed, which limits the cost of a
        // very long file.
        server.Answer(Notice.NoticePath, File(AnnouncementFile.MaxListed + 50));
        var rig = Title();
        StampChecked(rig);
        var reader = Reader(rig);
        rig.Until(() => reader.ok, "the list");
        rig.Game.Seconds(1);
        Assert.Equal(AnnouncementFile.MaxListed, Entries(rig));
        Assert.Equal(AnnouncementFile.MaxListed + 50, reader.title.Length);
        Assert.Contains($"the panel lists the first {AnnouncementFile.MaxListed} of {AnnouncementFile.MaxListed + 50} announcements", rig.Infos);

        var view = ((RectTransform)reader.content!.Parent!).ScreenRect;
        var panel = rig.Game.Find<mainGui>().notifications!.Transform;
        var back = ((RectTransform)panel.Children.Single(c => c.GameObject.Name == "Back")).ScreenRect;
        Assert.False(view.Overlaps(back), $"the list's view {view} reaches the Back button {back}");
        int shown = 0;
        foreach (var item in UiDrawList.Collect(rig.Game.Engine).Where(i => i.Graphic.Transform.IsChildOf(reader.content!)))
        {
            // A graphic with no clip fails here, because null is not a Rect. The half unit of
            // slack below allows for rounding at the view's edges.
            var clip = Assert.IsType<Rect>(item.Clip);
            Assert.True(clip.XMin >= view.XMin - 0.5f && clip.YMin >= view.YMin - 0.5f && clip.XMax <= view.XMax + 0.5f && clip.YMax <= view.YMax + 0.5f, $"{clip} is not inside {view}");
            // An entry scrolled out of view is still in the draw list, so only those whose
            // rectangle meets the clip count as visible.
            shown += item.ScreenRect.Overlaps(clip) ? 1 : 0;
        }

        Assert.InRange(shown, 2, 40); // the first few entries (button and caption each) show; the rest are clipped away
    }

    [Fact]
    public void A_long_message_is_drawn_inside_its_view_above_the_Back_button()
    {
        string text = string.Concat(Enumerable.Repeat("The tide rises over the harbour and the lanterns come on one by one. ", 300));
        var doc = JsonNode.Parse(File(2))!;
        // Only the first English announcement is changed, since that is the one shown when the
        // panel opens. The sentence has 69 characters, so the message is 20,700 long.
        doc["data"]![0]!["notice"]![0]!["text"] = text;
        server.Answer(Notice.NoticePath, doc.ToJsonString());
        var rig = Title();
        StampChecked(rig);
        rig.Until(() => Reader(rig).ok, "the list");
        rig.Game.Seconds(1);

        var message = GameObject.FindWithTag("message")!.GetComponent<Text>()!;
        Assert.Equal(text, message.text);
        var view = ((RectTransform)message.Transform.Parent!).ScreenRect;
        var panel = rig.Game.Find<mainGui>().notifications!.Transform;
        var back = ((RectTransform)panel.Children.Single(c => c.GameObject.Name == "Back")).ScreenRect;
        Assert.False(view.Overlaps(back), $"the message's view {view} reaches the Back button {back}");
        var item = Assert.Single(UiDrawList.Collect(rig.Game.Engine), i => i.Graphic == message);
        // Without this the clip check would prove nothing, as a short text would fit the view
        // anyway.
        Assert.True(item.ScreenRect.Height > view.Height, "the message is long enough to need its view");
        Assert.Equal(view, Assert.IsType<Rect>(item.Clip));
    }

    [Fact]
    public void Resetting_the_list_empties_it_and_the_next_reading_builds_it_again()
    {
        var rig = Title();
        StampChecked(rig);
        var reader = Reader(rig);
        rig.Until(() => reader.ok, "the list");
        reader.ResetMessage();
        // The entries are counted a frame after the reset, not at once.
        rig.Game.Frames(1);
        Assert.Equal(0, Entries(rig));
        Assert.False(reader.ok || reader.first);

        // The list is rebuilt from the cache left by the download. The reset cleared both ok and
        // first, and first becoming true again shows that this reading counted as a fresh one.
        reader.ReadTxt();
        Assert.Equal(2, Entries(rig));
        Assert.True(reader.first);
    }
}
