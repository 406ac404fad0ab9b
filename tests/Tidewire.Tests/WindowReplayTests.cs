using System.Text.Json.Nodes;
using Tidewire.Platform.Rendering;
using Xunit.Abstractions;

namespace Tidewire.Tests;

/// <summary>
/// Watching a run again in the real window at 1280×720 (taps at screen pixels, origin bottom-left): the
/// result panel's "Watch replay" button sits at (640, 140).
/// </summary>
public class WindowReplayTests(ITestOutputHelper output)
{
    /// <summary>Pixels in the rectangle (top-left origin) for which <paramref name="wanted"/> holds.</summary>
    static int Count(string png, (int X, int Y, int Width, int Height) r, Func<int, int, int, bool> wanted)
    {
        var image = PngDecoder.TryDecodeFile(png) ?? throw new InvalidOperationException($"no screenshot at {png}");
        int n = 0;
        for (int y = r.Y; y < r.Y + r.Height; y++)
        {
            for (int x = r.X; x < r.X + r.Width; x++)
            {
                int i = ((y * image.Width) + x) * 4;
                if (wanted(image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]))
                {
                    n++;
                }
            }
        }

        return n;
    }

    // The orange words of the "Replay" label under the percentage.
    static bool ReplayLabelShown(string shot) =>
        Count(shot, (570, 80, 140, 42), (r, g, b) => r > 200 && g is > 110 and < 200 && b < 140) > 40;

    // The slate backing of the "Watch replay" button on the result panel.
    static bool ResultPanelShown(string shot) =>
        Count(shot, (520, 550, 240, 60), (r, g, b) => Math.Abs(r - 51) < 20 && Math.Abs(g - 66) < 20 && Math.Abs(b - 102) < 25) > 8000;

    [Fact]
    public void A_lost_run_s_result_panel_offers_its_replay_which_plays_the_run_again_under_a_replay_label_and_ends_on_the_panel()
    {
        if (WindowGame.Unavailable is { } why)
        {
            output.WriteLine($"skipped: {why}");
            return;
        }

        // Two start taps and no turn: the line runs off the first corner, before any crown.
        using var game = new WindowGame();
        string shot = game.PathOf("replay.png");
        game.Play(
            """[ { "time": 1.0, "tap": "UpArrow" }, { "time": 2.2, "tap": "UpArrow" }, { "time": 8.0, "x": 640, "y": 140, "tap": "pointer" } ]""",
            TimeSpan.FromMinutes(2), "--scene", "FirstLight", "--fps", "60", "--frames", "1500", "--screenshot", shot, "--screenshot-every", "30");
        Assert.True(game.ExitCode == 0, game.Output);
        Assert.DoesNotContain("replay not played", game.Output, StringComparison.Ordinal);

        // In order: the run's result panel, the replay under its label, the result panel again.
        var shots = Directory.GetFiles(Path.GetDirectoryName(shot)!, "replay-*.png").Order(StringComparer.Ordinal).ToList();
        var seen = shots.Select(s => (Panel: ResultPanelShown(s), Label: ReplayLabelShown(s))).ToList();
        int firstPanel = seen.FindIndex(s => s.Panel && !s.Label);
        int watching = seen.FindIndex(Math.Max(0, firstPanel), s => s.Label && !s.Panel);
        int endPanel = seen.FindIndex(Math.Max(0, watching), s => s.Panel);
        Assert.True(firstPanel >= 0 && watching > firstPanel && endPanel > watching, string.Join(", ", seen.Select((s, i) => $"{i}:{(s.Panel ? "P" : "")}{(s.Label ? "L" : "")}")));
        output.WriteLine($"watching the replay: {shots[watching]}");

        // The run was kept as the level's last and best replay; the replay stored no progress of its own.
        string replays = Path.Combine(game.PathOf("tidewire"), "files", "replays");
        var last = JsonNode.Parse(File.ReadAllText(Path.Combine(replays, "FirstLight.last.json")))!;
        Assert.True(File.Exists(Path.Combine(replays, "FirstLight.best.json")));
        Assert.False((bool)last["result"]!["won"]!);
        Assert.Equal((int)game.Prefs()["ints"]!["FirstLight_Percentage"]!, (int)last["result"]!["percentage"]!);
        Assert.Equal(["start"], last["events"]!.AsArray().Select(e => (string)e!["do"]!));
    }
}
