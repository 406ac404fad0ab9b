/*
 * Checks the spectrum of an audio source: n bins computed from the 2n samples before the play
 * position, weighted by a window. Tests of a source play a generated clip through a headless
 * engine, run frames to move the play position, then compare bins with values worked out
 * beforehand. Two others call FrequencyAnalyzer directly, to check the window shapes and to
 * compare its output with a plain FFT.
 */
using Tidewire.Platform.Audio;
using static Tidewire.Platform.Tests.Audio.AudioTestKit;

namespace Tidewire.Platform.Tests.Audio;

public class FrequencyAnalyzerTests
{
    static int Peak(float[] bins)
    {
        int best = 0;
        for (int i = 1; i < bins.Length; i++)
        {
            if (bins[i] > bins[best])
            {
                best = i;
            }
        }

        return best;
    }

    [Theory]
    [InlineData(1024, 1000.0)]
    [InlineData(64, 1000.0)]
    [InlineData(512, 3000.0)]
    [InlineData(8192, 440.0)]
    public void A_sine_peaks_in_its_bin(int n, double hz)
    {
        var (_, host) = NewEngine();
        var source = SourceWith(Sine(hz, 3));
        source.Play();
        // Sixty frames are one second, or 48000 samples, well over the 16384 that the largest
        // case, n = 8192, needs.
        host.RunFrames(60);
        var bins = new float[n];
        source.GetSpectrumData(bins, 0, FFTWindow.BlackmanHarris);

        // Bin k covers k * 48000 / 2N Hz.
        int expected = (int)System.Math.Round(hz * 2 * n / 48000.0);
        // With n = 1024 a bin is about 23.4 Hz wide, so 1000 Hz falls at 42.67 and rounds to bin
        // 43.
        Assert.Equal(expected, Peak(bins));
        // A sine shares its amplitude between positive and negative frequencies, so 0.5 reads
        // about 0.25, and a little less when it misses the bin centre.
        Assert.InRange(bins[expected], 0.1f, 0.3f);

        // Far from the tone the window keeps the leakage tiny.
        int far = expected < n / 2 ? expected + (n / 4) : expected / 2;
        Assert.True(bins[far] < bins[expected] * 1e-3, $"leak {bins[far]} vs {bins[expected]}");
    }

    [Fact]
    public void Silent_when_stopped_or_paused_and_scaled_by_volume()
    {
        var (_, host) = NewEngine();
        var source = SourceWith(Sine(1000, 3));
        var bins = new float[256];
        source.GetSpectrumData(bins, 0, FFTWindow.BlackmanHarris);
        Assert.All(bins, b => Assert.Equal(0f, b));

        source.Play();
        host.RunFrames(30);
        source.GetSpectrumData(bins, 0, FFTWindow.BlackmanHarris);
        float loud = bins[Peak(bins)];
        source.Volume = 0.5f;
        source.GetSpectrumData(bins, 0, FFTWindow.BlackmanHarris);
        // No frame runs between the two reads, so both see the same samples and volume alone makes
        // the difference.
        Assert.Equal(loud * 0.5f, bins[Peak(bins)], 4);

        source.Pause();
        source.GetSpectrumData(bins, 0, FFTWindow.BlackmanHarris);
        // The array still held the last spectrum, so zeros here show that reading a paused source
        // overwrites it.
        Assert.All(bins, b => Assert.Equal(0f, b));
    }

    /// <summary>
    /// Covers three ways to fail: 32 is a power of two but too small, 100 is in range but no power
    /// of two, and 16384 is too large. The sizes 64 and 8192, used above, are accepted.
    /// </summary>
    [Theory]
    [InlineData(32)]
    [InlineData(100)]
    [InlineData(16384)]
    public void Rejects_sizes_that_are_not_a_power_of_two_in_range(int n)
    {
        var (_, _) = NewEngine();
        var source = SourceWith(Sine(1000, 1));
        Assert.Throws<ArgumentException>(() => source.GetSpectrumData(new float[n], 0, FFTWindow.BlackmanHarris));
    }

    [Fact]
    public void Reads_the_last_samples_before_the_play_position()
    {
        // One second of 500 Hz then one of 4 kHz: the spectrum follows the part just played.
        var low = Sine(500, 1);
        var high = Sine(4000, 1);
        var data = new float[96000];
        low.GetData(data.AsSpan(0, 48000), 0);
        high.GetData(data.AsSpan(48000), 0);
        var (_, host) = NewEngine();
        var source = SourceWith(new AudioClip("two", data, 1, 48000));
        source.Play();
        var bins = new float[1024];
        // 54 frames end at 0.9 s, inside the 500 Hz half, and 12 more reach 1.1 s. The 2048-sample
        // window lasts about 0.04 s, so neither read straddles the change. The peaks are due at
        // 500 * 2048 / 48000 = 21.3 and, for 4 kHz, 170.7.
        host.RunFrames(54);
        source.GetSpectrumData(bins, 0, FFTWindow.BlackmanHarris);
        Assert.Equal(21, Peak(bins));
        host.RunFrames(12);
        source.GetSpectrumData(bins, 0, FFTWindow.BlackmanHarris);
        Assert.Equal(171, Peak(bins));
    }

    [Theory]
    [InlineData(FFTWindow.Rectangular, 1.0, 1.0)]
    [InlineData(FFTWindow.Triangle, 0.0, 1.0)]
    [InlineData(FFTWindow.Hamming, 0.08, 1.0)]
    [InlineData(FFTWindow.Hanning, 0.0, 1.0)]
    [InlineData(FFTWindow.Blackman, 0.0, 1.0)]
    [InlineData(FFTWindow.BlackmanHarris, 0.00006, 1.0)]
    public void Windows_have_their_edge_and_centre_values(FFTWindow window, double edge, double centre)
    {
        // An odd length puts the centre exactly on index 64. Four decimals still tell
        // Blackman-Harris from zero, as its edge of 0.00006 rounds to 0.0001.
        var w = FrequencyAnalyzer.MakeWindow(window, 129);
        Assert.Equal(edge, w[0], 4);
        Assert.Equal(edge, w[128], 4);
        Assert.Equal(centre, w[64], 4);
    }

    [Theory]
    [InlineData(64)]
    [InlineData(512)]
    public void Matches_a_plain_transform_of_the_windowed_samples(int n)
    {
        var random = new Random(12);
        var data = new float[48000];
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = (float)((random.NextDouble() * 2) - 1);
        }

        var clip = new AudioClip("noise", data, 1, 48000);
        var bins = new float[n];
        double time = 0.5;
        new FrequencyAnalyzer().Analyse(clip, 0, time, loop: false, gain: 1f, FFTWindow.BlackmanHarris, bins);

        var w = FrequencyAnalyzer.MakeWindow(FFTWindow.BlackmanHarris, 2 * n);
        var full = new System.Numerics.Complex[2 * n];
        // 0.5 s is sample 24000, and the window ends just before it: for n = 64 it takes samples
        // 23872 to 23999.
        int start = 24000 - (2 * n);
        for (int i = 0; i < 2 * n; i++)
        {
            full[i] = new System.Numerics.Complex(data[start + i] * w[i], 0);
        }

        FftSharp.FFT.Forward(full);
        double sum = w.Sum(x => (double)x);
        for (int k = 0; k < n; k++)
        {
            Assert.Equal(full[k].Magnitude / sum, bins[k], 5);
        }
    }

    [Theory]
    [InlineData(512, 32)]
    [InlineData(1024, 300)]
    [InlineData(64, 10)]
    public void A_sine_between_two_bins_splits_between_them_and_leaks_below_minus_90_dB_past_the_main_lobe(int n, int low)
    {
        // Half way between bins low and low + 1, at full scale.
        double hz = (low + 0.5) * 48000.0 / (2 * n);
        var (_, host) = NewEngine();
        var source = SourceWith(Sine(hz, 3, amplitude: 1f));
        source.Play();
        host.RunFrames(60);
        var bins = new float[n];
        source.GetSpectrumData(bins, 0, FFTWindow.BlackmanHarris);

        // Blackman-Harris loses about 0.83 dB half way between bins: 0.5 reads about 0.455 in each neighbour.
        Assert.Equal(bins[low], bins[low + 1], 2);
        Assert.InRange(bins[low], 0.44f, 0.47f);

        // Its main lobe is 4 bins either side of the tone; everything beyond is a side lobe under -92 dB.
        float floor = 0.5f * MathF.Pow(10f, -90f / 20f);
        for (int k = 0; k < n; k++)
        {
            // For low = 10 the tone is at 10.5, so bins 7 to 14 are skipped, while 0 to 6 and 15
            // upwards must stay below the floor of about 0.000016.
            if (MathF.Abs(k - (low + 0.5f)) >= 4.5f)
            {
                Assert.True(bins[k] < floor, $"bin {k} reads {bins[k]}, {20 * MathF.Log10(bins[k] / 0.5f):F1} dB");
            }
        }
    }

    [Fact]
    public void A_playing_silent_clip_reads_zeros_and_bins_reach_half_the_sample_rate()
    {
        var (_, host) = NewEngine();
        var silent = SourceWith(new AudioClip("silence", new float[48000 * 2], 1, 48000));
        silent.Play();
        host.RunFrames(30);
        // A stopped source also reads zeros, so this makes sure the zeros below come from the
        // silent samples.
        Assert.True(silent.IsPlaying);
        Assert.All(silent.GetSpectrumData(1024, 0, FFTWindow.BlackmanHarris), b => Assert.Equal(0f, b));

        // A quarter of the rate lands in the middle bin; the top bin is just under half the rate.
        var quarter = SourceWith(Sine(12000, 2));
        quarter.Play();
        host.RunFrames(30);
        var bins = quarter.GetSpectrumData(256, 0, FFTWindow.BlackmanHarris);
        Assert.Equal(128, Peak(bins));
    }
}
