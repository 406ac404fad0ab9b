using System.Text.Json.Nodes;

namespace Tidewire.Tests;

/// <summary>
/// Replays on the command line: `simulate --record` writes one, `simulate --replay` and `play --replay`
/// play it back, and a damaged replay or one of a changed level is one line and exit code 2 (before
/// any window opens).
/// </summary>
public sealed class ReplayCommandTests : IDisposable
{
    readonly string temp = Directory.CreateTempSubdirectory("tidewire-replay-cli-").FullName;

    public void Dispose() => Directory.Delete(temp, true);

    static readonly Lazy<string> Recorded = new(() =>
    {
        string file = Path.Combine(Directory.CreateTempSubdirectory("tidewire-recorded-").FullName, "first-light.replay.json");
        var result = ConsoleCapture.Run("simulate", "FirstLight", "--autoplay", "--seconds", "90", "--record", file);
        Assert.True(result.ExitCode == 0, result.Error);
        return file;
    });

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void A_run_recorded_by_simulate_plays_back_to_its_win_and_stops_after_its_end(int fps)
    {
        var result = ConsoleCapture.Run("simulate", "--replay", Recorded.Value, "--fps", fps.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.True(result.ExitCode == 0, result.Error);
        var report = JsonNode.Parse(result.Out)!;
        Assert.Equal("FirstLight", (string?)report["scene"]);
        Assert.Equal((true, 100, 10, 3), ((bool)report["line"]!["won"]!, (int)report["line"]!["percentage"]!, (int)report["line"]!["diamonds"]!, (int)report["line"]!["crowns"]!));
        // It ran to its end and a second past it, not the hour a replay may take.
        Assert.InRange((double)report["gameTime"]!, 75, 85);
        Assert.Null(report["prefs"]!["FirstLight_Wined"]);
    }

    public static TheoryData<string, string, string> Refusals => new()
    {
        { "simulate", "changed level", "was recorded on a different version of the level" },
        { "play", "changed level", "was recorded on a different version of the level" },
        { "simulate", "damaged", "events[1].at: expected a number" },
        { "play", "damaged", "events[1].at: expected a number" },
        { "simulate", "other scene", "is of 'FirstLight', not of 'Shelter'" },
        { "simulate", "with autoplay", "does not go with --autoplay" },
        { "play", "with autoplay", "does not go with --autoplay" },
        { "simulate", "earlier build, song leading", "with a negative audio delay was recorded by an earlier build" },
        { "play", "earlier build, song leading", "with a negative audio delay was recorded by an earlier build" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_replay_that_cannot_play_is_one_line_and_exit_code_2(string command, string what, string problem)
    {
        var replay = JsonNode.Parse(File.ReadAllText(Recorded.Value))!;
        switch (what)
        {
            case "changed level":
                // The digest of another scene file: as a replay from before the level was changed has it.
                replay["contentHash"] = new string('0', 32);
                break;
            case "damaged":
                replay["events"]![1]!["at"] = -1;
                break;
            case "earlier build, song leading":
                // A run from before the line kept the song's time with a negative delay.
                replay["format"] = 1;
                replay["settings"]!["audioDelay"] = -0.1;
                break;
        }

        string file = Path.Combine(temp, "run.json");
        File.WriteAllText(file, replay.ToJsonString());
        string[] args = (command, what) switch
        {
            (_, "other scene") => [command, "Shelter", "--replay", file],
            (_, "with autoplay") => [command, "--replay", file, "--autoplay"],
            _ => [command, "--replay", file],
        };

        var result = ConsoleCapture.Run(args);

        Assert.Equal(2, result.ExitCode);
        Assert.Empty(result.Out);
        var line = Assert.Single(result.ErrorLines);
        Assert.StartsWith($"tidewire {command}", line, StringComparison.Ordinal);
        Assert.Contains(problem, line, StringComparison.Ordinal);
    }
}
