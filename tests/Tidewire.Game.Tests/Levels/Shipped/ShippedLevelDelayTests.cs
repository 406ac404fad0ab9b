namespace Tidewire.Game.Tests.Levels.Shipped;

/// <summary>
/// A player who taps on the beat as they hear it wins every shipped level whatever audio delay they
/// calibrated, at any frame rate, from the start and after a revive: the line keeps the song's time
/// (shifted by the delay) and the speed the level sets where it started.
/// </summary>
public sealed class ShippedLevelDelayTests
{
    /// <summary>The audio delays of the table: the song heard late and early, by a little and by a lot, and none.</summary>
    static readonly double[] Delays = [-0.3, -0.02, 0, 0.02, 0.3];

    static readonly double[] Rates = [25, 60, 144];

    /// <summary>
    /// The whole table (every level, delay and frame rate) when TIDEWIRE_DELAY_TABLE is "full"
    /// (scripts/beat-delay-table.sh), else a slice of it that still holds every level, delay sign and rate.
    /// </summary>
    static bool Full => Environment.GetEnvironmentVariable("TIDEWIRE_DELAY_TABLE") == "full";

    public static TheoryData<string, double, double> LevelsDelaysAndRates()
    {
        var data = new TheoryData<string, double, double>();
        if (Full)
        {
            foreach (string level in ShippedLevel.Names)
            {
                foreach (double delay in Delays)
                {
                    foreach (double fps in Rates)
                    {
                        data.Add(level, delay, fps);
                    }
                }
            }

            return data;
        }

        data.Add("FirstLight", -0.3, 25);
        data.Add("FirstLight", 0.3, 144);
        data.Add("Shelter", -0.02, 60);
        data.Add("Shelter", 0.02, 25);
        data.Add("Crisis", -0.02, 144);
        data.Add("Crisis", -0.3, 60);
        data.Add("City", -0.02, 60);
        data.Add("City", -0.3, 144);
        data.Add("City", 0.3, 25);
        data.Add("Winter", -0.02, 25);
        data.Add("Winter", -0.3, 60);
        data.Add("Winter", 0, 144);
        return data;
    }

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

    /// <summary>A revive at every crown of every level, with the song leading, behind, and neither (the full table: at every delay and rate).</summary>
    public static TheoryData<string, int, double, double> CrownsAndDelays()
    {
        var data = new TheoryData<string, int, double, double>();
        int i = 0;
        foreach (string level in ShippedLevel.Names)
        {
            for (int crown = 0; crown < 3; crown++)
            {
                if (Full)
                {
                    foreach (double delay in Delays)
                    {
                        foreach (double fps in Rates)
                        {
                            data.Add(level, crown, delay, fps);
                        }
                    }

                    continue;
                }

                data.Add(level, crown, new[] { -0.3, 0, 0.3 }[i % 3], Rates[i / 3 % 3]);
                i++;
            }
        }

        if (!Full)
        {
            data.Add("FirstLight", 2, -0.02, 60);
            data.Add("FirstLight", 0, -0.02, 25);
            data.Add("FirstLight", 1, -0.3, 144);
            data.Add("Winter", 1, -0.02, 60);
            data.Add("Winter", 2, 0.02, 25);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(CrownsAndDelays))]
    public void After_a_revive_taps_on_the_beat_shifted_by_the_delay_win(string scene, int crown, double delay, double fps)
    {
        var level = ShippedLevel.Of(scene);
        var run = BeatRuns.Play(level, delay, fps, reviveAtCrown: crown);
        Assert.True(run.OfferSeen, $"{scene}: the revive offer never showed: {run}");
        Assert.Empty(run.Errors);
        Assert.True((1, 1) == ((int)run.Line["deaths"]!, (int)run.Line["revives"]!), $"{scene}, crown {crown + 1}, delay {delay} s, {fps} fps: one death and one revive expected: {run}");
        Assert.True(run.Won, $"{scene}, crown {crown + 1}, delay {delay} s, {fps} fps: {run}");
        Assert.Equal(100, (int)run.Line["percentage"]!);
    }
}
