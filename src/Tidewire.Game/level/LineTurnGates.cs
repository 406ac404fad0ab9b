using System.Numerics;
using Tidewire.Platform;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>
/// The forced turns (<see cref="ChangeMove"/> with <c>AutoTurn</c>) and teleports on a line's way, taken
/// at the very place the line enters them, part-way through a frame. Left to the physics step they act
/// where the frame happened to end, so a forced corner or a teleport landing would move with the frame
/// rate. The line stops a hair short of the volume, so the physics never sees it enter and the trigger
/// does not act a second time; a trigger the line is moved into some other way still acts as usual.
/// </summary>
sealed class LineTurnGates
{
    const float Touch = 1e-3f;

    readonly List<(Behaviour Gate, Collider Volume)> gates = [];

    LineTurnGates()
    {
    }

    public static LineTurnGates Of(MainLine line)
    {
        var found = new LineTurnGates();
        var engine = Engine.Require();
        foreach (var gate in engine.FindObjectsOfType<ChangeMove>(includeInactive: true))
        {
            if (gate.AutoTurn && gate.MainLine == line && gate.GetComponent<Collider>() is { IsTrigger: true } volume)
            {
                found.gates.Add((gate, volume));
            }
        }

        foreach (var gate in engine.FindObjectsOfType<teleport>(includeInactive: true))
        {
            if (gate.GetComponent<Collider>() is { IsTrigger: true } volume)
            {
                found.gates.Add((gate, volume));
            }
        }

        return found;
    }

    /// <summary>The first gate the box (centre <paramref name="from"/>, half size <paramref name="half"/>) reaches moving by <paramref name="move"/>.</summary>
    public bool FirstEntry(Vector3 from, Vector3 move, Vector3 half, out float fraction, out Behaviour? first)
    {
        fraction = float.MaxValue;
        first = null;
        foreach (var (gate, volume) in gates)
        {
            if (!gate || !gate.Enabled || !volume.Enabled || !volume.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var (min, max) = volume.Bounds;
            var reach = half + new Vector3(Touch);
            if (LineSpeedGates.EntryAlong(from, move, min - reach, max + reach) is float t && t < fraction)
            {
                fraction = t;
                first = gate;
            }
        }

        return first is not null && fraction <= 1f;
    }

    /// <summary>What the gate's trigger does on entry, done to the line now.</summary>
    public static void Pass(Behaviour gate, MainLine line)
    {
        switch (gate)
        {
            case ChangeMove move:
                move.Act();
                break;
            case teleport jump:
                Place.At(line.GameObject, jump.To_Teleport_position);
                break;
        }
    }
}
