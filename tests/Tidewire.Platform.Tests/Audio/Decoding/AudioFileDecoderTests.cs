/*
 * Checks that sound files decode to the right samples and that unusable ones are refused with an
 * AudioFormatException that says why. Lossless FLAC fixtures are compared sample by sample with
 * their WAV twins, while MP3 and Ogg Vorbis, which are lossy, are judged by rate, length and, for
 * MP3, pitch. Broken, cut, overlong and non-sound files are written to a temporary folder first.
 * Fixture finds the stored files, and Crossings serves to measure pitch.
 */
using Tidewire.Platform.Audio;
using Tidewire.Platform.Audio.Decoding;

namespace Tidewire.Platform.Tests.Audio.Decoding;

public sealed class AudioFileDecoderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so tests do not see each other's
    /// files; Dispose then removes the folder with its contents.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("tidewire-decode-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Looks in each parent of the test output folder, so fixtures are read from the source tree
    /// and need not be copied next to the test assembly.
    /// </summary>
    internal static string Fixture(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string p = Path.Combine(dir.FullName, "tests", "Tidewire.Platform.Tests", "Audio", "Fixtures", name);
            if (File.Exists(p))
            {
                return p;
            }
        }

        throw new FileNotFoundException($"fixture {name} not found above the test folder");
    }

    // Lossless files must give back the very samples of the WAV they were encoded from.
    [Theory]
    [InlineData("pair-stereo-lpc.flac", "pair-stereo16.wav")]
    [InlineData("pair-stereo-fixed.flac", "pair-stereo16.wav")]
    [InlineData("pair-mono24.flac", "pair-mono24.wav")]
    [InlineData("pair-noise-rs.flac", "pair-noise-rs.wav")]
    public void A_flac_file_decodes_to_exactly_the_samples_it_was_made_from(string flac, string wav)
    {
        var expected = AudioFileDecoder.Decode(Fixture(wav));
        var got = AudioFileDecoder.Decode(Fixture(flac));
        Assert.Equal(expected.Channels, got.Channels);
        Assert.Equal(expected.SampleRate, got.SampleRate);
        Assert.Equal(expected.Interleaved, got.Interleaved);
    }

    [Fact]
    public void An_mp3_file_decodes_to_the_tones_it_was_made_from()
    {
        var wav = AudioFileDecoder.Decode(Fixture("pair-stereo16.wav"));
        var mp3 = AudioFileDecoder.Decode(Fixture("pair-stereo16.mp3"));
        Assert.Equal((2, 44100), (mp3.Channels, mp3.SampleRate));
        // The encoder adds a delay and padding of a frame or two, no more.
        Assert.InRange(mp3.Seconds, wav.Seconds, wav.Seconds + 0.1);
        // Zero crossings over the tonal stretch say the pitch survived: 440 Hz left, 660 Hz right.
        Assert.InRange(Crossings(mp3, 0, 0.19, 0.25) / 0.06 / 2, 420, 460);
        // A tone crosses zero twice a cycle, so 660 Hz gives about 79 crossings in the 0.06 s
        // window, and 79 / 0.06 / 2 is 658 Hz. One crossing more or less moves the result by about
        // 8 Hz, hence the 20 Hz either side.
        Assert.InRange(Crossings(mp3, 1, 0.19, 0.25) / 0.06 / 2, 640, 680);
    }

    [Fact]
    public void A_vorbis_file_decodes_with_its_rate_and_length()
    {
        var ogg = AudioFileDecoder.Decode(Fixture("tone.ogg"));
        Assert.Equal((2, 44100), (ogg.Channels, ogg.SampleRate));
        Assert.InRange(ogg.Seconds, 0.24, 0.26);
        Assert.Equal(ogg.Frames, ogg.Mono().Length);
    }

    [Theory]
    [InlineData("pair-stereo-lpc.flac", "cut short")]
    [InlineData("pair-stereo16.mp3", "")]
    public void A_cut_short_file_is_refused_or_read_as_far_as_it_goes(string fixture, string message)
    {
        var bytes = File.ReadAllBytes(Fixture(fixture));
        string cut = Path.Combine(folder, "cut" + Path.GetExtension(fixture));
        File.WriteAllBytes(cut, bytes[..(bytes.Length / 2)]);
        // An empty message marks the format that must still decode when cut; the other must fail
        // and give this reason.
        if (message.Length > 0)
        {
            var ex = Assert.Throws<AudioFormatException>(() => AudioFileDecoder.Decode(cut));
            Assert.Contains(cut, ex.Message, StringComparison.Ordinal);
            Assert.Contains(message, ex.Message, StringComparison.Ordinal);
        }
        else
        {
            // An mp3 has no length to check against: its whole frames are the sound.
            var audio = AudioFileDecoder.Decode(cut);
            Assert.InRange(audio.Seconds, 0.05, 0.2);
        }
    }

    [Fact]
    public void A_damaged_flac_frame_is_refused_by_its_checksum()
    {
        var bytes = File.ReadAllBytes(Fixture("pair-stereo-lpc.flac"));
        // Flips one bit near the end and keeps the length, so the refusal cannot come from a short
        // file.
        bytes[^200] ^= 0x10;
        string bad = Path.Combine(folder, "bad.flac");
        File.WriteAllBytes(bad, bytes);
        var ex = Assert.Throws<AudioFormatException>(() => AudioFileDecoder.Decode(bad));
        Assert.Contains("bad.flac", ex.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("song.aiff", "RIFF", "not a sound file we can read")]
    [InlineData("empty.wav", "", "empty")]
    [InlineData("text.flac", "hello, not a sound", "no fLaC mark")]
    [InlineData("text.ogg", "hello, not a sound", "not a readable Ogg Vorbis file")]
    [InlineData("text.mp3", "hello, not a sound", "mp3")]
    [InlineData("text.wav", "hello, not a sound", "not a RIFF WAVE file")]
    public void A_file_that_is_not_sound_is_refused_with_one_line_naming_it(string name, string content, string message)
    {
        string path = Path.Combine(folder, name);
        // WriteAllText adds no byte order mark, so empty.wav is zero bytes long and the others
        // hold just the given text.
        File.WriteAllText(path, content);
        var ex = Assert.Throws<AudioFormatException>(() => AudioFileDecoder.Decode(path));
        Assert.StartsWith(path + ": ", ex.Message, StringComparison.Ordinal);
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', ex.Message);
    }

    [Fact]
    public void A_sound_longer_than_twenty_minutes_is_refused()
    {
        // 8 kHz mono, 8-bit: 21 minutes in about 10 MB.
        var clip = AudioClip.Create("long", 8000 * 60 * 21, 1, 8000);
        string path = Path.Combine(folder, "long.wav");
        WavFile.Save(path, clip, WavSampleFormat.Pcm8);
        var ex = Assert.Throws<AudioFormatException>(() => AudioFileDecoder.Decode(path));
        Assert.Contains("21 minutes", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Decoding_stops_when_cancelled()
    {
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        // ThrowsAny also accepts derived types such as TaskCanceledException, which Throws would
        // reject. The token is cancelled before the call, so the outcome does not depend on
        // timing.
        Assert.ThrowsAny<OperationCanceledException>(() => AudioFileDecoder.Decode(Fixture("pair-stereo16.mp3"), cancel: cancel.Token));
    }

    /// <summary>
    /// Counts the sign changes of one channel between two times in seconds, both of which must lie
    /// within the sound. Zero counts as positive, so -0.1, 0, 0.1 is one crossing, not two.
    /// </summary>
    static int Crossings(DecodedAudio audio, int channel, double from, double to)
    {
        int count = 0;
        int start = (int)(from * audio.SampleRate), end = (int)(to * audio.SampleRate);
        for (int i = start + 1; i < end; i++)
        {
            float a = audio.Interleaved[((i - 1) * audio.Channels) + channel], b = audio.Interleaved[(i * audio.Channels) + channel];
            if ((a < 0) != (b < 0))
            {
                count++;
            }
        }

        return count;
    }
}
