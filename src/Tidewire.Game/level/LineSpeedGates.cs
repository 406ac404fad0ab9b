using System.Numerics;
using Tidewire.Platform;
using Tidewire.Platform.Physics;

namespace Tidewire.Game.Level;

/// <summary>
/// The speed triggers of a line, so that the line takes a new speed at the very place it enters one,
/// part-way through a frame, instead of at the next physics step after the frame that crossed it
/// (which would put every later corner off by how far the frame ran on at the old speed).
/// The trigger still fires as usual and sets the speed the line already has.
/// </summary>
sealed class LineSpeedGates
{
    const float Touch = 1e-3f;

    readonly List<(ChangeSpeed Gate, Collider Volume)> gates = [];

    LineSpeedGates()
    {
    }

    /// <summary>The speed triggers of the loaded scenes that act on <paramref name="line"/>.</summary>
    public static LineSpeedGates Of(MainLine line)
    {
        var found = new LineSpeedGates();
        // Hidden ones too: a level may show a trigger later; a hidden one is skipped while hidden.
        foreach (var gate in Engine.Require().FindObjectsOfType<ChangeSpeed>(includeInactive: true))
        {
            if (gate.line == line && gate.GetComponent<Collider>() is { IsTrigger: true } volume)
            {
                found.gates.Add((gate, volume));
            }
        }

        return found;
    }

    /// <summary>
    /// The first trigger the box (centre <paramref name="from"/>, half size <paramref name="half"/>)
    /// enters when it moves by <paramref name="move"/>, giving a speed other than <paramref name="speed"/>:
    /// how far along the move it enters (0 to 1) and the speed it gives.
    /// </summary>
    public bool FirstEntry(Vector3 from, Vector3 move, Vector3 half, float speed, out float fraction, out float newSpeed)
    {
        fraction = float.MaxValue;
        newSpeed = speed;
        foreach (var (gate, volume) in gates)
        {
            if (!gate || !volume.Enabled || !volume.GameObject.ActiveInHierarchy || gate.speed == speed)
            {
                continue;
            }

            // A line grazing a trigger's side enters it for the physics (float noise decides):
            // reaching a hair further makes the graze count here first, the same at every frame rate.
            var (min, max) = volume.Bounds;
            var reach = half + new Vector3(Touch);
            if (EntryAlong(from, move, min - reach, max + reach) is float t && t < fraction)
            {
                fraction = t;
                newSpeed = gate.speed;
            }
        }

        return fraction <= 1f;
    }

    /// <summary>Where a point moving from <paramref name="p"/> by <paramref name="d"/> enters a box it starts outside of; null if it does not.</summary>
    internal static float? EntryAlong(Vector3 p, Vector3 d, Vector3 min, Vector3 max)
    {
        float enter = 0f, exit = 1f;
        bool inside = true;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = p[axis], v = d[axis], lo = min[axis], hi = max[axis];
            inside &= o >= lo && o <= hi;
            if (MathF.Abs(v) < 1e-12f)
            {
                if (o < lo || o > hi)
                {
                    return null;
                }

                continue;
            }

            float t0 = (lo - o) / v, t1 = (hi - o) / v;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }

            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
        }

        // Already inside at the start: that trigger was entered before.
        return inside || enter > exit || enter <= 0f ? null : enter;
    }
}
