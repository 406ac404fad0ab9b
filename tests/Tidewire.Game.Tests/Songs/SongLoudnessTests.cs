using Tidewire.Platform.Audio.Songs;
using Tidewire.Runner.Songs;

namespace Tidewire.Game.Tests.Songs;

/// <summary>The loudness meter against signals of known loudness, and the shipped songs mixed to one loudness.</summary>
public sealed class SongLoudnessTests
{
    const int Rate = 48000;

    /// <summary>Every level's song: the one loudness they are mixed to, and how far one may sit from it.</summary>
    const double Target = -13.5;
    const double Tolerance = 0.5;

    static float[] Stereo(double seconds, Func<double, double> left, Func<double, double> right)
    {
        int frames = (int)(seconds * Rate);
        var s = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            double t = (double)i / Rate;
            s[2 * i] = (float)left(t);
            s[(2 * i) + 1] = (float)right(t);
        }

        return s;
    }

    static double Sine(double t, double hz, double amplitude) => amplitude * Math.Sin(2 * Math.PI * hz * t);

    [Theory]
    // A full-scale 997 Hz tone in one channel reads -3.01; in both, 0; 20 dB down, 20 less.
    [InlineData(1.0, false, -3.01)]
    [InlineData(1.0, true, 0.0)]
    [InlineData(0.1, true, -20.0)]
    public void A_tone_reads_at_its_known_loudness(double amplitude, bool both, double lufs)
    {
        var s = Stereo(5, t => Sine(t, 997, amplitude), t => both ? Sine(t, 997, amplitude) : 0);
        var m = SongLoudness.Of(s, Rate);
        Assert.InRange(m.Lufs, lufs - 0.1, lufs + 0.1);
        Assert.InRange(m.Peak, amplitude * 0.999, amplitude * 1.000001);
    }

    [Fact]
    public void Low_notes_weigh_less_than_the_same_level_in_the_middle()
    {
        var low = SongLoudness.Of(Stereo(5, t => Sine(t, 30, 0.5), t => Sine(t, 30, 0.5)), Rate);
        var mid = SongLoudness.Of(Stereo(5, t => Sine(t, 997, 0.5), t => Sine(t, 997, 0.5)), Rate);
        var high = SongLoudness.Of(Stereo(5, t => Sine(t, 8000, 0.5), t => Sine(t, 8000, 0.5)), Rate);
        Assert.True(low.Lufs < mid.Lufs - 3, $"30 Hz {low.Lufs:0.0} against 997 Hz {mid.Lufs:0.0}");
        Assert.True(high.Lufs > mid.Lufs + 3, $"8 kHz {high.Lufs:0.0} against 997 Hz {mid.Lufs:0.0}");
    }

    [Fact]
    public void Silence_and_quiet_stretches_do_not_count()
    {
        Assert.Equal(double.NegativeInfinity, SongLoudness.Of(new float[Rate * 4], Rate).Lufs);
        // Ten seconds of tone and ten of near silence read as the tone alone (less the block across the edge): the gates drop the quiet blocks.
        var tone = SongLoudness.Of(Stereo(10, t => Sine(t, 997, 0.3), t => Sine(t, 997, 0.3)), Rate);
        var halfQuiet = SongLoudness.Of(Stereo(20, t => t < 10 ? Sine(t, 997, 0.3) : Sine(t, 997, 0.001), t => t < 10 ? Sine(t, 997, 0.3) : Sine(t, 997, 0.001)), Rate);
        Assert.InRange(halfQuiet.Lufs, tone.Lufs - 0.1, tone.Lufs + 0.1);
    }

    [Theory]
    // The first level is the short one; the others run 80 to 150 s.
    [InlineData("first-light", 75)]
    [InlineData("harbour-lanterns", 80)]
    [InlineData("red-signal", 80)]
    [InlineData("neon-arcade", 80)]
    [InlineData("frozen-tide", 80)]
    public void Each_level_s_song_sits_at_the_one_loudness_without_clipping(string name, double shortest)
    {
        var song = Song.LoadFile(Path.Combine(AppContext.BaseDirectory, "content", "songs", name + ".song.json"));
        Assert.InRange(song.LengthSeconds, shortest, 150);
        var m = SongLoudness.Of(SongSynth.Render(song), SongSynth.Rate);
        Assert.InRange(m.Lufs, Target - Tolerance, Target + Tolerance);
        // Kept as 16-bit samples, a clipped song would read full scale; the master holds it under its ceiling.
        Assert.True(m.Peak <= SongSynth.Ceiling + 0.001, $"{name} peaks at {m.Peak}");
    }
}
