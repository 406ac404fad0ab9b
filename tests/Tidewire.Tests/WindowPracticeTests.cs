using Tidewire.Platform.Rendering;
using Xunit.Abstractions;

namespace Tidewire.Tests;

/// <summary>The practice picker in the real window at 16:9, 4:3 and 21:9: opened by P, a point and a speed chosen by the arrows.</summary>
public class WindowPracticeTests(ITestOutputHelper output)
{
    /// <summary>P opens the picker on the first level; two rows down is crown 1, one speed right is 85 %.</summary>
    const string Choose = """[ { "time": 1.0, "tap": "P" }, { "time": 1.4, "tap": "DownArrow" }, { "time": 1.6, "tap": "DownArrow" }, { "time": 1.8, "tap": "RightArrow" } ]""";

    /// <summary>The two chosen boxes (a point row of 590 × 62 and a speed button of 200 × 70 canvas units), as a share of the window's height squared.</summary>
    const double ChosenArea = ((590.0 * 62) + (200.0 * 70)) / (1080.0 * 1080.0);

    /// <summary>The chosen tint (gold, half see-through) over the dark panel.</summary>
    static bool Chosen(byte r, byte g, byte b) => r is > 110 and < 200 && g > 85 && b < 90 && r > g + 10;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1680, 720)]
    public void The_picker_shows_its_chosen_point_and_speed_whole_inside_the_window(int width, int height)
    {
        if (WindowGame.Unavailable is { } why)
        {
            output.WriteLine($"skipped: {why}");
            return;
        }

        using var game = new WindowGame();
        string shot = game.PathOf("picker.png");
        game.Play(Choose, TimeSpan.FromMinutes(1), "--scene", "SelectLevel", "--width", $"{width}", "--height", $"{height}", "--screenshot-after", "150", "--screenshot", shot, "--exit");
        Assert.True(game.ExitCode == 0, game.Output);

        var image = PngDecoder.TryDecodeFile(shot) ?? throw new InvalidOperationException($"no screenshot at {shot}");
        Assert.Equal((width, height), (image.Width, image.Height));
        int chosen = 0;
        int left = image.Width;
        int right = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                int i = ((y * image.Width) + x) * 4;
                if (Chosen(image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]))
                {
                    chosen++;
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                }
            }
        }

        double expected = ChosenArea * height * height;
        output.WriteLine($"{width}x{height}: chosen {chosen} px (boxes {expected:0}), from x {left} to {right}");

        // Both boxes drawn at the canvas's scale, neither cut by the window's edge, and the point row in the left column.
        Assert.InRange(chosen, expected * 0.8, expected * 1.25);
        Assert.InRange(left, 1, (width / 2) - (0.25 * height));
        Assert.InRange(right, width / 2, width - 2);
    }
}
