using Tidewire.Platform.Rendering;
using Xunit.Abstractions;

namespace Tidewire.Tests;

/// <summary>
/// The player aids in the real window at 1280×720 (taps at screen pixels, origin bottom-left): the
/// delay screen opened from the settings with its line running, and the first level with its guide.
/// </summary>
public class WindowAidsTests(ITestOutputHelper output)
{
    const string OpenDelay = """{ "time": 1.0, "x": 433, "y": 47, "tap": "pointer" }, { "time": 2.5, "x": 640, "y": 347, "tap": "pointer" }""";

    static string Plus(double at) => $$"""{ "time": {{at.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "x": 960, "y": 147, "tap": "pointer" }""";

    /// <summary>Pixels of the picture for which <paramref name="wanted"/> holds, counted in the rows from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    internal static int Count(string png, Func<int, int, int, bool> wanted, int top = 0, int bottom = int.MaxValue)
    {
        var image = PngDecoder.TryDecodeFile(png) ?? throw new InvalidOperationException($"no screenshot at {png}");
        int n = 0;
        for (int y = Math.Max(0, top); y < Math.Min(image.Height, bottom); y++)
        {
            for (int x = 0; x < image.Width; x++)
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

    [Fact]
    public void The_delay_screen_shows_its_line_running_and_its_offset_survives_a_restart()
    {
        if (WindowGame.Unavailable is { } why)
        {
            output.WriteLine($"skipped: {why}");
            return;
        }

        using var game = new WindowGame();
        string shot = game.PathOf("delay.png");
        game.Play($$"""[ {{OpenDelay}}, {{Plus(3.5)}}, {{Plus(3.8)}}, {{Plus(4.1)}}, { "time": 4.5, "x": 320, "y": 67, "tap": "pointer" } ]""",
            TimeSpan.FromMinutes(1), "--scene", "Title", "--screenshot-after", "600", "--screenshot", shot, "--exit");
        Assert.True(game.ExitCode == 0, game.Output);
        Assert.Equal(0.03f, (float)game.Prefs()["floats"]!["MusicDelay"]!);

        // Between the screen's bars: the lit calibration floor, and on it the warm line.
        int floor = Count(shot, (r, g, b) => r > 200 && g > 190 && b > 170, top: 130, bottom: 500);
        int line = Count(shot, (r, g, b) => r > 150 && r > g + 15 && g > b + 30, top: 130, bottom: 500);
        output.WriteLine($"floor {floor} px, line {line} px");
        Assert.True(floor > 200_000, $"the calibration floor covers {floor} px of the view");
        Assert.InRange(line, 100, 20_000);

        // Started again: the screen reads the stored offset, and one more step makes it 0.04.
        game.Play($$"""[ {{OpenDelay}}, {{Plus(3.5)}} ]""", TimeSpan.FromMinutes(1), "--scene", "Title", "--frames", "300");
        Assert.True(game.ExitCode == 0, game.Output);
        Assert.Equal(0.04f, (float)game.Prefs()["floats"]!["MusicDelay"]!);
    }

    [Fact]
    public void The_first_level_shows_its_guide_marks_load_after_load_until_its_button_turns_them_off()
    {
        if (WindowGame.Unavailable is { } why)
        {
            output.WriteLine($"skipped: {why}");
            return;
        }

        // The pale gold of the guide segments laid over the white track (the trail's orange and the
        // marks' deeper gold are alike, so the segments tell).
        static bool Gold(int r, int g, int b) => r > 228 && g is > 198 and < 234 && b is > 130 and < 185;
        // The same segments while the level waits under its start hint, which dims the view.
        static bool DimGold(int r, int g, int b) => r is > 130 and < 175 && r - b is > 30 and < 75 && g - b is > 15 and < 50;
        // Early in the run, so that even a slow machine's frames land before the break, where the marks
        // wear their dark set; at full size, as a busy machine would otherwise draw the picture smaller,
        // and at a 30 fps cap that a busy machine still keeps; the waiting level is shot alike in both runs.
        using var game = new WindowGame();
        string Run(string name, string input, bool autoplay, int frame)
        {
            string shot = game.PathOf(name);
            string[] args = ["--scene", "FirstLight", "--no-dynamic-resolution", "--fps", "30", "--screenshot-after", $"{frame}", "--screenshot", shot, "--exit"];
            game.Play(input, TimeSpan.FromMinutes(1), autoplay ? [.. args, "--autoplay"] : args);
            Assert.True(game.ExitCode == 0, game.Output);
            return shot;
        }

        // A new player has the guide on, and it shows in the run.
        string run = Run("guide-run.png", "[]", autoplay: true, frame: 200);
        Assert.Equal(1, (int)game.Prefs()["ints"]!["GuideLine"]!);
        int inTheRun = Count(run, Gold);
        Assert.True(inTheRun > 1500, $"only {inTheRun} gold pixels in the run with the guide on");

        // Loaded again without a touch, it is still on: the level waits with the first segments in view.
        // Above the guide's own round button (bottom right), which the counts leave out.
        string on = Run("guide-on.png", "[]", autoplay: false, frame: 100);
        Assert.Equal(1, (int)game.Prefs()["ints"]!["GuideLine"]!);

        // The button, pressed while the level waits, turns it off; the next load would keep it off.
        string off = Run("guide-off.png", """[ { "time": 2.0, "x": 1170, "y": 110, "tap": "pointer" } ]""", autoplay: false, frame: 100);
        Assert.Equal(0, (int)game.Prefs()["ints"]!["GuideLine"]!);

        int shown = Count(on, DimGold, bottom: 500), hidden = Count(off, DimGold, bottom: 500);
        output.WriteLine($"gold pixels: {inTheRun} in the run, {shown} waiting with the guide, {hidden} without");
        Assert.True(shown > 3000, $"only {shown} gold pixels on the second load with the guide left on");
        Assert.True(hidden * 5 < shown, $"{hidden} gold pixels with the guide off, {shown} with it on");
    }
}
