/*
 * Plays the first level through the simulator and checks the report's line values and stored
 * preferences. Run builds the options and starts the simulation; PlayByHand adds the start taps
 * and a LevelPlayer that taps the turns, and DieAfterSecondCrown builds on that to miss a turn and
 * answer the revive offer. The generator that supplies the turn times is created once and shared,
 * while each run has its own player and report. One test plays nothing and compares the scene file
 * with fresh generator output.
 */
using System.Text.Json.Nodes;
using Tidewire.Game.Level;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;
using Tidewire.Runner.LevelGen;
using Tidewire.Runner.Simulation;

namespace Tidewire.Game.Tests.Levels;

/// <summary>The first level, played end to end headless: by autoplay, by taps with timing errors, with a revive and without.</summary>
public sealed class FirstLevelTests
{
    const string Scene = "FirstLight";
    static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    static readonly Lazy<LevelGenCommand.Result> Level = new(() =>
        LevelGenCommand.Generate(Path.Combine(Content, "levels", "first-light.level.json"), Content));

    static LevelGenerator Generator => Level.Value.Generator;

    /// <summary>
    /// A null beforeFrame leaves the run without input from the test, so such callers pass
    /// --autoplay in extra.
    /// </summary>
    static SimulationReport Run(double fps, Action<Engine, int>? beforeFrame, params string[] extra)
    {
        var options = SimulateOptions.Parse([Scene, "--seconds", "82", "--fps", fps.ToString(System.Globalization.CultureInfo.InvariantCulture), .. extra]);
        return new Simulator(options) { BeforeFrame = beforeFrame }.Run();
    }

    static JsonObject LineOf(SimulationReport r) => r.Line ?? throw new InvalidOperationException("the scene has no line");

    [Fact]
    public void The_committed_scene_is_what_the_generator_makes_of_the_script()
    {
        var committed = File.ReadAllText(Path.Combine(Content, "scenes", "levels", "first-light.scene.json"));
        // Compares the text exactly, so a change to the script, the generator or the writer's
        // formatting requires the scene file to be generated again.
        Assert.Equal(SceneWriter.Write(Level.Value.Scene), committed);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void Autoplay_wins_with_every_diamond_and_crown_and_the_song_keeps_time(double fps)
    {
        var report = Run(fps, null, "--autoplay");
        var line = LineOf(report);
        Assert.Empty(report.Errors);
        Assert.True((bool)line["won"]!);
        Assert.Equal(100, (int)line["percentage"]!);
        Assert.Equal(10, (int)line["diamonds"]!);
        Assert.Equal(3, (int)line["crowns"]!);
        Assert.Equal(0, (int)line["deaths"]!);
        // Holds at both frame rates, so the drift must not grow with the length of a frame.
        Assert.InRange((double)line["drift"]!, -0.001, 0.001);
        Assert.Equal("true", (string)report.Prefs["FirstLight_Wined"]!);
        Assert.Equal(3, (int)report.Prefs["FirstLight_Crown"]!);
    }

    /// <summary>A run tapped by hand: two start taps on the screen, then one tap per corner.</summary>
    static SimulationReport PlayByHand(LevelPlayer player, Action<Engine, MainLine, LevelPlayer>? watch = null)
    {
        return Run(60, (engine, frame) =>
        {
            // The start taps are sent apart from the player, which is not called on these frames.
            if (frame is 6 or 72)
            {
                player.Tap(engine);
                return;
            }

            var line = GameObject.Find("MainLine")!.GetComponent<MainLine>()!;
            // Runs before the player acts, so a pause or a cleared Skip set by watch already
            // applies to this frame.
            watch?.Invoke(engine, line, player);
            player.BeforeFrame(engine);
        });
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Taps_off_the_beat_by_up_to_60_ms_still_win(int seed)
    {
        var random = new Random(seed);
        // Spreads the errors over -0.06 to 0.06 s: a random 0.75 gives 0.03 s late. They are drawn
        // up front from a fixed seed, so a turn has the same error whenever it is asked for and a
        // failure can be repeated. The level must not have more than 200 turns, or the lookup runs
        // out of range.
        var errors = Enumerable.Range(0, 200).Select(_ => (random.NextDouble() * 0.12) - 0.06).ToArray();
        var player = new LevelPlayer(Generator, i => errors[i]);
        var report = PlayByHand(player);
        var line = LineOf(report);
        Assert.Empty(report.Errors);
        // Makes sure that the win came with every turn tapped, and not with some of them left out.
        Assert.Equal(Generator.TurnTimes.Count, player.TurnsMade);
        Assert.True((bool)line["won"]!, $"seed {seed}: lost at {line["percentage"]}%");
        Assert.Equal(10, (int)line["diamonds"]!);
    }

    [Theory]
    [InlineData(-0.07)]
    [InlineData(0.07)]
    public void Every_turn_tolerates_a_constant_error_beyond_60_ms(double error)
    {
        var player = new LevelPlayer(Generator, _ => error);
        var report = PlayByHand(player);
        Assert.True((bool)LineOf(report)["won"]!, $"lost with every turn {error * 1000:0} ms off");
    }

    [Fact]
    public void A_missed_turn_ends_the_run()
    {
        // Turns are counted from 0, so the first three are tapped and the fourth is missed.
        var player = new LevelPlayer(Generator, _ => 0) { Skip = { 3 } };
        var report = PlayByHand(player);
        var line = LineOf(report);
        Assert.False((bool)line["won"]!);
        Assert.Equal(1, (int)line["deaths"]!);
        // The key must be absent, not merely false, after a lost run, while the level still counts
        // as unlocked.
        Assert.False(report.Prefs.ContainsKey("FirstLight_Wined"));
        Assert.Equal("true", (string)report.Prefs["FirstLight_Unlocked"]!);
    }

    /// <summary>The turn after the second crown is missed; the test then answers the revive offer.</summary>
    static (SimulationReport Report, LevelPlayer Player) DieAfterSecondCrown(string answer)
    {
        double crown2 = Generator.Beat(Level.Value.Script.Crowns[1]);
        // Takes the number of turns up to the second crown plus two, so two more turns succeed
        // before the miss. The death then falls after the crown but close to it, well before the
        // finish.
        int skip = Generator.Path.Runs.Skip(1).TakeWhile(r => r.StartTime <= crown2).Count() + 2;
        var player = new LevelPlayer(Generator, _ => 0) { Skip = { skip } };
        int offerSeen = -1;
        bool revived = false;
        var report = PlayByHand(player, (engine, line, p) =>
        {
            var offer = line.ContinueTab!;
            // The offer stays active for many frames; offerSeen keeps the first one, from which
            // the later steps are timed. Pausing stops the player from tapping turns for a line
            // that is dead.
            if (offer.ActiveSelf && offerSeen < 0)
            {
                offerSeen = engine.Clock.FrameCount;
                p.Paused = true;
            }

            // Answer once the offer has faded in, then start again with a tap.
            if (offerSeen > 0 && engine.Clock.FrameCount == offerSeen + 90)
            {
                p.TapOn(engine, answer);
            }

            // Only an accepted offer is played on. The 60 frames since the answer give the revive
            // time to finish, and revived keeps this from running twice.
            if (answer == "Continue" && offerSeen > 0 && !revived && engine.Clock.FrameCount == offerSeen + 150)
            {
                revived = true;
                // The replay passes the missed turn again, so it has to leave Skip; the player is
                // moved back to the crown's time before it is unpaused, or it would go on from the
                // time of the death.
                p.Skip.Clear();
                p.ResumeAt(crown2);
                p.Paused = false;
                p.Tap(engine);
            }
        });
        // Without this a run that never died would reach the callers and fail there with a less
        // telling message.
        Assert.True(offerSeen > 0, "the revive offer never showed");
        return (report, player);
    }

    [Fact]
    public void Dying_after_the_second_crown_and_accepting_the_revive_finishes_the_level()
    {
        var (report, _) = DieAfterSecondCrown("Continue");
        var line = LineOf(report);
        Assert.Empty(report.Errors);
        Assert.Equal(1, (int)line["deaths"]!);
        Assert.Equal(1, (int)line["revives"]!);
        Assert.True((bool)line["won"]!);
        Assert.Equal(100, (int)line["percentage"]!);
        // One crown fewer than the three of a run without a death, while the diamonds still come
        // to the full ten.
        Assert.Equal(2, (int)line["crowns"]!);
        Assert.Equal(10, (int)line["diamonds"]!);
        // A won run: the win flag and the crowns first, then diamonds, percentage, unlocked.
        Assert.Equal("true", (string)report.Prefs["FirstLight_Wined"]!);
        Assert.Equal(2, (int)report.Prefs["FirstLight_Crown"]!);
        Assert.Equal(10, (int)report.Prefs["FirstLight_Diamond"]!);
        Assert.Equal(100, (int)report.Prefs["FirstLight_Percentage"]!);
        Assert.Equal("true", (string)report.Prefs["FirstLight_Unlocked"]!);
    }

    [Fact]
    public void Refusing_the_revive_stores_only_the_lost_run_s_best_values()
    {
        var (report, _) = DieAfterSecondCrown("NoThanks");
        var line = LineOf(report);
        int percentage = (int)line["percentage"]!;
        Assert.False((bool)line["won"]!);
        // The line died after the second crown, so it has at least that crown's percentage, and a
        // lost run must stay below 100.
        Assert.InRange(percentage, Generator.PercentageAt(Generator.Beat(Level.Value.Script.Crowns[1])), 99);
        Assert.Equal(percentage, (int)report.Prefs["FirstLight_Percentage"]!);
        Assert.Equal((int)line["diamonds"]!, (int)report.Prefs["FirstLight_Diamond"]!);
        Assert.Equal("true", (string)report.Prefs["FirstLight_Unlocked"]!);
        Assert.False(report.Prefs.ContainsKey("FirstLight_Wined"));
        // Crowns were picked up before the death, yet they are stored only for a won run.
        Assert.False(report.Prefs.ContainsKey("FirstLight_Crown"));
    }
}
