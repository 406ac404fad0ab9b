using System.Globalization;
using System.Numerics;
using Tidewire.Game.Level;
using Tidewire.Game.Level.Replay;
using Tidewire.Game.Tests.Levels;
using Tidewire.Platform.Input;
using Tidewire.Platform.Scenes;
using Tidewire.Runner.LevelGen;
using Tidewire.Runner.Simulation;

namespace Tidewire.Game.Tests.Replay;

/// <summary>
/// Runs of the first level played by hand at 60 fps, recorded as they are played, then played back from
/// their replay files at 30, 60 and 144 fps: every playback ends the same way (won or not, percentage,
/// diamonds, crowns) and dies where the run died, within one frame.
/// </summary>
public sealed class RecordedRunTests
{
    static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    static readonly Lazy<LevelGenCommand.Result> Level = new(() =>
        LevelGenCommand.Generate(Path.Combine(Content, "levels", "first-light.level.json"), Content));

    static LevelGenerator Generator => Level.Value.Generator;

    /// <summary>A played run: its report, its deaths and the replay it left.</summary>
    sealed record Played(SimulationReport Report, IReadOnlyList<LineDeath> Deaths, ReplayRun? Replay);

    public enum Run
    {
        /// <summary>Misses a turn after the second crown and turns down the revive: the run ends there.</summary>
        DiesAndRefusesTheRevive,

        /// <summary>Misses the same turn, takes the revive, pauses twice on the way, and wins.</summary>
        RevivesPausesAndWins,
    }

    static readonly Dictionary<Run, Lazy<Played>> Recorded = new()
    {
        [Run.DiesAndRefusesTheRevive] = new(() => Record(revive: false)),
        [Run.RevivesPausesAndWins] = new(() => Record(revive: true)),
    };

    static Played Record(bool revive)
    {
        double crown2 = Generator.Beat(Level.Value.Script.Crowns[1]);
        int skip = Generator.Path.Runs.Skip(1).TakeWhile(r => r.StartTime <= crown2).Count() + 2;
        var player = new LevelPlayer(Generator, turn => (turn % 3) * 0.01) { Skip = { skip } };
        int offerSeen = -1;
        var simulator = new Simulator(SimulateOptions.Parse(["FirstLight", "--seconds", "95", "--fps", "60"]))
        {
            BeforeFrame = (engine, frame) =>
            {
                if (frame is 6 or 72)
                {
                    player.Tap(engine);
                    return;
                }

                var line = GameObject.Find("MainLine")!.GetComponent<MainLine>()!;

                // Half a second's pause on the way, and after the revive another (Escape on the result panel would leave).
                if (frame is 600 or 630 or 3600 or 3630 && line.start && !line.Over)
                {
                    engine.Input.QueueKey(KeyCode.Escape, true);
                    engine.Input.QueueKey(KeyCode.Escape, false);
                }
                if (line.ContinueTab!.ActiveSelf && offerSeen < 0)
                {
                    offerSeen = frame;
                    player.Paused = true;
                }

                if (offerSeen > 0 && frame == offerSeen + 90)
                {
                    player.TapOn(engine, revive ? "Continue" : "NoThanks");
                }

                if (revive && offerSeen > 0 && frame == offerSeen + 150)
                {
                    player.Skip.Clear();
                    player.ResumeAt(crown2);
                    player.Paused = false;
                    player.Tap(engine);
                }

                player.BeforeFrame(engine);
            },
        };
        var report = simulator.Run();
        return new Played(report, simulator.LineDeaths, simulator.Replay);
    }

    static Played PlayBack(ReplayRun replay, double fps)
    {
        string file = Path.Combine(Path.GetTempPath(), $"replay-{Guid.NewGuid():N}.json");
        try
        {
            ReplayFile.Write(file, replay);
            var simulator = new Simulator(SimulateOptions.Parse(["--replay", file, "--fps", fps.ToString(CultureInfo.InvariantCulture)]));
            var report = simulator.Run();
            return new Played(report, simulator.LineDeaths, simulator.Replay);
        }
        finally
        {
            File.Delete(file);
        }
    }

    static (bool Won, int Percentage, int Diamonds, int Crowns, int Deaths, int Revives) End(SimulationReport r) =>
        ((bool)r.Line!["won"]!, (int)r.Line["percentage"]!, (int)r.Line["diamonds"]!, (int)r.Line["crowns"]!, (int)r.Line["deaths"]!, (int)r.Line["revives"]!);

    public static TheoryData<Run, double> Cases => new()
    {
        { Run.DiesAndRefusesTheRevive, 30 },
        { Run.DiesAndRefusesTheRevive, 60 },
        { Run.DiesAndRefusesTheRevive, 144 },
        { Run.RevivesPausesAndWins, 30 },
        { Run.RevivesPausesAndWins, 60 },
        { Run.RevivesPausesAndWins, 144 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_recorded_run_plays_back_to_the_same_end_at_any_frame_rate(Run run, double fps)
    {
        var recorded = Recorded[run].Value;
        Assert.Empty(recorded.Report.Errors);
        var replay = Assert.IsType<ReplayRun>(recorded.Replay);
        var end = End(recorded.Report);
        // The run went as its case says, and its replay carries that end.
        Assert.Equal(run == Run.RevivesPausesAndWins, end.Won);
        Assert.Equal((1, run == Run.RevivesPausesAndWins ? 1 : 0), (end.Deaths, end.Revives));
        Assert.Equal(new RunResult(end.Won, end.Percentage, end.Diamonds, end.Crowns), replay.Result);
        Assert.Equal(run == Run.RevivesPausesAndWins ? 4 : 2, replay.Events.Count(e => e.Action is ReplayAction.Pause or ReplayAction.Resume));

        var played = PlayBack(replay, fps);
        Assert.Empty(played.Report.Errors);
        Assert.Equal(end, End(played.Report));
        Assert.Equal(recorded.Deaths.Count, played.Deaths.Count);
        double frame = 1 / Math.Min(fps, 60);
        for (int i = 0; i < recorded.Deaths.Count; i++)
        {
            var (was, now) = (recorded.Deaths[i], played.Deaths[i]);
            Assert.Equal(was.Cause, now.Cause);
            Assert.True(Math.Abs(was.SongTime - now.SongTime) <= frame + 1e-6, $"death {i} at {now.SongTime:0.0000} s, recorded at {was.SongTime:0.0000} s");
            // The line is where it was at that song time: a turn a frame late or early would put it a frame's travel (0.2 to 0.4 units) off.
            float off = Vector3.Distance(was.Position, now.Position);
            Assert.True(off <= 0.05f, $"death {i} {off:0.000} units from where the run died");
        }

        // A replay is not a run: the level's progress is not written and no replay is kept of it.
        Assert.DoesNotContain(played.Report.Prefs, p => p.Key.StartsWith("FirstLight_", StringComparison.Ordinal));
        Assert.Contains(recorded.Report.Prefs, p => p.Key == "FirstLight_Percentage");
        Assert.Same(replay.GetType(), played.Replay?.GetType());
        Assert.Equal(replay.Events, played.Replay!.Events);
    }

    [Theory]
    [InlineData(0.15)]
    [InlineData(-0.15)]
    public void A_run_played_with_an_audio_delay_plays_back_with_that_delay_not_the_watcher_s(double delay)
    {
        // Autoplay turns where the line is, which the delay moves against the song: its taps win at the
        // delay they were made with, where a playback at the watcher's delay (none) loses.
        var report = Simulation.AutoplayDelayTests.RunWithDelay("FirstLight", delay, 60, out var simulator);
        var replay = simulator.Replay!;
        Assert.Equal((float)delay, replay.AudioDelay);
        Assert.True(replay.Result.Won);

        // At the rate it was recorded: a late start's set-off lands on a frame, so with a delay the
        // game itself ends a run a little differently at other rates.
        var played = PlayBack(replay, 60);
        Assert.Equal(End(report), End(played.Report));
        Assert.Empty(played.Deaths);
        Assert.Equal(replay.Events, played.Replay!.Events);

        // Played at no delay, the taps of a late line are late: that run is lost. (Those of an early line
        // are early, which the first level's corners happen to forgive.)
        var atNoDelay = PlayBack(replay with { AudioDelay = 0 }, 60);
        if (delay > 0)
        {
            Assert.False((bool)atNoDelay.Report.Line!["won"]!);
        }
    }

    [Fact]
    public void A_replay_of_a_level_changed_by_one_byte_is_refused_with_one_line()
    {
        var replay = Recorded[Run.DiesAndRefusesTheRevive].Value.Replay!;
        string copy = Directory.CreateTempSubdirectory("tidewire-changed-level-").FullName;
        string file = Path.Combine(copy, "run.replay.json");
        try
        {
            CopyFolder(Content, Path.Combine(copy, "content"));
            ReplayFile.Write(file, replay);
            var options = SimulateOptions.Parse(["--replay", file, "--seconds", "5"]);

            // The same content elsewhere plays it.
            Assert.Empty(new Simulator(options) { ContentRoot = Path.Combine(copy, "content") }.Run().Errors);

            // One whitespace byte of the scene file changed: the level still loads, the replay does not play.
            string scene = Path.Combine(copy, "content", "scenes", "levels", "first-light.scene.json");
            var bytes = File.ReadAllBytes(scene);
            int at = Array.IndexOf(bytes, (byte)' ');
            bytes[at] = (byte)'\t';
            File.WriteAllBytes(scene, bytes);
            var ex = Assert.Throws<ArgumentException>(() => new Simulator(options) { ContentRoot = Path.Combine(copy, "content") }.Run());
            Assert.Contains("recorded on a different version of the level", ex.Message, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', ex.Message);
        }
        finally
        {
            Directory.Delete(copy, true);
        }
    }

    static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
        }
    }
}
