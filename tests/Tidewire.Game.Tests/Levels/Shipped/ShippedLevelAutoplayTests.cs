/*
 * Simulates the five shipped levels under autoplay at 30, 60 and 144 frames a second, 15 cases in
 * all, and checks the final report. No callback is passed, so the turns come from the "--autoplay"
 * switch alone.
 */
namespace Tidewire.Game.Tests.Levels.Shipped;

/// <summary>Every shipped level is won by autoplay at any frame rate, with everything collected and the song in time.</summary>
public sealed class ShippedLevelAutoplayTests
{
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
        // The drift may be at most 0.001 either way, at the lowest frame rate as at the highest.
        Assert.InRange((double)line["drift"]!, -0.001, 0.001);
        // The win must also be stored in the preferences, as the text "true" under a key such as
        // "FirstLight_Wined". The key's spelling has to match exactly.
        Assert.Equal("true", (string)report.Prefs[level.Script.LevelId + "_Wined"]!);
    }
}
