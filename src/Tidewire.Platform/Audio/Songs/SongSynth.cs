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

    /// <summary>
    /// Frames rendered at once: about a second. Working memory is a few sections' worth per track
    /// (plus the track's longest note), whatever the song's length.
    /// </summary>
    public const int SectionFrames = ReverbLine.Block * 24;

    const int MixBlock = SectionFrames / 6;

    /// <summary>Interleaved 16-bit stereo samples of the whole song with its tail.</summary>
    /// <remarks>
    /// The song is made a section at a time, straight into the one array it is returned in: tracks render
    /// their notes side by side, are summed in their order, go through the echo, the reverb and the master,
    /// and leave as 16-bit samples. The same song gives the same samples on any number of threads.
    /// <paramref name="progress"/> hears the share done (0..1) after each section, counted half by the
    /// song's length made and half by its notes (<see cref="SongWork"/>), so a section thick with chords
    /// moves it as far as it costs. <paramref name="cancel"/> stops the render between two notes
    /// (<see cref="OperationCanceledException"/>).
    /// </remarks>
    public static short[] Render(Song song, Action<double>? progress = null, CancellationToken cancel = default) =>
        Render(song, progress, Math.Clamp(Environment.ProcessorCount, 1, 8), cancel);

    /// <summary>As <see cref="Render(Song, Action{double}, CancellationToken)"/> on at most <paramref name="threads"/> threads (1: all on the calling thread).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static short[] Render(Song song, Action<double>? progress, int threads, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(song);
        cancel.ThrowIfCancellationRequested();
        int frames = (int)Math.Ceiling(song.LengthSeconds * Rate);
        double work = Math.Max(SongWork.Of(song).VoiceSeconds, 1e-9);
        var result = new short[(long)frames * 2];
        const int Section = SectionFrames;

        var streams = new TrackStream?[song.Tracks.Count];
        var mix = new TrackMix[streams.Length];
        bool anyEcho = false, anyDuck = false;
        for (int ti = 0; ti < streams.Length; ti++)
        {
            var track = song.Tracks[ti];
            streams[ti] = TrackStream.For(song, ti, frames, Section, cancel);
            mix[ti] = new TrackMix(
                (float)(track.Volume * BaseGain(track.Instrument)),
                (float)Math.Min(1, 1 - track.Pan),
                (float)Math.Min(1, 1 + track.Pan),
                (float)(track.Echo >= 0 ? track.Echo : DefaultEcho(track.Instrument)),
                (float)(track.Reverb >= 0 ? track.Reverb : DefaultReverb(track.Instrument)),
                (float)track.Duck);
            anyEcho |= streams[ti] is not null && mix[ti].Echo > 0;
            anyDuck |= track.Duck > 0;
        }

        var kicks = anyDuck ? KickStarts(song) : [];
        var left = new float[Section];
        var right = new float[Section];
        var echoSend = new float[Section];
        var reverbSend = new float[Section];
        var reverbL = new float[Section];
        var reverbR = new float[Section];
        float[]? duck = anyDuck ? new float[Section] : null;
        var echo = new EchoLine(song.SecondsPerBeat * 0.75, 0.35f, 0.5f);
        var reverbSideL = new ReverbLine(0, 0.8f);
        var reverbSideR = new ReverbLine(23, 0.8f);
        var hpL = new HighPass(25, Rate);
        var hpR = new HighPass(25, Rate);
        float volume = (float)song.MasterVolume;
        var limiter = new MasterLimiter(frames, Ceiling, result);
        var options = new ParallelOptions { MaxDegreeOfParallelism = threads, CancellationToken = cancel };

        for (int from = 0; from < frames; from += Section)
        {
            int n = Math.Min(Section, frames - from);
            Parallel.For(0, streams.Length, options, ti => streams[ti]?.RenderUntil(from + Section));
            Array.Clear(left);
            Array.Clear(right);
            Array.Clear(echoSend);
            Array.Clear(reverbSend);
            Array.Clear(reverbL);
            Array.Clear(reverbR);
            if (duck is not null)
            {
                KickEnvelope(kicks, from, duck, frames);
            }

            // Summed in blocks of frames side by side; within a frame the tracks add up in their order.
            Parallel.For(0, (n + MixBlock - 1) / MixBlock, options, b =>
            {
                int lo = b * MixBlock, hi = Math.Min(n, lo + MixBlock);
                for (int ti = 0; ti < streams.Length; ti++)
                {
                    if (streams[ti] is { } stream)
                    {
                        MixTrack(stream, mix[ti], duck, lo, hi, left, right, echoSend, reverbSend);
                    }
                }
            });

            // The two sides of the reverb run beside the echo, which alone writes into the bus meanwhile.
            Parallel.Invoke(
                options,
                () =>
                {
                    if (anyEcho)
                    {
                        echo.Process(echoSend.AsSpan(0, n), left, right);
                    }
                },
                () => reverbSideL.Process(reverbSend.AsSpan(0, n), reverbL),
                () => reverbSideR.Process(reverbSend.AsSpan(0, n), reverbR));
            for (int i = 0; i < n; i++)
            {
                float l = hpL.Process(left[i] + reverbL[i]) * volume;
                float r = hpR.Process(right[i] + reverbR[i]) * volume;
                limiter.Push(l, r);
            }

            foreach (var stream in streams)
            {
                stream?.Advance(Section);
            }

            if (progress is not null)
            {
                double voiced = 0;
                foreach (var stream in streams)
                {
                    voiced += stream?.VoiceSecondsDone ?? 0;
                }

                progress(from + n == frames ? 1 : Math.Min(1, (0.5 * (from + n) / frames) + (0.5 * Math.Min(1, voiced / work))));
            }
        }

        return result;
    }

    readonly record struct TrackMix(float Gain, float PanL, float PanR, float Echo, float Reverb, float Duck);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void MixTrack(TrackStream part, TrackMix m, float[]? duck, int from, int to, float[] left, float[] right, float[] echoSend, float[] reverbSend)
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

    static int[] KickStarts(Song song)
    {
        var starts = new List<int>();
        foreach (var track in song.Tracks.Where(t => t.Instrument == SongInstrument.Kick))
        {
            foreach (var n in SongTimeline.Onsets(song, track))
            {
                starts.Add((int)Math.Round(n.Time * Rate));
            }
        }

        return [.. starts];
    }

    // How hard the kick pushes ducking tracks down: 1 at each kick, fading over a fifth of a second.
    static void KickEnvelope(int[] kicks, int from, float[] env, int frames)
    {
        Array.Clear(env);
        int to = Math.Min(frames, from + env.Length);
        foreach (int start in kicks)
        {
            int len = Math.Min(frames - start, Rate / 3);
            int lo = Math.Max(0, from - start), hi = Math.Min(len, to - start);
            for (int i = lo; i < hi; i++)
            {
                double t = (double)i / Rate;
                float v = (float)(Math.Min(1, t / 0.005) * Math.Exp(-t / 0.09));
                env[start + i - from] = Math.Max(env[start + i - from], v);
            }
        }
    }

    internal static Envelope EnvelopeFor(SongTrack t)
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

    internal static double DefaultCutoff(SongInstrument i) => i switch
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
