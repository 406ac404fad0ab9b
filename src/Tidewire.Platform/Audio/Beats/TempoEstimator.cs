namespace Tidewire.Platform.Audio.Beats;

/// <summary>
/// The beat period of an onset envelope: its autocorrelation, each lag scored with its multiples (a
/// beat's period repeats at two and four beats too), weighted by a broad prior around 120 beats a minute
/// so that of a tempo and its double or half the more usual one wins.
/// </summary>
static class TempoEstimator
{
    public const double MinBpm = 40;
    public const double MaxBpm = 240;
    const double PriorBpm = 120;
    const double PriorOctaves = 0.6;

    /// <summary>The beat period in frames (fractional), or 0 when the envelope is too short or flat.</summary>
    /// <param name="onset">The onset strength a frame.</param>
    /// <param name="framesPerSecond">The onset frames a second.</param>
    /// <param name="progress">Hears the share of the autocorrelation done (0..1), its lags being nearly all the work.</param>
    public static double Period(ReadOnlySpan<float> onset, double framesPerSecond, Action<double>? progress = null)
    {
        int minLag = Math.Max(2, (int)Math.Floor(60 * framesPerSecond / MaxBpm));
        int maxLag = (int)Math.Ceiling(60 * framesPerSecond / MinBpm);
        int longest = Math.Min(onset.Length - 1, maxLag * 4 + 2);
        if (longest <= minLag * 2)
        {
            return 0;
        }

        // Without its mean the autocorrelation shows the envelope's rhythm rather than its level.
        var centred = new float[onset.Length];
        float mean = 0;
        foreach (float v in onset)
        {
            mean += v;
        }

        mean /= onset.Length;
        for (int i = 0; i < centred.Length; i++)
        {
            centred[i] = onset[i] - mean;
        }

        var ac = Autocorrelation(centred, longest, progress);
        if (ac[0] < 1e-9)
        {
            // No onsets at all (silence, or one steady tone): no beat to find.
            return 0;
        }

        int best = 0;
        double bestScore = 0;
        var score = new double[maxLag + 2];
        for (int lag = minLag; lag <= Math.Min(maxLag, longest); lag++)
        {
            score[lag] = Prior(60 * framesPerSecond / lag) * Comb(ac, lag);
            if (best == 0 || score[lag] > bestScore)
            {
                bestScore = score[lag];
                best = lag;
            }
        }

        if (best == 0)
        {
            return 0;
        }

        // The peak between lags, by the parabola through it and its neighbours.
        double offset = 0;
        if (best > minLag && best < Math.Min(maxLag, longest))
        {
            double l = score[best - 1], c = score[best], r = score[best + 1];
            double d = l - (2 * c) + r;
            offset = d < 0 ? Math.Clamp(0.5 * (l - r) / d, -0.5, 0.5) : 0;
        }

        return best + offset;
    }

    static double Prior(double bpm)
    {
        double octaves = Math.Log2(bpm / PriorBpm) / PriorOctaves;
        return Math.Exp(-0.5 * octaves * octaves);
    }

    /// <summary>The autocorrelation at the lag and its multiples, each at its best of the nearest lags (rounding).</summary>
    static double Comb(double[] ac, int lag)
    {
        double sum = 0, weights = 0;
        for (int k = 1; k <= 4; k++)
        {
            int at = lag * k;
            if (at + 1 >= ac.Length)
            {
                break;
            }

            double w = 1.0 / k;
            sum += w * Math.Max(ac[at], Math.Max(ac[at - 1], ac[at + 1]) * 0.9);
            weights += w;
        }

        return weights > 0 ? sum / weights : 0;
    }

    /// <summary>Autocorrelation for lags 0..<paramref name="maxLag"/>, each divided by the count of products in it.</summary>
    static double[] Autocorrelation(ReadOnlySpan<float> x, int maxLag, Action<double>? progress)
    {
        var ac = new double[maxLag + 2];
        int lags = Math.Min(ac.Length, x.Length);
        for (int lag = 0; lag < lags; lag++)
        {
            if ((lag & 15) == 0)
            {
                progress?.Invoke((double)lag / lags);
            }

            double sum = 0;
            int n = x.Length - lag;
            for (int i = 0; i < n; i++)
            {
                sum += x[i] * x[i + lag];
            }

            ac[lag] = sum / n;
        }

        return ac;
    }
}
