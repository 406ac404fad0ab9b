/*
 * Runs shipped levels under --autoplay and judges each run by the result line LevelRuns.LineOf
 * takes from the report. One test checks a full win at three frame rates; the other plays a level
 * twice and compares the run times with and without a negative MusicDelay. ShippedLevel.Of
 * generates a level on first use and shares it between cases, so tests must not alter it.
 */
namespace Tidewire.Game.Tests.Levels.Shipped;

/// <summary>Every shipped level is won by autoplay at any frame rate, with everything collected and the song in time.</summary>
public sealed class ShippedLevelAutoplayTests
{
    /// <summary>
    /// Five names times three rates give 15 cases; reading Names generates no level, as each sits
    /// behind a Lazy.
    /// </summary>
    public static TheoryData<string, double> LevelsAndRates()
    {
        var data = new TheoryData<string, double>();
        foreach (string level in ShippedLevel.Names)
        {
            foreach (double fps in new[] { 30.0, 60.0, 144.0 })
            {
                data.Add(level, fps);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndRates))]
    public void Autoplay_wins_with_every_diamond_and_crown_and_keeps_the_song_s_time(string scene, double fps)
    {
        var level = ShippedLevel.Of(scene);
        var report = LevelRuns.Simulate(level, fps, null, "--autoplay");
        var line = LevelRuns.LineOf(report);
        Assert.Empty(report.Errors);
        Assert.True((bool)line["won"]!, LevelRuns.Describe(line));
        Assert.Equal(100, (int)line["percentage"]!);
        Assert.Equal(10, (int)line["diamonds"]!);
        Assert.Equal(3, (int)line["crowns"]!);
        Assert.Equal(0, (int)line["deaths"]!);
        Assert.InRange((double)line["drift"]!, -0.001, 0.001);
        // The win is stored as text under the script's LevelId, not the scene name, and the key's
        // spelling must match exactly.
        Assert.Equal("true", (string)report.Prefs[level.Script.LevelId + "_Wined"]!);
    }

    [Theory]
    [InlineData("City", -0.3)]
    [InlineData("Crisis", -0.02)]
    [InlineData("Winter", -0.3)]
    [InlineData("Shelter", -0.3)]
    public void With_the_song_leading_autoplay_finishes_that_much_sooner_not_seconds_late(string scene, double delay)
    {
        // The line runs ahead of the song by the delay: it reaches the finish that much less running.
        var level = ShippedLevel.Of(scene);
        string prefs = Path.Combine(Path.GetTempPath(), $"lead-prefs-{Guid.NewGuid():N}.json");
        // Invariant formatting keeps the decimal point; a culture's comma would break the JSON.
        File.WriteAllText(prefs, $$"""{ "floats": { "MusicDelay": {{delay.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } }""");
        try
        {
            var leading = LevelRuns.LineOf(LevelRuns.Simulate(level, 60, null, "--autoplay", "--prefs", prefs));
            var inTime = LevelRuns.LineOf(LevelRuns.Simulate(level, 60, null, "--autoplay"));
            Assert.True((bool)leading["won"]!, LevelRuns.Describe(leading));
            // The delay is negative, so adding it shortens the expected time: 60 s in time becomes
            // 59.7 s at -0.3. The 0.02 s tolerance is just over one frame at 60 fps.
            Assert.Equal((double)inTime["runTime"]! + delay, (double)leading["runTime"]!, 0.02);
        }
        finally
        {
            File.Delete(prefs);
        }
    }
}
