/*
 * Renders the demo song from the content folder and checks the finished clip: its format, length
 * and loudness, then the event tracks it carries. DemoPath finds the song by climbing from the
 * test's output folder, so the tests need the repository's folder layout above them. The expected
 * numbers belong to that one song and change when it is edited.
 */
using Tidewire.Platform.Audio.Songs;

namespace Tidewire.Platform.Tests.Audio;

[Collection(SharedSongCache.Name)]
public class SongRenderTests
{
    static string DemoPath()
    {
        // Ends at the drive's root, where Parent is null, and then falls through to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string p = Path.Combine(dir.FullName, "content", "songs", "demo.song.json");
            if (File.Exists(p))
            {
                return p;
            }
        }

        throw new FileNotFoundException("content/songs/demo.song.json not found above the test folder");
    }

    [Fact]
    public void Demo_renders_a_musical_non_clipping_stereo_clip_of_the_song_length()
    {
        var clip = SongLoader.Load(DemoPath(), cacheFolder: null);
        var song = Song.LoadFile(DemoPath());
        Assert.Equal(2, clip.Channels);
        Assert.Equal(48000, clip.Frequency);
        Assert.Equal(21.5, clip.LengthSeconds, 3);
        Assert.Equal(20.0, song.MusicSeconds, 6);

        // Samples counts one channel, so the interleaved stereo data needs twice as many floats.
        var data = new float[clip.Samples * 2];
        clip.GetData(data, 0);
        float peak = 0;
        double sum = 0;
        foreach (float x in data)
        {
            // Checked first, because a NaN would spoil both the peak and the sum.
            Assert.True(float.IsFinite(x));
            peak = System.Math.Max(peak, System.Math.Abs(x));
            sum += x * x;
        }

        double rms = System.Math.Sqrt(sum / data.Length);
        Assert.InRange(peak, 0.3f, SongSynth.Ceiling + 0.001f);
        Assert.InRange(rms, 0.05, 0.5);
        Console.WriteLine($"peak {peak}, rms {rms}");
    }

    [Fact]
    public void Demo_carries_its_beats_bars_and_named_event_tracks()
    {
        var clip = SongLoader.Load(DemoPath(), cacheFolder: null);
        var beats = clip.GetEventTrack("beats")!;
        Assert.Equal(40, beats.Count);
        Assert.Equal(0.5, beats.Times[1], 9);
        // The 20 s of music hold 40 beats of 0.5 s, and four beats a bar make these 10 bars.
        Assert.Equal(10, clip.GetEventTrack("bars")!.Count);
        var turns = clip.GetEventTrack("turns")!;
        Assert.Equal(2.0, turns.Times[0], 9);
        Assert.Equal(4.5, turns.Times[3], 9);
        // The kick plays two a bar in the intro and outro and four in the main section.
        Assert.Equal((2 * 2) + (6 * 4) + (2 * 2), clip.GetEventTrack("kicks")!.Count);
    }
}
