using System.Runtime.CompilerServices;

namespace Tidewire.Platform.Audio.Songs;

/// <summary>
/// One track's dry sound, rendered a section at a time into a window that slides along the song.
/// A note is written whole when the section it starts in is rendered, so the window reaches past the
/// section by the track's longest note; what rings over the section's end moves to the front with the window.
/// </summary>
sealed class TrackStream
{
    readonly SongTrack track;
    readonly List<SongNote> notes;
    readonly Envelope env;
    readonly double cutoff;
    readonly double[] chordFreqs = new double[16];
    readonly int frames;
    readonly int voicesPerNote;
    readonly CancellationToken cancel;
    NoiseSource noise;
    int next;

    /// <summary>Song frame of <see cref="Left"/>[0].</summary>
    int origin;

    TrackStream(SongTrack track, List<SongNote> notes, int index, Song song, int frames, int section, CancellationToken cancel)
    {
        this.track = track;
        this.notes = notes;
        this.frames = frames;
        this.cancel = cancel;
        voicesPerNote = track.Instrument == SongInstrument.Pad ? 3 : 1;
        env = SongSynth.EnvelopeFor(track);
        cutoff = track.Cutoff > 0 ? track.Cutoff : SongSynth.DefaultCutoff(track.Instrument);
        noise = new NoiseSource(unchecked((uint)((song.Seed * 7919) + (index * 104729) + 1)));
        int longest = 0;
        foreach (var n in notes)
        {
            longest = Math.Max(longest, NoteFrames(n));
        }

        Left = new float[section + longest];
        Right = track.Instrument == SongInstrument.Pad ? new float[section + longest] : null;
    }

    /// <summary>The window of samples; Right is null for tracks that play the same on both sides.</summary>
    public float[] Left { get; }

    public float[]? Right { get; }

    /// <summary>Voice-seconds written so far, counted as <see cref="SongWork"/> counts them (the render's progress).</summary>
    public double VoiceSecondsDone { get; private set; }

    /// <summary>A stream for the track, or null when it plays no note.</summary>
    public static TrackStream? For(Song song, int index, int frames, int section, CancellationToken cancel = default)
    {
        var track = song.Tracks[index];
        var notes = SongTimeline.Onsets(song, track);
        return notes.Count == 0 ? null : new TrackStream(track, notes, index, song, frames, section, cancel);
    }

    /// <summary>Frames a note writes from its onset, release included.</summary>
    int NoteFrames(SongNote n)
    {
        double hit = Instruments.HitSeconds(track.Instrument, n.Open);
        return hit > 0 ? (int)(hit * SongSynth.Rate) : Instruments.ToneFrames(n.Duration, env);
    }

    /// <summary>Writes every note that starts before song frame <paramref name="end"/> and has not been written yet.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RenderUntil(int end)
    {
        const int Rate = SongSynth.Rate;
        for (; next < notes.Count; next++)
        {
            cancel.ThrowIfCancellationRequested();
            var n = notes[next];
            int start = (int)Math.Round(n.Time * Rate);
            if (start >= end)
            {
                break;
            }

            if (start >= frames)
            {
                continue;
            }

            int at = start - origin;
            float velocity = n.Accent ? 1f : 0.78f;
            double hit = Instruments.HitSeconds(track.Instrument, n.Open);
            VoiceSecondsDone += hit > 0 ? hit : (n.Notes?.Length ?? 0) * voicesPerNote * (n.Duration + env.Release);
            if (hit > 0)
            {
                var o = Left.AsSpan(at, Math.Min((int)(hit * Rate), frames - start));
                switch (track.Instrument)
                {
                    case SongInstrument.Kick:
                        Instruments.Kick(o, velocity, n.Notes, ref noise);
                        break;
                    case SongInstrument.Snare:
                        Instruments.Snare(o, velocity, ref noise);
                        break;
                    case SongInstrument.Clap:
                        Instruments.Clap(o, velocity, ref noise);
                        break;
                    default:
                        Instruments.Hat(o, velocity, n.Open, ref noise);
                        break;
                }

                continue;
            }

            if (n.Notes is not { Length: > 0 } chord)
            {
                continue;
            }

            int length = Math.Min(Instruments.ToneFrames(n.Duration, env), frames - start);
            float perNote = velocity / MathF.Sqrt(chord.Length);
            if (track.Instrument == SongInstrument.Pad)
            {
                var freqs = chordFreqs.AsSpan(0, Math.Min(chord.Length, chordFreqs.Length));
                for (int k = 0; k < freqs.Length; k++)
                {
                    freqs[k] = NoteNames.Frequency(chord[k] + (12 * track.Octave));
                }

                Instruments.Pad(Left.AsSpan(at, length), Right!.AsSpan(at, length), perNote, freqs, n.Duration, track, env, cutoff, ref noise);
                continue;
            }

            foreach (int midi in chord)
            {
                double freq = NoteNames.Frequency(midi + (12 * track.Octave));
                var o = Left.AsSpan(at, length);
                switch (track.Instrument)
                {
                    case SongInstrument.Bass:
                        Instruments.Bass(o, perNote, freq, n.Duration, track, env, cutoff, ref noise);
                        break;
                    case SongInstrument.Lead:
                        Instruments.Lead(o, perNote, freq, n.Duration, track, env, cutoff, ref noise);
                        break;
                    default:
                        Instruments.Pluck(o, perNote, freq, n.Duration, track, env, cutoff, ref noise);
                        break;
                }
            }
        }
    }

    /// <summary>Slides the window on by <paramref name="by"/> frames: what rings on moves to the front, the rest is silence.</summary>
    public void Advance(int by)
    {
        Slide(Left, by);
        if (Right is not null)
        {
            Slide(Right, by);
        }

        origin += by;
    }

    static void Slide(float[] buf, int by)
    {
        int keep = buf.Length - by;
        Array.Copy(buf, by, buf, 0, keep);
        Array.Clear(buf, keep, by);
    }
}
