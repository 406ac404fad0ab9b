using Tidewire.Platform.Audio.Songs;
using Tidewire.Runner.LevelGen;

namespace Tidewire.Game.Tests.Import;

/// <summary>Beats to seconds and back on a found, uneven beat grid, and on a song's even grid exactly as the song counts.</summary>
public sealed class LevelTimingTests
{
    static readonly LevelTiming Uneven = LevelTiming.Of([0, 0.6, 1.1, 1.7, 2.2], 30);

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0.6)]
    [InlineData(1.5, 0.85)]
    [InlineData(3.25, 1.825)]
    [InlineData(4, 2.2)]
    [InlineData(6, 3.2)] // past the last beat at its pace, 0.5 s a beat
    [InlineData(-1, -0.6)] // before the start at the first beat's pace
    public void Beats_follow_the_grid_and_come_back(double beat, double seconds)
    {
        Assert.Equal(seconds, Uneven.BeatToSeconds(beat), 9);
        Assert.Equal(beat, Uneven.SecondsToBeat(seconds), 9);
    }

    [Fact]
    public void A_song_grid_is_the_songs_own_count()
    {
        var song = Song.LoadFile(Path.Combine(RenderedSong.Content, "songs", "first-light.song.json"));
        var timing = LevelTiming.Of(song);
        foreach (double beat in new[] { 0, 1, 17.25, 155.5 })
        {
            Assert.Equal(song.BeatToSeconds(beat), timing.BeatToSeconds(beat));
            Assert.Equal(song.SecondsToBeat(beat), timing.SecondsToBeat(beat));
        }

        Assert.Equal(song.Bars * song.BeatsPerBar, timing.BeatCount);
        Assert.Equal(4, Uneven.BeatCount);
    }

    [Theory]
    [InlineData(new[] { 0.5, 1.0 })]
    [InlineData(new[] { 0.0 })]
    [InlineData(new[] { 0.0, 1.0, 1.0 })]
    [InlineData(new[] { 0.0, 1.0, 0.5 })]
    public void A_grid_that_does_not_start_at_zero_or_rise_is_refused(double[] times) =>
        Assert.Throws<ArgumentException>(() => LevelTiming.Of(times, 10));
}
