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
        host.RunFrames(60);
        var bins = new float[n];
        source.GetSpectrumData(bins, 0, FFTWindow.BlackmanHarris);

        // Bin k covers k * 48000 / 2N Hz.
        int expected = (int)System.Math.Round(hz * 2 * n / 48000.0);
        Assert.Equal(expected, Peak(bins));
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
        Assert.Equal(loud * 0.5f, bins[Peak(bins)], 4);

        source.Pause();
        source.GetSpectrumData(bins, 0, FFTWindow.BlackmanHarris);
        Assert.All(bins, b => Assert.Equal(0f, b));
    }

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
}
