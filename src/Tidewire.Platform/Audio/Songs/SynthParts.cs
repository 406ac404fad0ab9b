namespace Tidewire.Platform.Audio.Songs;

/// <summary>Seeded white noise (xorshift), so a song renders the same every time.</summary>
struct NoiseSource(uint seed)
{
    uint state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform -1..1.</summary>
    public float Next()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x * (1.0f / 2147483648f)) - 1f;
    }
}

/// <summary>An oscillator with band-limited steps (polyBLEP) so saws and squares do not alias harshly.</summary>
struct Oscillator
{
    double phase;

    public Oscillator(double startPhase)
    {
        phase = startPhase;
    }

    public float Next(SynthWave wave, double dt)
    {
        double t = phase;
        phase += dt;
        if (phase >= 1)
        {
            phase -= Math.Floor(phase);
        }

        switch (wave)
        {
            case SynthWave.Sine:
                return (float)Math.Sin(2 * Math.PI * t);
            case SynthWave.Triangle:
                return (float)(t < 0.5 ? (4 * t) - 1 : 3 - (4 * t));
            case SynthWave.Square:
                {
                    double s = t < 0.5 ? 1 : -1;
                    s += Blep(t, dt);
                    s -= Blep((t + 0.5) % 1.0, dt);
                    return (float)s;
                }

            default:
                return (float)((2 * t) - 1 - Blep(t, dt));
        }
    }

    static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1;
        }

        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return (t * t) + t + t + 1;
        }

        return 0;
    }
}

/// <summary>A state-variable low-pass filter (trapezoidal form, stable under fast cutoff moves).</summary>
struct LowPass
{
    double ic1, ic2, a1, a2, a3;
    int countdown;

    /// <summary>Sets cutoff (Hz) and resonance (0..0.95); cheap enough to call every few samples.</summary>
    public void Set(double cutoff, double resonance, int rate)
    {
        double fc = Math.Clamp(cutoff, 20, rate * 0.45);
        double g = Math.Tan(Math.PI * fc / rate);
        double k = 2 - (2 * Math.Clamp(resonance, 0, 0.95));
        a1 = 1 / (1 + (g * (g + k)));
        a2 = g * a1;
        a3 = g * a2;
    }

    /// <summary>True every <paramref name="every"/> calls: the caller recomputes the cutoff then.</summary>
    public bool Due(int every)
    {
        if (--countdown > 0)
        {
            return false;
        }

        countdown = every;
        return true;
    }

    public float Process(float x)
    {
        double v3 = x - ic2;
        double v1 = (a1 * ic1) + (a2 * v3);
        double v2 = ic2 + (a2 * ic1) + (a3 * v3);
        ic1 = (2 * v1) - ic1;
        ic2 = (2 * v2) - ic2;
        return (float)v2;
    }
}

/// <summary>Helpers shared by the synthesiser's parts.</summary>
static class Dsp
{
    /// <summary>Values this small become 0: decaying filter state would otherwise turn into very slow denormal floats.</summary>
    public static float Flush(float x) => Math.Abs(x) < 1e-18f ? 0f : x;
}

/// <summary>One-pole high-pass, for noise and to keep the mix free of offset.</summary>
struct HighPass(double cutoff, int rate)
{
    readonly float a = (float)Math.Exp(-2 * Math.PI * cutoff / rate);
    float lastIn, lastOut;

    public float Process(float x)
    {
        float y = a * (lastOut + x - lastIn);
        lastIn = x;
        lastOut = Dsp.Flush(y);
        return y;
    }
}

/// <summary>Attack, decay, sustain, release; the release starts at the note's end.</summary>
readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>Steps through the envelope of a note of <paramref name="noteLength"/> seconds, one sample at a time.</summary>
    public EnvelopeRunner Start(double noteLength, int rate) => new(this, noteLength, rate);
}

/// <summary>An envelope walked sample by sample with running products instead of an exponential per sample.</summary>
struct EnvelopeRunner
{
    readonly double sustain;
    readonly double decayMul;
    readonly int attackFrames;
    readonly int holdFrames;
    readonly int releaseFrames;
    int i;
    double decayLevel;
    double held;

    public EnvelopeRunner(Envelope e, double noteLength, int rate)
    {
        sustain = e.Sustain;
        decayMul = Math.Exp(-1.0 / (Math.Max(1e-4, e.Decay) * rate));
        attackFrames = Math.Max(1, (int)(e.Attack * rate));
        holdFrames = Math.Max(0, (int)(noteLength * rate));
        releaseFrames = Math.Max(1, (int)(e.Release * rate));
        decayLevel = 1;
    }

    public double Next()
    {
        int k = i++;
        if (k < holdFrames)
        {
            if (k < attackFrames)
            {
                held = (double)k / attackFrames;
            }
            else
            {
                decayLevel *= decayMul;
                held = sustain + ((1 - sustain) * decayLevel);
            }

            return held;
        }

        double r = (double)(k - holdFrames) / releaseFrames;
        return r >= 1 ? 0 : held * (1 - r) * (1 - r);
    }
}

/// <summary>exp(-t / tau) stepped one sample at a time.</summary>
struct Decay(double tau, int rate)
{
    readonly double mul = Math.Exp(-1.0 / (tau * rate));
    double level = 1;

    public double Next()
    {
        double v = level;
        level *= mul;
        return v;
    }
}
