/*
 * Renders single notes sample by sample from oscillators, noise, filters and decays created afresh
 * in each call, so the only state carried from note to note is the noise source passed by
 * reference. Drum lengths come from HitSeconds and tone lengths from ToneFrames, and the writers
 * loop to the end of the span they get, so its length decides where a sound stops. Tone writers
 * recompute filter settings only at control steps, while oscillators and the amplitude envelope
 * advance on every sample. Their cutoff and envelope arrive already chosen: the track itself is
 * read only for wave, resonance and detune.
 */
using System.Runtime.CompilerServices;

namespace Tidewire.Platform.Audio.Songs;

/// <summary>
/// The synthesiser's instruments. Each writes one note, added into a buffer
/// that starts at the note's onset; drums are fixed-length hits, tones follow
/// the note's length and then release.
/// </summary>
static class Instruments
{
    const int Rate = SongSynth.Rate;
    const double TwoPi = 2 * Math.PI;

    // Filter and pitch movements are recomputed every this many samples.
    const int ControlEvery = 16;

    /// <summary>
    /// Gives 0 for the tone instruments, whose length depends on the note and comes from ToneFrames
    /// instead.
    /// </summary>
    public static double HitSeconds(SongInstrument instrument, bool open) => instrument switch
    {
        SongInstrument.Kick => 0.5,
        SongInstrument.Snare => 0.32,
        SongInstrument.Clap => 0.4,
        SongInstrument.Hat => open ? 0.5 : 0.09,
        _ => 0,
    };

    /// <summary>A sine swept down from about three octaves above its note, with a short click.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Kick(Span<float> o, float velocity, int[]? notes, ref NoiseSource noise)
    {
        // Only the first note sets the pitch; a null or empty array falls back to 48 Hz.
        double f0 = notes is { Length: > 0 } ? NoteNames.Frequency(notes[0]) : 48;
        double phase = 0;
        var sweep = new Decay(0.03, Rate);
        var body = new Decay(velocity > 0.9f ? 0.26 : 0.22, Rate);
        var click = new Decay(0.0025, Rate);
        // Dividing by tanh(1.6) undoes the level lost in the saturation below: a full-scale sine
        // reaches tanh(1.6), about 0.92, and is scaled back to exactly the velocity.
        double norm = velocity / Math.Tanh(1.6);
        int attack = (int)(0.002 * Rate);
        for (int i = 0; i < o.Length; i++)
        {
            // The pitch falls towards f0 as the sweep dies away; a sweep value of 1 gives 4.2 ×
            // f0, or 201.6 Hz for a 48 Hz note.
            double f = f0 + (f0 * 3.2 * sweep.Next());
            // Phase is summed step by step because the frequency changes on every sample;
            // computing it from f and i alone would make the pitch jump.
            phase += TwoPi * f / Rate;
            // The ramp starts at 0 so the hit begins without a step. The cast matters: integer
            // division would hold it at 0 until i reaches attack.
            double amp = Math.Min(1.0, (double)i / attack) * body.Next();
            double x = (Math.Sin(phase) + (noise.Next() * click.Next() * 0.2)) * amp * 1.6;
            o[i] += (float)(Math.Tanh(x) * norm);
        }
    }

    /// <summary>Two short tones under a burst of high-passed noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Snare(Span<float> o, float velocity, ref NoiseSource noise)
    {
        var hp = new HighPass(1200, Rate);
        var toneEnv = new Decay(0.05, Rate);
        var hissEnv = new Decay(0.11, Rate);
        int attack = (int)(0.001 * Rate);
        // These pitches are fixed, so the phase can be taken straight from the sample index, with
        // no running sum as in Kick.
        double w1 = TwoPi * 190 / Rate, w2 = TwoPi * 330 / Rate;
        for (int i = 0; i < o.Length; i++)
        {
            double tone = ((Math.Sin(w1 * i) * 0.6) + (Math.Sin(w2 * i) * 0.3)) * toneEnv.Next();
            double hiss = hp.Process(noise.Next()) * hissEnv.Next();
            o[i] += (float)(((0.5 * tone) + (0.8 * hiss)) * Math.Min(1.0, (double)i / attack) * velocity);
        }
    }

    /// <summary>Three quick bursts of band-limited noise and a short tail, like hands.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Clap(Span<float> o, float velocity, ref NoiseSource noise)
    {
        var hp = new HighPass(900, Rate);
        var lp = default(LowPass);
        lp.Set(2600, 0.3, Rate);
        int gap = (int)(0.011 * Rate);
        var burst = new Decay(0.006, Rate);
        var tail = new Decay(0.12, Rate);
        for (int i = 0; i < o.Length; i++)
        {
            // Restarts the burst at samples 0, gap and 2 × gap, which makes three claps 11 ms
            // apart; after that the last one simply decays.
            if (i % gap == 0 && i <= 2 * gap)
            {
                burst = new Decay(0.006, Rate);
            }

            double env = burst.Next();
            if (i >= 2 * gap)
            {
                // The tail is first advanced here, so its decay begins with the third burst.
                // Taking the larger of the two avoids a bump where they overlap.
                env = Math.Max(env, 0.8 * tail.Next());
            }

            o[i] += (float)(lp.Process(hp.Process(noise.Next())) * env * 1.4 * velocity);
        }
    }

    /// <summary>Noise through two high-pass stages; open hats ring longer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Hat(Span<float> o, float velocity, bool open, ref NoiseSource noise)
    {
        var hp1 = new HighPass(6500, Rate);
        var hp2 = new HighPass(6500, Rate);
        var env = new Decay(open ? 0.16 : 0.028, Rate);
        for (int i = 0; i < o.Length; i++)
        {
            // Fades in over 24 samples; the double divisor keeps the ramp fractional.
            double e = Math.Min(1.0, i / 24.0) * env.Next();
            o[i] += (float)(hp2.Process(hp1.Process(noise.Next())) * e * 1.5 * velocity);
        }
    }

    /// <summary>Frames a tone note takes with its release.</summary>
    public static int ToneFrames(double duration, Envelope env) => (int)Math.Ceiling((duration + env.Release) * Rate);

    /// <summary>A saw (or the track's wave) with a sine an octave down, through a low-pass that opens at the attack.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bass(Span<float> o, float velocity, double freq, double duration, SongTrack track, Envelope env, double cutoff, ref NoiseSource noise)
    {
        // Maps a noise value in -1..1 to a start phase in 0..1, so repeated notes do not all begin
        // at the same point of the wave. Each draw also advances the caller's noise, so adding or
        // removing one changes the sounds that follow.
        var osc = new Oscillator((noise.Next() * 0.5) + 0.5);
        var sub = new Oscillator(0);
        var lp = default(LowPass);
        var amp = env.Start(duration, Rate);
        // The multiplier is applied once per control step, not per sample, hence ControlEvery in
        // the exponent: the filter envelope falls to 1/e after 0.08 s.
        double filterEnv = 1, filterMul = Math.Exp(-ControlEvery / (0.08 * Rate));
        double q = track.Resonance > 0 ? track.Resonance : 0.25;
        double dt = freq / Rate;
        float gain = velocity * 0.7f;
        for (int i = 0; i < o.Length; i++)
        {
            if (lp.Due(ControlEvery))
            {
                // Opens at 3.5 × cutoff and settles to cutoff: 400 Hz starts at 1400 Hz and is
                // near 768 Hz after 0.08 s.
                lp.Set(cutoff * (1 + (2.5 * filterEnv)), q, Rate);
                filterEnv *= filterMul;
            }

            float x = osc.Next(track.Wave, dt) + (0.6f * sub.Next(SynthWave.Sine, dt * 0.5));
            o[i] += (float)(lp.Process(x) * amp.Next()) * gain;
        }
    }

    /// <summary>Two detuned oscillators with a vibrato that fades in on long notes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Lead(Span<float> o, float velocity, double freq, double duration, SongTrack track, Envelope env, double cutoff, ref NoiseSource noise)
    {
        // Zero is a real setting meaning no detune; only a negative value takes the default.
        double cents = track.Detune >= 0 ? track.Detune : 8;
        // Dividing by 2400 gives each oscillator half the detune, one up and one down, so 8 cents
        // becomes +4 and -4.
        double spread = Math.Pow(2, cents / 2400);
        var a = new Oscillator((noise.Next() * 0.5) + 0.5);
        var b = new Oscillator((noise.Next() * 0.5) + 0.5);
        var lp = default(LowPass);
        var amp = env.Start(duration, Rate);
        double filterEnv = 1, filterMul = Math.Exp(-ControlEvery / (0.2 * Rate));
        double q = track.Resonance > 0 ? track.Resonance : 0.15;
        double dtA = freq * spread / Rate, dtB = freq / spread / Rate;
        double f = 1;
        for (int i = 0; i < o.Length; i++)
        {
            if (lp.Due(ControlEvery))
            {
                lp.Set(cutoff * (1 + filterEnv), q, Rate);
                filterEnv *= filterMul;
                double t = (double)i / Rate;
                // Vibrato depth in semitones: none until 0.25 s, 0.06 at 0.45 s and the full 0.12
                // from 0.65 s on.
                double depth = Math.Clamp((t - 0.25) / 0.4, 0, 1) * 0.12;
                f = depth == 0 ? 1 : Math.Pow(2, depth * Math.Sin(TwoPi * 5.5 * t) / 12);
            }

            float x = 0.5f * (a.Next(track.Wave, dtA * f) + b.Next(track.Wave, dtB * f));
            o[i] += (float)(lp.Process(x) * amp.Next()) * velocity;
        }
    }

    /// <summary>A bright attack that closes quickly, for arpeggios.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pluck(Span<float> o, float velocity, double freq, double duration, SongTrack track, Envelope env, double cutoff, ref NoiseSource noise)
    {
        var a = new Oscillator((noise.Next() * 0.5) + 0.5);
        var b = new Oscillator((noise.Next() * 0.5) + 0.5);
        var lp = default(LowPass);
        var amp = env.Start(duration, Rate);
        double filterEnv = 1, filterMul = Math.Exp(-ControlEvery / (0.09 * Rate));
        double q = track.Resonance > 0 ? track.Resonance : 0.2;
        double dt = freq / Rate;
        float gain = velocity * 0.8f;
        for (int i = 0; i < o.Length; i++)
        {
            if (lp.Due(ControlEvery))
            {
                // Unlike Bass and Lead, this closes towards 300 Hz rather than towards cutoff:
                // with a cutoff of 3000 Hz it starts at 3300 Hz and is near 1400 Hz after 0.09 s.
                lp.Set(300 + (cutoff * filterEnv), q, Rate);
                filterEnv *= filterMul;
            }

            float x = a.Next(track.Wave, dt) + (0.3f * b.Next(SynthWave.Square, dt * 2.0));
            o[i] += (float)(lp.Process(x) * amp.Next()) * gain;
        }
    }

    /// <summary>A chord of three detuned voices a note, spread left, centre and right, each side through one filter.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pad(Span<float> left, Span<float> right, float velocity, ReadOnlySpan<double> freqs, double duration, SongTrack track, Envelope env, double cutoff, ref NoiseSource noise)
    {
        double cents = track.Detune >= 0 ? track.Detune : 14;
        // Here each outer voice moves by the full detune, so 14 cents leaves them 28 cents apart,
        // whereas Lead splits its detune between two oscillators.
        double up = Math.Pow(2, cents / 1200), down = 1 / up;
        int voices = freqs.Length * 3;
        // Up to 16 notes (48 voices) stay on the stack; larger chords use the heap so that the
        // stack use stays bounded.
        Span<Oscillator> osc = voices <= 48 ? stackalloc Oscillator[voices] : new Oscillator[voices];
        Span<double> steps = voices <= 48 ? stackalloc double[voices] : new double[voices];
        for (int n = 0; n < freqs.Length; n++)
        {
            double dt = freqs[n] / Rate;
            // Note n owns slots 3n to 3n + 2, in the order flat, centre, sharp; the mixing loop
            // relies on this order for its panning.
            steps[3 * n] = dt * down;
            steps[(3 * n) + 1] = dt;
            steps[(3 * n) + 2] = dt * up;
            for (int k = 0; k < 3; k++)
            {
                osc[(3 * n) + k] = new Oscillator((noise.Next() * 0.5) + 0.5);
            }
        }

        var lpL = default(LowPass);
        var lpR = default(LowPass);
        var amp = env.Start(duration, Rate);
        double q = track.Resonance > 0 ? track.Resonance : 0.1;
        float gain = velocity * 0.5f;
        var wave = track.Wave;
        // The left span sets the length, so the right one must be at least as long.
        for (int i = 0; i < left.Length; i++)
        {
            // Only the left filter keeps the control clock; the right one is set in the same
            // block, so both change together.
            if (lpL.Due(ControlEvery * 2))
            {
                // A slow sweep keeps long chords alive.
                double c = cutoff * (1 + (0.15 * Math.Sin(TwoPi * 0.2 * i / Rate)));
                lpL.Set(c, q, Rate);
                lpR.Set(c * 1.05, q, Rate);
            }

            float l = 0, r = 0;
            for (int v = 0; v < voices; v += 3)
            {
                float a = osc[v].Next(wave, steps[v]);
                float b = osc[v + 1].Next(wave, steps[v + 1]);
                float c2 = osc[v + 2].Next(wave, steps[v + 2]);
                // The flat voice leans left and the sharp one right with mirrored weights, so both
                // sides total 1.8 per note and the chord stays centred.
                l += (0.9f * a) + (0.6f * b) + (0.3f * c2);
                r += (0.3f * a) + (0.6f * b) + (0.9f * c2);
            }

            // Advanced once per frame and shared by both sides; a second call for the right would
            // run the envelope at double speed.
            float e = (float)amp.Next() * gain;
            left[i] += lpL.Process(l) * e;
            right[i] += lpR.Process(r) * e;
        }
    }
}
