using System.Numerics;
using static Tidewire.Runner.LevelGen.LevelGeometry;

namespace Tidewire.Runner.LevelGen;

/// <summary>Where the generator puts things, told to the path check as well as to the scene.</summary>
public sealed partial class LevelGenerator
{
    /// <summary>A wall beyond a corner: the turn's beat, the run it ends, its centre, yaw and size.</summary>
    public sealed record WallPlace(double Beat, int Run, Vector3 Center, float Yaw, Vector3 Size);

    /// <summary>The walls that stop a missed turn, one beyond each corner named in wallsAfterTurns.</summary>
    public IEnumerable<WallPlace> Walls()
    {
        foreach (var run in Path.Runs)
        {
            int w = script.WallsAfterTurns.FindIndex(b => Math.Abs(Beat(b) - run.EndTime) < 1e-6);
            if (w >= 0 && run.EndTime < FinishTime)
            {
                var dir = LevelPath.Direction(run.Heading);
                var center = run.End + (dir * ((TrackWidth / 2) + WallClearance + (WallThickness / 2)));
                yield return new WallPlace(script.WallsAfterTurns[w], run.Index, center with { Y = TrackTop + (WallHeight / 2) },
                    run.Heading, new Vector3(TrackWidth + 0.4f, WallHeight, WallThickness));
            }
        }
    }

    /// <summary>Whether the line is in a jump's flight at a song time.</summary>
    public bool InTheAir(double t) => script.Gaps.Any(g => t > Beat(g.Beat) && t < Beat(g.Beat + g.Length));

    /// <summary>The height of the line's centre at a song time: on the track, or on a jump's arc.</summary>
    public float LineHeightAt(double t)
    {
        foreach (var g in script.Gaps)
        {
            double up = Beat(g.Beat), air = Beat(g.Beat + g.Length) - up;
            if (t > up && t < up + air)
            {
                double s = t - up;
                return LineY + (float)((Gravity * air / 2 * s) - (Gravity / 2 * s * s));
            }
        }

        return LineY;
    }

    /// <summary>Where a diamond on the way lies: a little above the line at its beat, on a jump's arc too.</summary>
    public Vector3 DiamondPosition(double beat)
    {
        double t = Beat(beat);
        return Path.PositionAt(t) with { Y = LineHeightAt(t) + 0.25f };
    }

    /// <summary>The name of the song's section that holds a beat.</summary>
    public string? SongSectionAt(double beat) => timing.SectionAt(beat);
}
