using System.Buffers.Binary;
using System.Diagnostics;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Audio.Decoding;

namespace Tidewire.Platform.Tests.Audio.Decoding;

/// <summary>
/// Files that once hung a decoder, crashed it or made it hold gigabytes, kept small in Fixtures/damaged,
/// and the shapes of sound the game does not play. Runs with the fuzz run: it measures allocations.
/// </summary>
[Collection(Fuzz.DecoderFuzzRun.Name)]
public sealed class DamagedAudioTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("tidewire-damaged-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static string Damaged(string name) => AudioFileDecoderTests.Fixture(Path.Combine("damaged", name));

    /// <summary>Decodes or refuses <paramref name="path"/>, returning the refusal and what it allocated.</summary>
    static (DecodedAudio? Audio, AudioFormatException? Refusal, long Allocated, TimeSpan Took) Run(string path)
    {
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var clock = Stopwatch.StartNew();
        try
        {
            var audio = AudioFileDecoder.Decode(path);
            return (audio, null, GC.GetTotalAllocatedBytes(precise: true) - before, clock.Elapsed);
        }
        catch (AudioFormatException ex)
        {
            return (null, ex, GC.GetTotalAllocatedBytes(precise: true) - before, clock.Elapsed);
        }
    }

    [Theory]
    // Block sizes Vorbis does not allow (2^14): the library spun for ever; refused by the header check.
    [InlineData("vorbis-block-sizes-ee.ogg", "block sizes 2^14 and 2^14")]
    // 20 minutes x 8 channels x 655 kHz declared by a 15 KB file: an 8.6 GB array was made up front.
    [InlineData("flac-20min-8ch-655khz.flac", "a sample rate of 655350 Hz is not supported")]
    // The same claim at a rate the game resamples: the bytes cannot hold it, refused before decoding.
    [InlineData("flac-20min-8ch-384khz.flac", "more than")]
    // 500 Hz: accepted, and the beat finder threw.
    [InlineData("flac-500hz.flac", "a sample rate of 500 Hz is not supported (8000 to 384000 Hz)")]
    public void A_file_that_once_failed_is_refused_with_one_line_at_once(string name, string message)
    {
        string path = Damaged(name);
        var (audio, refusal, allocated, _) = Run(path);
        Assert.Null(audio);
        Assert.NotNull(refusal);
        Assert.StartsWith(path + ": ", refusal.Message, StringComparison.Ordinal);
        Assert.Contains(message, refusal.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', refusal.Message);
        Assert.InRange(allocated, 0, 16L << 20);
    }

    // Inputs of the long fuzz run that failed before: out of memory, a throw past the decoder, a hang.
    [Theory]
    [InlineData("fuzz-00075-flac-huge.flac")]
    [InlineData("fuzz-01379-flac-rate.flac")]
    [InlineData("fuzz-00297-vorbis-block-sizes.ogg")]
    public void A_fuzz_input_that_once_failed_is_decoded_or_refused_with_one_line(string name)
    {
        string path = Damaged(name);
        string? outcome = Fuzz.AudioDecoderFuzzTests.Outcome(path, new FileInfo(path).Length);
        Assert.True(outcome is null or "", outcome);
    }

    [Fact]
    public void A_vorbis_stream_with_block_sizes_that_do_not_fit_its_setup_decodes_without_spinning()
    {
        // 2^11 and 2^11 where the stream was made with 2^8 and 2^11: the library's own trimming by page
        // position went below nothing and its copy loop never ended.
        var (audio, refusal, _, took) = Run(Damaged("vorbis-block-sizes-bb.ogg"));
        Assert.True(audio is not null || refusal is not null);
        Assert.InRange(took, TimeSpan.Zero, TimeSpan.FromSeconds(15));
        if (audio is not null)
        {
            Assert.InRange(audio.Seconds, 0, 1);
        }
    }

    [Theory]
    [InlineData(-1, 0xB8, true)] // the framing bit cleared: the library reads it, and so do we
    [InlineData(0, 0x8B, false)] // the short block longer than the long one
    [InlineData(0, 0xB3, false)] // 2^3 samples: under what Vorbis allows
    public void A_vorbis_identification_header_is_checked_for_what_vorbis_forbids(int framingBit, int blockSizes, bool reads)
    {
        var bytes = File.ReadAllBytes(AudioFileDecoderTests.Fixture("tone.ogg"));
        int id = bytes.AsSpan().IndexOf("\u0001vorbis"u8);
        bytes[id + 28] = (byte)blockSizes;
        if (framingBit < 0)
        {
            bytes[id + 29] = 0;
        }

        Fuzz.AudioMutator.FixOggChecksums(bytes);
        string path = Path.Combine(folder, "header.ogg");
        File.WriteAllBytes(path, bytes);
        var (audio, refusal, _, _) = Run(path);
        if (reads)
        {
            Assert.NotNull(audio);
            Assert.InRange(audio.Seconds, 0.24, 0.26);
        }
        else
        {
            Assert.NotNull(refusal);
            Assert.Contains("the Vorbis header is damaged", refusal.Message, StringComparison.Ordinal);
        }
    }

    static string Wav(string folder, string name, int channels, int rate, int bits, int frames, Func<int, int, double> sample)
    {
        int bytesPerSample = bits / 8;
        var wav = new byte[44 + (frames * channels * bytesPerSample)];
        "RIFF"u8.CopyTo(wav);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), wav.Length - 8);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), rate * channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(32), (short)(channels * bytesPerSample));
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), (short)bits);
        "data"u8.CopyTo(wav.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), frames * channels * bytesPerSample);
        for (int f = 0, at = 44; f < frames; f++)
        {
            for (int c = 0; c < channels; c++, at += bytesPerSample)
            {
                short s = (short)System.Math.Round(sample(f, c) * 32767);
                if (bits == 16)
                {
                    BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(at), s);
                }
                else
                {
                    wav[at] = (byte)((s >> 8) + 128);
                }
            }
        }

        string path = Path.Combine(folder, name);
        File.WriteAllBytes(path, wav);
        return path;
    }

    [Fact]
    public void Eight_channels_at_96_kHz_come_out_as_stereo_at_48_kHz_with_one_line_and_little_memory()
    {
        // A 440 Hz tone on the even channels, silence on the odd ones: left holds the tone, right nothing.
        const int rate = 96000, frames = rate * 2;
        string path = Wav(folder, "surround.wav", 8, rate, 16, frames, (f, c) => c % 2 == 0 ? 0.5 * System.Math.Sin(2 * System.Math.PI * 440 * f / rate) : 0);
        long fileBytes = new FileInfo(path).Length;
        var (audio, refusal, allocated, _) = Run(path);
        Assert.Null(refusal);
        Assert.NotNull(audio);
        Assert.Equal((2, 48000), (audio.Channels, audio.SampleRate));
        Assert.InRange(audio.Frames, 95_999, 96_000);
        Assert.Equal($"{path}: resampled from 96000 Hz to 48000 Hz, its 8 channels mixed down to 2", audio.Note);
        var left = Enumerable.Range(0, audio.Frames).Select(f => audio.Interleaved[2 * f]).ToArray();
        var right = Enumerable.Range(0, audio.Frames).Select(f => audio.Interleaved[(2 * f) + 1]).ToArray();
        Assert.InRange(left.Max(), 0.45f, 0.51f);
        Assert.Equal(0f, right.Max(System.Math.Abs));
        int crossings = Enumerable.Range(1, left.Length - 1).Count(i => (left[i - 1] < 0) != (left[i] < 0));
        Assert.InRange(crossings / 2.0 / 2, 435, 445);
        // The file (3 MB) was never held whole, nor as floats at its own rate (12 MB, twice, as it was): the
        // output (768 KB) in its chunk and once more whole, and some blocks.
        Assert.InRange(allocated, 0, fileBytes);
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(2000)]
    [InlineData(3363)]
    [InlineData(7999)]
    public void A_rate_below_8_kHz_is_refused_before_it_is_read(int rate)
    {
        string path = Wav(folder, $"slow-{rate}.wav", 1, rate, 8, rate * 40, (f, c) => 0);
        var (_, refusal, _, _) = Run(path);
        Assert.NotNull(refusal);
        Assert.Equal($"{path}: a sample rate of {rate} Hz is not supported (8000 to 384000 Hz)", refusal.Message);
    }

    [Fact]
    public void A_wav_longer_than_allowed_is_refused_by_its_header_before_its_sound_is_read()
    {
        // 8 kHz mono 8-bit, 21 minutes (10 MB): refused after reading its 44-byte header.
        string path = Wav(folder, "long.wav", 1, 8000, 8, 8000 * 60 * 21, (f, c) => 0);
        var (_, refusal, allocated, _) = Run(path);
        Assert.NotNull(refusal);
        Assert.Contains("21 minutes", refusal.Message, StringComparison.Ordinal);
        Assert.InRange(allocated, 0, 1L << 20);
    }

    [Fact]
    public void A_wav_named_mp3_is_read_as_the_wav_it_is()
    {
        string wav = AudioFileDecoderTests.Fixture("pair-stereo16.wav");
        string named = Path.Combine(folder, "song.mp3");
        File.Copy(wav, named);
        Assert.Equal(AudioFileDecoder.Decode(wav).Interleaved, AudioFileDecoder.Decode(named).Interleaved);
        // Damaged past its header, it is refused as a WAV, not hunted through for mp3 frames.
        var bytes = File.ReadAllBytes(wav);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(22), 9);
        File.WriteAllBytes(named, bytes);
        Assert.Equal($"{named}: 9 channels are not supported (1 to 8)", Assert.Throws<AudioFormatException>(() => AudioFileDecoder.Decode(named)).Message);
    }

    [Fact]
    public void A_decoder_past_its_time_is_refused_and_one_that_never_stops_is_left_behind()
    {
        var noTime = Assert.Throws<AudioFormatException>(() => AudioFileDecoder.Decode(AudioFileDecoderTests.Fixture("pair-stereo16.mp3"), TimeSpan.Zero, null, default));
        Assert.Contains("decoding took longer than 0 s", noTime.Message, StringComparison.Ordinal);

        // A library looping where it checks nothing: the caller gets its refusal all the same.
        var release = new ManualResetEventSlim();
        try
        {
            var limits = new DecodeLimits("loop.ogg", 1000, AudioFileDecoder.MaxDuration, default, TimeSpan.FromMilliseconds(100));
            var clock = Stopwatch.StartNew();
            var ex = Assert.Throws<AudioFormatException>(() => AudioFileDecoder.OnWorker(
                () =>
                {
                    release.Wait();
                    throw new InvalidOperationException("released");
                },
                limits,
                null));
            Assert.StartsWith("loop.ogg: decoding took longer than", ex.Message, StringComparison.Ordinal);
            Assert.InRange(clock.Elapsed, TimeSpan.FromMilliseconds(100), TimeSpan.FromSeconds(10));
        }
        finally
        {
            release.Set();
        }
    }

    [Fact]
    public void A_cancelled_decode_ends_at_once_even_when_the_decoder_does_not_stop()
    {
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(100));
        var release = new ManualResetEventSlim();
        try
        {
            var limits = new DecodeLimits("loop.ogg", 1000, AudioFileDecoder.MaxDuration, cancel.Token);
            Assert.ThrowsAny<OperationCanceledException>(() => AudioFileDecoder.OnWorker(
                () =>
                {
                    release.Wait();
                    throw new InvalidOperationException("released");
                },
                limits,
                null));
        }
        finally
        {
            release.Set();
        }
    }
}
