/*
 * Compares a song rendered at its own tempo with slowed renders of it, then checks how the renders
 * are cached and how a source plays a slowed clip. Two time scales meet here: clip seconds, which
 * are what is heard, and score seconds, which are clip seconds times the tempo. WriteSong puts a
 * one-note song into a temporary folder, and the cache tests keep their cache inside it, so
 * Dispose removes both. The render counts and the memory cache belong to the static SongLoader,
 * which is why the class joins the shared collection and does not run beside its other members.
 */
using Tidewire.Platform.Audio;
using Tidewire.Platform.Audio.Songs;
using static Tidewire.Platform.Tests.Audio.AudioTestKit;

namespace Tidewire.Platform.Tests.Audio;

/// <summary>Songs rendered at a slower tempo: longer by exactly the factor, the same pitch, their own cache entry, and a clock in score time.</summary>
[Collection(SharedSongCache.Name)]
public sealed class SongTempoTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share a folder. It exists
    /// only once WriteSong has run, hence the check in Dispose.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), $"tidewire-tempo-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The seed is part of the file's bytes, so songs with different seeds also get different cache
    /// names.
    /// </summary>
    string WriteSong(int seed)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, $"tone{seed}.song.json");
        File.WriteAllText(path, $$"""
            { "bpm": 120, "bars": 1, "seed": {{seed}}, "tail": 0.3,
              "tracks": [ { "name": "lead", "wave": "sine", "volume": 1, "pattern": "A4 - - - - - - -" } ],
              "events": { "turns": [1, 2, 3] } }
            """);
        return path;
    }

    /// <summary>The strongest frequency bin around <paramref name="time"/> (clip seconds).</summary>
    static int PeakBin(AudioClip clip, double time)
    {
        // The 4096 bins cover 0 to 24000 Hz, so the 440 Hz of A4 falls near bin 75.
        var spectrum = new float[4096];
        new FrequencyAnalyzer().Analyse(clip, 0, time, false, 1f, FFTWindow.BlackmanHarris, spectrum);
        return Array.IndexOf(spectrum, spectrum.Max());
    }

    [Theory]
    [InlineData(0.85)]
    [InlineData(0.7)]
    public void A_slowed_render_lasts_one_over_the_tempo_longer_keeps_its_pitch_and_its_events_in_score_time(double tempo)
    {
        string path = WriteSong(201);
        var normal = SongLoader.Load(path, cacheFolder: null);
        var slowed = SongLoader.LoadAtTempo(path, tempo, cacheFolder: null);

        Assert.Equal(tempo, slowed.Tempo);
        // One bar at 120 bpm and the 0.3 s tail make 2.3 s, which becomes about 2.71 s at 0.85.
        // The tolerance leaves room for rounding to whole samples.
        Assert.Equal(normal.LengthSeconds / tempo, slowed.LengthSeconds, 1e-4);
        Assert.Equal(normal.LengthSeconds, slowed.ScoreLength, 1e-4);

        // The same note at the same moment of the score: the strongest bin within one of the normal render's
        // (5.9 Hz a bin; a mere slow-down would move it by the factor, 11 bins or more at 85 %).
        int bin = PeakBin(normal, 0.5);
        Assert.InRange(bin, 70, 80);
        // Score second 0.5 is heard later in the slowed clip, at 0.5 / 0.85 = 0.59 s, so the time
        // is divided by the tempo before analysing.
        Assert.InRange(PeakBin(slowed, 0.5 / tempo), bin - 1, bin + 1);
        Assert.Equal(normal.GetEventTrack("turns")!.Times, slowed.GetEventTrack("turns")!.Times);
    }

    [Fact]
    public void A_slowed_render_is_cached_under_its_own_key_beside_the_normal_one()
    {
        string path = WriteSong(202);
        string cache = Path.Combine(folder, "cache");
        SongLoader.Load(path, cache);
        SongLoader.LoadAtTempo(path, 0.85, cache);
        Assert.Equal(2, Directory.GetFiles(cache, "*.pcm").Length);
        Assert.Equal(1, SongLoader.RenderCountOf(path, 0.85));

        // With memory emptied the next load has to use the file on disk. The count staying at 1
        // shows that it was found and not rendered again.
        SongLoader.ClearMemoryCache();
        var again = SongLoader.LoadAtTempo(path, 0.85, cache);
        Assert.Equal(1, SongLoader.RenderCountOf(path, 0.85));
        Assert.Equal(1, SongLoader.RenderCountOf(path));
        Assert.Equal(0.85, again.Tempo);
        Assert.Throws<ArgumentOutOfRangeException>(() => SongLoader.LoadAtTempo(path, 0, cache));
    }

    [Fact]
    public void The_cached_renders_are_named_by_the_hash_of_the_song_with_the_tempo_bytes_joined_after_it()
    {
        // Renders cached by earlier versions of the game are found again only under the same names.
        string path = WriteSong(203);
        string cache = Path.Combine(folder, "cache");
        SongLoader.Load(path, cache);
        SongLoader.LoadAtTempo(path, 0.7, cache);

        var song = File.ReadAllBytes(path);
        string[] expected = [JoinedHash(song), JoinedHash([.. song, .. BitConverter.GetBytes(0.7)])];
        // Both lists are sorted because the order of files in a folder is not fixed.
        Assert.Equal(expected.Order(StringComparer.Ordinal), Directory.GetFiles(cache, "*.pcm").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The order of the joined bytes matters: song, then tempo if slowed, then renderer version.
    /// Raising the version therefore renames both renders.
    /// </summary>
    static string JoinedHash(byte[] bytes) =>
        Convert.ToHexStringLower(System.IO.Hashing.XxHash128.Hash([.. bytes, .. BitConverter.GetBytes(SongLoader.RendererVersion)]));

    [Fact]
    public void A_source_playing_a_slowed_clip_tells_and_takes_score_time_and_fires_events_at_it()
    {
        (_, var host) = NewEngine();
        // Four seconds of mono silence, which at tempo 0.5 stand for two seconds of score.
        var pcm = new short[48000 * 4];
        var clip = AudioClip.FromPcm16("slow", pcm, 1, 48000, 0.5);
        clip.SetEventTrack(new EventTrack("turns", [0.5, 1.0]));
        var source = SourceWith(clip);
        var fired = new List<double>();
        source.Play();
        MusicEventPlayer.For(source).Register("turns", e => fired.Add(e.Time));

        // Sixty frames are one second of playing: 48000 samples, but only 0.5 s of score.
        host.RunFrames(60);
        Assert.Equal(0.5, source.TimeAsDouble, 3);
        Assert.InRange(source.TimeSamples, 48000 - 48, 48000 + 48);
        // Two more frames carry the position past 0.5, so the first event must have fired while
        // the one at 1.0 has not.
        host.RunFrames(2);
        Assert.Equal([0.5], fired);

        source.Time = 1.5f;
        // Setting score time 1.5 moves the source to clip second 1.5 / 0.5 = 3.
        Assert.Equal(3 * 48000, source.TimeSamples);
        Assert.Equal(1.5, source.TimeAsDouble, 6);
    }
}
