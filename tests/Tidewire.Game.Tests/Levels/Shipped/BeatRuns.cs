using System.Globalization;
using System.Text.Json.Nodes;
using Tidewire.Game.Level;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;
using Tidewire.Runner.Simulation;

namespace Tidewire.Game.Tests.Levels.Shipped;

/// <summary>
/// A shipped level played by taps on the beat with an audio delay set, at a frame rate: straight
/// through, or dying on purpose after a crown and taking the revive there.
/// </summary>
static class BeatRuns
{
    public sealed record Outcome(JsonObject Line, IReadOnlyList<LineDeath> Deaths, IReadOnlyList<LogEntryText> Errors, int TurnsMade, bool OfferSeen)
    {
        public bool Won => (bool)Line["won"]!;

        public override string ToString() =>
            $"{LevelRuns.Describe(Line)}, {TurnsMade} taps" +
            (Deaths.Count > 0 ? ", died at " + string.Join(", ", Deaths.Select(d => d.SongTime.ToString("0.00", CultureInfo.InvariantCulture) + " s (" + d.Cause + ")")) : "") +
            (Errors.Count > 0 ? ", errors: " + string.Join("; ", Errors.Select(e => e.Message)) : "");
    }

    public sealed record LogEntryText(string Message);

    /// <summary>
    /// Plays <paramref name="level"/> with taps on the beat shifted by <paramref name="delay"/>. With
    /// <paramref name="reviveAtCrown"/> (0 to 2) the first walled turn after that crown is missed, the
    /// revive offer is taken, and the taps go on from the crown;
    /// <paramref name="watch"/> sees every frame before it runs. Lyrics are on. With <paramref name="practice"/>
    /// the level is practised from that point at that speed, and the taps begin with the first turn after it.
    /// </summary>
    public static Outcome Play(ShippedLevel level, double delay, double fps, int? reviveAtCrown = null, Action<Engine>? watch = null, (string Point, int Speed)? practice = null)
    {
        double tempo = (practice?.Speed ?? 100) / 100.0;
        var tapper = new BeatTapper(level.Generator, delay, 1.0 / fps, tempo);
        double crownAt = 0;
        double extra = 0;
        double from = 0;
        string[] practised = [];
        if (practice is var (point, speed))
        {
            from = point == "start" ? 0 : level.Generator.PracticeStarts().Single(s => s.Label == point).Time;
            tapper.ResumeAt(from);
            practised = ["--practice-from", point, "--speed", speed.ToString(CultureInfo.InvariantCulture)];
        }

        if (reviveAtCrown is int crown)
        {
            crownAt = level.Generator.Beat(level.Script.Crowns[crown]);
            double wall = level.Script.WallsAfterTurns.Select(level.Generator.Beat).First(t => t > crownAt);
            tapper.Skip.Add(tapper.TurnAt(wall));
            extra = wall - crownAt + 6;
        }

        int firstTap = (int)Math.Round(0.1 * fps);
        int secondTap = (int)Math.Round(1.2 * fps);
        int offerSeen = -1;
        bool revived = false;
        string prefs = Path.Combine(Path.GetTempPath(), $"beat-prefs-{Guid.NewGuid():N}.json");
        File.WriteAllText(prefs, $$"""{ "ints": { "Lrc": 1 }, "floats": { "MusicDelay": {{delay.ToString(CultureInfo.InvariantCulture)}} } }""");
        try
        {
            double seconds = ((level.Seconds - from + extra) / tempo) + Math.Max(delay, 0);
            var options = SimulateOptions.Parse([level.Scene, "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
                "--fps", fps.ToString(CultureInfo.InvariantCulture), "--prefs", prefs, .. practised]);
            var simulator = new Simulator(options)
            {
                BeforeFrame = (engine, frame) =>
                {
                    watch?.Invoke(engine);
                    if (frame == firstTap || frame == secondTap)
                    {
                        tapper.Tap(engine);
                        return;
                    }

                    if (reviveAtCrown is not null)
                    {
                        var line = GameObject.Find("MainLine")!.GetComponent<MainLine>()!;
                        if (offerSeen < 0 && line.ContinueTab!.ActiveSelf)
                        {
                            offerSeen = frame;
                            tapper.Paused = true;
                        }

                        // Answer once the offer has faded in, then start again with a tap.
                        if (offerSeen > 0 && frame == offerSeen + (int)Math.Round(1.5 * fps))
                        {
                            tapper.BeforeFrame(engine);
                            tapper.TapOn(engine, "Continue");
                            return;
                        }

                        if (offerSeen > 0 && !revived && frame == offerSeen + (int)Math.Round(2.5 * fps))
                        {
                            revived = true;
                            tapper.BeforeFrame(engine);
                            tapper.ResumeAt(crownAt);
                            tapper.Paused = false;
                            tapper.Tap(engine);
                            return;
                        }
                    }

                    tapper.BeforeFrame(engine);
                },
            };
            var report = simulator.Run();
            return new Outcome(LevelRuns.LineOf(report), simulator.LineDeaths, [.. report.Errors.Select(e => new LogEntryText(e.Message))], tapper.TurnsMade, offerSeen > 0);
        }
        finally
        {
            File.Delete(prefs);
        }
    }
}
