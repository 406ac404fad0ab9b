/*
 * Writes clips as WAV, reads them back and compares, then feeds the decoders damaged or unusual
 * input. Files are mostly built in memory by WavFile.Write and altered at fixed byte offsets, so
 * those tests rely on the header layout it writes. Failures must come as AudioFormatException with
 * the file's name in the message.
 */
using System.Text;
using Tidewire.Platform.Audio;
using static Tidewire.Platform.Tests.Audio.AudioTestKit;

namespace Tidewire.Platform.Tests.Audio;

public class WavFileTests
{
    /// <summary>
    /// The tolerances follow the size of a step in each format: 1/128 for 8 bits, 1/32768 for 16
    /// and 1/8388608 for 24. At 32 bits the precision of a float is the limit, and floats must come
    /// back unchanged.
    /// </summary>
    [Theory]
    [InlineData(WavSampleFormat.Pcm8, 1, 1.0 / 100)]
    [InlineData(WavSampleFormat.Pcm16, 2, 1.0 / 30000)]
    [InlineData(WavSampleFormat.Pcm24, 1, 1.0 / 4000000)]
    [InlineData(WavSampleFormat.Pcm32, 2, 1e-7)]
    [InlineData(WavSampleFormat.Float32, 2, 0)]
    public void Round_trips_every_format(WavSampleFormat format, int channels, double tolerance)
    {
        var clip = Sine(440, 0.05, rate: 22050, channels: channels, amplitude: 0.8f);
        var data = new float[clip.Samples * channels];
        clip.GetData(data, 0);
        // The sine only reaches 0.8, so values at and near the ends of the range are put in by
        // hand. SetData must follow, because the changes are made in the test's own array.
        data[0] = -1f;
        if (data.Length > 3)
        {
            data[3] = 0.999f;
        }

        clip.SetData(data, 0);
        using var stream = new MemoryStream();
        WavFile.Write(stream, clip, format);
        var back = WavFile.Decode(stream.ToArray(), "tone.wav");

        Assert.Equal("tone", back.Name);
        Assert.Equal(channels, back.Channels);
        Assert.Equal(22050, back.Frequency);
        Assert.Equal(clip.Samples, back.Samples);
        var read = new float[data.Length];
        back.GetData(read, 0);
        for (int i = 0; i < data.Length; i++)
        {
            Assert.True(System.Math.Abs(read[i] - data[i]) <= tolerance + 1e-9, $"sample {i}: {read[i]} vs {data[i]}");
        }
    }

    [Fact]
    public void Loads_a_file_with_extra_chunks_from_disk()
    {
        string path = Path.Combine(Path.GetTempPath(), $"tidewire-{Guid.NewGuid():N}.wav");
        try
        {
            using (var s = new MemoryStream())
            {
                WavFile.Write(s, Sine(1000, 0.01, channels: 2), WavSampleFormat.Pcm16);
                var bytes = s.ToArray().ToList();

                // A LIST chunk between fmt and data, as many editors write.
                var list = Encoding.ASCII.GetBytes("LIST").Concat(BitConverter.GetBytes(5)).Concat("abcde\0"u8.ToArray()).ToArray();
                // Byte 36 is where the data chunk begins: 12 bytes of RIFF header, then 8 + 16 of
                // format chunk. The new chunk gives its length as 5 but takes 6 bytes, because
                // RIFF pads odd chunks to an even length. A reader that skipped only 5 would miss
                // the data chunk.
                bytes.InsertRange(36, list);
                File.WriteAllBytes(path, [.. bytes]);
            }

            var clip = AudioClip.Load(path);
            Assert.Equal(480, clip.Samples);
            Assert.Equal(2, clip.Channels);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("not a wave file at all", "not a RIFF WAVE file")]
    [InlineData("RIFF\0\0\0\0WAVE", "no format chunk")]
    public void Bad_files_fail_naming_the_file(string content, string why)
    {
        var ex = Assert.Throws<AudioFormatException>(() => WavFile.Decode(Encoding.ASCII.GetBytes(content), "broken.wav"));
        Assert.Contains("broken.wav", ex.Message);
        Assert.Contains(why, ex.Message);
    }

    [Fact]
    public void Unsupported_sample_format_and_bad_ogg_fail_clearly()
    {
        using var s = new MemoryStream();
        WavFile.Write(s, Sine(440, 0.01), WavSampleFormat.Pcm16);
        var bytes = s.ToArray();
        // The low byte of the 16-bit depth field: 12 bytes of header, 8 of chunk heading and 14 of
        // earlier format fields come before it.
        bytes[34] = 12; // 12 bits per sample
        var ex = Assert.Throws<AudioFormatException>(() => WavFile.Decode(bytes, "odd.wav"));
        Assert.Contains("odd.wav", ex.Message);
        Assert.Contains("12 bits", ex.Message);

        // The text opens with the genuine Ogg page marker, so a check of the first four bytes
        // alone would let it through.
        var ogg = Assert.Throws<AudioFormatException>(() => OggFile.Decode(new MemoryStream(Encoding.ASCII.GetBytes("OggS but not really")), "song.ogg"));
        Assert.Contains("song.ogg", ogg.Message);

        // A missing file is reported as the same exception type as a bad one, not as a
        // FileNotFoundException.
        var missing = Assert.Throws<AudioFormatException>(() => AudioClip.Load("/nonexistent/dir/none.wav"));
        Assert.Contains("none.wav", missing.Message);
    }
}
