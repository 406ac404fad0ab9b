namespace Tidewire.Platform.Audio.Beats;

/// <summary>How well found beats match the true ones.</summary>
public static class BeatScore
{
    /// <summary>
    /// The F-measure of <paramref name="found"/> against <paramref name="truth"/>: a found beat counts when it
    /// lies within <paramref name="tolerance"/> seconds of a true beat that no other found beat has taken;
    /// F = 2PR / (P + R) of precision P (share of found beats that count) and recall R (share of true beats
    /// matched). Two empty lists agree perfectly (1); one empty list against beats scores 0.
    /// </summary>
    public static double FMeasure(IReadOnlyList<double> found, IReadOnlyList<double> truth, double tolerance = 0.070)
    {
        ArgumentNullException.ThrowIfNull(found);
        ArgumentNullException.ThrowIfNull(truth);
        ArgumentOutOfRangeException.ThrowIfNegative(tolerance);
        if (found.Count == 0 && truth.Count == 0)
        {
            return 1;
        }

        int matched = Matches(found, truth, tolerance);
        if (matched == 0)
        {
            return 0;
        }

        double precision = (double)matched / found.Count;
        double recall = (double)matched / truth.Count;
        return 2 * precision * recall / (precision + recall);
    }

    /// <summary>
    /// The most pairs of one found and one true beat within the tolerance, each beat in one pair at most.
    /// On a line, taking the earliest possible pair in time order is a largest matching.
    /// </summary>
    public static int Matches(IReadOnlyList<double> found, IReadOnlyList<double> truth, double tolerance = 0.070)
    {
        ArgumentNullException.ThrowIfNull(found);
        ArgumentNullException.ThrowIfNull(truth);
        var f = found.Order().ToArray();
        var t = truth.Order().ToArray();
        int i = 0, j = 0, matched = 0;
        while (i < f.Length && j < t.Length)
        {
            if (f[i] < t[j] - tolerance)
            {
                i++;
            }
            else if (t[j] < f[i] - tolerance)
            {
                j++;
            }
            else
            {
                matched++;
                i++;
                j++;
            }
        }

        return matched;
    }
}
