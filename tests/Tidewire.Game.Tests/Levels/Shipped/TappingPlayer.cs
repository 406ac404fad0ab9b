using System.Numerics;
using Tidewire.Game.Level;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;
using Tidewire.Runner.LevelGen;

namespace Tidewire.Game.Tests.Levels.Shipped;

/// <summary>
/// Taps a level the way a player watching the line does: as the line comes to each corner it must tap,
/// early or late by the error the test gives that turn, stamped at that moment inside its frame. The
/// error is measured from the corner itself, so errors do not pile up from turn to turn, as they do not
/// for a player who sees where the line is. Corners the track turns by itself are left alone.
/// </summary>
sealed class TappingPlayer
{
    readonly List<(double Time, Vector3 Corner, Vector3 In)> corners;
    readonly Func<int, double> errorOf;
    readonly FingerTap finger = new();
    int next;

    public TappingPlayer(LevelGenerator level, Func<int, double> errorOf)
    {
        this.errorOf = errorOf;
        var runs = level.Path.Runs;
        corners = [.. Enumerable.Range(1, runs.Count - 1)
            .Where(i => runs[i].Begins == RunBegins.Tap && runs[i].StartTime < level.FinishTime)
            .Select(i => (runs[i].StartTime, runs[i].Start, LevelPath.Direction(runs[i - 1].Heading)))];
    }

    /// <summary>Turns the player leaves out on purpose, to die there.</summary>
    public HashSet<int> Skip { get; } = [];

    /// <summary>Set while the player waits (a panel is shown).</summary>
    public bool Paused { get; set; }

    public int TurnsMade { get; private set; }

    public int Corners => corners.Count;

    /// <summary>The index of the tapped turn at a song time.</summary>
    public int TurnAt(double t) => corners.FindIndex(c => Math.Abs(c.Time - t) < 1e-6);

    /// <summary>Called before each frame: releases the last press, and presses if the line reaches its corner in this frame.</summary>
    public void BeforeFrame(Engine engine)
    {
        finger.Lift(engine);
        var line = GameObject.Find("MainLine")?.GetComponent<MainLine>();
        if (Paused || line is null || !line.start || line.Over || next >= corners.Count)
        {
            return;
        }

        var (_, corner, dir) = corners[next];
        var offset = line.Transform.Position - corner;
        float along = Vector3.Dot(offset, dir);
        float across = (offset - (dir * along)) with { Y = 0 } is var side ? side.Length() : 0;
        float speed = 5 * line.Speed;
        double frame = engine.Clock.RealtimeSinceStartup - engine.Clock.FrameStartRealtime;
        float target = (float)(errorOf(next) * speed);
        // On the corner's own run (a teleport may leave the line far from it), reaching the aim this frame.
        if (across > 1.5f || along < target - (speed * frame) || along > target + 2)
        {
            return;
        }

        if (!Skip.Contains(next))
        {
            double lead = Math.Clamp((target - along) / speed, 1e-6, frame);
            finger.Tap(engine, engine.Clock.RealtimeSinceStartup + lead);
            TurnsMade++;
        }

        next++;
    }

    /// <summary>After a revive at song time <paramref name="t"/>: go on from the corner after it.</summary>
    public void ResumeAt(double t)
    {
        next = corners.FindIndex(c => c.Time > t + 1e-6);
        Skip.Clear();
    }

    public void Tap(Engine engine) => finger.Tap(engine);

    /// <summary>Taps the centre of a UI control, as a finger would.</summary>
    public void TapOn(Engine engine, string objectName) => finger.TapOn(engine, objectName);
}
