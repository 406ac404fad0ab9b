namespace Tidewire.Platform.Audio.Beats;

/// <summary>
/// Places beats by dynamic programming: each frame's best score is its own onset strength plus the best
/// earlier beat's score, less a penalty for how far the gap between them strays from the beat period (on a
/// log scale, so a little drift costs little and a skipped or doubled beat costs much). The chain ending
/// in the best late beat, traced back, is the beat track: it keeps the tempo and still follows the music
/// where it leans a little early or late.
/// </summary>
static class BeatTracker
{
    const double Tightness = 100;

    /// <summary>Beat frames in time order.</summary>
    /// <param name="onset">The onset strength a frame.</param>
    /// <param name="periods">The beat period (frames) around each frame.</param>
    /// <param name="cancel">Stops the tracking.</param>
    /// <param name="progress">Hears the share of the frames scored (0..1).</param>
    public static int[] Track(ReadOnlySpan<float> onset, double[] periods, CancellationToken cancel, Action<double>? progress = null)
    {
        int n = onset.Length;
        if (n == 0 || periods.Length != n || periods.Min() < 2)
        {
            return [];
        }

        double period = periods.Average();
        var local = Smooth(onset, period / 32);
        var score = new double[n];
        var back = new int[n];
        int reportEvery = Math.Max(1, n / 100);
        for (int t = 0; t < n; t++)
        {
            if ((t & 4095) == 0)
            {
                cancel.ThrowIfCancellationRequested();
            }

            if (t % reportEvery == 0)
            {
                progress?.Invoke((double)t / n);
            }

            // The gap to the previous beat is judged against the period here, so a song that drifts is followed.
            double p = periods[t];
            int from = (int)Math.Round(p * 2), to = Math.Max(1, (int)Math.Round(p / 2));
            double best = double.NegativeInfinity;
            int link = -1;
            for (int gap = to; gap <= from && gap <= t; gap++)
            {
                double l = Math.Log(gap / p);
                double s = score[t - gap] - (Tightness * l * l);
                if (s > best)
                {
                    best = s;
                    link = t - gap;
                }
            }

            // A chain may start anywhere: a first beat needs no earlier one.
            if (link < 0 || best < 0)
            {
                best = 0;
                link = -1;
            }

            score[t] = local[t] + best;
            back[t] = link;
        }

        int last = LastBeat(score, period);
        var beats = new List<int>();
        for (int t = last; t >= 0; t = back[t])
        {
            beats.Add(t);
        }

        beats.Reverse();
        return TrimWeak(beats, local);
    }

    /// <summary>The last local peak of the running score that is at least half the typical peak: the chain's end.</summary>
    static int LastBeat(double[] score, double period)
    {
        var peaks = new List<int>();
        for (int t = 1; t < score.Length - 1; t++)
        {
            if (score[t] > score[t - 1] && score[t] >= score[t + 1])
            {
                peaks.Add(t);
            }
        }

        if (peaks.Count == 0)
        {
            return score.Length - 1;
        }

        var values = peaks.Select(p => score[p]).Order().ToArray();
        double median = values[values.Length / 2];
        // Only the last stretch of a period or two can hold the true end: the score rises with time.
        for (int i = peaks.Count - 1; i >= 0; i--)
        {
            if (score[peaks[i]] >= 0.5 * median)
            {
                int end = peaks[i];
                int lo = Math.Max(0, end - (int)(period * 1.5));
                int best = end;
                for (int t = lo; t <= end; t++)
                {
                    if (score[t] > score[best])
                    {
                        best = t;
                    }
                }

                return best;
            }
        }

        return peaks[^1];
    }

    /// <summary>Drops beats at the ends that fall where there is hardly any onset (silence, a ring-out).</summary>
    static int[] TrimWeak(List<int> beats, float[] local)
    {
        if (beats.Count == 0)
        {
            return [];
        }

        double sq = 0;
        foreach (int b in beats)
        {
            sq += local[b] * local[b];
        }

        double threshold = 0.2 * Math.Sqrt(sq / beats.Count);
        int first = 0, last = beats.Count - 1;
        while (first <= last && local[beats[first]] < threshold)
        {
            first++;
        }

        while (last >= first && local[beats[last]] < threshold)
        {
            last--;
        }

        return [.. beats.GetRange(first, last - first + 1)];
    }

    static float[] Smooth(ReadOnlySpan<float> x, double sigma)
    {
        if (sigma < 0.5)
        {
            return x.ToArray();
        }

        int radius = (int)Math.Ceiling(sigma * 3);
        var kernel = new float[(2 * radius) + 1];
        float total = 0;
        for (int i = -radius; i <= radius; i++)
        {
            kernel[i + radius] = (float)Math.Exp(-0.5 * i * i / (sigma * sigma));
            total += kernel[i + radius];
        }

        var y = new float[x.Length];
        for (int t = 0; t < x.Length; t++)
        {
            float sum = 0;
            for (int i = -radius; i <= radius; i++)
            {
                int j = t + i;
                if (j >= 0 && j < x.Length)
                {
                    sum += x[j] * kernel[i + radius];
                }
            }

            y[t] = sum / total;
        }

        return y;
    }
}
