namespace Tidewire.Platform.Audio.Songs;

/// <summary>A note or hit of a track at its place in the song.</summary>
public readonly record struct SongNote(double Time, double Duration, int[]? Notes, bool Accent, bool Open);

/// <summary>Lays a track's patterns out over the song's sections as timed notes.</summary>
public static class SongTimeline
{
    /// <summary>Every note or hit of <paramref name="track"/> in time order; holds lengthen the note before them, across bar lines too.</summary>
    public static List<SongNote> Onsets(Song song, SongTrack track)
    {
        ArgumentNullException.ThrowIfNull(song);
        ArgumentNullException.ThrowIfNull(track);
        var result = new List<SongNote>();
        double bar = song.BarSeconds;
        int open = -1;
        double lastEnd = 0;
        for (int b = 0; b < song.Bars; b++)
        {
            var section = song.SectionAt(b);
            var pattern = section is null ? null : track.PatternFor(section.Name);
            double barStart = b * bar;
            if (pattern is null)
            {
                open = -1;
                continue;
            }

            var steps = pattern.Bars[(b - section!.StartBar) % pattern.Bars.Count];
            int n = steps.Count;
            double step = bar / n;

            // Swing pushes every second step of an even grid of at least two steps a beat.
            bool swing = song.Swing > 0 && n % (song.BeatsPerBar * 2) == 0;
            for (int j = 0; j < n; j++)
            {
                double start = barStart + (j * step) + (swing && j % 2 == 1 ? song.Swing * step : 0);
                double end = barStart + ((j + 1) * step) + (swing && j % 2 == 0 ? song.Swing * step : 0);
                var s = steps[j];
                switch (s.Kind)
                {
                    case StepKind.Rest:
                        open = -1;
                        break;
                    case StepKind.Hold:
                        if (open >= 0 && Math.Abs(lastEnd - start) < step)
                        {
                            var prev = result[open];
                            result[open] = prev with { Duration = end - prev.Time };
                            lastEnd = end;
                        }

                        break;
                    default:
                        result.Add(new SongNote(start, end - start, s.Notes, s.Accent, s.Open));
                        open = result.Count - 1;
                        lastEnd = end;
                        break;
                }
            }
        }

        return result;
    }
}
