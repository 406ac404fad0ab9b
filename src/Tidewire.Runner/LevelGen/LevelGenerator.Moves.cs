using System.Numerics;
using static Tidewire.Runner.LevelGen.LevelGeometry;

namespace Tidewire.Runner.LevelGen;

/// <summary>Forced turns, new travel directions, teleports and the diamonds beside the way.</summary>
public sealed partial class LevelGenerator
{
    const float GateDepth = 0.4f;

    PathMoves Moves() => new(
        [.. script.ForcedTurns.Select(Beat)],
        [.. script.HeadingChanges.Select(c => (Beat(c.Beat), c.Headings[0], c.Headings[1]))],
        [.. script.Teleports.Select(t => (Beat(t.Beat), new Vector3(t.Offset[0], 0, t.Offset[1])))]);

    /// <summary>
    /// A trigger the line's front enters at <paramref name="t"/> on the run that ends there: a forced
    /// turn or a teleport stands at the end of its run, not at the start of the next.
    /// </summary>
    Vector3 EntryAtEnd(double t, out float heading)
    {
        var run = Path.RunBefore(t);
        heading = run.Heading;
        return run.End + (LevelPath.Direction(heading) * (0.5f + (GateDepth / 2))) with { Y = LineY };
    }

    void AddMoves()
    {
        foreach (double beat in script.ForcedTurns)
        {
            double t = Beat(beat);
            var at = EntryAtEnd(t, out float heading);
            var (h1, h2) = PairAt(t);
            var gate = Add(Nodes.Trigger($"ForcedTurn{++serial}", at, new Vector3(TrackWidth, 1.2f, GateDepth), heading));
            gate.Add("ChangeMove")
                .Set("MainLine", Nodes.Ref("mainline"))
                .Set("New_Block_Foward1", new Vector3(0, h1, 0))
                .Set("New_Block_Foward2", new Vector3(0, h2, 0))
                .Set("AutoTurn", true);
            // An arrow on the track says the corner turns by itself.
            var corner = Path.RunBefore(t).End;
            Add(Nodes.Object($"ForcedMark{serial}", corner with { Y = TrackTop + 0.015f }, new Vector3(0, heading + 45, 0), new Vector3(0.9f, 0.03f, 0.9f)))
                .Add("MeshRenderer").Set("Mesh", "Cube").Set("SharedMaterial", Nodes.Asset(Materials.JumpPad));
        }

        foreach (var c in script.HeadingChanges)
        {
            double t = Beat(c.Beat);
            var gate = Add(Nodes.Trigger($"NewWays{++serial}", EntryPoint(t, GateDepth), new Vector3(TrackWidth, 1.2f, GateDepth), Path.HeadingAt(t)));
            gate.Add("ChangeMove")
                .Set("MainLine", Nodes.Ref("mainline"))
                .Set("New_Block_Foward1", new Vector3(0, c.Headings[0], 0))
                .Set("New_Block_Foward2", new Vector3(0, c.Headings[1], 0));
        }

        foreach (var tp in script.Teleports)
        {
            double t = Beat(tp.Beat);
            var at = EntryAtEnd(t, out float heading);
            var to = Path.RunAt(t).Start;
            var gate = Add(Nodes.Trigger($"Teleport{++serial}", at, new Vector3(TrackWidth, 1.2f, GateDepth), heading));
            gate.Add("teleport").Set("To_Teleport_position", to with { Y = LineY });
            // A gate frame where the line leaves and one where it comes out.
            foreach (var (name, p) in new[] { ("PortalOut", Path.RunBefore(t).End), ("PortalIn", to) })
            {
                Add(Nodes.Object($"{name}{serial}", p with { Y = TrackTop + 1.1f }, new Vector3(0, heading, 0), new Vector3(TrackWidth + 0.6f, 2.2f, 0.15f)))
                    .Add("MeshRenderer").Set("Mesh", "Cube").Set("SharedMaterial", Nodes.Asset(Materials.Gate));
            }
        }

        int i = script.Diamonds.Count;
        foreach (var d in script.SideDiamonds)
        {
            AddDiamond(++i, SideDiamondPosition(d));
        }
    }

    /// <summary>Where a diamond beside the way lies: at its beat's place on the way, moved to the right.</summary>
    internal Vector3 SideDiamondPosition(SideDiamondScript d)
    {
        double t = Beat(d.Beat);
        var right = LevelPath.Direction(Path.HeadingAt(t) + 90);
        return Path.PositionAt(t) + (right * d.Offset) with { Y = LineY + 0.25f };
    }

    /// <summary>
    /// A level that changes its travel directions says the crown's pair again just after the crown: a
    /// line revived there after a later change would otherwise turn by the later pair.
    /// </summary>
    void AddCrownWays(int crown, double t)
    {
        if (script.HeadingChanges.Count == 0)
        {
            return;
        }

        var (h1, h2) = PairAt(t);
        var gate = Add(Nodes.Trigger($"CrownWays{crown}", EntryPoint(t + 0.05, GateDepth), new Vector3(TrackWidth, 1.2f, GateDepth), Path.HeadingAt(t + 0.05)));
        gate.Add("ChangeMove")
            .Set("MainLine", Nodes.Ref("mainline"))
            .Set("New_Block_Foward1", new Vector3(0, h1, 0))
            .Set("New_Block_Foward2", new Vector3(0, h2, 0));
    }

    /// <summary>The pair of travel directions in force at a song time.</summary>
    (float, float) PairAt(double t)
    {
        var pair = (script.Headings[0], script.Headings[1]);
        foreach (var c in script.HeadingChanges.Where(c => Beat(c.Beat) < t))
        {
            pair = (c.Headings[0], c.Headings[1]);
        }

        return pair;
    }
}
