using System.Globalization;
using Tidewire.Runner.Simulation;

namespace Tidewire.Game.Tests.Simulation;

/// <summary>Autoplay is the perfect player: it wins whatever audio delay the player set, at any frame rate.</summary>
public sealed class AutoplayDelayTests
{
    /// <summary>Runs the first level with autoplay and the audio delay set as the settings screen stores it.</summary>
    public static SimulationReport RunWithDelay(string scene, double delay, double fps, out Simulator simulator)
    {
        string prefs = Path.Combine(Path.GetTempPath(), $"delay-prefs-{Guid.NewGuid():N}.json");
        File.WriteAllText(prefs, $$"""{ "floats": { "MusicDelay": {{delay.ToString(CultureInfo.InvariantCulture)}} } }""");
        try
        {
            simulator = new Simulator(SimulateOptions.Parse([scene, "--autoplay", "--seconds", "90", "--prefs", prefs, "--fps", fps.ToString(CultureInfo.InvariantCulture)]));
            return simulator.Run();
        }
        finally
        {
            File.Delete(prefs);
        }
    }

    [Theory]
    [InlineData(-0.15, 30)]
    [InlineData(-0.15, 144)]
    [InlineData(0, 30)]
    [InlineData(0, 144)]
    [InlineData(0.15, 30)]
    [InlineData(0.15, 144)]
    public void Autoplay_wins_the_first_level_with_the_audio_delay_set(double delay, double fps)
    {
        var report = RunWithDelay("FirstLight", delay, fps, out var simulator);

        Assert.Empty(report.Errors);
        Assert.Empty(simulator.LineDeaths);
        Assert.True((bool)report.Line!["won"]!, $"lost at {report.Line["percentage"]} % with a delay of {delay} s at {fps} fps");
        Assert.Equal(100, (int)report.Line["percentage"]!);
        Assert.Equal((float)delay, simulator.Replay!.AudioDelay);
    }
}
