using System.Buffers;
using System.Runtime.CompilerServices;

namespace Tidewire.Platform.Audio.Songs;

/// <summary>
/// Renders a <see cref="Song"/> to 48 kHz stereo samples: drums, bass, leads
/// and pads from its patterns, a tempo echo and a reverb, and a limiter on the
/// master so nothing clips. The same song always renders the same samples.
/// </summary>
public static class SongSynth
{
    public const int Rate = 48000;

    /// <summary>Peak level of a rendered song.</summary>
    public const float Ceiling = 0.95f;

    /// <summary>Interleaved stereo samples of the whole song with its tail.</summary>
    /// <remarks>Tracks render in parallel into their own buffers and are summed in order, so the result does not depend on threads.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Render(Song song)
    {
        ArgumentNullException.ThrowIfNull(song);
        int frames = (int)Math.Ceiling(song.LengthSeconds * Rate);
        var left = new float[frames];
        var right = new float[frames];
        var echoSend = new float[frames];
        var reverbSend = new float[frames];
        float[]? duck = song.Tracks.Any(t => t.Duck > 0) ? KickEnvelope(song, frames) : null;
        bool anyEcho = false;

        var parts = new RenderedTrack?[song.Tracks.Count];
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount, 1, 8) };
        Parallel.For(0, parts.Length, options, ti => parts[ti] = RenderTrack(song, ti, frames));

        // Summed in blocks of frames side by side; within a frame the tracks add up in their order.
        var mix = new TrackMix[parts.Length];
        for (int ti = 0; ti < parts.Length; ti++)
        {
            var track = song.Tracks[ti];
            mix[ti] = new TrackMix(
                (float)(track.Volume * BaseGain(track.Instrument)),
                (float)Math.Min(1, 1 - track.Pan),
                (float)Math.Min(1, 1 + track.Pan),
                (float)(track.Echo >= 0 ? track.Echo : DefaultEcho(track.Instrument)),
                (float)(track.Reverb >= 0 ? track.Reverb : DefaultReverb(track.Instrument)),
                (float)track.Duck);
            anyEcho |= parts[ti] is not null && mix[ti].Echo > 0;
        }

        const int Block = 1 << 16;
        Parallel.For(0, (frames + Block - 1) / Block, options, b =>
        {
            int from = b * Block, to = Math.Min(frames, from + Block);
            for (int ti = 0; ti < parts.Length; ti++)
            {
                if (parts[ti] is { } part)
                {
                    MixTrack(part, mix[ti], duck, Math.Max(from, part.Lo), Math.Min(to, part.Hi), left, right, echoSend, reverbSend);
                }
            }
        });

        foreach (var part in parts)
        {
            part?.Return();
        }

        // The two sides of the reverb run beside the echo, which alone writes into the bus meanwhile.
        var reverbL = new float[frames];
        var reverbR = new float[frames];
        Parallel.Invoke(
            options,
            () =>
            {
                if (anyEcho)
                {
                    Effects.Echo(echoSend, left, right, song.SecondsPerBeat * 0.75, 0.35f, 0.5f);
                }
            },
            () => Effects.Reverb(reverbSend, reverbL, 0, 0.8f),
            () => Effects.Reverb(reverbSend, reverbR, 23, 0.8f));
        for (int i = 0; i < frames; i++)
        {
            left[i] += reverbL[i];
            right[i] += reverbR[i];
        }

        Master(left, right, (float)song.MasterVolume);

        var result = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            result[2 * i] = left[i];
            result[(2 * i) + 1] = right[i];
        }

        return result;
    }

    readonly record struct TrackMix(float Gain, float PanL, float PanR, float Echo, float Reverb, float Duck);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void MixTrack(RenderedTrack part, TrackMix m, float[]? duck, int from, int to, float[] left, float[] right, float[] echoSend, float[] reverbSend)
    {
        var voiceL = part.Left;
        var voiceR = part.Right ?? part.Left;
        bool ducks = duck is not null && m.Duck > 0;
        for (int i = from; i < to; i++)
        {
            float g = ducks ? m.Gain * (1f - (m.Duck * duck![i])) : m.Gain;
            float l = voiceL[i] * g;
            float r = voiceR[i] * g;
            left[i] += l * m.PanL;
            right[i] += r * m.PanR;
            float mono = 0.5f * (l + r);
            echoSend[i] += mono * m.Echo;
            reverbSend[i] += mono * m.Reverb;
        }
    }

    /// <summary>One track's dry sound in pooled buffers, over frames [Lo, Hi).</summary>
    sealed class RenderedTrack(float[] left, float[]? right, int lo, int hi)
    {
        public float[] Left { get; } = left;

        public float[]? Right { get; } = right;

        public int Lo { get; } = lo;

        public int Hi { get; } = hi;

        public void Return()
        {
            ArrayPool<float>.Shared.Return(Left);
            if (Right is not null)
            {
                ArrayPool<float>.Shared.Return(Right);
            }
        }
    }

    static RenderedTrack? RenderTrack(Song song, int index, int frames)
    {
        var track = song.Tracks[index];
        var notes = SongTimeline.Onsets(song, track);
        if (notes.Count == 0)
        {
            return null;
        }

        var noise = new NoiseSource(unchecked((uint)((song.Seed * 7919) + (index * 104729) + 1)));
        var l = ArrayPool<float>.Shared.Rent(frames);
        float[]? r = track.Instrument == SongInstrument.Pad ? ArrayPool<float>.Shared.Rent(frames) : null;
        Array.Clear(l, 0, frames);
        if (r is not null)
        {
            Array.Clear(r, 0, frames);
        }

        var (lo, hi) = RenderNotes(track, notes, l, r ?? l, frames, ref noise);
        return new RenderedTrack(l, r, lo, Math.Max(lo, hi));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static (int Lo, int Hi) RenderNotes(SongTrack track, List<SongNote> notes, float[] outL, float[] outR, int frames, ref NoiseSource noise)
    {
        int lo = frames, hi = 0;
        var env = EnvelopeFor(track);
        double cutoff = track.Cutoff > 0 ? track.Cutoff : DefaultCutoff(track.Instrument);
        var chordFreqs = new double[16];
        foreach (var n in notes)
        {
            int start = (int)Math.Round(n.Time * Rate);
            if (start >= frames)
            {
                continue;
            }

            float velocity = n.Accent ? 1f : 0.78f;
            double hit = Instruments.HitSeconds(track.Instrument, n.Open);
            if (hit > 0)
            {
                int len = Math.Min((int)(hit * Rate), frames - start);
                var o = outL.AsSpan(start, len);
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

                lo = Math.Min(lo, start);
                hi = Math.Max(hi, start + len);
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

                Instruments.Pad(outL.AsSpan(start, length), outR.AsSpan(start, length), perNote, freqs, n.Duration, track, env, cutoff, ref noise);
            }
            else
            {
                foreach (int midi in chord)
                {
                    double freq = NoteNames.Frequency(midi + (12 * track.Octave));
                    var o = outL.AsSpan(start, length);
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

            lo = Math.Min(lo, start);
            hi = Math.Max(hi, start + length);
        }

        return (lo, hi);
    }

    // How hard the kick pushes ducking tracks down: 1 at each kick, fading over a fifth of a second.
    static float[] KickEnvelope(Song song, int frames)
    {
        var env = new float[frames];
        foreach (var track in song.Tracks.Where(t => t.Instrument == SongInstrument.Kick))
        {
            foreach (var n in SongTimeline.Onsets(song, track))
            {
                int start = (int)Math.Round(n.Time * Rate);
                int len = Math.Min(frames - start, Rate / 3);
                for (int i = 0; i < len; i++)
                {
                    double t = (double)i / Rate;
                    float v = (float)(Math.Min(1, t / 0.005) * Math.Exp(-t / 0.09));
                    env[start + i] = Math.Max(env[start + i], v);
                }
            }
        }

        return env;
    }

    static void Master(float[] left, float[] right, float volume)
    {
        var hpL = new HighPass(25, Rate);
        var hpR = new HighPass(25, Rate);
        for (int i = 0; i < left.Length; i++)
        {
            left[i] = hpL.Process(left[i]) * volume;
            right[i] = hpR.Process(right[i]) * volume;
        }

        Effects.Limit(left, right, Ceiling);

        // Whatever still rings at the very end fades out instead of stopping with a click.
        int fade = Math.Min(left.Length, Rate / 10);
        for (int i = 0; i < fade; i++)
        {
            float g = (float)i / fade;
            left[left.Length - 1 - i] *= g;
            right[right.Length - 1 - i] *= g;
        }
    }

    static Envelope EnvelopeFor(SongTrack t)
    {
        var d = t.Instrument switch
        {
            SongInstrument.Bass => new Envelope(0.004, 0.18, 0.6, 0.06),
            SongInstrument.Lead => new Envelope(0.01, 0.3, 0.55, 0.2),
            SongInstrument.Pluck => new Envelope(0.002, 0.28, 0.0, 0.12),
            SongInstrument.Pad => new Envelope(0.5, 1.0, 0.75, 1.2),
            _ => new Envelope(0.001, 0.1, 0, 0.05),
        };
        return new Envelope(
            t.Attack >= 0 ? Math.Max(0.001, t.Attack) : d.Attack,
            t.Decay >= 0 ? Math.Max(0.001, t.Decay) : d.Decay,
            t.Sustain >= 0 ? Math.Min(1, t.Sustain) : d.Sustain,
            t.Release >= 0 ? Math.Max(0.005, t.Release) : d.Release);
    }

    static double BaseGain(SongInstrument i) => i switch
    {
        SongInstrument.Kick => 0.8,
        SongInstrument.Snare => 0.6,
        SongInstrument.Clap => 0.55,
        SongInstrument.Hat => 0.5,
        SongInstrument.Bass => 0.55,
        SongInstrument.Lead => 0.5,
        SongInstrument.Pluck => 0.45,
        _ => 0.3,
    };

    static double DefaultCutoff(SongInstrument i) => i switch
    {
        SongInstrument.Bass => 650,
        SongInstrument.Lead => 4200,
        SongInstrument.Pluck => 5000,
        _ => 1700,
    };

    static double DefaultEcho(SongInstrument i) => i switch
    {
        SongInstrument.Lead => 0.25,
        SongInstrument.Pluck => 0.3,
        _ => 0,
    };

    static double DefaultReverb(SongInstrument i) => i switch
    {
        SongInstrument.Snare => 0.15,
        SongInstrument.Clap => 0.2,
        SongInstrument.Lead => 0.2,
        SongInstrument.Pluck => 0.2,
        SongInstrument.Pad => 0.45,
        _ => 0,
    };
}
