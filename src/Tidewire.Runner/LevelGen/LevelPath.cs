using System.Numerics;

namespace Tidewire.Runner.LevelGen;

/// <summary>One straight run of the line: from a turn (or the start) to the next turn.</summary>
public sealed record PathRun(int Index, double StartTime, double EndTime, Vector3 Start, Vector3 End, float Heading, RunBegins Begins = RunBegins.Tap);

/// <summary>What starts a run: the player's tap, a turn the track forces, or a teleport that carries the line on.</summary>
public enum RunBegins
{
    Start,
    Tap,
    Forced,
    Teleport,
}

/// <summary>What changes the line's way at a song time besides the taps.</summary>
public sealed record PathMoves(
    IReadOnlyList<double> ForcedTurns,
    IReadOnlyList<(double Time, float Heading1, float Heading2)> HeadingChanges,
    IReadOnlyList<(double Time, Vector3 Offset)> Teleports)
{
    public static readonly PathMoves None = new([], [], []);
}

/// <summary>
/// Where the line is at every song time, when the player turns exactly on the
/// planned times: the line runs at 5 × speed units per second along its heading
/// and switches between its two headings at each turn.
/// </summary>
public sealed class LevelPath
{
    /// <summary>Units per second per point of the line's speed factor.</summary>
    public const float UnitsPerSpeed = 5f;

    readonly List<PathRun> runs = [];
    readonly (double Time, float Speed)[] speeds;

    public LevelPath(Vector3 start, float heading1, float heading2, float initialSpeed,
        IReadOnlyList<double> turnTimes, IReadOnlyList<(double Time, float Speed)> speedChanges, double endTime, PathMoves? moves = null)
    {
        moves ??= PathMoves.None;
        if (initialSpeed <= 0)
        {
            throw new ArgumentException("the line's speed must be positive");
        }

        speeds = [(0, initialSpeed), .. speedChanges.OrderBy(s => s.Time)];
        var breaks = turnTimes.Select(t => (Time: t, Begins: RunBegins.Tap))
            .Concat(moves.ForcedTurns.Select(t => (Time: t, Begins: RunBegins.Forced)))
            .Concat(moves.Teleports.Select(t => (t.Time, Begins: RunBegins.Teleport)))
            .Where(b => b.Time > 0 && b.Time < endTime).OrderBy(b => b.Time).ToList();
        for (int i = 1; i < breaks.Count; i++)
        {
            if (breaks[i].Time - breaks[i - 1].Time < 1e-6)
            {
                throw new ArgumentException($"two turns at the same time {breaks[i].Time:0.###} s");
            }
        }

        Heading1 = heading1;
        Heading2 = heading2;
        var pairs = moves.HeadingChanges.OrderBy(c => c.Time).ToList();
        var pos = start;
        double t0 = 0;
        float heading = heading1;
        var begins = RunBegins.Start;
        for (int i = 0; i <= breaks.Count; i++)
        {
            double t1 = i < breaks.Count ? breaks[i].Time : endTime;
            var end = pos + (Direction(heading) * Distance(t0, t1));
            runs.Add(new PathRun(i, t0, t1, pos, end, heading, begins));
            pos = end;
            t0 = t1;
            if (i == breaks.Count)
            {
                break;
            }

            begins = breaks[i].Begins;
            if (begins == RunBegins.Teleport)
            {
                pos += moves.Teleports.First(x => x.Time == t1).Offset;
                continue;
            }

            // The line turns to its first direction unless it already runs that way (the pair in force
            // is the last one given before the turn).
            var (h1, h2) = (heading1, heading2);
            foreach (var c in pairs.Where(c => c.Time < t1))
            {
                (h1, h2) = (c.Heading1, c.Heading2);
            }

            heading = SameHeading(heading, h1) ? h2 : h1;
        }

        EndTime = endTime;
    }

    public float Heading1 { get; }

    public float Heading2 { get; }

    public double EndTime { get; }

    public IReadOnlyList<PathRun> Runs => runs;

    public IEnumerable<(double Time, float Speed)> SpeedChanges => speeds.Skip(1);

    /// <summary>The unit direction of a heading (yaw in degrees; 0 is +z, 90 is +x).</summary>
    public static Vector3 Direction(float headingDegrees)
    {
        float r = headingDegrees * MathF.PI / 180f;
        return new Vector3(MathF.Round(MathF.Sin(r), 6), 0, MathF.Round(MathF.Cos(r), 6));
    }

    public float SpeedAt(double t)
    {
        float s = speeds[0].Speed;
        foreach (var (time, speed) in speeds)
        {
            if (time <= t)
            {
                s = speed;
            }
        }

        return s;
    }

    /// <summary>Units the line covers between two song times.</summary>
    public float Distance(double from, double to)
    {
        double d = 0;
        double t = from;
        foreach (var (time, _) in speeds.Skip(1).Where(s => s.Time > from && s.Time < to))
        {
            d += (time - t) * SpeedAt(t) * UnitsPerSpeed;
            t = time;
        }

        d += (to - t) * SpeedAt(t) * UnitsPerSpeed;
        return (float)d;
    }

    /// <summary>Whether two yaw angles point the same way.</summary>
    public static bool SameHeading(float a, float b) => Math.Abs(Math.IEEERemainder(a - b, 360)) < 0.01;

    /// <summary>The run that ends at <paramref name="t"/> (rather than the one that starts there).</summary>
    public PathRun RunBefore(double t) => RunAt(Math.Max(0, t - 1e-6));

    public PathRun RunAt(double t)
    {
        foreach (var r in runs)
        {
            if (t < r.EndTime)
            {
                return r;
            }
        }

        return runs[^1];
    }

    public Vector3 PositionAt(double t)
    {
        var r = RunAt(t);
        return r.Start + (Direction(r.Heading) * Distance(r.StartTime, Math.Min(t, r.EndTime)));
    }

    public float HeadingAt(double t) => RunAt(t).Heading;
}
