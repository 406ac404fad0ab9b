namespace Tidewire.Runner.Songs;

/// <summary>
/// How loud a rendered song sounds, as integrated loudness (LUFS): the two channels K-weighted
/// (a high shelf for how the head hears, a low cut), mean squares over 400 ms blocks stepping by
/// 100 ms, blocks under -70 LUFS dropped, then blocks more than 10 LU under the rest dropped.
/// Levels are mixed to sit at one figure so that moving from one level to the next keeps the
/// volume the player chose.
/// </summary>
public static class SongLoudness
{
    /// <summary>The loudness and the highest sample (as a fraction of full scale) of a song.</summary>
    public readonly record struct Measure(double Lufs, double Peak);

    /// <summary>Measures interleaved 16-bit stereo samples, the form songs are kept in, at <paramref name="rate"/> Hz.</summary>
    public static Measure Of(ReadOnlySpan<short> interleaved, int rate)
    {
        var samples = new float[interleaved.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = interleaved[i] / 32768f;
        }

        return Of(samples, rate);
    }

    /// <summary>Measures interleaved stereo samples at <paramref name="rate"/> Hz.</summary>
    public static Measure Of(ReadOnlySpan<float> interleaved, int rate)
    {
        if (rate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(rate), "a sample rate above 0");
        }

        int frames = interleaved.Length / 2;
        var left = new KWeighting(rate);
        var right = new KWeighting(rate);
        int step = rate / 10;
        // Energy of each 100 ms step; a block is four steps in a row.
        var steps = new List<double>(frames / step + 1);
        double sum = 0, peak = 0;
        int inStep = 0;
        for (int i = 0; i < frames; i++)
        {
            float l = interleaved[2 * i], r = interleaved[(2 * i) + 1];
            peak = Math.Max(peak, Math.Max(Math.Abs(l), Math.Abs(r)));
            double kl = left.Next(l), kr = right.Next(r);
            sum += (kl * kl) + (kr * kr);
            if (++inStep == step)
            {
                steps.Add(sum);
                sum = 0;
                inStep = 0;
            }
        }

        var blocks = new List<double>();
        for (int i = 0; i + 4 <= steps.Count; i++)
        {
            blocks.Add((steps[i] + steps[i + 1] + steps[i + 2] + steps[i + 3]) / (4.0 * step));
        }

        var audible = blocks.Where(b => Lufs(b) > -70).ToList();
        if (audible.Count == 0)
        {
            return new Measure(double.NegativeInfinity, peak);
        }

        double gate = Lufs(audible.Average()) - 10;
        var counted = audible.Where(b => Lufs(b) > gate).ToList();
        return new Measure(Lufs(counted.Average()), peak);
    }

    static double Lufs(double meanSquare) => meanSquare <= 0 ? double.NegativeInfinity : -0.691 + (10 * Math.Log10(meanSquare));

    /// <summary>The two filters of the K weighting, designed for the sample rate (at 48 kHz they are the published ones).</summary>
    sealed class KWeighting
    {
        readonly Biquad shelf;
        readonly Biquad lowCut;

        public KWeighting(int rate)
        {
            // High shelf: +4 dB above about 1.7 kHz.
            double f0 = 1681.974450955533, gain = 3.999843853973347, q = 0.7071752369554196;
            double k = Math.Tan(Math.PI * f0 / rate);
            double vh = Math.Pow(10, gain / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + (k / q) + (k * k);
            shelf = new Biquad(
                (vh + (vb * k / q) + (k * k)) / a0, 2 * ((k * k) - vh) / a0, (vh - (vb * k / q) + (k * k)) / a0,
                2 * ((k * k) - 1) / a0, (1 - (k / q) + (k * k)) / a0);

            // Low cut at about 38 Hz.
            f0 = 38.13547087602444;
            q = 0.5003270373238773;
            k = Math.Tan(Math.PI * f0 / rate);
            a0 = 1 + (k / q) + (k * k);
            lowCut = new Biquad(1, -2, 1, 2 * ((k * k) - 1) / a0, (1 - (k / q) + (k * k)) / a0);
        }

        public double Next(double x) => lowCut.Next(shelf.Next(x));
    }

    sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        double x1, x2, y1, y2;

        public double Next(double x)
        {
            double y = (b0 * x) + (b1 * x1) + (b2 * x2) - (a1 * y1) - (a2 * y2);
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            return y;
        }
    }
}
