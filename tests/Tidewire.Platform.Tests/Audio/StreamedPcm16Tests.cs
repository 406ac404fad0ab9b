/*
 * Checks that samples read from disk in chunks equal the same samples held in memory, whether they
 * are read by index, copied as floats, analysed or mixed. Write makes the test file and returns
 * the open handle with the expected samples. The other concern is memory: the stream may hold only
 * a bounded number of chunks and has to reuse their buffers. PulledOutput stands at the end of the
 * mixer so that a test can draw exact amounts of sound without a device.
 */
using System.Runtime.InteropServices;
using Tidewire.Platform.Audio;
using static Tidewire.Platform.Tests.Audio.AudioTestKit;

namespace Tidewire.Platform.Tests.Audio;

public sealed class StreamedPcm16Tests : IDisposable
{
    const int Rate = 48000;
    /// <summary>
    /// Bytes of zeros before the first sample. A reader that ignored this offset would be 24
    /// samples out.
    /// </summary>
    const int Header = 48;

    readonly string folder = Path.Combine(Path.GetTempPath(), $"tidewire-stream-{Guid.NewGuid():N}");
    readonly List<StreamFile> opened = [];

    /// <summary>
    /// The handles are closed before the folder goes, since Windows refuses to delete a file that
    /// is open without delete sharing.
    /// </summary>
    public void Dispose()
    {
        foreach (var f in opened)
        {
            f.Handle.Dispose();
        }

        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    sealed record StreamFile(Microsoft.Win32.SafeHandles.SafeFileHandle Handle, short[] Samples);

    /// <summary>Stereo samples no two chunks share (a chunk read from the wrong place shows), behind a header to skip.</summary>
    StreamFile Write(int samples)
    {
        Directory.CreateDirectory(folder);
        var data = new short[samples];
        for (int i = 0; i < samples; i++)
        {
            // The low 16 bits of i * 7919 repeat every 65536 samples, and the shifted term tells
            // the repeats apart: sample 0 is 0 and sample 65536 is 8. The product overflows int in
            // the longer files, which is harmless because the cast keeps only the low bits.
            data[i] = (short)((i * 7919) ^ (i >> 13));
        }

        string path = Path.Combine(folder, $"s{opened.Count}.pcm");
        using (var f = File.Create(path))
        {
            f.Write(new byte[Header]);
            f.Write(MemoryMarshal.AsBytes(data.AsSpan()));
        }

        // Opened only after the writer is closed, because File.Create shares the file with nobody.
        // The handle stays open for the stream to read from later.
        var file = new StreamFile(File.OpenHandle(path), data);
        opened.Add(file);
        return file;
    }

    // The chunks kept and the three dropped ones waiting to be filled again.
    static long KeptBytes => (long)(StreamedPcm16.KeptChunks + 3) * StreamedPcm16.ChunkSamples * sizeof(short);

    [Fact]
    public void Any_sample_reads_back_in_any_order_while_only_a_few_chunks_are_held()
    {
        // Twice the chunks kept and a short last one.
        int count = (2 * StreamedPcm16.KeptChunks * StreamedPcm16.ChunkSamples) + 1234;
        var file = Write(count);
        var stream = new StreamedPcm16(file.Handle, Header, count);
        Assert.Equal(count, stream.Count);

        for (int i = 0; i < count; i += 97)
        {
            Assert.Equal(file.Samples[i], stream[i]);
        }

        // Read on its own, as steps of 97 can pass over the last sample.
        Assert.Equal(file.Samples[^1], stream[count - 1]);
        Assert.InRange(stream.HeldBytes, 1, KeptBytes);

        // Backwards and in jumps across chunks dropped long ago.
        var random = new Random(5);
        for (int k = 0; k < 2000; k++)
        {
            // Even rounds walk back from the end, wrapping round by the remainder; odd rounds jump
            // at random. The fixed seed makes a failure repeatable.
            int i = k % 2 == 0 ? count - 1 - (k * 613 % count) : random.Next(count);
            Assert.Equal(file.Samples[i], stream[i]);
        }

        Assert.InRange(stream.HeldBytes, 1, KeptBytes);

        var floats = new float[5000];
        // Starts 2500 samples before the first chunk ends, so the 5000 copied come half from each
        // of two chunks.
        int start = StreamedPcm16.ChunkSamples - 2500;
        Assert.Equal(5000, stream.CopyTo(floats, start));
        Assert.Equal(Pcm16.ToFloat(file.Samples[start]), floats[0]);
        Assert.Equal(Pcm16.ToFloat(file.Samples[start + 4999]), floats[4999]);
        // The buffer has room for 5000, but only 1234 samples are left; the result is the number
        // really copied.
        Assert.Equal(1234, stream.CopyTo(floats, count - 1234));
    }

    [Fact]
    public void Reading_on_through_a_long_file_reuses_the_dropped_chunks_instead_of_making_garbage()
    {
        int count = 4 * StreamedPcm16.KeptChunks * StreamedPcm16.ChunkSamples;
        var file = Write(count);
        var stream = new StreamedPcm16(file.Handle, Header, count);
        // Reading this far first fills the kept chunks and the spare ones, so the buffers exist
        // before the allocation count begins.
        int warm = (StreamedPcm16.KeptChunks + 3) * StreamedPcm16.ChunkSamples;
        for (int i = 0; i < warm; i += 64)
        {
            _ = stream[i];
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Mismatches are counted and asserted after the loop, as assertions inside it could
        // allocate and blur the measurement.
        int wrong = 0;
        for (int i = warm; i < count; i += 64)
        {
            wrong += file.Samples[i] == stream[i] ? 0 : 1;
        }

        Assert.Equal(0, wrong);
        // The limit is in bytes, and a chunk takes two bytes a sample, so even one new chunk
        // buffer would be over it.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, StreamedPcm16.ChunkSamples);
    }

    [Fact]
    public void A_streamed_clip_plays_seeks_and_shows_its_spectrum_as_the_same_song_held_whole()
    {
        int frames = 9 * Rate;
        var file = Write(frames * 2);
        var held = AudioClip.FromPcm16("held", file.Samples, 2, Rate);
        var streamed = AudioClip.FromStreamedPcm16("streamed", new StreamedPcm16(file.Handle, Header, frames * 2), 2, Rate);
        Assert.True(streamed.IsStreamed);
        Assert.Equal(held.Samples, streamed.Samples);
        Assert.InRange(streamed.SampleBytes, 0, KeptBytes);

        var (_, host) = NewEngine();
        var a = SourceWith(held, "a");
        var b = SourceWith(streamed, "b");
        a.Play();
        b.Play();
        host.RunFrames(100);
        AssertSameSpectrum(a, b);

        // A revive jumps back; the spectrum reads behind the new position.
        a.Time = b.Time = 1.5f;
        host.RunFrames(30);
        Assert.Equal(a.Time, b.Time);
        // Thirty frames are half a second, so 1.5 s has become 2 s.
        Assert.Equal(2f, b.Time, 5);
        AssertSameSpectrum(a, b);
        a.Time = b.Time = 8.5f;
        host.RunFrames(40);
        // The clip lasts 9 s, and 8.5 s plus 40 frames is about 9.17 s, so both sources must have
        // run out.
        Assert.False(b.IsPlaying);
        Assert.Equal(a.IsPlaying, b.IsPlaying);

        var whole = new float[held.Samples * 2];
        var fromFile = new float[held.Samples * 2];
        held.GetData(whole, 0);
        streamed.GetData(fromFile, 0);
        Assert.Equal(whole, fromFile);
    }

    static void AssertSameSpectrum(AudioSource a, AudioSource b)
    {
        var x = new float[1024];
        var y = new float[1024];
        a.GetSpectrumData(x, 1, FFTWindow.Hanning);
        b.GetSpectrumData(y, 1, FFTWindow.Hanning);
        // Two silent spectra would also be equal, so this makes sure there was something to
        // compare.
        Assert.Contains(x, v => v > 0);
        Assert.Equal(x, y);
    }

    [Fact]
    public void The_mixer_plays_a_streamed_clip_sample_for_sample_as_the_held_one()
    {
        int frames = (3 * StreamedPcm16.ChunkSamples) + 300;
        var file = Write(frames * 2);
        var clips = new[]
        {
            AudioClip.FromPcm16("held", file.Samples, 2, Rate),
            AudioClip.FromStreamedPcm16("streamed", new StreamedPcm16(file.Handle, Header, frames * 2), 2, Rate),
        };
        var mixed = new float[2][];
        for (int c = 0; c < 2; c++)
        {
            // A fresh engine for each clip, so both are mixed from the same starting state and
            // alone.
            var (engine, _) = NewEngine();
            var output = new PulledOutput();
            engine.Audio.UseOutput(output);
            var source = SourceWith(clips[c]);
            source.Play();
            mixed[c] = output.Pull(frames / 2);

            // Into the middle of a chunk and on across the next one.
            source.TimeSamples = StreamedPcm16.ChunkSamples - 100;
            // With C samples to a chunk, this pull ends near frame 2.5 C + 50, still inside the
            // clip's 3 C + 300 frames.
            mixed[c] = [.. mixed[c], .. output.Pull(frames / 2)];
        }

        Assert.Contains(mixed[0], v => v != 0);
        Assert.Equal(mixed[0], mixed[1]);
    }

    [Fact]
    public void A_file_that_ends_early_plays_silence_instead_of_stopping_the_game()
    {
        var file = Write(1000);
        // Promises 4000 samples where the file holds 1000.
        var stream = new StreamedPcm16(file.Handle, Header, 4000);
        Assert.Equal(0, stream[3000]);
        // Sample 10 is in the file, as 13654, and is still expected to read 0: the silence is not
        // limited to the missing part.
        Assert.Equal(0, stream[10]);
    }

    /// <summary>An output the test pulls by hand.</summary>
    sealed class PulledOutput : IAudioOutput
    {
        /// <summary>
        /// Set by Start and dropped by Close, so the output has to be given to UseOutput before
        /// Pull is called.
        /// </summary>
        AudioSystem? system;

        public void Start(AudioSystem audio) => system = audio;

        public void Pump()
        {
        }

        public void Close() => system = null;

        public float[] Pull(int frames)
        {
            var buffer = new float[frames * 2];
            // Read answers in frames, not floats: a buffer of frames * 2 values gives frames.
            Assert.Equal(frames, system!.Read(buffer));
            return buffer;
        }
    }
}
