namespace Tidewire.Runner.Beats;

/// <summary>
/// What a player's recording might do to a clean song, applied to a mono render: a tempo that drifts,
/// noise under the music, a hard compressor. Deterministic (fixed seeds), so the table is repeatable.
/// </summary>
public static class SoundChanges
{
    /// <summary>
    /// Plays the sound with its speed moving steadily from <paramref name="startSpeed"/> to <paramref name="endSpeed"/>
    /// (a varispeed ramp: tempo and pitch move together); <paramref name="warp"/> maps a time of the
    /// original to its time in the result.
    /// </summary>
    public static float[] SpeedRamp(ReadOnlySpan<float> x, int rate, double startSpeed, double endSpeed, out Func<double, double> warp)
    {
        double length = (double)x.Length / rate;
        double outLength = 2 * length / (startSpeed + endSpeed);
        double k = (endSpeed - startSpeed) / outLength;
        var y = new float[(int)(outLength * rate)];
        for (int i = 0; i < y.Length; i++)
        {
            double u = (double)i / rate;
            double at = ((startSpeed * u) + (0.5 * k * u * u)) * rate;
            int j = (int)at;
            float frac = (float)(at - j);
            y[i] = j + 1 < x.Length ? x[j] + ((x[j + 1] - x[j]) * frac) : 0;
        }

        double r0 = startSpeed;
        warp = Math.Abs(k) < 1e-12 ? t => t / r0 : t => (-r0 + Math.Sqrt((r0 * r0) + (2 * k * t))) / k;
        return y;
    }

    /// <summary>Adds white (or pink) noise <paramref name="belowDb"/> dB under the sound's own RMS level.</summary>
    public static float[] AddNoise(ReadOnlySpan<float> x, double belowDb, bool pink, int seed)
    {
        var noise = new float[x.Length];
        var random = new Random(seed);
        double b0 = 0, b1 = 0, b2 = 0;
        for (int i = 0; i < noise.Length; i++)
        {
            double white = (random.NextDouble() * 2) - 1;
            if (pink)
            {
                // A three-pole filter close to -3 dB an octave over the audible band.
                b0 = (0.99765 * b0) + (white * 0.0990460);
                b1 = (0.96300 * b1) + (white * 0.2965164);
                b2 = (0.57000 * b2) + (white * 1.0526913);
                noise[i] = (float)(b0 + b1 + b2 + (white * 0.1848));
            }
            else
            {
                noise[i] = (float)white;
            }
        }

        double gain = Rms(x) * Math.Pow(10, -belowDb / 20) / Math.Max(1e-12, Rms(noise));
        var y = new float[x.Length];
        for (int i = 0; i < y.Length; i++)
        {
            y[i] = x[i] + (float)(noise[i] * gain);
        }

        return y;
    }

    /// <summary>
    /// A hard feed-forward compressor: above <paramref name="thresholdDb"/> under the peak the level rises
    /// only 1/<paramref name="ratio"/> as fast; fast attack and release, as a loud master squashes drums.
    /// Made up to the original RMS level.
    /// </summary>
    public static float[] Compress(ReadOnlySpan<float> x, int rate, double thresholdDb, double ratio)
    {
        double peak = 0;
        foreach (float v in x)
        {
            peak = Math.Max(peak, Math.Abs(v));
        }

        double threshold = Math.Max(1e-9, peak) * Math.Pow(10, thresholdDb / 20);
        double attack = Math.Exp(-1 / (0.002 * rate)), release = Math.Exp(-1 / (0.060 * rate));
        double envelope = 0;
        var y = new float[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            double level = Math.Abs(x[i]);
            double c = level > envelope ? attack : release;
            envelope = (c * envelope) + ((1 - c) * level);
            double gain = envelope > threshold ? Math.Pow(envelope / threshold, (1 / ratio) - 1) : 1;
            y[i] = (float)(x[i] * gain);
        }

        double makeUp = Rms(x) / Math.Max(1e-12, Rms(y));
        for (int i = 0; i < y.Length; i++)
        {
            y[i] = (float)Math.Clamp(y[i] * makeUp, -1, 1);
        }

        return y;
    }

    static double Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (float v in x)
        {
            sum += v * v;
        }

        return x.Length > 0 ? Math.Sqrt(sum / x.Length) : 0;
    }
}
