using System.Numerics;
using Tidewire.Game.Level;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;
using Tidewire.Runner.LevelGen;

namespace Tidewire.Game.Tests.Levels;

/// <summary>
/// Plays a generated level with taps, the way a player does: it looks at where
/// the line is and taps as it reaches each corner, early or late by the error
/// the test gives it for that turn. Errors therefore do not pile up from turn to
/// turn, as they would not for a player watching the track.
/// </summary>
sealed class LevelPlayer
{
    readonly LevelGenerator level;
    readonly Func<int, double> errorOf;
    readonly List<Vector3> corners;
    readonly List<float> headings;
    readonly FingerTap finger = new();
    int next;

    public LevelPlayer(LevelGenerator level, Func<int, double> errorOf)
    {
        this.level = level;
        this.errorOf = errorOf;
        corners = [.. level.Path.Runs.Skip(1).Where(r => r.StartTime < level.FinishTime).Select(r => r.Start)];
        headings = [.. level.Path.Runs.Where(r => r.StartTime < level.FinishTime).Select(r => r.Heading)];
    }

    /// <summary>Turns the player leaves out on purpose (to die at a place).</summary>
    public HashSet<int> Skip { get; } = [];

    /// <summary>Set to stop tapping (for example while a panel is shown).</summary>
    public bool Paused { get; set; }

    public int TurnsMade { get; private set; }

    /// <summary>The finger it taps with, for a test that taps more itself.</summary>
    public FingerTap Finger => finger;

    /// <summary>Index of the next corner to turn at.</summary>
    public int Next => next;

    /// <summary>After a revive: go on from the corner after the given song time.</summary>
    public void ResumeAt(double songTime)
    {
        next = level.Path.Runs.Skip(1).TakeWhile(r => r.StartTime <= songTime + 1e-6).Count();
    }

    /// <summary>Called before each frame: queues a press when the line is at the next corner.</summary>
    public void BeforeFrame(Engine engine)
    {
        finger.Lift(engine);
        var line = GameObject.Find("MainLine")?.GetComponent<MainLine>();
        if (Paused || line is null || !line.start || line.Over || next >= corners.Count)
        {
            return;
        }

        var dir = LevelPath.Direction(headings[next]);
        float along = Vector3.Dot(line.Transform.Position - corners[next], dir);
        float step = 5 * line.Speed * (float)(1.0 / 60);
        float target = (float)(errorOf(next) * 5 * line.Speed);
        // The turn happens before this frame's move: tap in the frame whose start is nearest the target.
        if (along + (step * 0.5f) >= target)
        {
            if (!Skip.Contains(next))
            {
                Tap(engine);
                TurnsMade++;
            }

            next++;
        }
    }

    public void Tap(Engine engine) => finger.Tap(engine);

    /// <summary>Taps the centre of a UI control, as a finger would.</summary>
    public void TapOn(Engine engine, string objectName) => finger.TapOn(engine, objectName);
}
