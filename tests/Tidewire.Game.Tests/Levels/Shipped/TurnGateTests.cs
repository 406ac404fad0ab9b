using System.Numerics;
using Tidewire.Game.Level;
using Tidewire.Runner.LevelGen;

namespace Tidewire.Game.Tests.Levels.Shipped;

/// <summary>Forced corners and teleports act where the line enters them, so the trail's corner lands on the plan at any frame rate.</summary>
public sealed class TurnGateTests
{
    /// <summary>Where the trail pieces of an autoplayed run begin, a second after <paramref name="t"/>.</summary>
    static List<Vector3> TrailStarts(ShippedLevel level, double t, double fps)
    {
        var options = Runner.Simulation.SimulateOptions.Parse([level.Scene, "--autoplay", "--seconds",
            (t + 2.5).ToString(System.Globalization.CultureInfo.InvariantCulture), "--fps", fps.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        var simulator = new Runner.Simulation.Simulator(options);
        simulator.Run();
        var line = simulator.Engine!.Objects.First(o => o.Name == "MainLine").GetComponent<MainLine>()!;
        return [.. line.Way.Append(line.LineBody).Where(p => p).Select(p =>
        {
            var tr = p!.Transform;
            return tr.Position - (tr.Forward * (tr.LocalScale.Z * 0.5f));
        })];
    }

    public static TheoryData<string, string, double> Gates() => new()
    {
        { "Crisis", "forced", 25 }, { "Crisis", "forced", 240 },
        { "City", "teleport", 25 }, { "City", "teleport", 240 },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void The_trail_starts_again_where_the_plan_puts_the_gate(string scene, string kind, double fps)
    {
        var level = ShippedLevel.Of(scene);
        var path = level.Generator.Path;
        double t = level.Generator.Beat(kind == "forced" ? level.Script.ForcedTurns[0] : level.Script.Teleports[0].Beat);
        // A forced corner begins the next run where the last one ends; a teleport begins it at the gate's far side.
        // The piece the line starts there is a unit long, so it reaches half a unit back.
        var run = path.RunAt(t);
        var planned = run.Start - (LevelPath.Direction(run.Heading) * 0.5f);
        var starts = TrailStarts(level, t, fps);
        float nearest = starts.Min(s => Vector3.Distance(s with { Y = 0 }, planned with { Y = 0 }));
        // Within the thousandth the gate acts short of its volume; a frame's travel at 25 fps is half a unit.
        Assert.True(nearest < 0.005f, $"{kind} at {fps} fps: the nearest trail start is {nearest:0.####} units from the plan");
        Assert.Equal(kind == "forced" ? RunBegins.Forced : RunBegins.Teleport, path.RunAt(t).Begins);
    }
}
