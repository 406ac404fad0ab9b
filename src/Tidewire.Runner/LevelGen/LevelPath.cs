using System.Numerics;

namespace Tidewire.Runner.LevelGen;

/// <summary>One straight run of the line: from a turn (or the start) to the next turn.</summary>
public sealed record PathRun(int Index, double StartTime, double EndTime, Vector3 Start, Vector3 End, float Heading);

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
        IReadOnlyList<double> turnTimes, IReadOnlyList<(double Time, float Speed)> speedChanges, double endTime)
    {
        if (initialSpeed <= 0)
        {
            throw new ArgumentException("the line's speed must be positive");
        }

        speeds = [(0, initialSpeed), .. speedChanges.OrderBy(s => s.Time)];
        var times = turnTimes.Where(t => t > 0 && t < endTime).OrderBy(t => t).ToList();
        for (int i = 1; i < times.Count; i++)
        {
            if (times[i] - times[i - 1] < 1e-6)
            {
                throw new ArgumentException($"two turns at the same time {times[i]:0.###} s");
            }
        }

        Heading1 = heading1;
        Heading2 = heading2;
        var pos = start;
        double t0 = 0;
        float heading = heading1;
        for (int i = 0; i <= times.Count; i++)
        {
            double t1 = i < times.Count ? times[i] : endTime;
            var end = pos + (Direction(heading) * Distance(t0, t1));
            runs.Add(new PathRun(i, t0, t1, pos, end, heading));
            pos = end;
            t0 = t1;
            heading = heading == heading1 ? heading2 : heading1;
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
