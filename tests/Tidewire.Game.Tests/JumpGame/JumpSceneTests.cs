/*
 * Plays the shipped jump scene in a Simulator and checks how the run came out. Play builds the
 * simulator's command line, runs it with a JumpAutoplay callback or an input script, fails on any
 * reported error and returns the report, from which Score, Landed and Over read the jump section.
 * Some tests also look into the finished scene through GameManager.instance, GamePool.Instance or
 * a scene search. Those statics follow the latest run, so they must be read before the next Play.
 */
using Tidewire.Game.JumpGame;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;
using Tidewire.Runner.Simulation;

namespace Tidewire.Game.Tests.JumpGame;

/// <summary>The shipped jump scene played headless, by the autoplay or by a script.</summary>
public sealed class JumpSceneTests
{
    static (SimulationReport Report, Simulator Run) Play(double fps, double seconds, int seed, JumpAutoplay? autoplay, string? inputFile = null)
    {
        // Numbers are written in the invariant culture; under one with a decimal comma, 1.2 would
        // otherwise become "1,2" on the command line.
        var args = new List<string> { "scenes/jump/jump.scene.json", "--fps", fps.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        if (inputFile is not null)
        {
            args.AddRange(["--input", inputFile]);
        }

        var sim = new Simulator(SimulateOptions.Parse(args)) { BeforeFrame = autoplay is null ? null : autoplay.BeforeFrame };
        var report = sim.Run();
        // Checked here for every run, with the messages joined, so that a failing script shows its
        // own error instead of a puzzling score later.
        Assert.True(report.Errors.Count == 0, string.Join("; ", report.Errors.Select(e => e.Message)));
        return (report, sim);
    }

    static int Score(SimulationReport r) => (int)r.Jump!["score"]!;

    static int Landed(SimulationReport r) => (int)r.Jump!["floorsLanded"]!;

    static bool Over(SimulationReport r) => (bool)r.Jump!["over"]!;

    [Fact]
    public void Fifty_autoplayed_floors_score_the_same_in_two_runs_and_at_30_60_and_144_fps()
    {
        var results = new List<(double Fps, int Score, int Landed)>();
        // The 60 appears twice to show that the same seed repeats itself; 30 and 144 show that the
        // frame rate does not change the result.
        foreach (double fps in new[] { 60.0, 60.0, 30.0, 144.0 })
        {
            // The autoplay counts its holds in frames, so it needs the same fps as the run. After
            // 50 jumps it stands still, which is why the run must not be over.
            var (report, _) = Play(fps, 180, seed: 17, new JumpAutoplay(fps) { JumpsLeft = 50 });
            results.Add((fps, Score(report), Landed(report)));
            Assert.False(Over(report));
        }

        // The drop onto the first floor and then 50 jumps, each onto a centre.
        Assert.All(results, r => Assert.Equal((51, 100), (r.Landed, r.Score)));
    }

    [Fact]
    public void Landing_short_of_the_centre_scores_1_and_a_different_seed_lays_other_floors()
    {
        var (short1, _) = Play(60, 12, seed: 4, new JumpAutoplay(60) { JumpsLeft = 3, HoldError = -0.1 });
        // The drop at the start counts as a landing but scores nothing, so three jumps that land
        // 0.1 s of hold short give 1 + 3 landings and 3 * 1 points.
        Assert.Equal((4, 3), (Landed(short1), Score(short1)));

        var (a, runA) = Play(60, 3, seed: 4, new JumpAutoplay(60) { JumpsLeft = 0 });
        // Read before the second Play, which replaces the static instance with its own manager.
        float gapA = GameManager.instance!.nextFloor.X + GameManager.instance.nextFloor.Z;
        var (b, _) = Play(60, 3, seed: 5, new JumpAutoplay(60) { JumpsLeft = 0 });
        float gapB = GameManager.instance!.nextFloor.X + GameManager.instance.nextFloor.Z;
        Assert.NotEqual(gapA, gapB);
        Assert.Equal(0, Score(a));
        Assert.Equal(0, Score(b));
        Assert.NotNull(runA.Engine);
    }

    [Fact]
    public void A_scripted_overlong_hold_misses_ends_the_run_and_the_panel_counts_to_the_score()
    {
        string input = Path.Combine(Directory.CreateTempSubdirectory("tidewire-jump-").FullName, "miss.json");
        // The tap starts the game. The press at 2.0 s, when the character is standing on the first
        // floor, is held for 3 s and carries it past the next one.
        File.WriteAllText(input, """
            [ { "time": 0.1, "tap": "pointer" },
              { "time": 2.0, "pointer": "press" }, { "time": 5.0, "pointer": "release" } ]
            """);
        var (report, sim) = Play(60, 9, seed: 2, autoplay: null, input);

        Assert.True(Over(report));
        Assert.Equal(0, Score(report));
        // The fall has removed the character by the end of the 9 s, and the panel has had time to
        // finish its count and show the restart button.
        Assert.Null(SceneObject.FindObjectOfType<PlayerContorller>());
        var panel = SceneObject.FindObjectOfType<OverPanel>()!;
        Assert.Equal("0", panel.ScoreText!.text);
        Assert.True(panel.reserButton!.ActiveSelf);
        Assert.False(GameManager.instance!.GamePanel!.ActiveSelf);
        Assert.NotNull(sim.Engine);
    }

    [Fact]
    public void The_drop_onto_the_first_floor_is_a_centre_landing_with_its_sparks()
    {
        // 1.2 s is long enough for the drop and short enough that the sparks are still active in
        // the pool.
        var (report, _) = Play(60, 1.2, seed: 9, new JumpAutoplay(60) { JumpsLeft = 0 });
        Assert.Equal(0, Score(report));
        var sparks = GamePool.Instance.GetActiveObjectAll("floorEffect");
        var effect = Assert.Single(sparks).GetComponent<Tidewire.Platform.Animation.ParticleEffect>()!;
        Assert.True(effect.ParticleCount > 0);
    }

    [Fact]
    public void The_first_landing_changes_the_sky_to_one_of_the_four_colours()
    {
        var (_, _) = Play(60, 5, seed: 9, new JumpAutoplay(60) { JumpsLeft = 0 });
        var sky = GameManager.instance!.skyMaterial!.Color;
        Color[] colours = [new(1f, 0.92156863f, 0.015686275f, 1f), new(0f, 1f, 0f, 1f), new(1f, 0f, 0f, 1f), new(1f, 0f, 1f, 1f)];
        Assert.Contains(sky, colours);
        // A landing draws a new count for the next change of sky, so the value left after the
        // first landing lies in 2 to 4.
        Assert.InRange(GameManager.instance.nestSkyCount, 2, 4);
    }
}
