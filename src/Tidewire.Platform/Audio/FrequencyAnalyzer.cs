using System.Numerics;

namespace Tidewire.Platform.Audio;

/// <summary>
/// Frequency analysis for one source: the last 2N samples of a channel up to
/// a play position, windowed, through an FFT; N magnitudes out. Buffers are
/// kept between calls because visualisers ask every frame.
/// </summary>
sealed class FrequencyAnalyzer
{
    public const int MinSize = 64;
    public const int MaxSize = 8192;

    static readonly Dictionary<(FFTWindow, int), float[]> Windows = [];

    Complex[] buffer = [];

    public static void Validate(int n)
    {
        if (n < MinSize || n > MaxSize || (n & (n - 1)) != 0)
        {
            throw new ArgumentException($"spectrum size must be a power of two from {MinSize} to {MaxSize}, not {n}");
        }
    }

    /// <summary>
    /// Magnitudes are scaled by the window's sum, so a full-scale sine centred
    /// on a bin reads about 0.5 there.
    /// </summary>
    /// <remarks>
    /// The 2N real samples go into an N-point complex FFT (even samples as real
    /// parts, odd as imaginary), which is then split into the real signal's
    /// spectrum: half the work of a 2N-point transform.
    /// </remarks>
    public void Analyse(AudioClip clip, int channel, double time, bool loop, float gain, FFTWindow window, float[] result)
    {
        int n = result.Length;
        int size = 2 * n;
        if (buffer.Length != n)
        {
            buffer = new Complex[n];
        }

        float[] w = WindowOf(window, size);
        var twiddles = TwiddlesOf(n);
        var d = clip;
        int ch = clip.Channels;
        int total = clip.Samples;
        long end = (long)Math.Floor(time * clip.Frequency);
        long start = end - size;
        double sum = 0;
        for (int i = 0; i < n; i++)
        {
            float even = Read(d, ch, channel, total, loop, start + (2 * i)) * w[2 * i];
            float odd = Read(d, ch, channel, total, loop, start + (2 * i) + 1) * w[(2 * i) + 1];
            buffer[i] = new Complex(even * gain, odd * gain);
            sum += w[2 * i] + w[(2 * i) + 1];
        }

        FftSharp.FFT.Forward(buffer.AsSpan());
        double scale = sum > 0 ? 1.0 / sum : 0;
        for (int k = 0; k < n; k++)
        {
            var a = buffer[k];
            var b = Complex.Conjugate(buffer[k == 0 ? 0 : n - k]);
            var evenPart = (a + b) * 0.5;
            var oddPart = (a - b) * new Complex(0, -0.5);
            result[k] = (float)((evenPart + (twiddles[k] * oddPart)).Magnitude * scale);
        }
    }

    static float Read(AudioClip d, int ch, int channel, int total, bool loop, long p)
    {
        if (loop && total > 0)
        {
            p %= total;
            if (p < 0)
            {
                p += total;
            }

            return d[(p * ch) + channel];
        }

        return p >= 0 && p < total ? d[(p * ch) + channel] : 0f;
    }

    static readonly Dictionary<int, Complex[]> Twiddles = [];

    // e^(-2 pi i k / 2N) for k below N.
    static Complex[] TwiddlesOf(int n)
    {
        lock (Twiddles)
        {
            if (!Twiddles.TryGetValue(n, out var t))
            {
                t = new Complex[n];
                for (int k = 0; k < n; k++)
                {
                    t[k] = Complex.FromPolarCoordinates(1, -Math.PI * k / n);
                }

                Twiddles[n] = t;
            }

            return t;
        }
    }

    static float[] WindowOf(FFTWindow window, int size)
    {
        lock (Windows)
        {
            if (!Windows.TryGetValue((window, size), out var w))
            {
                w = MakeWindow(window, size);
                Windows[(window, size)] = w;
            }

            return w;
        }
    }

    internal static float[] MakeWindow(FFTWindow window, int size)
    {
        var w = new float[size];
        double m = size - 1;
        for (int i = 0; i < size; i++)
        {
            double x = 2 * Math.PI * i / m;
            w[i] = (float)(window switch
            {
                FFTWindow.Rectangular => 1.0,
                FFTWindow.Triangle => 1.0 - Math.Abs((i - (m / 2)) / (m / 2)),
                FFTWindow.Hamming => 0.54 - (0.46 * Math.Cos(x)),
                FFTWindow.Hanning => 0.5 - (0.5 * Math.Cos(x)),
                FFTWindow.Blackman => 0.42 - (0.5 * Math.Cos(x)) + (0.08 * Math.Cos(2 * x)),
                FFTWindow.BlackmanHarris => 0.35875 - (0.48829 * Math.Cos(x)) + (0.14128 * Math.Cos(2 * x)) - (0.01168 * Math.Cos(3 * x)),
                _ => 1.0,
            });
        }

        return w;
    }
}
