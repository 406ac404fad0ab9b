using Xunit.Abstractions;

namespace Tidewire.Tests;

/// <summary>
/// What the player sees of trouble, in the real window at 1280×720: the notice of a damaged save,
/// nothing of a server that cannot be reached, and in a development run every error as a red toast.
/// </summary>
public class WindowNoticesTests(ITestOutputHelper output)
{
    /// <summary>A studio server address where nothing answers.</summary>
    static readonly Dictionary<string, string> Unreachable = new(StringComparer.Ordinal)
    {
        ["TIDEWIRE_WebServer"] = "http://127.0.0.1:9",
        ["TIDEWIRE_ApiServer"] = "http://127.0.0.1:9",
        ["TIDEWIRE_IpEchoService"] = "http://127.0.0.1:9/ip",
    };

    static bool White(int r, int g, int b) => r > 200 && g > 200 && b > 200;

    static bool Red(int r, int g, int b) => r > 180 && g < 60 && b < 60;

    [Fact]
    public void A_damaged_save_is_told_on_screen_in_the_players_language_and_a_whole_one_is_not()
    {
        if (WindowGame.Unavailable is { } why)
        {
            output.WriteLine($"skipped: {why}");
            return;
        }

        static int NoticeText(string prefs)
        {
            using var game = new WindowGame();
            Directory.CreateDirectory(game.PathOf("tidewire"));
            File.WriteAllText(game.PathOf("tidewire/prefs.json"), prefs);
            string shot = game.PathOf("start.png");
            // Early, over the start-up and boot screens, whose bottom is bare.
            game.Play("[]", TimeSpan.FromMinutes(1), "--screenshot-after", "40", "--screenshot", shot, "--exit");
            return WindowAidsTests.Count(shot, White, top: 636, bottom: 700);
        }

        int damaged = NoticeText("""{ "ints": { "levelNum": 1 }, "strings": { "LanguageKey": "Chinese (Simplified)", "x": "cut sh""");
        int whole = NoticeText("""{ "ints": { "levelNum": 1 }, "strings": { "LanguageKey": "Chinese (Simplified)" } }""");
        output.WriteLine($"white text in the notice band: damaged {damaged} px, whole {whole} px");
        Assert.True(damaged > 300, $"the notice band shows {damaged} px of text");
        Assert.True(whole < 50, $"a whole save shows {whole} px of text in the notice band");
    }

    [Fact]
    public void An_unreachable_server_is_quiet_for_players_and_a_red_toast_in_a_development_run()
    {
        if (WindowGame.Unavailable is { } why)
        {
            output.WriteLine($"skipped: {why}");
            return;
        }

        static int Toasts(params string[] extra)
        {
            using var game = new WindowGame();
            foreach (var (name, value) in Unreachable)
            {
                game.Environment[name] = value;
            }

            string shot = game.PathOf("title.png");
            game.Play("[]", TimeSpan.FromMinutes(1), ["--screenshot-after", "150", "--screenshot", shot, "--exit", .. extra]);
            Assert.Contains("Unable to connect to server", game.Output, StringComparison.Ordinal);
            // Below the level picture (its red block is at the top), where the toasts stack up from the bottom edge.
            return WindowAidsTests.Count(shot, Red, top: 300, bottom: 700);
        }

        int player = Toasts();
        int dev = Toasts("--dev");
        output.WriteLine($"red toast text on the title: player {player} px, --dev {dev} px");
        Assert.True(player < 30, $"a player's title shows {player} px of red");
        Assert.True(dev > 300, $"a development run's title shows {dev} px of red");
    }
}
