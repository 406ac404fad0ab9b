using Tidewire.Runner.Songs;

namespace Tidewire.Runner.Import;

/// <summary>What a recording sounds like, as the level made from it needs it: how loud, how bright, how busy each beat.</summary>
public sealed record SongTraits(double Lufs, double Brightness, double[] BeatEnergy)
{
    /// <summary>Loudness at which a song counts as quiet (0) and as loud (1); our own songs sit near -14.</summary>
    const double QuietLufs = -26, LoudLufs = -10;

    /// <summary>0 for a quiet, dark song, 1 for a loud, bright one: the mood leans cool below the middle and warm above it.</summary>
    public double Warmth => (Math.Clamp((Lufs - QuietLufs) / (LoudLufs - QuietLufs), 0, 1) + Math.Clamp(Brightness, 0, 1)) / 2;

    /// <summary>
    /// Measures interleaved samples against the beat grid: loudness (LUFS) of the whole; brightness as
    /// the share of the signal's energy in its sample-to-sample change (a bright mix changes fast), scaled
    /// so that a typical mix reads near the middle; and each beat's loudness (RMS from the beat to the next).
    /// </summary>
    public static SongTraits Measure(float[] interleaved, int channels, int rate, IReadOnlyList<double> beatTimes)
    {
        var stereo = channels == 2 ? interleaved : ToStereo(interleaved, channels);
        double lufs = SongLoudness.Of(stereo, rate).Lufs;

        int frames = interleaved.Length / channels;
        var mono = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float sum = 0;
            for (int c = 0; c < channels; c++)
            {
                sum += interleaved[(i * channels) + c];
            }

            mono[i] = sum / channels;
        }

        double energy = 0, change = 0;
        for (int i = 1; i < frames; i++)
        {
            energy += mono[i] * (double)mono[i];
            double d = mono[i] - mono[i - 1];
            change += d * d;
        }

        // The change of a tone at f Hz carries (2 sin(pi f / rate))^2 of its energy, so the share grows with
        // the mix's spectral centre; it is put at 44.1 kHz (it falls with the square of the rate). Our own
        // bass-heavy songs read 0.004 to 0.02; a share of 0.004 counts as dark (0), 0.05 as bright (1).
        double ratio = energy > 0 ? change / energy * Math.Pow(rate / 44100.0, 2) : 0;
        double brightness = ratio > 0 ? Math.Clamp(Math.Log2(ratio / 0.004) / Math.Log2(0.05 / 0.004), 0, 1) : 0;

        var beats = new double[beatTimes.Count];
        for (int k = 0; k < beats.Length; k++)
        {
            int from = Math.Clamp((int)(beatTimes[k] * rate), 0, frames);
            int to = Math.Clamp(k + 1 < beatTimes.Count ? (int)(beatTimes[k + 1] * rate) : from + (rate / 2), from, frames);
            double sum = 0;
            for (int i = from; i < to; i++)
            {
                sum += mono[i] * (double)mono[i];
            }

            beats[k] = to > from ? Math.Sqrt(sum / (to - from)) : 0;
        }

        return new SongTraits(lufs, brightness, beats);
    }

    static float[] ToStereo(float[] interleaved, int channels)
    {
        int frames = interleaved.Length / channels;
        var stereo = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            float l = interleaved[i * channels];
            float r = channels > 1 ? interleaved[(i * channels) + 1] : l;
            stereo[i * 2] = l;
            stereo[(i * 2) + 1] = r;
        }

        return stereo;
    }
}
