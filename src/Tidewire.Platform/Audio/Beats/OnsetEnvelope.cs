namespace Tidewire.Platform.Audio.Beats;

/// <summary>
/// How strongly new sound starts at each moment: spectral flux of a short-time spectrum grouped in
/// log-spaced bands (so the hats' many high bins do not outvote the kick), log-compressed, differenced
/// against the frame two hops back, with the slow local mean taken off. Also the same flux of the low
/// bands alone, where the kick lives, to tell bar starts.
/// </summary>
sealed class OnsetEnvelope
{
    const int TargetFramesPerSecond = 200;
    const double LowBandHz = 160;
    const double Compression = 1000;

    // Hats and cymbals above this count for less: dance music puts its open hats on the off-beats.
    const double HighBandHz = 4000;
    const float HighWeight = 0.3f;

    OnsetEnvelope(float[] strength, float[] low, float[] bandEnergy, int bandCount, double framesPerSecond, double firstFrameSeconds)
    {
        Strength = strength;
        Low = low;
        BandEnergy = bandEnergy;
        BandCount = bandCount;
        FramesPerSecond = framesPerSecond;
        FirstFrameSeconds = firstFrameSeconds;
    }

    /// <summary>Onset strength per frame, mean 0 or above, about unit spread.</summary>
    public float[] Strength { get; }

    /// <summary>Onset strength of the bands under <see cref="LowBandHz"/>.</summary>
    public float[] Low { get; }

    /// <summary>Log energy of every band of every frame, frame after frame (<see cref="BandCount"/> a frame).</summary>
    public float[] BandEnergy { get; }

    public int BandCount { get; }

    public double FramesPerSecond { get; }

    /// <summary>The time of frame 0 (the centre of its window).</summary>
    public double FirstFrameSeconds { get; }

    public double TimeOf(double frame) => FirstFrameSeconds + (frame / FramesPerSecond);

    public static OnsetEnvelope Compute(ReadOnlySpan<float> mono, int sampleRate, Action<double>? progress, CancellationToken cancel)
    {
        // Onsets need no more than about 11 kHz: halve (or quarter) high rates, which halves the work.
        int decimate = sampleRate >= 64000 ? 4 : sampleRate >= 32000 ? 2 : 1;
        double rate = (double)sampleRate / decimate;
        var x = Decimate(mono, decimate);
        int size = rate >= 16000 ? 1024 : 512;
        int hop = Math.Max(1, (int)Math.Round(rate / TargetFramesPerSecond));
        int frames = x.Length < size ? 0 : 1 + ((x.Length - size) / hop);
        var bands = BandOfBin(size, rate, out int bandCount, out int lowBands, out int highBands);
        var weight = new float[bandCount];
        for (int band = 0; band < bandCount; band++)
        {
            weight[band] = band >= bandCount - highBands ? HighWeight : 1;
        }

        var window = new float[size];
        for (int i = 0; i < size; i++)
        {
            window[i] = 0.5f - (0.5f * MathF.Cos(2 * MathF.PI * i / size));
        }

        // Log band energies of every frame; two real frames share one complex transform.
        var energy = new float[frames * bandCount];
        var fft = new Fft(size);
        var re = new double[size];
        var im = new double[size];
        int half = size / 2;
        float norm = 2f / size;
        // About a hundred reports whatever the length (a short song moves as evenly as a long one); pairs, so even.
        int reportEvery = Math.Max(2, frames / 200 * 2);
        for (int f = 0; f < frames; f += 2)
        {
            if ((f & 511) == 0)
            {
                cancel.ThrowIfCancellationRequested();
            }

            if (f % reportEvery == 0)
            {
                progress?.Invoke((double)f / Math.Max(1, frames));
            }

            bool pair = f + 1 < frames;
            int a = f * hop, b = (f + 1) * hop;
            for (int i = 0; i < size; i++)
            {
                re[i] = x[a + i] * window[i];
                im[i] = pair ? x[b + i] * window[i] : 0;
            }

            fft.Forward(re, im);
            var ea = energy.AsSpan(f * bandCount, bandCount);
            var eb = pair ? energy.AsSpan((f + 1) * bandCount, bandCount) : default;
            for (int k = 1; k < half; k++)
            {
                int band = bands[k];
                if (band < 0)
                {
                    continue;
                }

                // The two frames' spectra from the one transform: A = (Z[k] + conj Z[N-k]) / 2, B = (Z[k] - conj Z[N-k]) / 2i.
                double zr = re[k], zi = im[k], wr = re[size - k], wi = -im[size - k];
                ea[band] += (float)(Hypot(zr + wr, zi + wi) * 0.5) * norm;
                if (pair)
                {
                    eb[band] += (float)(Hypot(zr - wr, zi - wi) * 0.5) * norm;
                }
            }
        }

        for (int i = 0; i < energy.Length; i++)
        {
            energy[i] = MathF.Log(1 + (float)(Compression * energy[i]));
        }

        var strength = new float[frames];
        var low = new float[frames];
        const int lag = 2;
        for (int f = lag; f < frames; f++)
        {
            var now = energy.AsSpan(f * bandCount, bandCount);
            var before = energy.AsSpan((f - lag) * bandCount, bandCount);
            float sum = 0, lowSum = 0;
            for (int band = 0; band < bandCount; band++)
            {
                float rise = now[band] - before[band];
                if (rise > 0)
                {
                    sum += rise * weight[band];
                    if (band < lowBands)
                    {
                        lowSum += rise;
                    }
                }
            }

            strength[f] = sum;
            low[f] = lowSum;
        }

        int meanWidth = (int)Math.Round(rate / hop * 0.25);
        Normalise(strength, meanWidth);
        Normalise(low, meanWidth);
        double fps = rate / hop;
        return new OnsetEnvelope(strength, low, energy, bandCount, fps, size / 2.0 / rate);
    }

    static double Hypot(double a, double b) => Math.Sqrt((a * a) + (b * b));

    static float[] Decimate(ReadOnlySpan<float> mono, int factor)
    {
        if (factor == 1)
        {
            return mono.ToArray();
        }

        // A short averaging filter before dropping samples: crude, but the onsets live below the new Nyquist.
        var x = new float[mono.Length / factor];
        float scale = 1f / factor;
        for (int i = 0; i < x.Length; i++)
        {
            float sum = 0;
            for (int j = 0; j < factor; j++)
            {
                sum += mono[(i * factor) + j];
            }

            x[i] = sum * scale;
        }

        return x;
    }

    /// <summary>Each FFT bin's band (-1: below the lowest band): about a sixth of an octave wide, at least one bin.</summary>
    static int[] BandOfBin(int size, double rate, out int bandCount, out int lowBands, out int highBands)
    {
        var bands = new int[size / 2];
        double binHz = rate / size;
        const double lowest = 30, perOctave = 6;
        int band = -1;
        double nextEdge = lowest;
        lowBands = 0;
        for (int k = 0; k < bands.Length; k++)
        {
            double hz = k * binHz;
            if (hz < lowest)
            {
                bands[k] = -1;
                continue;
            }

            if (hz >= nextEdge || band < 0)
            {
                band++;
                nextEdge = Math.Max(nextEdge * Math.Pow(2, 1 / perOctave), hz + binHz);
                if (hz < LowBandHz)
                {
                    lowBands = band + 1;
                }
            }

            bands[k] = band;
        }

        bandCount = band + 1;
        highBands = 0;
        for (int k = bands.Length - 1; k >= 0 && k * binHz >= HighBandHz; k--)
        {
            highBands = bandCount - bands[k];
        }

        return bands;
    }

    /// <summary>Takes off the mean over about <paramref name="width"/> frames each side, clips at zero and scales to unit spread.</summary>
    static void Normalise(float[] o, int width)
    {
        if (o.Length == 0)
        {
            return;
        }

        var prefix = new double[o.Length + 1];
        for (int i = 0; i < o.Length; i++)
        {
            prefix[i + 1] = prefix[i] + o[i];
        }

        var result = new float[o.Length];
        for (int i = 0; i < o.Length; i++)
        {
            int lo = Math.Max(0, i - width), hi = Math.Min(o.Length, i + width + 1);
            double mean = (prefix[hi] - prefix[lo]) / (hi - lo);
            result[i] = (float)Math.Max(0, o[i] - mean);
        }

        double sq = 0;
        foreach (float v in result)
        {
            sq += v * v;
        }

        double rms = Math.Sqrt(sq / result.Length);
        float scale = rms > 1e-9 ? (float)(1 / rms) : 0;
        for (int i = 0; i < o.Length; i++)
        {
            o[i] = result[i] * scale;
        }
    }
}
