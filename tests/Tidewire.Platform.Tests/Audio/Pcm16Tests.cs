/*
 * Pins the conversion between floats and 16-bit samples, first on single values and then through
 * clips and a WAV held in memory. Full scale is 32768 steps, so -1 has an exact sample while +1
 * has to clamp to 32767.
 */
using Tidewire.Platform.Audio;

namespace Tidewire.Platform.Tests.Audio;

public class Pcm16Tests
{
    /// <summary>
    /// One step is about 3.05e-5, so 1.4e-5 (0.46 of a step) rounds to 0 and 1.6e-5 (0.52) to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, -32768)]
    [InlineData(0.5f, 16384)]
    [InlineData(1f, 32767)]
    [InlineData(1.5f, 32767)]
    [InlineData(-3f, -32768)]
    [InlineData(1.4e-5f, 0)]
    [InlineData(1.6e-5f, 1)]
    public void Floats_go_to_the_nearest_step_and_clamp_outside_full_scale(float x, short expected) =>
        Assert.Equal(expected, Pcm16.FromFloat(x));

    [Fact]
    public void A_round_trip_stays_within_half_a_step()
    {
        var random = new Random(7);
        for (int i = 0; i < 100_000; i++)
        {
            // Scaled to stay within 32767/32768, the largest positive sample: 1.0 would come back
            // a whole step lower and break the half-step bound.
            float x = (float)((random.NextDouble() * 2) - 1) * (32767f / 32768f);
            float back = Pcm16.ToFloat(Pcm16.FromFloat(x));
            Assert.True(MathF.Abs(back - x) <= Pcm16.HalfStep, $"{x} came back as {back}");
        }
    }

    [Fact]
    public void A_16_bit_clip_written_as_a_16_bit_wav_keeps_every_sample()
    {
        short[] samples = [0, 1, -1, 32767, -32768, 12345, -23456, 7];
        var clip = AudioClip.FromPcm16("pcm", samples, 2, 48000);
        using var wav = new MemoryStream();
        WavFile.Write(wav, clip, WavSampleFormat.Pcm16);
        var back = WavFile.Decode(wav.ToArray(), "pcm.wav");
        var floats = new float[samples.Length];
        back.GetData(floats, 0);
        Assert.Equal(samples, floats.Select(Pcm16.FromFloat));
        Assert.Equal(2, back.Channels);
    }

    [Fact]
    public void A_16_bit_clip_reads_as_floats_and_refuses_what_does_not_fit()
    {
        var clip = AudioClip.FromPcm16("pcm", [16384, -16384, 0, 32767], 2, 48000);
        var two = new float[2];
        // The offset counts frames but the result counts samples: frame 1 is the pair (0, 32767),
        // and frame 2 is the end, which gives 0.
        Assert.Equal(2, clip.GetData(two, 1));
        Assert.Equal([0f, 32767f / 32768f], two);
        Assert.Equal(0, clip.GetData(two, 2));
        Assert.Throws<ArgumentException>(() => AudioClip.FromPcm16("odd", [1, 2, 3], 2, 48000));
        // Six floats overrun the four-sample clip; the refused write must also leave it 16-bit.
        Assert.Throws<ArgumentException>(() => clip.SetData(new float[6], 0));
        Assert.True(clip.IsPcm16);
    }
}
