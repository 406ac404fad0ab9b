/*
 * Plays the shipped levels with a tapping player whose timing error is chosen per turn, through
 * LevelRuns.Tapped. Two tests stay within the level's tolerance, with random errors or with the
 * full error on one side, and must win. The third taps on time but leaves out one turn with a wall
 * behind it, and must lose.
 */
namespace Tidewire.Game.Tests.Levels.Shipped;

/// <summary>A player off the beat by up to the level's window on any turn still wins every shipped level.</summary>
public sealed class ShippedLevelTimingTests
{
    public static TheoryData<string, int> LevelsAndSeeds()
    {
        var data = new TheoryData<string, int>();
        foreach (string level in ShippedLevel.Names)
        {
            foreach (int seed in new[] { 1, 2, 3 })
            {
                data.Add(level, seed);
            }
        }

        return data;
    }

    /// <summary>
    /// The side is a plain sign, used in two ways: as early or late in one test, and as the first
    /// or last walled turn in another.
    /// </summary>
    public static TheoryData<string, int> LevelsAndSides()
    {
        var data = new TheoryData<string, int>();
        foreach (string level in ShippedLevel.Names)
        {
            data.Add(level, -1);
            data.Add(level, 1);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndSeeds))]
    public void Random_errors_within_the_window_win(string scene, int seed)
    {
        var level = ShippedLevel.Of(scene);
        var random = new Random(seed);
        var turns = level.Generator.TurnTimes;
        // Maps NextDouble's range of 0 to 1 onto -1 to 1 and scales it: with a 60 ms window, 0.75
        // gives 0.5 and so 30 ms. The array fixes one error per turn, so asking again for the same
        // turn gives the same value, and the seed makes a failure repeatable.
        var errors = turns.Select(_ => ((random.NextDouble() * 2) - 1) * level.Tolerance).ToArray();
        var player = new TappingPlayer(level.Generator, i => errors[i]);
        var report = LevelRuns.Tapped(level, player);
        var line = LevelRuns.LineOf(report);
        Assert.Empty(report.Errors);
        // A win alone would not show that each turn was tapped, so the count is checked too.
        Assert.Equal(turns.Count, player.TurnsMade);
        Assert.True((bool)line["won"]!, $"seed {seed}: {LevelRuns.Describe(line)}");
        // The diamonds on the way are always picked; one beside it can be missed by a turn off the beat.
        Assert.InRange((int)line["diamonds"]!, level.Script.Diamonds.Count, 10);
        Assert.Equal(3, (int)line["crowns"]!);
    }

    [Theory]
    [MemberData(nameof(LevelsAndSides))]
    public void Every_turn_the_whole_window_early_or_late_wins(string scene, int side)
    {
        var level = ShippedLevel.Of(scene);
        var player = new TappingPlayer(level.Generator, _ => side * level.Tolerance);
        var line = LevelRuns.LineOf(LevelRuns.Tapped(level, player));
        Assert.True((bool)line["won"]!, $"every turn {side * level.Script.ToleranceMs:0} ms off: {LevelRuns.Describe(line)}");
    }

    [Theory]
    [MemberData(nameof(LevelsAndSides))]
    public void Missing_a_walled_turn_ends_the_run(string scene, int side)
    {
        // The level's first corner with a wall behind it, or its last.
        var level = ShippedLevel.Of(scene);
        double wall = level.Generator.Beat(side < 0 ? level.Script.WallsAfterTurns[0] : level.Script.WallsAfterTurns[^1]);
        var player = new TappingPlayer(level.Generator, _ => 0);
        // TurnAt turns the wall's time into the index that Skip expects. The other turns have no
        // error, which leaves the missed one as the cause of the death.
        player.Skip.Add(player.TurnAt(wall));
        var line = LevelRuns.LineOf(LevelRuns.Tapped(level, player));
        Assert.False((bool)line["won"]!);
        Assert.Equal(1, (int)line["deaths"]!);
    }
}
