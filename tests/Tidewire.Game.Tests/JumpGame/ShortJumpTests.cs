/*
 * Runs the jump scene in the simulator once for each of 80 seeds, with a ShortJumper supplying the
 * input before each frame. The report tells whether the run ended, and the player tells when it
 * jumped short and when the result screen came up. Late or unfinished runs are collected, so one
 * failure lists them together.
 */
using System.Globalization;
using Tidewire.Runner.Simulation;

namespace Tidewire.Game.Tests.JumpGame;

/// <summary>The shipped jump scene played by someone who lands short on purpose.</summary>
public sealed class ShortJumpTests
{
    /// <summary>From the release of the first short jump, the result screen is up within this many seconds.</summary>
    const double OverWithin = 10;

    [Fact]
    public void Every_run_that_lands_short_ends_with_its_result_screen_over_many_seeds()
    {
        var stuck = new List<string>();
        for (int seed = 1; seed <= 80; seed++)
        {
            // The player's own seed differs from the scene's, so where it aims does not follow the
            // course's random numbers.
            var player = new ShortJumper(60, seed * 7919);
            var args = new List<string> { "scenes/jump/jump.scene.json", "--seconds", "45", "--seed", seed.ToString(CultureInfo.InvariantCulture) };
            var report = new Simulator(SimulateOptions.Parse(args)) { BeforeFrame = player.BeforeFrame }.Run();

            Assert.True(report.Errors.Count == 0, string.Join("; ", report.Errors.Select(e => e.Message)));
            // A run without a short jump would prove nothing.
            Assert.True(player.ShortJumpFrame > 0, $"seed {seed}: the player never jumped short");
            bool over = (bool)report.Jump!["over"]!;
            // Ten seconds are 600 frames here.
            if (!over || player.OverFrame - player.ShortJumpFrame > OverWithin * 60)
            {
                stuck.Add(string.Create(CultureInfo.InvariantCulture,
                    $"seed {seed}: space {player.ShortJumpSpace:0.00}, aimed {player.ShortJumpOffset:0.00} from the edge, over {over} at frame {player.OverFrame} after the short jump at {player.ShortJumpFrame}"));
            }
        }

        Assert.True(stuck.Count == 0, string.Join(Environment.NewLine, stuck));
    }
}
