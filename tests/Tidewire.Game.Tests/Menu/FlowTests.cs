/*
 * Plays the headless game through whole journeys between boot scene, title, level selection and
 * first level, and checks what the player sees, what is stored and what is logged. Tests built on
 * GameRig move time on by hand: they tap a key, run frames until a condition holds, then assert.
 * IntoFirstLevel and StartAutoplay hold the opening steps and run in that order. Two tests hand
 * timed key events to a Simulator instead and judge the run by its report.
 */
using Tidewire.Game.Level;
using Tidewire.Game.Menu;
using Tidewire.Platform.Input;
using Tidewire.Platform.Loading;
using Tidewire.Platform.Scenes;
using Tidewire.Runner.Simulation;

namespace Tidewire.Game.Tests.Menu;

/// <summary>The game from launch to a level and back, as a player goes through it, headless.</summary>
[Collection(MenuStatics.Name)]
public class FlowTests
{
    /// <summary>Boots, waits for the title, starts the carousel's level with Return and waits for its line.</summary>
    static (GameRig Rig, MainLine Line) IntoFirstLevel()
    {
        var rig = new GameRig();
        rig.Until(() => rig.Scene == "Title", 2, "the boot step loading the title");
        rig.Frames(2);
        rig.Tap(KeyCode.Return);
        // The tap has already run the frame that saw Return, so the overlay must be up at once,
        // before the level's scene is loaded.
        Assert.NotNull(LoadingScreen.Active);
        rig.Until(() => rig.Scene == "FirstLight", 3, "the level loading behind the overlay");
        rig.Frames(1);
        return (rig, rig.Find<MainLine>());
    }

    /// <summary>
    /// Two taps start a run: the first arms the line, the second, 1.1 s later, sets it going. AUTO
    /// is set beforehand so that the line steers itself from the start.
    /// </summary>
    static void StartAutoplay(GameRig rig, MainLine line)
    {
        line.AUTO = true;
        rig.Tap(KeyCode.UpArrow);
        rig.Seconds(1.1);
        rig.Tap(KeyCode.UpArrow);
        Assert.True(line.start);
    }

    [Fact]
    public void Launch_to_title_to_a_won_level_and_back_shows_the_new_best_on_the_title()
    {
        var (rig, line) = IntoFirstLevel();
        Assert.Equal(["newBegin", "Title", "FirstLight"], rig.Visited);
        // The overlay outlived the switch and removes itself once the level shows.
        rig.Until(() => SceneObject.FindObjectsOfType<LoadingOverlay>().Count == 0, 1, "the overlay going away");

        StartAutoplay(rig, line);
        rig.Until(() => line.OverTab!.ActiveSelf, 90, "the result panel after the win");
        Assert.True(line.Win);
        rig.Seconds(1);
        rig.Tap(KeyCode.Escape);
        rig.Until(() => rig.Scene == "Title", 3, "leaving to the title");
        rig.Frames(2);

        var gui = rig.Find<mainGui>();
        Assert.Equal("100%", gui.percent!.text);
        Assert.Equal("10/10", gui.gem!.text);
        Assert.All(gui.Crown, c => Assert.Same(gui.cfull, c!.Texture));
        Assert.Equal("true", rig.Prefs.GetString("FirstLight_Wined"));
        Assert.Equal(3, rig.Prefs.GetInt("FirstLight_Crown"));
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, rig.Prefs.GetInt("levelNum", -1));
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_result_panel_buttons_replay_the_level_and_leave_to_the_title_when_clicked()
    {
        var rig = new GameRig("FirstLight");
        rig.Frames(2);
        var line = rig.Find<MainLine>();
        line.GameOver(false, false);
        rig.Until(() => rig.Object("OverTab").ActiveSelf, 5, "the result panel after a death");
        rig.Seconds(1);

        rig.Click("PlayAgain");
        // The scene's name is the same before and after a replay, so the wait counts loads: the
        // rig's own first load makes one, the replay two.
        rig.Until(() => rig.Visited.Count == 2, 2, "the replay");
        Assert.Equal(["FirstLight", "FirstLight"], rig.Visited);

        rig.Frames(2);
        // The reload built a new MainLine, so it is looked up again; the one held above belongs to
        // the scene that is gone.
        rig.Find<MainLine>().GameOver(false, false);
        rig.Until(() => rig.Object("OverTab").ActiveSelf, 5, "the result panel again");
        rig.Seconds(1);
        rig.Click("Leave");
        rig.Until(() => rig.Scene == "Title", 3, "leaving to the title");
    }

    [Fact]
    public void Escape_after_the_first_tap_withdraws_it_and_a_second_escape_goes_back_to_the_menu()
    {
        var (rig, line) = IntoFirstLevel();
        rig.Tap(KeyCode.UpArrow);
        rig.Seconds(0.5);
        Assert.True(line.touch_start);

        rig.Tap(KeyCode.Escape);
        Assert.False(line.touch_start);
        // Escape clears touch_start in the frame that sees it, but done can stay set while the
        // platform rises, so the second Escape waits for that.
        rig.Until(() => !line.done, 5, "the start platform rising back");
        Assert.Equal("FirstLight", rig.Scene);
        Assert.False(line.start);

        rig.Tap(KeyCode.Escape);
        rig.Until(() => rig.Scene == "Title", 3, "leaving to the title");
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void Launch_to_level_selection_then_space_on_a_level_not_shipped_errs_once_and_stays()
    {
        var rig = new GameRig();
        // Five entries keep the title and level-selection scenes this test still has to load and
        // cut off scene 6, which it asks for.
        rig.ShipOnlyFirstScenes(5);
        rig.Until(() => rig.Scene == "Title", 2, "the title");
        rig.Frames(2);
        // Two steps bring the carousel to position 2. Level selection counts from 1, so its level
        // 2 is a different level, and the error text shows which of the two was started.
        rig.Tap(KeyCode.RightArrow);
        rig.Seconds(0.3);
        rig.Tap(KeyCode.RightArrow);
        rig.Seconds(0.3);
        rig.Click("LevelsButton");
        rig.Until(() => rig.Scene == "SelectLevel", 2, "the level-selection screen");
        rig.Frames(2);
        rig.Tap(KeyCode.RightArrow);
        Assert.Equal(2, rig.Find<LevelControl>().NowLevelID);

        rig.Tap(KeyCode.Space);
        rig.Seconds(1);
        Assert.Equal("SelectLevel", rig.Scene);
        Assert.Single(rig.Errors);
        // The level chosen on this screen (Shelter, scene 6), not the carousel's (The Crisis, scene 7).
        Assert.Contains("scene number 6 is not in the scene list", rig.Errors[0], StringComparison.Ordinal);
        Assert.Equal(2, rig.Prefs.GetInt("levelNum"));
        Assert.Equal("2", rig.Prefs.GetString("ButtonName"));
        // Every level shown so far got its keys on first display, and only those.
        Assert.Equal("false", rig.Prefs.GetString("shelter_Wined"));
        Assert.Equal("false", rig.Prefs.GetString("crisis_Wined"));
        Assert.False(rig.Prefs.HasKey("city_Wined"));
    }

    [Fact]
    public void Ten_pauses_and_resumes_leave_the_song_and_the_line_within_a_millisecond_and_the_level_is_still_won()
    {
        var taps = new List<ScriptedEvent>();
        for (int i = 0; i < 10; i++)
        {
            // Pauses come at 6, 11 and so on up to 51 s, with the last resume at 52.3 s, which
            // leaves the rest of the 95 s for the win.
            double at = 6 + (i * 5);
            taps.Add(new ScriptedEvent { Time = at, Key = KeyCode.Escape, Press = true });
            taps.Add(new ScriptedEvent { Time = at + 0.02, Key = KeyCode.Escape, Press = false });
            // Resumed by Escape, the up arrow and the resume key in turn, after a pause of 1.3 s.
            var resume = i % 2 == 0 ? KeyCode.Escape : KeyCode.UpArrow;
            // Even turns resume with Escape and odd ones with the up arrow: i = 0 gives Escape at
            // 7.3 s, i = 1 the up arrow at 12.3 s.
            taps.Add(new ScriptedEvent { Time = at + 1.3, Key = resume, Press = true });
            taps.Add(new ScriptedEvent { Time = at + 1.32, Key = resume, Press = false });
        }

        int paused = 0;
        var sim = new Simulator(SimulateOptions.Parse(["FirstLight", "--autoplay", "--seconds", "95"]))
        {
            BeforeFrame = (engine, _) =>
            {
                if (Platform.Scenes.GameObject.Find("MainLine")?.GetComponent<MainLine>() is { Pause: true })
                {
                    paused++;
                }
            },
        };
        sim.ExtraInput.AddRange(taps);
        var report = sim.Run();

        Assert.Empty(report.Errors);
        Assert.True((bool)report.Line!["won"]!);
        Assert.InRange((double)report.Line["drift"]!, -0.001, 0.001);
        // A pause of 1.3 s is 78 frames at 60 a second, so ten make about 780, between the bounds
        // of 700 and 850.
        Assert.InRange(paused, 10 * 70, 10 * 85);
    }

    [Fact]
    public void The_boot_scene_shows_its_picture_for_a_second_then_the_title()
    {
        var rig = new GameRig();
        rig.Frames(1);
        Assert.Equal("newBegin", rig.Scene);
        Assert.True(rig.Object("Loading").ActiveInHierarchy);
        // With the frame above this makes about 0.92 s, just short of the second; the wait below
        // ends near 1.2 s.
        rig.Seconds(0.9);
        Assert.Equal("newBegin", rig.Scene);
        rig.Until(() => rig.Scene == "Title", 0.3, "the title after the boot picture");
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void Simulate_runs_the_whole_flow_through_its_scene_changes_and_reports_them()
    {
        var sim = new Simulator(SimulateOptions.Parse(["newBegin", "--autoplay", "--seconds", "92"]));
        // Return comes at 2 s, once the boot second is over and the title is up; Escape at 88 s,
        // after the win, leaves 4 s to get back to the title.
        sim.ExtraInput.AddRange(
        [
            new ScriptedEvent { Time = 2.0, Key = KeyCode.Return, Press = true },
            new ScriptedEvent { Time = 2.05, Key = KeyCode.Return, Press = false },
            new ScriptedEvent { Time = 88.0, Key = KeyCode.Escape, Press = true },
            new ScriptedEvent { Time = 88.05, Key = KeyCode.Escape, Press = false },
        ]);
        var report = sim.Run();

        Assert.Empty(report.Errors);
        Assert.Equal(["newBegin", "Title", "FirstLight", "Title"], report.ScenesVisited);
        Assert.Equal("Title", report.ActiveScene);
        Assert.True((bool)report.Line!["won"]!);
        Assert.Equal(3, (int)report.Line["crowns"]!);
        Assert.Equal("true", (string?)report.Prefs["FirstLight_Wined"]);
        var json = System.Text.Json.Nodes.JsonNode.Parse(report.ToJson())!;
        Assert.Equal("Title", (string?)json["activeScene"]);
        Assert.Equal(4, json["scenesVisited"]!.AsArray().Count);
    }
}
