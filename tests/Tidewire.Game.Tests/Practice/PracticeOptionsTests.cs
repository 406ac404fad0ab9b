/*
 * Checks practice options in two stages. SimulateOptions.Parse judges only the form of the point
 * and the speed; CheckPoint then compares the point with the scene's document, so a well-formed
 * name such as crown4 fails only there. No level is played.
 */
using Tidewire.Runner.Simulation;

namespace Tidewire.Game.Tests.Practice;

/// <summary>The command line's practice options, as `simulate` and `play` read them.</summary>
public sealed class PracticeOptionsTests
{
    [Theory]
    [InlineData("crown2", null, "crown2", 100)]
    [InlineData("section3", "70", "section3", 70)]
    [InlineData("start", "85", "start", 85)]
    public void A_point_and_a_speed_are_read(string point, string? speed, string wantPoint, int wantSpeed)
    {
        List<string> args = ["FirstLight", "--practice-from", point];
        if (speed is not null)
        {
            args.AddRange(["--speed", speed]);
        }

        // Without --speed the speed is 100, as the first case shows; without --practice-from there
        // are no practice options at all.
        Assert.Equal(new PracticeOptions(wantPoint, wantSpeed), SimulateOptions.Parse(args).Practice);
        Assert.Null(SimulateOptions.Parse(["FirstLight"]).Practice);
    }

    [Theory]
    [InlineData("--practice-from crown", "start, crownN or sectionN")]
    [InlineData("--practice-from ../x", "start, crownN or sectionN")]
    [InlineData("--practice-from crown1 --speed 90", "100, 85 or 70")]
    [InlineData("--practice-from crown1 --speed fast", "100, 85 or 70")]
    [InlineData("--speed 85", "give --practice-from too")]
    [InlineData("--practice-from", "--practice-from")]
    public void A_wrong_one_is_refused_with_what_it_wants(string options, string said)
    {
        // The text is split at spaces into separate arguments, so "--practice-from" alone stands
        // for an option with its value left out.
        var ex = Assert.Throws<ArgumentException>(() => SimulateOptions.Parse(["FirstLight", .. options.Split(' ')]));
        Assert.Contains(said, ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Gets the scene's document from a new engine over the test content, without running a frame.
    /// </summary>
    static Platform.Scenes.SceneDocument Scene(string name)
    {
        var engine = Runner.Boot.GameSetup.CreateEngine(FirstLevelPractice.Content);
        return Runner.Boot.FirstScene.Check(engine.Scenes, name).Document;
    }

    [Fact]
    public void A_point_is_checked_against_the_first_level_and_a_menu_leaves_it_to_the_level_started_from_it()
    {
        var level = Scene(FirstLevelPractice.Scene);
        // CheckPoint reports by throwing, so returning normally is the whole check here.
        foreach (var point in FirstLevelPractice.Points.Append("start"))
        {
            new PracticeOptions(point, 100).CheckPoint(level);
        }

        // crown4 and section8 are one past the last of their kind. section1 is refused because the
        // first section is reached as "start". The message lists the points in song order.
        foreach (var point in new[] { "crown4", "section1", "section8", "section99" })
        {
            var ex = Assert.Throws<ArgumentException>(() => new PracticeOptions(point, 85).CheckPoint(level));
            Assert.Equal($"--practice-from {point}: FirstLight has no such point; it has start, section2, crown1, section3, section4, crown2, section5, section6, crown3, section7", ex.Message);
        }

        new PracticeOptions("crown9", 100).CheckPoint(Scene("SelectLevel"));
    }
}
