using Xunit.Abstractions;

namespace Tidewire.Tests;

/// <summary>
/// The scripted flows in the real window at 1280×720. Taps are at screen pixels, origin bottom-left:
/// the quit question's Quit button sits at (493, 320), the title's Levels button at (227, 47).
/// </summary>
public class WindowFlowTests(ITestOutputHelper output)
{
    const string QuitByButton = """{ "time": TIME, "tap": "Escape" }, { "time": TIME2, "x": 493, "y": 320, "tap": "pointer" }""";

    static string Seconds(double at) => at.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static string Quit(double at) =>
        QuitByButton.Replace("TIME2", (at + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("TIME", at.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);

    [Fact]
    public void Launch_to_a_won_level_and_back_then_quit_by_the_quit_button()
    {
        if (WindowGame.Unavailable is { } why)
        {
            output.WriteLine($"skipped: {why}");
            return;
        }

        using var game = new WindowGame();
        game.Play($$"""[ { "time": 2.5, "tap": "Return" }, { "time": 88, "tap": "Escape" }, {{Quit(91)}} ]""", TimeSpan.FromMinutes(3), "--autoplay", "--frames", "30000");

        Assert.True(game.ExitCode == 0, game.Output);
        var prefs = game.Prefs();
        Assert.Equal("true", (string?)prefs["strings"]!["FirstLight_Wined"]);
        Assert.Equal(100, (int)prefs["ints"]!["FirstLight_Percentage"]!);
        Assert.Equal(3, (int)prefs["ints"]!["FirstLight_Crown"]!);
        Assert.Equal(0, (int)prefs["ints"]!["levelNum"]!);
    }

    [Fact]
    public void Launch_to_level_selection_and_a_level_not_shipped_errs_once_and_stays_in_the_menu()
    {
        if (WindowGame.Unavailable is { } why)
        {
            output.WriteLine($"skipped: {why}");
            return;
        }

        using var game = new WindowGame();
        game.Play($$"""
            [ { "time": 2.0, "tap": "RightArrow" }, { "time": 2.6, "tap": "RightArrow" },
              { "time": 3.2, "x": 227, "y": 47, "tap": "pointer" },
              { "time": 6.5, "tap": "RightArrow" }, { "time": 7.0, "tap": "Space" },
              { "time": 8.5, "tap": "Escape" }, {{Quit(11)}} ]
            """, TimeSpan.FromMinutes(1), "--frames", "3000");

        // The game goes on in the menu, and the error it logged makes the exit code 1, as for every command.
        Assert.True(game.ExitCode == 1, game.Output);
        Assert.Single(game.Output.Split('\n'), l => l.Contains("is not in the scene list", StringComparison.Ordinal));
        Assert.Contains("starting level 2: scene number 7 is not in the scene list", game.Output, StringComparison.Ordinal);
        var prefs = game.Prefs();
        Assert.Equal(2, (int)prefs["ints"]!["levelNum"]!);
        Assert.Equal("2", (string?)prefs["strings"]!["ButtonName"]);
        Assert.Equal("false", (string?)prefs["strings"]!["crisis_Wined"]);
        Assert.Equal("false", (string?)prefs["strings"]!["shelter_Wined"]);
    }

    [Fact]
    public void Ten_pauses_and_resumes_in_the_window_and_the_level_is_still_won_and_stored()
    {
        if (WindowGame.Unavailable is { } why)
        {
            output.WriteLine($"skipped: {why}");
            return;
        }

        // Paused for half a second each time, resumed by Escape and the up arrow in turn, so the
        // whole run stays near the plain one's length.
        var taps = new List<string> { """{ "time": 2.5, "tap": "Return" }""" };
        for (int i = 0; i < 10; i++)
        {
            double at = 12 + (i * 5);
            taps.Add($$"""{ "time": {{Seconds(at)}}, "tap": "Escape" }""");
            taps.Add($$"""{ "time": {{Seconds(at + 0.5)}}, "tap": "{{(i % 2 == 0 ? "Escape" : "UpArrow")}}" }""");
        }

        using var game = new WindowGame();
        game.Play($"[ {string.Join(", ", taps)}, {{ \"time\": 94, \"tap\": \"Escape\" }}, {Quit(97)} ]", TimeSpan.FromMinutes(3), "--autoplay", "--frames", "30000");

        Assert.True(game.ExitCode == 0, game.Output);
        var prefs = game.Prefs();
        Assert.Equal("true", (string?)prefs["strings"]!["FirstLight_Wined"]);
        Assert.Equal(100, (int)prefs["ints"]!["FirstLight_Percentage"]!);
        Assert.Equal(3, (int)prefs["ints"]!["FirstLight_Crown"]!);
    }

    [Fact]
    public void Escape_after_the_first_tap_withdraws_it_and_a_second_escape_leaves_to_the_title()
    {
        if (WindowGame.Unavailable is { } why)
        {
            output.WriteLine($"skipped: {why}");
            return;
        }

        // Only the title's quit question ends the run before the frame cap outlasts the time limit, so an
        // Escape that left at once, or one that did nothing, leaves the game running and the test fails.
        using var game = new WindowGame();
        game.Play($$"""
            [ { "time": 2.5, "tap": "Return" }, { "time": 5.0, "tap": "UpArrow" },
              { "time": 5.6, "tap": "Escape" }, { "time": 9.0, "tap": "Escape" }, {{Quit(12)}} ]
            """, TimeSpan.FromMinutes(1), "--frames", "6000");

        Assert.True(game.ExitCode == 0, game.Output);
        var prefs = game.Prefs();
        Assert.Equal("false", (string?)prefs["strings"]!["FirstLight_Wined"]);
        Assert.Equal(0, (int)prefs["ints"]!["FirstLight_Percentage"]!);
    }
}
