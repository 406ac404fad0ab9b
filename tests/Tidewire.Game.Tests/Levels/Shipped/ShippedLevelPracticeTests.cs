using System.Globalization;
using Tidewire.Game.Level;
using Tidewire.Platform.Scenes;
using Tidewire.Runner.Simulation;

namespace Tidewire.Game.Tests.Levels.Shipped;

/// <summary>
/// Every shipped level practised from each of its points at each speed: autoplay runs on from there, and a
/// player tapping on the beat does too. A crown standing on a corner sets the line off already facing the
/// way after that turn, which must not be turned again.
/// </summary>
public sealed class ShippedLevelPracticeTests
{
    static readonly int[] Speeds = [100, 85, 70];

    static readonly double[] Rates = [25, 60, 144];

    static readonly double[] Delays = [0, -0.3, 0.3];

    /// <summary>
    /// Song seconds each run plays from its point: the turns just after it, the crown's own speed and
    /// directions said again, and what the point set up (place, heading, speed, song time) kept in step.
    /// </summary>
    const double RunSpan = 6.0;

    /// <summary>How near the level's way the line stands at the end of its run (units; the line covers about 20 a second).</summary>
    const float OnPathReach = 0.3f;

    /// <summary>A point this near the finish is played to the win.</summary>
    const double WinWithin = 10.0;

    /// <summary>Seconds until autoplay's second start tap sets the line off.</summary>
    const double StartTaps = 1.2;

    /// <summary>A level's start and its practice points in song order, with the song time each sets off at.</summary>
    static List<(string Label, double Time)> PointsOf(ShippedLevel level) =>
        [("start", 0), .. level.Generator.PracticeStarts().Select(s => (s.Label, s.Time))];

    /// <summary>
    /// Every level and point at every speed when TIDEWIRE_PRACTICE_TABLE is "full" (each run loads the level
    /// afresh, so the whole table takes minutes); else every point once, the speeds in turn. Each case at one of
    /// the frame rates and one of the audio delays in turn.
    /// </summary>
    public static TheoryData<string, string, int, double, double> LevelsPointsAndSpeeds()
    {
        bool full = Environment.GetEnvironmentVariable("TIDEWIRE_PRACTICE_TABLE") == "full";
        var data = new TheoryData<string, string, int, double, double>();
        int i = 0;
        foreach (string scene in ShippedLevel.Names)
        {
            foreach (var (label, _) in PointsOf(ShippedLevel.Of(scene)))
            {
                foreach (int speed in full ? Speeds : [Speeds[i % Speeds.Length]])
                {
                    data.Add(scene, label, speed, Rates[i / Speeds.Length % Rates.Length], Delays[(i + (i / 9)) % Delays.Length]);
                    i++;
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsPointsAndSpeeds))]
    public void Autoplay_practised_from_a_point_runs_on_from_it_and_wins_near_the_end(string scene, string point, int speed, double fps, double delay)
    {
        var level = ShippedLevel.Of(scene);
        double from = PointsOf(level).Single(p => p.Label == point).Time;
        double finish = level.Generator.FinishTime;
        bool toTheWin = finish - from <= WinWithin;
        double until = toTheWin ? finish : from + RunSpan;
        double tempo = speed / 100.0;
        // The start taps, the audio delay and, at the end, the win's wait come on top of the passage itself.
        double seconds = StartTaps + Math.Abs(delay) + ((until - from) / tempo) + (toTheWin ? 4 : 0.5);

        // The last frame the line ran in: the song's time and where the line stood.
        double songWhileRunning = 0;
        var lineWhileRunning = System.Numerics.Vector3.Zero;
        string prefs = Path.Combine(Path.GetTempPath(), $"practice-prefs-{Guid.NewGuid():N}.json");
        File.WriteAllText(prefs, $$"""{ "floats": { "MusicDelay": {{delay.ToString(CultureInfo.InvariantCulture)}} } }""");
        try
        {
            var options = SimulateOptions.Parse([scene, "--autoplay", "--practice-from", point, "--speed", speed.ToString(CultureInfo.InvariantCulture),
                "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--fps", fps.ToString(CultureInfo.InvariantCulture), "--prefs", prefs]);
            var simulator = new Simulator(options)
            {
                BeforeFrame = (_, _) =>
                {
                    var line = GameObject.Find("MainLine")?.GetComponent<MainLine>();
                    if (line is { start: true, Over: false, isAlive: true } && line.start_audio is { } song)
                    {
                        songWhileRunning = song.TimeAsDouble;
                        lineWhileRunning = line.Transform.Position;
                    }
                },
            };
            var report = simulator.Run();
            var line = LevelRuns.LineOf(report);
            string said = $"{scene} from {point} at {speed} %, {fps} fps, delay {delay} s: {LevelRuns.Describe(line)}"
                + string.Concat(simulator.LineDeaths.Select(d => $"; at {d.SongTime.ToString("0.00", CultureInfo.InvariantCulture)} s the line {d.Cause}"));
            Assert.Empty(report.Errors);
            Assert.True((int)line["deaths"]! == 0, said);
            if (toTheWin)
            {
                Assert.True((bool)line["won"]!, said);
                Assert.Equal(100, (int)line["percentage"]!);
            }
            else
            {
                Assert.True(songWhileRunning >= until, $"{said}; the song reached {songWhileRunning:0.00} s of {until:0.00}");

                // On the level's way where the song has it: the delay (real seconds, so slowed with the level) apart.
                var onPath = level.Generator.Path.PositionAt(songWhileRunning - (delay * tempo));
                Assert.True(Math.Abs(onPath.X - lineWhileRunning.X) < OnPathReach && Math.Abs(onPath.Z - lineWhileRunning.Z) < OnPathReach,
                    $"{said}; at {songWhileRunning:0.000} s the line is at ({lineWhileRunning.X:0.00}, {lineWhileRunning.Z:0.00}), the level's way at ({onPath.X:0.00}, {onPath.Z:0.00})");
            }
        }
        finally
        {
            File.Delete(prefs);
        }
    }

    /// <summary>Each crown of each level (the crowns on a corner among them) and some sections, at a speed, rate and delay in turn.</summary>
    public static TheoryData<string, string, int, double, double> TappedPoints()
    {
        var data = new TheoryData<string, string, int, double, double>();
        int i = 0;
        foreach (string scene in ShippedLevel.Names)
        {
            var labels = PointsOf(ShippedLevel.Of(scene)).Select(p => p.Label).ToList();
            var sections = labels.Where(l => l.StartsWith("section", StringComparison.Ordinal)).ToList();
            foreach (string label in labels.Where(l => l.StartsWith("crown", StringComparison.Ordinal)).Append(sections[i % sections.Count]))
            {
                data.Add(scene, label, Speeds[i % Speeds.Length], Rates[i / Speeds.Length % Rates.Length], Delays[(i + 1) % Delays.Length]);
                i++;
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(TappedPoints))]
    public void Taps_on_the_beat_practised_from_a_point_win(string scene, string point, int speed, double fps, double delay)
    {
        var level = ShippedLevel.Of(scene);
        var run = BeatRuns.Play(level, delay, fps, practice: (point, speed));
        string said = $"{scene} from {point} at {speed} %, {fps} fps, delay {delay} s: {run}";
        Assert.Empty(run.Errors);
        Assert.True(run.Deaths.Count == 0, said);
        Assert.True(run.Won, said);
        double from = PointsOf(level).Single(p => p.Label == point).Time;
        Assert.Equal(level.Generator.TurnTimes.Count(t => t > from + 1e-6), run.TurnsMade);
    }
}
