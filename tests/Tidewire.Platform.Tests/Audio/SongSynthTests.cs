/*
 * Renders short songs to interleaved stereo 16-bit samples and judges the sound by its numbers:
 * peak, silence, length and repeatability. Most tests share the Loud song, and Floats turns the
 * samples back into the range where 1 is full scale before levels are compared.
 */
using Tidewire.Platform.Audio;
using Tidewire.Platform.Audio.Songs;

namespace Tidewire.Platform.Tests.Audio;

public class SongSynthTests
{
    /// <summary>
    /// The tracks and the master volume are at 1 and many notes fall together, so the limiter has
    /// work to do. The seed test searches this text for the exact bpm entry, so the two must change
    /// together.
    /// </summary>
    const string Loud = """
        {
          "bpm": 128, "bars": 2, "masterVolume": 1, "tail": 0.5,
          "tracks": [
            { "name": "kick", "volume": 1, "pattern": "X.X.X.X.X.X.X.X." },
            { "name": "snare", "volume": 1, "pattern": "..X...X...X...X." },
            { "name": "hat", "volume": 1, "pattern": "xoxoxoxoxoxoxoxo" },
            { "name": "bass", "volume": 1, "pattern": "C2 C3 C2 C3 C2 C3 C2 C3" },
            { "name": "lead", "volume": 1, "pattern": "C5+E5+G5+B5 - - - D5+F5+A5+C6 - - -" },
            { "name": "pad", "volume": 1, "pattern": "C3+E3+G3+B3+D4 - - -" },
            { "name": "pluck", "instrument": "pluck", "volume": 1, "pattern": "C4 E4 G4 C5 E5 G5 C6 G5" }
          ]
        }
        """;

    [Fact]
    public void A_crowded_loud_song_is_limited_below_full_scale()
    {
        var samples = Floats(SongSynth.Render(Song.Parse(Loud, "loud.song.json")));
        float peak = samples.Max(System.Math.Abs);
        // Rounding to 16 bits can lift a sample by up to half a step above the ceiling.
        Assert.True(peak <= SongSynth.Ceiling + Pcm16.HalfStep, $"peak {peak}");
        Assert.True(peak > 0.8f, $"peak {peak}: the limiter should bring it near the ceiling, not far below");
        Assert.All(samples, s => Assert.True(float.IsFinite(s)));

        // The song still rings when the clip ends; it fades to nothing rather than stopping dead.
        Assert.True(System.Math.Abs(samples[^1]) < 1e-3f && System.Math.Abs(samples[^2]) < 1e-3f);
        // The last 96000 values are one second of stereo: the 0.5 s tail and the half second of
        // music before it.
        Assert.True(samples.AsSpan(samples.Length - 96000).ToArray().Max(System.Math.Abs) > 0.01f);
    }

    [Fact]
    public void Rendering_is_deterministic()
    {
        var song = Song.Parse(Loud, "loud.song.json");
        Assert.Equal(SongSynth.Render(song), SongSynth.Render(song));
    }

    [Fact]
    public void Each_instrument_sounds_where_its_notes_are_and_is_silent_elsewhere()
    {
        // One kick at the start of the second bar of two: the first bar is silent.
        var song = Song.Parse("""{ "bpm": 120, "bars": 2, "tail": 0.5, "sections": [ { "name": "a", "bars": 1 }, { "name": "b", "bars": 1 } ], "tracks": [ { "name": "kick", "patterns": { "p": "x..." }, "play": { "b": "p" } } ] }""", "one.song.json");
        // Two bars at 120 bpm last 4 s and the tail 0.5 s, so 216000 frames or 432000 values. The
        // kick falls at 2 s, which is frame 96000.
        var s = Floats(SongSynth.Render(song));
        Assert.Equal((int)System.Math.Ceiling(4.5 * 48000) * 2, s.Length);
        // Stops 1000 frames, about 21 ms, short of the kick; the window after it covers the first
        // 0.1 s of the second bar.
        float before = s.AsSpan(0, 2 * 95000).ToArray().Max(System.Math.Abs);
        float after = s.AsSpan(2 * 96000, 2 * 4800).ToArray().Max(System.Math.Abs);
        Assert.True(before < 1e-3f, $"before {before}");
        Assert.True(after > 0.2f, $"after {after}");
    }

    [Fact]
    public void Different_seeds_change_the_noise_but_not_the_length()
    {
        string a = Loud.Replace("\"bpm\": 128,", "\"bpm\": 128, \"seed\": 1,", StringComparison.Ordinal);
        string b = Loud.Replace("\"bpm\": 128,", "\"bpm\": 128, \"seed\": 2,", StringComparison.Ordinal);
        var ra = SongSynth.Render(Song.Parse(a, "a"));
        var rb = SongSynth.Render(Song.Parse(b, "b"));
        Assert.Equal(ra.Length, rb.Length);
        Assert.NotEqual(ra, rb);
    }

    static float[] Floats(short[] pcm) => [.. pcm.Select(Pcm16.ToFloat)];
}
