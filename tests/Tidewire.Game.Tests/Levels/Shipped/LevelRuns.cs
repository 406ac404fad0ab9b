/*
 * Runs a shipped level in the simulator and returns its report. Both Simulate overloads end in one
 * that builds the simulator's options from command-line style arguments, and Tapped adds a
 * per-frame callback that starts the level and then lets a player tap. LineOf and Describe read
 * the line's results out of the report.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Tidewire.Platform;
using Tidewire.Runner.Simulation;

namespace Tidewire.Game.Tests.Levels.Shipped;

/// <summary>Headless runs of a shipped level: by autoplay or by a tapping player.</summary>
static class LevelRuns
{
    public static SimulationReport Simulate(ShippedLevel level, double fps, Action<Engine, int>? beforeFrame, params string[] extra) =>
        Simulate(level, level.Seconds, fps, beforeFrame, extra);

    public static SimulationReport Simulate(ShippedLevel level, double seconds, double fps, Action<Engine, int>? beforeFrame, params string[] extra)
    {
        // Numbers are written in the invariant culture, so that 0.5 does not become "0,5" under
        // another locale.
        var options = SimulateOptions.Parse([level.Scene, "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
            "--fps", fps.ToString(CultureInfo.InvariantCulture), .. extra]);
        return new Simulator(options) { BeforeFrame = beforeFrame }.Run();
    }

    /// <summary>A run by taps: two start taps on the screen, then the player; <paramref name="watch"/> sees every frame first.</summary>
    public static SimulationReport Tapped(ShippedLevel level, TappingPlayer player, Action<Engine, TappingPlayer>? watch = null, double extraSeconds = 0) =>
        Simulate(level, level.Seconds + extraSeconds, 60, (engine, frame) =>
        {
            // At 60 frames a second the two start taps are 1.1 s apart. Neither watch nor the
            // player's BeforeFrame is called on these two frames.
            if (frame is 6 or 72)
            {
                player.Tap(engine);
                return;
            }

            // Since watch goes first, a pause it sets is in place before the player acts on the
            // same frame.
            watch?.Invoke(engine, player);
            player.BeforeFrame(engine);
        });

    public static JsonObject LineOf(SimulationReport r) => r.Line ?? throw new InvalidOperationException("the scene has no line");

    public static string Describe(JsonObject line) =>
        $"won {line["won"]}, {line["percentage"]}%, {line["diamonds"]} diamonds, {line["crowns"]} crowns, {line["deaths"]} deaths";
}
