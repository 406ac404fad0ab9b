namespace Tidewire.Game.Tests.Levels.Shipped;

/// <summary>
/// A player who taps on the beat as they hear it wins every shipped level whatever audio delay they
/// calibrated, at any frame rate, from the start and after a revive: the line keeps the song's time
/// (shifted by the delay) and the speed the level sets where it started.
/// </summary>
public sealed class ShippedLevelDelayTests
{
    /// <summary>Every level at each delay sign and size, at a slow, a usual and a fast frame rate (a slice of the full table; scripts/beat-delay-table.sh runs it all).</summary>
    public static TheoryData<string, double, double> LevelsDelaysAndRates() => new()
    {
        { "FirstLight", -0.3, 25 },
        { "FirstLight", 0.3, 144 },
        { "Shelter", -0.02, 60 },
        { "Shelter", 0.02, 25 },
        { "Crisis", -0.02, 144 },
        { "Crisis", -0.3, 60 },
        { "City", -0.02, 60 },
        { "City", -0.3, 144 },
        { "City", 0.3, 25 },
        { "Winter", -0.02, 25 },
        { "Winter", -0.3, 60 },
        { "Winter", 0, 144 },
    };

    [Theory]
    [MemberData(nameof(LevelsDelaysAndRates))]
    public void Taps_on_the_beat_shifted_by_the_delay_win(string scene, double delay, double fps)
    {
        var level = ShippedLevel.Of(scene);
        var run = BeatRuns.Play(level, delay, fps);
        Assert.True(run.Won, $"{scene}, delay {delay} s, {fps} fps: {run}");
        Assert.Empty(run.Errors);
        Assert.Empty(run.Deaths);
        Assert.Equal(level.Generator.TurnTimes.Count, run.TurnsMade);
        Assert.Equal(100, (int)run.Line["percentage"]!);
    }

    /// <summary>A revive at every crown of every level, with the song leading, behind, and neither.</summary>
    public static TheoryData<string, int, double> CrownsAndDelays()
    {
        var data = new TheoryData<string, int, double>();
        double[] delays = [-0.3, 0, 0.3];
        int i = 0;
        foreach (string level in ShippedLevel.Names)
        {
            for (int crown = 0; crown < 3; crown++)
            {
                data.Add(level, crown, delays[i++ % delays.Length]);
            }
        }

        data.Add("FirstLight", 2, -0.02);
        data.Add("FirstLight", 0, -0.02);
        data.Add("FirstLight", 0, 0);
        data.Add("FirstLight", 1, -0.3);
        data.Add("FirstLight", 2, -0.3);
        data.Add("Winter", 1, -0.02);
        return data;
    }

    [Theory]
    [MemberData(nameof(CrownsAndDelays))]
    public void After_a_revive_taps_on_the_beat_shifted_by_the_delay_win(string scene, int crown, double delay)
    {
        var level = ShippedLevel.Of(scene);
        var run = BeatRuns.Play(level, delay, 60, reviveAtCrown: crown);
        Assert.True(run.OfferSeen, $"{scene}: the revive offer never showed: {run}");
        Assert.Empty(run.Errors);
        Assert.True((1, 1) == ((int)run.Line["deaths"]!, (int)run.Line["revives"]!), $"{scene}, crown {crown + 1}, delay {delay} s: one death and one revive expected: {run}");
        Assert.True(run.Won, $"{scene}, crown {crown + 1}, delay {delay} s: {run}");
        Assert.Equal(100, (int)run.Line["percentage"]!);
    }
}
