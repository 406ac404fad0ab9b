/*
 * Runs the Startup scene headless against a real HTTP server on a loopback port and checks what
 * its version document makes the screen do. A test sets the server's answer, builds a rig, runs
 * one frame so that the request goes out, then polls LoadLevel with Until, because the answer
 * takes real time. The field y is the marker waited on: 2 until an answer is read, 1 while the
 * matching is held back, 0 once it has run. The rig writes static settings, so the class shares a
 * test collection with the menu tests and does not run in parallel with them.
 */
using System.Text.Json.Nodes;
using Tidewire.Game.Level.Prefs;
using Tidewire.Game.Online;
using Tidewire.Game.Tests.Menu;
using Tidewire.Platform.Storage;

namespace Tidewire.Game.Tests.Online;

/// <summary>The start-up screen against a studio server on a loopback port.</summary>
[Collection(MenuStatics.Name)]
public sealed class VersionCheckTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has its own port,
    /// answers and request list, and request counts start from zero.
    /// </summary>
    readonly StudioStandIn server = new();

    public void Dispose() => server.Dispose();

    /// <summary>
    /// The version member is the current version, canver the accepted ones joined by "|". The three
    /// notes differ so that a test can tell which language was picked.
    /// </summary>
    static string Document(string version, string canver) => new JsonObject
    {
        ["android"] = new JsonObject
        {
            ["version"] = version,
            ["en"] = "Faster menus.",
            ["cn"] = "菜单更快。",
            ["cntw"] = "選單更快。",
            ["canver"] = canver,
            ["build"] = 12, // other members are not read
        },
    }.ToJsonString();

    OnlineRig Startup(string version, string canver, Action<PreferenceStore>? prefs = null)
    {
        server.Answer(LoadLevel.VersionPath, Document(version, canver));
        return new OnlineRig("Startup", server.Address, prefs);
    }

    /// <summary>
    /// The index picks one status text: 0 while the answer is awaited, 1 when it has been read, 2
    /// when the player may go on, 3 when the installed version is refused.
    /// </summary>
    static bool Shown(LoadLevel check, int status) => check.text[status]!.ActiveSelf;

    [Fact]
    public void An_accepted_current_version_shows_the_statuses_in_turn_and_goes_on_to_newBegin()
    {
        var rig = Startup(OnlineRig.Version, "1.3.0|" + OnlineRig.Version);
        rig.Game.Frames(1);
        var check = rig.Game.Find<LoadLevel>();
        Assert.Equal("v" + OnlineRig.Version, check.Ver!.text);
        Assert.Equal("Test Model 7", check.DeviceModel!.text);
        Assert.True(Shown(check, 0));

        // Waits for y to leave 2 and not for an exact 1, since the matching may already have taken
        // it on to 0 by the time the condition is looked at.
        rig.Until(() => check.y != 2, "the answer");
        Assert.Equal(["1.3.0", OnlineRig.Version], check.canVer);
        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.WebYes));
        Assert.False(check.updatetab!.ActiveSelf);

        rig.Until(() => rig.Game.Visited.Contains("Title"), "the title");
        // The whole list is compared, so a scene loaded twice or out of order fails too. newBegin
        // leads on to Title without any input from the test.
        Assert.Equal(["Startup", "newBegin", "Title"], rig.Game.Visited);
        Assert.Equal(1, server.Count(LoadLevel.VersionPath));
        Assert.Empty(rig.Errors);
    }

    [Theory]
    [InlineData(null, "Faster menus.")]
    [InlineData("English", "Faster menus.")]
    [InlineData("French", "Faster menus.")]
    [InlineData("Chinese (Simplified)", "菜单更快。")]
    [InlineData("Chinese (Traditional)", "選單更快。")]
    public void A_different_current_version_opens_the_update_window_with_notes_in_the_players_language(string? language, string notes)
    {
        // The server's version differs from the installed 1.4.0, which opens the window, while the
        // accepted list still holds 1.4.0, which lets the game go on. The two decisions are
        // independent.
        var rig = Startup("2.0.0", "2.0.0|" + OnlineRig.Version, s =>
        {
            // With null the preference stays unset. That case and French, for which the document
            // has no notes, both expect the English text.
            if (language is not null)
            {
                s.SetString(PrefKeys.LanguageKey, language);
            }
        });
        rig.Game.Frames(1);
        var check = rig.Game.Find<LoadLevel>();
        rig.Until(() => check.y == 0, "the matching");

        Assert.True(check.updatetab!.ActiveSelf);
        Assert.Equal(notes, check.UpdateContent!.text);
        Assert.Equal(OnlineRig.Version, check.localver!.text);
        Assert.Equal("2.0.0", check.cloudver!.text);
        Assert.True(check.One!.ActiveSelf);
        // The installed version is still accepted: the game goes on under the window.
        rig.Until(() => rig.Game.Scene == "newBegin", "newBegin");
    }

    [Theory]
    [InlineData("0.9|1.0")]
    [InlineData("")]
    [InlineData(" 1.4.0|1.4.0 ")]
    [InlineData("1.4")]
    public void A_version_the_server_no_longer_accepts_stops_on_its_message(string canver)
    {
        // The current version equals the installed one, so the accepted list alone causes the
        // refusal. Entries must match exactly: " 1.4.0|1.4.0 " splits into two entries that each
        // keep a space, and "1.4" is only the beginning of 1.4.0.
        var rig = Startup(OnlineRig.Version, canver);
        rig.Game.Frames(1);
        var check = rig.Game.Find<LoadLevel>();
        rig.Until(() => check.y == 0, "the matching");
        // Gives a wrong scene change time to happen; checked at once, the scene would still be
        // Startup either way.
        rig.Game.Seconds(2);

        Assert.True(Shown(check, 3));
        Assert.False(Shown(check, 1));
        Assert.False(Shown(check, 2));
        Assert.Equal("Startup", rig.Game.Scene);
        Assert.Equal(["Startup"], rig.Game.Visited);
        // WebYes records that the server could be read, not that the version was accepted.
        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.WebYes));
    }

    [Theory]
    [InlineData("down")]
    [InlineData("500")]
    [InlineData("not the document")]
    public void A_server_that_cannot_be_read_lets_the_player_go_on_with_WebYes_0(string how)
    {
        string address = server.Address;
        if (how == "down")
        {
            address = $"http://127.0.0.1:{StudioStandIn.FreePort()}";
        }
        else
        {
            // The 500 case fails by its status. The other sends valid JSON with status 200, but
            // its version is a number and the remaining members are absent.
            server.Answer(LoadLevel.VersionPath, how == "500" ? "oops" : "{\"android\":{\"version\":3}}", how == "500" ? 500 : 200);
        }

        // WebYes starts as 1, so the 0 expected below must have been written by the failed check.
        var rig = new OnlineRig("Startup", address, s => s.SetInt(PrefKeys.WebYes, 1));
        rig.Game.Frames(1);
        var check = rig.Game.Find<LoadLevel>();
        rig.Until(() => rig.Game.Scene == "newBegin", "newBegin");

        Assert.Equal(0, rig.Prefs.GetInt(PrefKeys.WebYes));
        Assert.StartsWith("Unable to connect to server", Assert.Single(rig.Errors), StringComparison.Ordinal);
        Assert.False(Shown(check, 0));
        Assert.True(Shown(check, 2));
        // No answer was read, so y never leaves its waiting value even though the game has moved
        // on.
        Assert.Equal(2, check.y);
    }

    [Fact]
    public void A_check_object_active_at_start_makes_no_request_and_keeps_WebYes()
    {
        var rig = Startup(OnlineRig.Version, OnlineRig.Version, s => s.SetInt(PrefKeys.WebYes, 1));
        // Switched on before the first frame, which is when the screen decides whether to send its
        // request.
        rig.Game.Find<LoadLevel>().check!.SetActive(true);
        rig.Game.Seconds(1);
        // Enough real time for an answer that was asked for to arrive.
        Thread.Sleep(300);
        rig.Game.Seconds(1);

        Assert.Equal(0, server.Count(LoadLevel.VersionPath));
        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.WebYes));
        Assert.Equal("Startup", rig.Game.Scene);
    }

    [Fact]
    public void The_matching_waits_while_the_check_object_is_active_and_runs_once_after()
    {
        var rig = Startup(OnlineRig.Version, OnlineRig.Version);
        rig.Game.Frames(1);
        var check = rig.Game.Find<LoadLevel>();
        // Here the first frame has already run, so the request is on its way and only the matching
        // is held back.
        check.check!.SetActive(true);
        rig.Until(() => check.y == 1, "the answer");
        // One more second of frames shows that y stays at 1 for as long as the object is active.
        rig.Game.Seconds(1);
        Assert.Equal(1, check.y);
        Assert.True(Shown(check, 1));
        Assert.Equal("Startup", rig.Game.Scene);

        check.check.SetActive(false);
        rig.Game.Frames(1);
        Assert.Equal(0, check.y);
        Assert.True(Shown(check, 2));
        rig.Until(() => rig.Game.Scene == "newBegin", "newBegin");
    }

    [Fact]
    public void The_update_window_pages_follow_their_buttons_and_closing_waits_0_7_s()
    {
        var rig = Startup("2.0.0", OnlineRig.Version);
        rig.Game.Frames(1);
        var check = rig.Game.Find<LoadLevel>();
        check.check!.SetActive(true); // stay on the screen
        rig.Until(() => check.updatetab!.ActiveSelf, "the update window");

        // Exactly one of the three pages is active after each call, hence the comparison of all
        // three flags together. CancelUpdate from the first page ends on the same third page as
        // Cancel2Update from the second.
        check.SelectUpdate();
        Assert.Equal((false, true, false), (check.One!.ActiveSelf, check.Two!.ActiveSelf, check.Three!.ActiveSelf));
        check.Cancel2Update();
        Assert.Equal((false, false, true), (check.One.ActiveSelf, check.Two.ActiveSelf, check.Three.ActiveSelf));
        check.ResetUpdate();
        Assert.Equal((true, false, false), (check.One.ActiveSelf, check.Two.ActiveSelf, check.Three.ActiveSelf));
        check.CancelUpdate();
        Assert.Equal((false, false, true), (check.One.ActiveSelf, check.Two.ActiveSelf, check.Three.ActiveSelf));

        check.EscWindow();
        // The two waits bracket the delay: at 0.6 s the window is still open, at 0.6 + 0.2 = 0.8 s
        // it has closed.
        rig.Game.Seconds(0.6);
        Assert.True(check.updatetab!.ActiveSelf);
        rig.Game.Seconds(0.2);
        Assert.False(check.updatetab.ActiveSelf);
        Assert.True(check.Three.ActiveSelf); // the page stays as it was inside the hidden window
    }
}
