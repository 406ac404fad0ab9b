using System.Globalization;
using System.Numerics;
using static Tidewire.Runner.LevelGen.LevelGeometry;

namespace Tidewire.Runner.LevelGen;

/// <summary>
/// What a level asks of the player, checked on the line's planned way before a scene is written: every
/// turn can be made at its speed within the level's timing window, no wall stands on the way, every crown
/// revives the line with time to react, every diamond lies where the line passes, and every jump clears
/// its hole. Each problem names the beat and the section where it lies.
/// </summary>
public static class LevelPathCheck
{
    /// <summary>Seconds a revived player needs before the first corner that has a wall behind it.</summary>
    public const double ReviveLead = 1.0;

    /// <summary>Half the line's width and length (a unit cube).</summary>
    const float LineHalf = 0.5f;

    /// <summary>Half the picking box of a diamond (its 1.6 box on a 0.55 scale).</summary>
    const float DiamondHalf = 0.8f * 0.55f;

    public static List<string> Problems(LevelGenerator level, LevelScript script)
    {
        var p = new List<string>();
        Turns(level, script, p);
        Walls(level, script, p);
        Crowns(level, script, p);
        Diamonds(level, script, p);
        Gaps(level, script, p);
        return p;
    }

    /// <summary>"beat 12 in section 'drop'": where a problem lies, in the designer's words.</summary>
    public static string Where(LevelGenerator level, LevelScript script, double beat)
    {
        string? name = script.Sections.Where(s => s.Beat <= beat + 1e-9 && !string.IsNullOrEmpty(s.Name)).Select(s => s.Name).LastOrDefault();
        name ??= level.SongSectionAt(beat) ?? "(none)";
        return string.Create(CultureInfo.InvariantCulture, $"beat {beat:0.###} in section '{name}'");
    }

    static string N(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>Each tapped turn keeps the level's window at the speed it is taken, and leaves room after the one before.</summary>
    static void Turns(LevelGenerator level, LevelScript script, List<string> p)
    {
        var path = level.Path;
        double window = script.ToleranceMs / 1000.0;
        for (int i = 1; i < path.Runs.Count; i++)
        {
            var run = path.Runs[i];
            if (run.StartTime >= level.FinishTime || run.Begins is RunBegins.Teleport)
            {
                continue;
            }

            double beat = level.SecondsToBeat(run.StartTime);
            string what = run.Begins == RunBegins.Forced ? $"forcedTurns[{script.ForcedTurns.FindIndex(b => Math.Abs(b - beat) < 1e-6)}]" : $"turns[{script.Turns.FindIndex(b => Math.Abs(b - beat) < 1e-6)}]";
            float speed = Math.Max(path.SpeedAt(run.StartTime - 1e-6), path.SpeedAt(run.StartTime));
            double units = speed * LevelPath.UnitsPerSpeed;
            double allows = TrackWidth / 2 / units;
            if (run.Begins == RunBegins.Tap && allows < window - 1e-9)
            {
                p.Add($"{what} at {Where(level, script, beat)}: the turn cannot be made at speed {N(speed)}: the track allows ±{allows * 1000:0} ms, under the level's ±{script.ToleranceMs:0} ms");
            }

            var before = path.Runs[i - 1];
            float length = Vector3.Distance(before.Start, before.End);
            float needs = TrackWidth + (2 * LineHalf);
            if (i > 1 && before.Begins != RunBegins.Teleport && length < needs)
            {
                p.Add($"{what} at {Where(level, script, beat)}: the turn cannot be made at speed {N(speed)}: it comes {N(length)} units after the turn before, and a turn needs {N(needs)}");
            }
        }
    }

    /// <summary>No wall may stand where the line runs when every turn is made on the beat.</summary>
    static void Walls(LevelGenerator level, LevelScript script, List<string> p)
    {
        foreach (var (beat, _, center, yaw, size) in level.Walls())
        {
            foreach (var run in level.Path.Runs)
            {
                if (run.StartTime >= level.FinishTime + RunOut)
                {
                    break;
                }

                var dir = LevelPath.Direction(run.Heading);
                var from = run.Start - (dir * LineHalf);
                var to = run.End + (dir * LineHalf);
                if (Overlap((from + to) / 2, run.Heading, new Vector2(LineHalf, Vector3.Distance(from, to) / 2), center, yaw, new Vector2(size.X / 2, size.Z / 2)))
                {
                    int w = script.WallsAfterTurns.FindIndex(b => Math.Abs(b - beat) < 1e-6);
                    p.Add($"wallsAfterTurns[{w}] at {Where(level, script, beat)}: the wall stands on the winning path, where the line runs from {Where(level, script, level.SecondsToBeat(run.StartTime))}");
                    break;
                }
            }
        }
    }

    /// <summary>A revived line must not start in the air nor just before a corner with a wall behind it.</summary>
    static void Crowns(LevelGenerator level, LevelScript script, List<string> p)
    {
        for (int i = 0; i < script.Crowns.Count; i++)
        {
            double beat = script.Crowns[i];
            double t = level.Beat(beat);
            if (level.InTheAir(t))
            {
                p.Add($"crowns[{i}] at {Where(level, script, beat)}: the crown's checkpoint would revive the line in mid-jump, over the hole");
                continue;
            }

            foreach (double wallBeat in script.WallsAfterTurns)
            {
                double ahead = level.Beat(wallBeat) - t;
                if (ahead > 0 && ahead < ReviveLead)
                {
                    p.Add($"crowns[{i}] at {Where(level, script, beat)}: the crown's checkpoint would revive the line into a wall: the turn at beat {N(wallBeat)} comes {ahead * 1000:0} ms later, and a revived player needs {ReviveLead * 1000:0}");
                    break;
                }
            }
        }
    }

    /// <summary>Every diamond's box meets the line's box somewhere on the way near its beat.</summary>
    static void Diamonds(LevelGenerator level, LevelScript script, List<string> p)
    {
        var all = script.Diamonds.Select((b, i) => (Field: $"diamonds[{i}]", Beat: b, At: level.DiamondPosition(b)))
            .Concat(script.SideDiamonds.Select((d, i) => (Field: $"sideDiamonds[{i}]", d.Beat, At: level.SideDiamondPosition(d))));
        foreach (var (field, beat, at) in all)
        {
            double t = level.Beat(beat);
            bool reached = false;
            for (double s = Math.Max(0, t - 0.5); s <= t + 0.5 && !reached; s += 0.002)
            {
                var line = level.Path.PositionAt(s) with { Y = level.LineHeightAt(s) };
                var d = Vector3.Abs(line - at);
                reached = d.X <= LineHalf + DiamondHalf && d.Y <= LineHalf + DiamondHalf && d.Z <= LineHalf + DiamondHalf;
            }

            if (!reached)
            {
                p.Add($"{field} at {Where(level, script, beat)}: the diamond is out of reach: the line passes {N(Distance(level, t, at))} units from it");
            }
        }
    }

    static double Distance(LevelGenerator level, double t, Vector3 at) =>
        Vector3.Distance(level.Path.PositionAt(t) with { Y = level.LineHeightAt(t) }, at);

    /// <summary>The flight takes off before the hole and comes down beyond it, with the line's whole length on the track.</summary>
    static void Gaps(LevelGenerator level, LevelScript script, List<string> p)
    {
        for (int i = 0; i < script.Gaps.Count; i++)
        {
            var g = script.Gaps[i];
            double up = level.Beat(g.Beat), down = level.Beat(g.Beat + g.Length);
            var run = level.Path.RunAt(up);
            if (level.Path.RunAt(down).Index != run.Index)
            {
                p.Add($"gaps[{i}] at {Where(level, script, g.Beat)}: the jump cannot clear the gap: the line's way turns or is carried on before it lands");
                continue;
            }

            var (_, from, to) = level.HoleOf(g);
            float takeOff = level.Path.Distance(run.StartTime, up), landing = level.Path.Distance(run.StartTime, down);
            if (from < takeOff + LineHalf || to > landing - LineHalf)
            {
                p.Add($"gaps[{i}] at {Where(level, script, g.Beat)}: the jump cannot clear the gap: it flies {N(landing - takeOff)} units, over a hole of {N(to - from)} that needs {N(to - from + (2 * LineHalf))}");
            }
        }
    }

    /// <summary>Separating-axis test of two rectangles on the ground (centre, yaw, half sizes across and along).</summary>
    static bool Overlap(Vector3 c1, float yaw1, Vector2 half1, Vector3 c2, float yaw2, Vector2 half2)
    {
        Span<Vector2> axes = [Axis(yaw1), Axis(yaw1 + 90), Axis(yaw2), Axis(yaw2 + 90)];
        var d = new Vector2(c2.X - c1.X, c2.Z - c1.Z);
        foreach (var axis in axes)
        {
            float r1 = Reach(yaw1, half1, axis), r2 = Reach(yaw2, half2, axis);
            // A hair of slack: a wall that only touches the way's edge does not stop the line.
            if (MathF.Abs(Vector2.Dot(d, axis)) >= r1 + r2 - 1e-3f)
            {
                return false;
            }
        }

        return true;
    }

    static Vector2 Axis(float yaw)
    {
        var v = LevelPath.Direction(yaw);
        return new Vector2(v.X, v.Z);
    }

    /// <summary>How far a rectangle reaches along an axis: its across half times the across direction's share, and so along.</summary>
    static float Reach(float yaw, Vector2 half, Vector2 axis) =>
        (half.X * MathF.Abs(Vector2.Dot(Axis(yaw + 90), axis))) + (half.Y * MathF.Abs(Vector2.Dot(Axis(yaw), axis)));
}
