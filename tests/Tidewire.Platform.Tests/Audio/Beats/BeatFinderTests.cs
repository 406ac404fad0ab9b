/*
 * Checks the beat finder against sounds whose beats are known beforehand: the project's own songs
 * rendered to samples, and synthetic click tracks with a steady or drifting tempo. Songs go from a
 * file through the loader to a mono mix, while Clicks returns its sound together with the true
 * times. BeatFinder.Find takes either, and BeatScore compares what it finds with the truth. Other
 * tests cover repeatability, progress reports, the local tempo curve and silence.
 */
using Tidewire.Platform.Audio.Beats;
using Tidewire.Platform.Audio.Songs;

namespace Tidewire.Platform.Tests.Audio.Beats;

[Collection(SharedSongCache.Name)]
public class BeatFinderTests
{
    /// <summary>
    /// Climbs from the test output folder towards the drive root and takes the first folder that
    /// holds the song, so the depth of the build folder does not matter.
    /// </summary>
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
        // Two slots a frame: the rendered clip is taken to be stereo and interleaved, left at 2i
        // and right at 2i + 1.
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
        // Doubling the tempo would find every true beat but get half its own wrong, an F-measure
        // of about 0.67, so 0.9 rules that out.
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

    [Theory]
    [InlineData("demo")]
    [InlineData("clicks")]
    public void Progress_moves_through_every_pass_and_leaves_the_beats_as_they_are(string sound)
    {
        var (mono, rate) = sound == "clicks" ? (Clicks(100, 140).Sound, 22050) : (MonoRender(Song.LoadFile(SongFile(sound))), SongSynth.Rate);
        var shares = new List<double>();
        // Collect stores each share during the call itself. Progress<T> would post the reports
        // elsewhere, and they could arrive late or out of order.
        var track = BeatFinder.Find(mono, rate, new Collect(shares));
        var quiet = BeatFinder.Find(mono, rate);

        Assert.Equal(quiet.Beats, track.Beats);
        Assert.Equal(quiet.Tempo, track.Tempo);
        Assert.Equal(quiet.Downbeats, track.Downbeats);
        Assert.Equal(1, shares[^1]);
        Assert.InRange(shares[0], 0, 0.01);
        // Never back, and no long stand-still on the way: each pass after the onsets (the tempo, the
        // tracking) reports as it goes instead of the share jumping once it is over.
        for (int i = 1; i < shares.Count; i++)
        {
            Assert.True(shares[i] >= shares[i - 1], $"share {shares[i]} after {shares[i - 1]}");
            Assert.True(shares[i] - shares[i - 1] <= 0.07, $"share jumps from {shares[i - 1]:0.000} to {shares[i]:0.000}");
        }
    }

    sealed class Collect(List<double> shares) : IProgress<double>
    {
        public void Report(double value) => shares.Add(value);
    }

    // Clicks at 22.05 kHz for 40 s from 0.3 s on, at a tempo moving steadily from one figure to another.
    static (float[] Sound, List<double> Truth) Clicks(double startBpm, double endBpm, int rate = 22050, double seconds = 40)
    {
        var x = new float[(int)(rate * seconds)];
        var truth = new List<double>();
        // Each step is one beat at the tempo of the moment: from 100 to 140 BPM over 40 s, t = 20
        // gives 120 BPM and a step of 0.5 s. Stopping a second before the end leaves room for the
        // last click's 200 samples.
        for (double t = 0.3; t < seconds - 1; t += 60 / (startBpm + ((endBpm - startBpm) * t / seconds)))
        {
            truth.Add(t);
            int at = (int)(t * rate);
            for (int i = 0; i < 200; i++)
            {
                x[at + i] = (float)(0.8 * System.Math.Sin(i * 0.9) * System.Math.Exp(-i / 40.0));
            }
        }

        return (x, truth);
    }

    [Theory]
    [InlineData(100, 100)]
    [InlineData(100, 115)]
    [InlineData(130, 115)]
    public void Clicks_are_found_where_they_are_and_at_their_tempo(double startBpm, double endBpm)
    {
        var (x, truth) = Clicks(startBpm, endBpm);
        var track = BeatFinder.Find(x, 22050);
        double f = BeatScore.FMeasure(track.Beats, truth);
        Assert.True(f >= 0.95, $"F-measure {f:0.000}");
        Assert.InRange(track.Tempo, System.Math.Min(startBpm, endBpm) - 1, System.Math.Max(startBpm, endBpm) + 1);
    }

    [Fact]
    public void The_period_around_each_moment_follows_a_drifting_tempo()
    {
        var (x, _) = Clicks(100, 120);
        var onset = OnsetEnvelope.Compute(x, 22050, null, default);
        double fps = onset.FramesPerSecond;
        // The starting period is the number of frames in a beat at 110 BPM, the middle of the
        // drift.
        var periods = LocalTempo.Periods(onset.Strength, fps, 60 * fps / 110);
        foreach (double at in new[] { 8.0, 20.0, 32.0 })
        {
            double bpm = 60 * fps / periods[(int)(at * fps)];
            // The tempo rises 20 BPM in 40 s, so 104, 110 and 116 BPM are due at 8, 20 and 32 s. A
            // constant 110 would miss the first and last by 6, far over the 1.5 allowed.
            Assert.InRange(bpm, 100 + (at / 2) - 1.5, 100 + (at / 2) + 1.5);
        }
    }

    [Fact]
    public void Silence_has_no_beats()
    {
        var track = BeatFinder.Find(new float[48000 * 5], 48000);
        Assert.Empty(track.Beats);
    }
}
