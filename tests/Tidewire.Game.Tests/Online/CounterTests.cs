/*
 * Runs the title and startup scenes against a local server to check how play counts are fetched
 * and shown, and how wins and app starts are reported. GetNum fetches the counters, keeps them as
 * text and writes the Web preference: 1 after a usable answer, 0 after a failure. SetNum reads
 * that preference before it posts a won run, so a failed counter fetch also holds back reports.
 * Failures are recognised by the logged message, since GetNum reaches Done only when the fetch
 * succeeds or WebYes is 0.
 */
using System.Text.Json.Nodes;
using Tidewire.Game.Level.Prefs;
using Tidewire.Game.Online;
using Tidewire.Game.Tests.Menu;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Storage;

namespace Tidewire.Game.Tests.Online;

/// <summary>The play counters on the title, the won-run report and the app-open report, against a loopback server.</summary>
[Collection(MenuStatics.Name)]
public sealed class CounterTests : IDisposable
{
    readonly StudioStandIn server = new();

    /// <summary>
    /// Tests that need a bad answer replace this one before they start a rig.
    /// </summary>
    public CounterTests() => server.Answer(GetNum.CounterPath, Counters(5));

    public void Dispose() => server.Dispose();

    /// <summary>Entry i passes 10 + i times and is perfect i times; a sixth entry is ignored.</summary>
    static string Counters(int entries) => new JsonArray([.. Enumerable.Range(0, entries + 1).Select(i => (JsonNode)new JsonObject { ["pass"] = $"{10 + i}", ["perfect"] = $"{i}" })]).ToJsonString();

    /// <summary>
    /// Sets WebYes to 1 first and the test's own preferences after it, so a test can override the
    /// default.
    /// </summary>
    OnlineRig Title(Action<PreferenceStore>? prefs = null) => new("Title", server.Address, s =>
    {
        s.SetInt(PrefKeys.WebYes, 1);
        prefs?.Invoke(s);
    });

    static GetNum Counter(OnlineRig rig)
    {
        rig.Game.Frames(1);
        var counter = rig.Game.Find<GetNum>();
        // Ending on any error as well as on Done lets a failed fetch show up in the test's own
        // checks instead of as a timeout.
        rig.Until(() => counter.Done || rig.Errors.Count > 0, "the counter fetch");
        return counter;
    }

    /// <summary>
    /// Level n expects 10 + n passes and n perfects, so level 2 reads 12 and 2. With no language
    /// stored, or one without its own wording such as French, the line is English.
    /// </summary>
    [Theory]
    [InlineData(null, 0, "Pass:10  Perfect:0")]
    [InlineData("French", 4, "Pass:14  Perfect:4")]
    [InlineData("Chinese (Simplified)", 2, "通关：12  完美：2")]
    [InlineData("Chinese (Traditional)", 3, "通關：13  完美：3")]
    public void The_counters_show_for_the_level_in_view_in_the_players_language(string? language, int levelNum, string line)
    {
        var rig = Title(s =>
        {
            s.SetInt(PrefKeys.LevelNum, levelNum);
            if (language is not null)
            {
                s.SetString(PrefKeys.LanguageKey, language);
            }
        });
        var counter = Counter(rig);

        Assert.True(counter.Num!.ActiveSelf);
        Assert.Equal(line, counter.LevelNum!.text);
        // The preference was not set by this test, so the 1 was written by the successful fetch.
        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.Web));
        // GetNumLevel answers for any level, and in English even when the player's language is
        // Chinese.
        Assert.Equal("Pass:14  Perfect:4", counter.GetNumLevel(4));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_counter_line_follows_the_carousel()
    {
        var rig = Title();
        var counter = Counter(rig);
        rig.Game.Tap(Platform.Input.KeyCode.RightArrow);
        // Gives the carousel time to move from level 0 to level 1, whose counts are 11 and 1.
        rig.Game.Seconds(1);
        Assert.Equal("Pass:11  Perfect:1", counter.LevelNum!.text);
    }

    [Theory]
    [InlineData("WebYes 0", "ERROR:Unable to connect to server")]
    [InlineData("down", "错误：无法连接至服务器")]
    [InlineData("404", "錯誤：無法與伺服器連線")]
    [InlineData("four entries", "ERROR:Unable to connect to server")]
    [InlineData("not counts", "ERROR:Unable to connect to server")]
    public void Counters_that_cannot_be_used_stay_hidden_write_Web_0_and_say_so(string how, string error)
    {
        // A free port has no listener, so the connection itself fails and the server records no
        // request.
        string address = how == "down" ? $"http://127.0.0.1:{StudioStandIn.FreePort()}" : server.Address;
        switch (how)
        {
            case "404":
                server.Answer(GetNum.CounterPath, "gone", 404);
                break;
            case "four entries":
                server.Answer(GetNum.CounterPath, Counters(3).Replace(",{\"pass\":\"13\",\"perfect\":\"3\"}", "", StringComparison.Ordinal));
                break;
            case "not counts":
                // Valid JSON, but the counts are numbers where the client expects strings, and
                // there is a single entry.
                server.Answer(GetNum.CounterPath, "[{\"pass\":1,\"perfect\":2}]");
                break;
        }

        var rig = new OnlineRig("Title", address, s =>
        {
            s.SetInt(PrefKeys.WebYes, how == "WebYes 0" ? 0 : 1);
            // Starts at 1 so that the 0 checked below must have been written by the failure and
            // cannot be a default.
            s.SetInt(PrefKeys.Web, 1);
            // The failing cases also cover the languages of the error text: "down" uses simplified
            // Chinese, "404" traditional, the rest English.
            s.SetString(PrefKeys.LanguageKey, how switch { "down" => "Chinese (Simplified)", "404" => "Chinese (Traditional)", _ => "English" });
        });
        rig.Game.Frames(1);
        var counter = rig.Game.Find<GetNum>();
        rig.Until(() => rig.Errors.Contains(error), "the connection error");

        Assert.Equal(0, rig.Prefs.GetInt(PrefKeys.Web));
        Assert.False(counter.Num!.ActiveSelf);
        Assert.Equal(how == "WebYes 0", counter.Done);
        Assert.Equal(how == "down" ? 0 : 1, server.Count(GetNum.CounterPath)); // asked even while WebYes is 0
        // Empty text shows that a rejected answer left no counts behind.
        Assert.Equal("", counter.pass[0]);
    }

    [Fact]
    public void OtherNum_shows_the_English_line_of_the_level_it_is_given()
    {
        var rig = Title(s => s.SetString(PrefKeys.LanguageKey, "Chinese (Simplified)"));
        var counter = Counter(rig);
        var other = new GameObject("Other").AddComponent<OtherNum>();
        other.txt = new GameObject("Line").AddComponent<Platform.UI.Text>();
        // OtherNum has no counts of its own and reads them from this GetNum, which Counter has
        // already waited for.
        other.GetNum = counter;
        other.Get(4);
        Assert.Equal("Pass:14  Perfect:4", other.txt.text);
    }

    /// <summary>
    /// The new component is not stepped before it is returned, so a test can call Set at once. An
    /// empty key means the report carries the rig's key, as the first case of the next test shows.
    /// </summary>
    static SetNum Reporter(OnlineRig rig, string key = "")
    {
        rig.Game.Frames(1);
        var set = new GameObject("Report").AddComponent<SetNum>();
        set.id = "FirstLight";
        set.key = key;
        return set;
    }

    [Theory]
    [InlineData("", OnlineRig.Key)]
    [InlineData("level-key", "level-key")]
    public void A_won_run_is_reported_once_with_its_fields_in_order(string sceneKey, string sent)
    {
        server.Answer(SetNum.ReportPath, "counted");
        var rig = Title(s => s.SetInt(PrefKeys.Web, 1));
        var set = Reporter(rig, sceneKey);
        set.Set("yes", "yes");
        // Must be ignored, because one SetNum reports one run. The different first argument would
        // show up in the body or the fields if it were taken.
        set.Set("no", "yes");
        rig.Until(() => rig.Infos.Contains("counted"), "the report's answer in the log");
        // Leaves time for a second report to arrive, so that Assert.Single can catch it.
        rig.Game.Seconds(0.5);

        var report = Assert.Single(server.Requests, r => r.Path == SetNum.ReportPath);
        Assert.Equal("POST", report.Method);
        // The body is compared as a whole, which fixes the order of the fields as well as their
        // values.
        Assert.Equal($"key={sent}&id=FirstLight&perfect=yes&pass=yes", report.Body);
        Assert.Equal(("yes", "yes"), (set.perfect, set.pass));
    }

    [Fact]
    public void A_win_while_Web_is_0_is_not_reported_and_a_later_one_with_Web_1_is()
    {
        server.Answer(SetNum.ReportPath, "counted");
        var rig = Title(s => s.SetInt(PrefKeys.Web, 0));
        var set = Reporter(rig);
        // Web 0 from the start: the title's own fetch has not run yet.
        set.Set("no", "yes");
        // A skipped report must not use up the component's single report, or the second Set below
        // would send nothing.
        Assert.False(set.done);

        rig.Prefs.SetInt(PrefKeys.Web, 1);
        set.Set("no", "yes");
        Assert.True(set.done);
        rig.Until(() => server.Count(SetNum.ReportPath) == 1, "the report");
    }

    [Fact]
    public void A_report_the_server_refuses_is_logged_and_dropped()
    {
        server.Answer(SetNum.ReportPath, "wrong key", 403);
        var rig = Title(s => s.SetInt(PrefKeys.Web, 1));
        Reporter(rig).Set("no", "yes");
        // The refusal's text is logged as information, just like a successful answer.
        rig.Until(() => rig.Infos.Contains("wrong key"), "the refusal in the log");
        rig.Game.Seconds(1);
        // Still one request a second later, so a refused report is not sent again.
        Assert.Equal(1, server.Count(SetNum.ReportPath));
        Assert.DoesNotContain(rig.Errors, e => e.Contains("wrong key", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_start_sends_one_open_report_with_id_0_and_asks_the_echo_service()
    {
        server.Answer(SetOpen.ReportPath, "ok");
        // A version that is not accepted keeps the screen, so the report's answer is seen there.
        server.Answer(LoadLevel.VersionPath, "{\"android\":{\"version\":\"9\",\"canver\":\"9\",\"en\":\"\"}}");
        var rig = new OnlineRig("Startup", server.Address);
        rig.Until(() => rig.Infos.Contains("ok"), "the open report's answer");

        var report = Assert.Single(server.Requests, r => r.Path == SetOpen.ReportPath);
        // Splitting at & and = is enough because the values are form-encoded and cannot contain
        // either sign.
        var fields = report.Body.Split('&').Select(f => f.Split('=')).ToArray();
        Assert.Equal(["key", "id", "name", "code", "platform"], fields.Select(f => f[0]));
        // The device name arrives with its spaces written as plus signs: "Test Model 7" becomes
        // "Test+Model+7".
        Assert.Equal([OnlineRig.Key, "0", "Test+Model+7"], fields.Take(3).Select(f => f[1]));
        Assert.Equal(Platform.Hosting.Application.DeviceUniqueIdentifier, fields[3][1]);
        // EscapeDataString writes a space as %20 while the form body uses a plus sign, so the
        // expected text is converted before the comparison.
        Assert.Equal(Uri.EscapeDataString(Platform.Hosting.Application.OperatingSystem).Replace("%20", "+", StringComparison.Ordinal), fields[4][1]);
        rig.Until(() => server.Count("/ip") == 1, "the echo request");
    }
}
