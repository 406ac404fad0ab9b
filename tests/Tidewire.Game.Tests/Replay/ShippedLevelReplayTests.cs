/*
 * Records one autoplay win per level, then plays it back from a file at other frame rates and
 * compares the ends. A recording is made when its first case asks for it and is shared by the
 * level's other case. Playback goes through a real replay file, so writing and reading are tested
 * along with the simulation.
 */
using System.Globalization;
using Tidewire.Game.Level.Replay;
using Tidewire.Runner.Simulation;

namespace Tidewire.Game.Tests.Replay;

/// <summary>
/// Every shipped level, won by autoplay at 60 fps and recorded, plays back from its replay at 30 and
/// 144 fps to the same win: its jumps, speed changes, forced turns and teleports go the same way.
/// </summary>
public sealed class ShippedLevelReplayTests
{
    /// <summary>
    /// Lazy values keep the long simulations from running until needed, and only once per level. A
    /// failed recording is remembered too, so both cases of that level report it.
    /// </summary>
    static readonly Dictionary<string, Lazy<(SimulationReport Report, ReplayRun Replay)>> Recorded =
        new[] { "FirstLight", "Shelter", "Crisis", "City", "Winter" }.ToDictionary(l => l, l => new Lazy<(SimulationReport, ReplayRun)>(() => Record(l)));

    static (SimulationReport, ReplayRun) Record(string level)
    {
        var simulator = new Simulator(SimulateOptions.Parse([level, "--autoplay", "--seconds", "150"]));
        var report = simulator.Run();
        return (report, simulator.Replay ?? throw new InvalidOperationException($"{level}: the run left no replay"));
    }

    public static TheoryData<string, int> Cases => new()
    {
        { "FirstLight", 30 }, { "FirstLight", 144 },
        { "Shelter", 30 }, { "Shelter", 144 },
        { "Crisis", 30 }, { "Crisis", 144 },
        { "City", 30 }, { "City", 144 },
        { "Winter", 30 }, { "Winter", 144 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_autoplay_win_plays_back_to_the_same_win_with_every_diamond_and_crown(string level, int fps)
    {
        var (report, replay) = Recorded[level].Value;
        // The recording is checked first, so a bad autoplay run is not mistaken for a playback
        // fault.
        Assert.Empty(report.Errors);
        Assert.True(replay.Result.Won, $"{level}: {replay.Result}");
        Assert.Equal(3, replay.Result.Crowns);

        string file = Path.Combine(Path.GetTempPath(), $"replay-{level}-{Guid.NewGuid():N}.json");
        try
        {
            ReplayFile.Write(file, replay);
            var played = new Simulator(SimulateOptions.Parse(["--replay", file, "--fps", fps.ToString(CultureInfo.InvariantCulture)])).Run();
            Assert.Empty(played.Errors);
            var line = played.Line!;
            // Gathers the report's four values into one result, so a single comparison covers them
            // all.
            Assert.Equal(replay.Result, new RunResult((bool)line["won"]!, (int)line["percentage"]!, (int)line["diamonds"]!, (int)line["crowns"]!));
            // A run can die, be revived and still win, so the matching result alone would not rule
            // out a death.
            Assert.Equal(0, (int)line["deaths"]!);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
