using System.Text.Json;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Audio.Songs;

namespace Tidewire.Platform.Tests.Audio;

/// <summary>A song is weighed before it is made: one that would take hours is refused, and a long render can be stopped.</summary>
[Collection(SharedSongCache.Name)]
public class SongWorkTests
{
    static readonly string[] Chord16 = ["C3", "E3", "G3", "B3", "D4", "F4", "A4", "C5", "E5", "G5", "B5", "D6", "F6", "A6", "C7", "E7"];

    /// <summary>A song of <paramref name="tracks"/> tracks of one bar pattern played everywhere.</summary>
    static string Song(int tracks, string instrument, string bar, int bars, double bpm = 400) =>
        JsonSerializer.Serialize(new
        {
            bpm,
            bars,
            tracks = Enumerable.Range(0, tracks).Select(i => new { name = $"t{i}", instrument, pattern = bar }),
        });

    static string Steps(int steps, int chord) => string.Join(' ', Enumerable.Repeat(string.Join('+', Chord16[..chord]), steps));

    [Fact]
    public void Voices_are_counted_from_onset_to_the_end_of_the_release_and_holds_lengthen_their_note()
    {
        // 120 bpm, four steps of half a second; a lead's release is 0.2 s.
        var song = Platform.Audio.Songs.Song.Parse(Song(1, "lead", "C4+E4 - . G4", 1, bpm: 120), "count.song.json");
        var cost = SongWork.Of(song);
        Assert.Equal((2 * (0.5 + 0.2)) + (2 * 0.5) + (0.5 + 0.2), cost.VoiceSeconds, 9);
        Assert.Equal(1.0 + 0.2, cost.HeldSeconds, 9);

        // A pad sounds three detuned voices a note.
        var pad = Platform.Audio.Songs.Song.Parse(Song(1, "pad", "C4 . . .", 1, bpm: 120), "pad.song.json");
        Assert.Equal(3 * (0.5 + 1.2), SongWork.Of(pad).VoiceSeconds, 9);
    }

    public static TheoryData<string, string, string> TooMuch => new()
    {
        // 10 bars at 400 bpm, 64 tracks × 256 steps × 16-note chords: 790 KB, six seconds of music, hours to make.
        { "the busiest song every other limit lets through", Song(64, "pad", Steps(256, 16), 10), "asks for 9,455,616 voice-seconds" },
        { "one lead track just past the bound", Song(1, "lead", Steps(256, 16), 61), "voice-seconds of synthesis" },
        // Two notes held for twenty minutes are little work but would each be held whole.
        { "two notes held for twenty minutes", HeldThrough(tracks: 2), "the longest notes of the tracks add up to 2,388 s" },
    };

    /// <summary>Tracks that each hold one bass note from the first bar to the end of a song of nearly twenty minutes.</summary>
    static string HeldThrough(int tracks) => JsonSerializer.Serialize(new
    {
        bpm = 400,
        tail = 0,
        sections = new object[] { new { name = "a", bars = 1 }, new { name = "b", bars = 1989 } },
        tracks = Enumerable.Range(0, tracks).Select(i => new
        {
            name = $"t{i}",
            instrument = "bass",
            patterns = new { on = "C2 - - -", hold = "- - - -" },
            play = new Dictionary<string, string> { ["a"] = "on", ["b"] = "hold" },
        }),
    });

    [Theory]
    [MemberData(nameof(TooMuch))]
    public void A_song_past_the_bound_is_refused_when_it_is_read_with_the_figure_and_the_bound(string why, string json, string said)
    {
        var ex = Assert.Throws<AudioFormatException>(() => Platform.Audio.Songs.Song.Parse(json, "busy.song.json"));
        Assert.StartsWith("busy.song.json: tracks: ", ex.Message, StringComparison.Ordinal);
        Assert.Contains(said, ex.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', ex.Message);
        Assert.True(ex.Message.Contains("at most 50,000", StringComparison.Ordinal) || ex.Message.Contains("at most 1,200 s", StringComparison.Ordinal), why + ": " + ex.Message);
    }

    [Fact]
    public void Every_shipped_song_is_far_inside_the_bound()
    {
        var songs = new DirectoryInfo(AppContext.BaseDirectory);
        while (!Directory.Exists(Path.Combine(songs.FullName, "content", "songs")))
        {
            songs = songs.Parent ?? throw new DirectoryNotFoundException("content/songs not found above the test folder");
        }

        var paths = Directory.GetFiles(Path.Combine(songs.FullName, "content", "songs"), "*.song.json");
        Assert.NotEmpty(paths);
        foreach (var path in paths)
        {
            var cost = SongWork.Of(Platform.Audio.Songs.Song.LoadFile(path));
            Assert.True(cost.VoiceSeconds < SongWork.MaxVoiceSeconds / 10, $"{path}: {cost.VoiceSeconds:0} voice-seconds");
            Assert.True(cost.HeldSeconds < SongWork.MaxHeldSeconds / 10, $"{path}: {cost.HeldSeconds:0} s held");
        }
    }

    [Fact]
    public void A_render_stops_when_it_is_cancelled_before_or_while_it_runs()
    {
        var song = Platform.Audio.Songs.Song.Parse(Song(4, "lead", Steps(64, 8), 40), "long.song.json");
        using var before = new CancellationTokenSource();
        before.Cancel();
        Assert.ThrowsAny<OperationCanceledException>(() => SongSynth.Render(song, null, before.Token));

        // Cancelled at the first section's progress: no further section is made.
        using var during = new CancellationTokenSource();
        var heard = new List<double>();
        Assert.ThrowsAny<OperationCanceledException>(() => SongSynth.Render(song, f =>
        {
            heard.Add(f);
            during.Cancel();
        }, during.Token));
        Assert.Single(heard);
        Assert.True(heard[0] < 0.5, $"{heard[0]}");
    }

    [Fact]
    public void A_cancelled_load_caches_nothing_and_the_next_load_makes_the_song()
    {
        string folder = Directory.CreateTempSubdirectory("tidewire-songwork-").FullName;
        try
        {
            string path = Path.Combine(folder, "cancelled.song.json");
            File.WriteAllText(path, Song(2, "pluck", Steps(16, 2), 4, bpm: 123.5));
            using var cancel = new CancellationTokenSource();
            cancel.Cancel();
            Assert.ThrowsAny<OperationCanceledException>(() => SongLoader.Load(path, folder, null, cancel.Token));
            Assert.Equal(0, SongLoader.RenderCountOf(path));

            var clip = SongLoader.Load(path, folder, null);
            Assert.True(clip.Samples > 0);
            Assert.Equal(1, SongLoader.RenderCountOf(path));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Progress_follows_the_notes_not_only_the_clock()
    {
        // All the notes are in the first bar of a long, quiet song: the first sections carry nearly all the work.
        string json = JsonSerializer.Serialize(new
        {
            bpm = 120,
            bars = 8,
            sections = new object[] { new { name = "busy", bars = 1 }, new { name = "quiet", bars = 7 } },
            tracks = new[] { new { name = "lead", instrument = "lead", patterns = new { p = Steps(16, 8) }, play = new Dictionary<string, string> { ["busy"] = "p", ["*"] = "-" } } },
        });
        var heard = new List<double>();
        SongSynth.Render(Platform.Audio.Songs.Song.Parse(json, "front.song.json"), heard.Add);
        Assert.True(heard[1] > 0.5, $"after two of {heard.Count} sections: {heard[1]:0.00}");
        Assert.Equal(1.0, heard[^1]);
        Assert.True(heard.SequenceEqual(heard.Order()), "progress only rises");
    }
}
