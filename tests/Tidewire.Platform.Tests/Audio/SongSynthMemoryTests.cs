using Tidewire.Platform.Audio.Songs;

namespace Tidewire.Platform.Tests.Audio;

/// <summary>Synthesis works section by section into the one array it returns, so what it needs beside it stays small.</summary>
public class SongSynthMemoryTests
{
    // Three minutes at 120 bpm, every kind of instrument, ducking, echo and reverb, with a long pad note.
    static Song LongSong(int bars) => Song.Parse(
        $$"""
        {
          "bpm": 120, "bars": {{bars}}, "tail": 2,
          "tracks": [
            { "name": "kick", "pattern": "X...x...x...x..." },
            { "name": "snare", "pattern": "....x.......x..." },
            { "name": "clap", "instrument": "clap", "pattern": "............x..." },
            { "name": "hat", "pattern": "x.o.x.o.x.o.x.oX" },
            { "name": "bass", "duck": 0.5, "pattern": "A1 . A2 . A1 A1 A2 ." },
            { "name": "pad", "duck": 0.3, "pattern": ["A3+C4+E4+G4 - - - - - - -", "F3+A3+C4 - - -"] },
            { "name": "arp", "instrument": "pluck", "pattern": "A4 C5 E5 A5 E5 C5 A4 C5" },
            { "name": "lead", "wave": "square", "pattern": "E5 - C5 - A4 - C5 E5" }
          ]
        }
        """,
        "long.song.json");

    [Fact]
    public void A_three_minute_song_needs_little_more_than_its_own_samples()
    {
        var song = LongSong(90);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var samples = SongSynth.Render(song, null, threads: 1);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        long own = samples.LongLength * sizeof(short);
        Assert.True(own > 34_000_000, $"{own} bytes: the song is shorter than meant");

        // The whole song as floats would be 2 × own; working memory of a few sections is a small fraction of it.
        long working = allocated - own;
        Assert.True(working < 8_000_000, $"{working / 1e6:0.0} MB beside the {own / 1e6:0.0} MB of samples");
    }

    [Fact]
    public void Working_memory_does_not_grow_with_the_songs_length()
    {
        static long Working(int bars)
        {
            var song = LongSong(bars);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var samples = SongSynth.Render(song, null, threads: 1);
            return GC.GetAllocatedBytesForCurrentThread() - before - (samples.LongLength * sizeof(short));
        }

        long shortSong = Working(8), longSong = Working(48);
        Assert.True(longSong < shortSong + 1_000_000, $"16 s: {shortSong} bytes, 96 s: {longSong} bytes");
    }

    [Fact]
    public void The_samples_and_the_progress_do_not_depend_on_threads()
    {
        var song = LongSong(6);
        var heard = new List<double>();
        var one = SongSynth.Render(song, heard.Add, threads: 1);
        Assert.Equal(one, SongSynth.Render(song, null, threads: 8));
        Assert.Equal((int)System.Math.Ceiling(song.LengthSeconds * SongSynth.Rate / SongSynth.SectionFrames), heard.Count);
        Assert.Equal(1.0, heard[^1]);
        Assert.True(heard.SequenceEqual(heard.Order()), "progress only rises");
    }
}
