using Tidewire.Platform.Audio.Songs;

namespace Tidewire.Runner.LevelGen;

/// <summary>
/// How a level's beats turn into song seconds: a synthesised song's even beat grid from its tempo,
/// or, for a song the player brought, the beat times found in the recording (beat k is the k-th
/// time; between two beats time runs evenly, and past the ends at the nearest beat's pace).
/// </summary>
public sealed class LevelTiming
{
    readonly Song? song;
    readonly double[] times;

    LevelTiming(Song? song, double[] times, double lengthSeconds)
    {
        this.song = song;
        this.times = times;
        LengthSeconds = lengthSeconds;
    }

    /// <summary>The grid of a synthesised song: every figure as the song itself gives it.</summary>
    public static LevelTiming Of(Song song) => new(song, [], song.LengthSeconds);

    /// <summary>An explicit grid: <paramref name="beatTimes"/>[k] is beat k; the first is 0 and they rise strictly.</summary>
    public static LevelTiming Of(IReadOnlyList<double> beatTimes, double lengthSeconds)
    {
        if (beatTimes.Count < 2 || beatTimes[0] != 0)
        {
            throw new ArgumentException("a beat grid starts at 0 s and has two beats at least", nameof(beatTimes));
        }

        for (int i = 1; i < beatTimes.Count; i++)
        {
            if (!(beatTimes[i] > beatTimes[i - 1]) || !double.IsFinite(beatTimes[i]))
            {
                throw new ArgumentException($"beat {i} at {beatTimes[i]} s does not come after beat {i - 1}", nameof(beatTimes));
            }
        }

        return new LevelTiming(null, [.. beatTimes], lengthSeconds);
    }

    /// <summary>Length of the clip the level plays, in seconds.</summary>
    public double LengthSeconds { get; }

    /// <summary>Beats the music holds: a level's endBeat is at most this.</summary>
    public double BeatCount => song is { } s ? s.Bars * s.BeatsPerBar : times.Length - 1;

    /// <summary>The lyric lines a level can show (a recording has none).</summary>
    public IReadOnlyList<LyricLine> Lyrics => song?.Lyrics ?? [];

    public double BeatToSeconds(double beat)
    {
        if (song is { } s)
        {
            return s.BeatToSeconds(beat);
        }

        int last = times.Length - 1;
        if (beat <= 0)
        {
            return beat * (times[1] - times[0]);
        }

        if (beat >= last)
        {
            return times[last] + ((beat - last) * (times[last] - times[last - 1]));
        }

        int i = (int)Math.Floor(beat);
        return times[i] + ((beat - i) * (times[i + 1] - times[i]));
    }

    public double SecondsToBeat(double seconds)
    {
        if (song is { } s)
        {
            return s.SecondsToBeat(seconds);
        }

        int last = times.Length - 1;
        if (seconds <= 0)
        {
            return seconds / (times[1] - times[0]);
        }

        if (seconds >= times[last])
        {
            return last + ((seconds - times[last]) / (times[last] - times[last - 1]));
        }

        int i = Array.BinarySearch(times, seconds);
        if (i >= 0)
        {
            return i;
        }

        int below = ~i - 1;
        return below + ((seconds - times[below]) / (times[below + 1] - times[below]));
    }

    /// <summary>The name of the song's section that holds a beat, for messages; a recording has no named sections.</summary>
    public string? SectionAt(double beat) => song?.SectionAt((int)Math.Floor(beat / song.BeatsPerBar))?.Name;
}
