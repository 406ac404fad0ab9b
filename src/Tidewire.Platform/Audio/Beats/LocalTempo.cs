namespace Tidewire.Platform.Audio.Beats;

/// <summary>
/// The beat period around each moment, so the tracker can follow a song that speeds up or slows
/// down: the autocorrelation of the onset strength over windows of some seconds, searched only near
/// the song's overall period (a local window is too short to choose the tempo's octave on its own),
/// smoothed over neighbouring windows and spread over the frames.
/// </summary>
static class LocalTempo
{
    const double WindowSeconds = 8;
    const double HopSeconds = 2;
    const double MaxDrift = 0.12;
    const double MinClarity = 0.3;

    /// <summary>The beat period (frames) around each frame of <paramref name="onset"/>, near the song's <paramref name="period"/>.</summary>
    /// <param name="onset">The onset strength a frame.</param>
    /// <param name="framesPerSecond">The onset frames a second.</param>
    /// <param name="period">The song's overall beat period in frames.</param>
    /// <param name="progress">Hears the share of the windows measured (0..1).</param>
    public static double[] Periods(ReadOnlySpan<float> onset, double framesPerSecond, double period, Action<double>? progress = null)
    {
        int n = onset.Length;
        var result = new double[n];
        int window = (int)(WindowSeconds * framesPerSecond), hop = (int)(HopSeconds * framesPerSecond);
        if (n < window * 2 || period * 3 > window)
        {
            Array.Fill(result, period);
            return result;
        }

        int lo = Math.Max(2, (int)Math.Floor(period * (1 - MaxDrift))), hi = (int)Math.Ceiling(period * (1 + MaxDrift));
        var centres = new List<double>();
        var found = new List<double>();
        for (int start = 0; start + window <= n; start += hop)
        {
            progress?.Invoke((double)start / (n - window + 1));
            var raw = onset.Slice(start, window);
            var part = new float[window];
            float mean = 0;
            foreach (float v in raw)
            {
                mean += v;
            }

            mean /= window;
            double energy = 0;
            for (int i = 0; i < window; i++)
            {
                part[i] = raw[i] - mean;
                energy += part[i] * part[i];
            }

            energy /= window;
            var ac = new double[hi + 2];
            for (int lag = lo - 1; lag <= hi + 1; lag++)
            {
                double sum = 0;
                for (int i = 0; i + lag < window; i++)
                {
                    sum += part[i] * part[i + lag];
                }

                ac[lag] = sum / (window - lag);
            }

            int best = lo;
            for (int lag = lo; lag <= hi; lag++)
            {
                if (ac[lag] > ac[best])
                {
                    best = lag;
                }
            }

            double offset = 0, d = ac[best - 1] - (2 * ac[best]) + ac[best + 1];
            if (d < 0)
            {
                offset = Math.Clamp(0.5 * (ac[best - 1] - ac[best + 1]) / d, -0.5, 0.5);
            }

            // A window with little rhythm at this tempo (a break, a fill) says nothing: it keeps the overall period.
            centres.Add(start + (window / 2.0));
            double clarity = energy > 0 ? ac[best] / energy : 0;
            found.Add(clarity >= MinClarity ? best + offset : period);
        }

        var smooth = MedianOfThree(found);
        for (int t = 0, k = 0; t < n; t++)
        {
            while (k + 1 < centres.Count && centres[k + 1] <= t)
            {
                k++;
            }

            if (t <= centres[0])
            {
                result[t] = smooth[0];
            }
            else if (k + 1 >= centres.Count)
            {
                result[t] = smooth[^1];
            }
            else
            {
                double f = (t - centres[k]) / (centres[k + 1] - centres[k]);
                result[t] = smooth[k] + ((smooth[k + 1] - smooth[k]) * f);
            }
        }

        return result;
    }

    static double[] MedianOfThree(List<double> x)
    {
        var y = new double[x.Count];
        for (int i = 0; i < x.Count; i++)
        {
            double a = x[Math.Max(0, i - 1)], b = x[i], c = x[Math.Min(x.Count - 1, i + 1)];
            y[i] = Math.Max(Math.Min(a, b), Math.Min(Math.Max(a, b), c));
        }

        return y;
    }
}
