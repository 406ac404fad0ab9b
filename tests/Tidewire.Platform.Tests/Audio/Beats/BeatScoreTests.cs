using Tidewire.Platform.Audio.Beats;

namespace Tidewire.Platform.Tests.Audio.Beats;

public class BeatScoreTests
{
    public static TheoryData<double[], double[], double> Cases => new()
    {
        // found, truth, F
        { [1, 2, 3, 4], [1, 2, 3, 4], 1.0 },
        { [1.069, 1.931], [1, 2], 1.0 },                 // just inside the 70 ms either side
        { [1.071, 1.929], [1, 2], 0.0 },                 // just outside
        { [1, 2], [1, 2, 3, 4], 2 * 1.0 * 0.5 / 1.5 },   // every found beat right, half the beats found
        { [0.5, 1, 1.5, 2], [1, 2], 2 * 0.5 * 1.0 / 1.5 }, // twice the tempo: every true beat found, half the found ones wrong
        { [1.03, 1.04], [1], 2 * 0.5 * 1.0 / 1.5 },      // two found beats cannot both take one true beat
        { [2, 1], [1, 2], 1.0 },                         // order does not matter
        { [], [], 1.0 },
        { [], [1], 0.0 },
        { [1], [], 0.0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void F_measure_counts_each_true_beat_once_within_the_tolerance(double[] found, double[] truth, double expected)
    {
        Assert.Equal(expected, BeatScore.FMeasure(found, truth), 9);
    }

    [Fact]
    public void The_matching_finds_the_most_pairs_when_neighbours_compete()
    {
        // 1.06 could take 1.0 or 1.1; taking 1.0 leaves 1.1 for 1.16, so all three pair up.
        Assert.Equal(3, BeatScore.Matches([0.95, 1.06, 1.16], [1.0, 1.1, 1.2], 0.07));
    }
}
