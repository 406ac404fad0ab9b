using System.Globalization;
using Tidewire.Platform.Hosting;
using Tidewire.Runner.Simulation;

namespace Tidewire.Runner.LevelGen;

/// <summary>
/// Plays a freshly written level scene with autoplay, headless, to the win: a script can be valid
/// field by field and still make a level nobody can finish (a corner the track does not cover, a wall
/// on the way), and only playing it shows that.
/// </summary>
public static class LevelAutoplayCheck
{
    /// <summary>The outcome: won or not, where the line's run ended when it did not, and errors logged on the way.</summary>
    public sealed record Verdict(bool Won, string? Where, IReadOnlyList<LogEntry> Errors);

    /// <summary>Seconds played past the finish: the win comes a second after it, and autoplay's start taps take a little more.</summary>
    const double Margin = 4.0;

    public static Verdict Run(string scenePath, string contentRoot, LevelGenerator generator, IReadOnlyList<(string Path, Platform.Audio.AudioClip Clip)>? clips = null)
    {
        var options = new SimulateOptions
        {
            Scene = scenePath,
            Seconds = generator.FinishTime + LineHooks.SecondTap + Margin,
            Autoplay = true,
        };
        var simulator = new Simulator(options) { ContentRoot = contentRoot, Clips = clips ?? [] };
        var previous = Log.ConsoleLevel;
        // The check's own log lines would bury the generator's answer; errors come back in the verdict.
        Log.ConsoleLevel = LogLevel.Exception + 1;
        SimulationReport report;
        try
        {
            report = simulator.Run();
        }
        finally
        {
            Log.ConsoleLevel = previous;
        }

        bool won = report.Line?["won"]?.GetValue<bool>() == true;
        return new Verdict(won, won ? null : Where(simulator, generator), report.Errors);
    }

    static string Where(Simulator simulator, LevelGenerator generator)
    {
        if (simulator.LineDeaths is [var death, ..])
        {
            return $"at {At(generator, death.SongTime)} the line {death.Cause} at {Show(death.Position)}";
        }

        return simulator.LineEndPosition is { } p
            ? $"the line did not reach the finish at {At(generator, generator.FinishTime)}; it ended at {Show(p)}"
            : "the scene has no line named 'MainLine'";
    }

    static string At(LevelGenerator generator, double songTime) =>
        string.Create(CultureInfo.InvariantCulture, $"{songTime:0.00} s (beat {generator.SecondsToBeat(songTime):0.#})");

    static string Show(System.Numerics.Vector3 p) =>
        string.Create(CultureInfo.InvariantCulture, $"({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0})");
}
