namespace Tidewire.Game.Calibration;

/// <summary>
/// How far a player's taps sit from the song's beats: each tap against its nearest beat, then the
/// median (one stray tap cannot pull it) and the spread as the median distance from it.
/// </summary>
public static class TapOffsets
{
    /// <summary>The measured offset and spread in seconds; positive when the taps come after the beats.</summary>
    public readonly record struct Measure(double Median, double Spread, int Taps);

    public static Measure Of(IReadOnlyList<double> tapTimes, IReadOnlyList<double> beatTimes)
    {
        if (tapTimes.Count == 0 || beatTimes.Count == 0)
        {
            throw new ArgumentException("a measure needs taps and beats");
        }

        var offsets = tapTimes.Select(t => t - Nearest(beatTimes, t)).ToList();
        double median = Median(offsets);
        double spread = Median([.. offsets.Select(o => Math.Abs(o - median))]);
        return new Measure(median, spread, tapTimes.Count);
    }

    static double Nearest(IReadOnlyList<double> beats, double t)
    {
        // Beats are in order: a binary search for the first beat after t, then the closer of it and the one before.
        int lo = 0, hi = beats.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (beats[mid] <= t)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        if (lo == 0)
        {
            return beats[0];
        }

        if (lo == beats.Count)
        {
            return beats[^1];
        }

        return t - beats[lo - 1] <= beats[lo] - t ? beats[lo - 1] : beats[lo];
    }

    static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[(n / 2) - 1] + values[n / 2]) / 2;
    }
}
