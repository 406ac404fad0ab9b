namespace Tidewire.Platform.Audio.Songs;

/// <summary>
/// How much synthesis a song asks for, counted from its patterns before anything is rendered: the
/// synthesiser's time goes into voices, each sample of each sounding oscillator, so a song is measured in
/// voice-seconds. A note of a chord is one voice from its onset to the end of its release (a pad's three
/// detuned voices count three), a drum hit one voice for its ring. The synthesiser also holds each
/// track's longest note whole while it plays, so the longest notes of all tracks are counted too.
/// </summary>
public static class SongWork
{
    /// <summary>Most voice-seconds a song may ask for: about 20 times the busiest song the game ships (2,577 in 107 s).</summary>
    public const double MaxVoiceSeconds = 50_000;

    /// <summary>Most seconds the longest notes of all tracks may add up to (each track's is held whole, about 190 KB a second).</summary>
    public const double MaxHeldSeconds = 1_200;

    /// <summary>What a song costs to synthesise.</summary>
    /// <param name="VoiceSeconds">Every voice's sounding time, added up.</param>
    /// <param name="HeldSeconds">Each track's longest note with its release, added over the tracks.</param>
    public readonly record struct Cost(double VoiceSeconds, double HeldSeconds);

    /// <summary>The cost of the whole song (holds lengthen their note, across bar lines too, as when it is played).</summary>
    public static Cost Of(Song song)
    {
        ArgumentNullException.ThrowIfNull(song);
        double voices = 0, held = 0;
        foreach (var track in song.Tracks)
        {
            var c = Of(song, track);
            voices += c.VoiceSeconds;
            held += c.HeldSeconds;
        }

        return new Cost(voices, held);
    }

    /// <summary>The cost of one track, walked step by step without laying its notes out.</summary>
    static Cost Of(Song song, SongTrack track)
    {
        var env = SongSynth.EnvelopeFor(track);
        int perNote = track.Instrument == SongInstrument.Pad ? 3 : 1;
        double bar = song.BarSeconds;
        double total = 0, longest = 0, note = 0;
        int sounding = 0;
        for (int b = 0; b < song.Bars; b++)
        {
            var section = song.SectionAt(b);
            var pattern = section is null ? null : track.PatternFor(section.Name);
            if (pattern is null)
            {
                sounding = 0;
                continue;
            }

            var steps = pattern.Bars[(b - section!.StartBar) % pattern.Bars.Count];
            double step = bar / steps.Count;
            foreach (var s in steps)
            {
                switch (s.Kind)
                {
                    case StepKind.Rest:
                        sounding = 0;
                        break;
                    case StepKind.Hold:
                        total += sounding * step;
                        note += step;
                        longest = Math.Max(longest, note + env.Release);
                        break;
                    case StepKind.Hit:
                        double hit = Instruments.HitSeconds(track.Instrument, s.Open);
                        total += hit;
                        longest = Math.Max(longest, hit);
                        break;
                    default:
                        sounding = (s.Notes?.Length ?? 0) * perNote;
                        total += sounding * (step + env.Release);
                        note = step;
                        longest = Math.Max(longest, note + env.Release);
                        break;
                }
            }
        }

        return new Cost(total, Math.Min(longest, song.LengthSeconds));
    }
}
