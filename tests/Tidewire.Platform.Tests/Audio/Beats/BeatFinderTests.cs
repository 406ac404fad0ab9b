using Tidewire.Platform.Audio.Beats;
using Tidewire.Platform.Audio.Songs;

namespace Tidewire.Platform.Tests.Audio.Beats;

public class BeatFinderTests
{
    static string SongFile(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string p = Path.Combine(dir.FullName, "content", "songs", name + ".song.json");
            if (File.Exists(p))
            {
                return p;
            }
        }

        throw new FileNotFoundException($"content/songs/{name}.song.json not found above the test folder");
    }

    static float[] MonoRender(Song song)
    {
        var clip = SongLoader.Load(song);
        var all = new float[clip.Samples * 2];
        clip.GetData(all, 0);
        var mono = new float[clip.Samples];
        for (int i = 0; i < mono.Length; i++)
        {
            mono[i] = 0.5f * (all[2 * i] + all[(2 * i) + 1]);
        }

        return mono;
    }

    // A song of ours rendered to sound: its beats are known exactly from its tempo and bars.
    [Theory]
    [InlineData("first-light")]
    [InlineData("frozen-tide")]
    public void The_beats_of_a_rendered_song_are_found(string name)
    {
        var song = Song.LoadFile(SongFile(name));
        var track = BeatFinder.Find(MonoRender(song), SongSynth.Rate);
        Assert.True(BeatScore.FMeasure(track.Beats, song.BeatTimes()) >= 0.9, $"F-measure {BeatScore.FMeasure(track.Beats, song.BeatTimes()):0.000}");
        Assert.InRange(track.Tempo, song.Bpm * 0.99, song.Bpm * 1.01);
        Assert.InRange(track.Confidence, 0.01, 1);
        // The kick marks the bar starts of these songs: the beats called downbeats fall on them.
        var downbeats = track.Downbeats.Select(i => track.Beats[i]).ToArray();
        Assert.True(BeatScore.Matches(downbeats, song.Events["bars"]) >= 0.9 * downbeats.Length, "downbeats off the bar starts");
    }

    [Fact]
    public void The_same_sound_gives_the_same_beats()
    {
        var mono = MonoRender(Song.LoadFile(SongFile("demo")));
        var a = BeatFinder.Find(mono, SongSynth.Rate);
        var b = BeatFinder.Find(mono, SongSynth.Rate);
        Assert.Equal(a.Beats, b.Beats);
        Assert.Equal(a.Tempo, b.Tempo);
    }

    [Fact]
    public void Clicks_at_a_steady_tempo_give_that_tempo_and_their_times()
    {
        // 100 clicks a minute at 22.05 kHz for 20 s, starting at 0.3 s.
        const int rate = 22050;
        var x = new float[rate * 20];
        var truth = new List<double>();
        for (double t = 0.3; t < 19.5; t += 0.6)
        {
            truth.Add(t);
            int at = (int)(t * rate);
            for (int i = 0; i < 200; i++)
            {
                x[at + i] = (float)(0.8 * System.Math.Sin(i * 0.9) * System.Math.Exp(-i / 40.0));
            }
        }

        var track = BeatFinder.Find(x, rate);
        Assert.InRange(track.Tempo, 99, 101);
        Assert.True(BeatScore.FMeasure(track.Beats, truth) >= 0.95);
    }

    [Fact]
    public void Silence_has_no_beats()
    {
        var track = BeatFinder.Find(new float[48000 * 5], 48000);
        Assert.Empty(track.Beats);
    }
}
