/*
 * Checks what a practice run leaves behind when it ends. The report test plays whole runs in the
 * simulator against a loopback studio server. The others use a GameRig that enters the level with
 * a pending PracticeChoice, as the picker would, and then look at the panel, the restart and the
 * way back. Points and song times come from the level generator through FirstLevelPractice, so the
 * expected positions follow the level's script.
 */
using Tidewire.Game.Level;
using Tidewire.Game.Level.Practice;
using Tidewire.Game.Online;
using Tidewire.Game.Tests.Menu;
using Tidewire.Game.Tests.Online;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Input;
using Tidewire.Runner.Simulation;
using static Tidewire.Game.Tests.Practice.FirstLevelPractice;

namespace Tidewire.Game.Tests.Practice;

/// <summary>How a practice run ends: no report to the studio, its own panel, a restart at the point by one key, back to the picker.</summary>
[Collection(MenuStatics.Name)]
public sealed class PracticeEndTests
{
    /// <summary>
    /// The first level's id in a PracticeChoice and in the picker's list of levels; the last test
    /// finds its row by it.
    /// </summary>
    const int FirstLevelScene = 5;

    [Fact]
    public void A_won_practice_run_sends_no_report_where_a_won_normal_run_sends_one()
    {
        using var server = new StudioStandIn();
        server.Answer(SetNum.ReportPath, "counted");
        string prefs = SeededPrefs(out _);
        // Passed as BeforeFrame to both runs, so both would report to the same server. It replaces
        // the settings once, on frame 1.
        void Studio(Platform.Engine engine, int frame)
        {
            if (frame == 1)
            {
                Application.Settings = new AppSettings { WebServer = server.Address, ApiServer = server.Address, IpEchoService = server.Address + "/ip", AccessKey = OnlineRig.Key };
            }
        }

        // The length is the song time left from crown3 to the finish plus 6 s of margin; at speed
        // 100 song time and run time are the same.
        var practice = Run("crown3", 100, Generator.FinishTime - TimeOf("crown3") + 6, 55, prefs, beforeFrame: Studio);
        Assert.True((bool)practice.Line!["won"]!);

        // Uses the same preference file, whose seeded counters make a won run reportable, so
        // practice is the difference that matters.
        var normal = new Simulator(SimulateOptions.Parse([FirstLevelPractice.Scene, "--autoplay", "--seconds", "80", "--fps", "55", "--prefs", prefs])) { BeforeFrame = Studio }.Run();
        Assert.True((bool)normal.Line!["won"]!);
        var limit = DateTime.UtcNow.AddSeconds(20);
        // The report is sent over real HTTP and can arrive after the run has returned. If none
        // comes within 20 s the loop just ends and the Assert.Single below fails.
        while (server.Count(SetNum.ReportPath) == 0 && DateTime.UtcNow < limit)
        {
            Thread.Sleep(20);
        }

        // The normal run's report arrived, long after the practice run ended: that one sent none.
        var report = Assert.Single(server.Requests, r => r.Path == SetNum.ReportPath);
        Assert.Contains("id=FirstLight", report.Body, StringComparison.Ordinal);
    }

    static GameRig PracticeRig(string point, int speed)
    {
        var rig = new GameRig("SelectLevel");
        rig.Frames(2);
        // The choice has to be pending before the scene loads, since the level picks it up as it
        // starts. The frames after the load let it move the line and the song to the point.
        PracticeSession.Current.Pending = new PracticeChoice(FirstLevelScene, point, speed);
        rig.Engine.Scenes.LoadScene(FirstLevelPractice.Scene);
        rig.Frames(2);
        return rig;
    }

    /// <summary>
    /// Compares the line's X and Z and the song's position with the generator's values for the
    /// point. It holds only while the run still waits for its first tap.
    /// </summary>
    static void AssertAtPoint(GameRig rig, string point)
    {
        var at = Generator.Path.PositionAt(TimeOf(point));
        var line = rig.Find<MainLine>();
        Assert.Equal(at.X, line.Transform.Position.X, 3);
        Assert.Equal(at.Z, line.Transform.Position.Z, 3);
        Assert.Equal(TimeOf(point), line.start_audio!.TimeAsDouble, 4);
    }

    [Fact]
    public void A_death_shows_the_practice_panel_not_the_revive_or_the_result_and_R_starts_again_at_the_point_with_the_same_slowed_song()
    {
        var rig = PracticeRig("crown2", 85);
        // Sorted "key=value" strings make the later comparison independent of the order in which
        // the store lists its entries.
        var stored = rig.Prefs.Snapshot().OrderBy(p => p.Key).Select(p => $"{p.Key}={p.Value}").ToList();
        var clip = rig.Find<MainLine>().start_audio!.Clip!;
        Assert.Equal(0.85, clip.Tempo, 6);
        AssertAtPoint(rig, "crown2");

        // Two start taps, then none: the line runs straight off at the next corner.
        rig.Tap(KeyCode.UpArrow);
        rig.Seconds(1.2);
        rig.Tap(KeyCode.UpArrow);
        var panel = rig.Find<PracticeRun>().Panel!;
        rig.Until(() => panel.ActiveSelf, 10, "the practice panel");
        var line = rig.Find<MainLine>();
        Assert.False(line.isAlive);
        // The crown at the point was picked on the way, so a normal run would offer the revive here.
        Assert.NotNull(line.Crown1);
        Assert.False(line.ContinueTab!.ActiveSelf);
        Assert.False(line.OverTab!.ActiveSelf);
        Assert.Equal(stored, rig.Prefs.Snapshot().OrderBy(p => p.Key).Select(p => $"{p.Key}={p.Value}"));
        // The run was recorded as every run is, but a practice run is not kept as the level's replay.
        var recorder = Assert.IsType<Game.Level.Replay.LineReplay>(Game.Level.Replay.LineReplay.Current);
        Assert.Null(recorder.Finished);
        Assert.False(File.Exists(Game.Level.Replay.ReplayStore.LastPath("FirstLight")));

        rig.Tap(KeyCode.R);
        rig.Frames(2);
        AssertAtPoint(rig, "crown2");
        // The restart must reuse the very same slowed clip object, not merely one with an equal
        // tempo.
        Assert.Same(clip, rig.Find<MainLine>().start_audio!.Clip);
        Assert.Equal(0.85f, Platform.Timing.Time.TimeScale, 4);
        Assert.False(rig.Find<PracticeRun>().Panel!.ActiveSelf);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_panels_practice_menu_button_goes_back_to_the_picker_on_the_same_point_and_speed()
    {
        var rig = PracticeRig("section4", 70);
        // Ends the run directly, so the panel appears without a death having to be played out.
        rig.Find<PracticeRun>().RunEnded(false);
        rig.Frames(2);
        rig.Click("Picker");
        rig.Until(() => rig.Scene == "SelectLevel", 10, "the level-selection screen");
        rig.Frames(2);
        var picker = rig.Find<Game.Menu.PracticePicker>();
        Assert.True(picker.IsOpen);
        Assert.Equal("section4", picker.Levels.Single(l => l.Scene == FirstLevelScene).Labels[picker.Row]);
        // The speeds are listed as 100, 85, 70, so 70 has index 2.
        Assert.Equal(2, picker.SpeedIndex);
        // The slowed time scale is global and would slow the menus too if it were not put back to
        // 1.
        Assert.Equal(1f, Platform.Timing.Time.TimeScale);
        Assert.Empty(rig.Errors);
    }
}
