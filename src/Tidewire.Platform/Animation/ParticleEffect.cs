using System.Numerics;

namespace Tidewire.Platform.Animation;

/// <summary>
/// A particle effect: bursts and continuous emission from a shape, particles that
/// fly, fall, grow or shrink and change colour over their life. The simulation is
/// headless and repeatable for a seed; the renderer reads <see cref="Particles"/>.
/// </summary>
public sealed class ParticleEffect : AnimatedBehaviour
{
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;

    public float StartLifetime { get; set; } = 5f;
    public float StartSpeed { get; set; } = 5f;
    public float StartSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the end of a particle's life; colour glides from <see cref="StartColor"/> to it.</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Size factor at the end of life (1 keeps the size; 0 shrinks to nothing).</summary>
    public float EndSizeScale { get; set; } = 1f;

    /// <summary>Share of world gravity (9.81 down) the particles feel.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles emitted per second while the effect plays.</summary>
    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; set; } = [];

    public EmitShape Shape { get; set; } = EmitShape.Cone;
    public float Radius { get; set; } = 1f;
    public float ConeAngle { get; set; } = 25f;
    public Vector3 BoxSize { get; set; } = Vector3.One;

    public int MaxParticles { get; set; } = 1000;

    /// <summary>Seed of the random sequence; every play restarts it.</summary>
    public int Seed { get; set; }

    const float Gravity = 9.81f;

    Particle[] particles = [];
    int count;
    double cycleTime;
    double emitDebt;
    bool emitting;
    bool firstStep;
    ParticleRandom random;

    /// <summary>
    /// Emission multiplier of the running game's effects (the quality level sets it):
    /// rates and burst counts are scaled by it.
    /// </summary>
    public static float DensityScale
    {
        get => Engine.Current?.Animation.ParticleDensity ?? 1f;
        set
        {
            if (Engine.Current is { } e)
            {
                e.Animation.ParticleDensity = value;
            }
        }
    }

    /// <summary>The live particles, in world space.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public int ParticleCount => count;

    /// <summary>True while the effect emits.</summary>
    public bool IsPlaying => emitting;

    /// <summary>Emitting or still showing particles.</summary>
    public new bool IsAlive => emitting || count > 0;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => (float)cycleTime;

    /// <summary>Starts emitting from the start of a cycle; does nothing while already emitting.</summary>
    public void Play()
    {
        if (emitting)
        {
            return;
        }

        emitting = true;
        cycleTime = 0;
        emitDebt = 0;
        random = new ParticleRandom(Seed);
        firstStep = true;
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear)
        {
            Clear();
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now (not scaled by density).</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Spawn();
        }
    }

    internal override void OnAnimationEnabled()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    internal override void OnAnimationDisabled()
    {
        emitting = false;
        count = 0;
    }

    internal override void Advance(float delta, float unscaledDelta)
    {
        if (delta <= 0f)
        {
            return;
        }

        Age(delta);
        if (emitting)
        {
            EmitOver(delta);
        }
    }

    void Age(float dt)
    {
        var g = new Vector3(0f, -Gravity * GravityModifier, 0f);
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }

            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            float life = p.Life01;
            p.Size = StartSize * (1f + ((EndSizeScale - 1f) * life));
            p.Color = Color.LerpUnclamped(StartColor, EndColor, life);
            particles[w++] = p;
        }

        count = w;
    }

    void EmitOver(float dt)
    {
        float density = DensityScale;
        double from = cycleTime;
        double to = cycleTime + dt;
        bool includeFrom = firstStep;
        firstStep = false;
        float duration = MathF.Max(Duration, 1e-4f);

        while (true)
        {
            double end = Math.Min(to, duration);
            EmitBursts(from, end, includeFrom, density);
            emitDebt += (end - from) * RateOverTime * density;
            while (emitDebt >= 1.0)
            {
                emitDebt -= 1.0;
                Spawn();
            }

            if (to < duration)
            {
                cycleTime = to;
                return;
            }

            if (!Looping)
            {
                cycleTime = duration;
                emitting = false;
                return;
            }

            // A new cycle: its bursts fire again.
            to -= duration;
            from = 0;
            includeFrom = true;
        }
    }

    void EmitBursts(double from, double to, bool includeFrom, float density)
    {
        foreach (var b in Bursts)
        {
            bool after = includeFrom ? b.Time >= from : b.Time > from;
            if (after && b.Time <= to)
            {
                int n = (int)MathF.Round(b.Count * density);
                for (int i = 0; i < n; i++)
                {
                    Spawn();
                }
            }
        }
    }

    void Spawn()
    {
        int max = Math.Max(0, MaxParticles);
        if (count >= max)
        {
            return;
        }

        if (particles.Length <= count)
        {
            Array.Resize(ref particles, Math.Min(max, Math.Max(16, particles.Length * 2)));
        }

        Vector3 offset;
        Vector3 dir;
        switch (Shape)
        {
            case EmitShape.Sphere:
                dir = random.OnUnitSphere();
                offset = dir * (Radius * MathF.Cbrt(random.Next()));
                break;
            case EmitShape.Box:
                offset = new Vector3(random.Range(-0.5f, 0.5f) * BoxSize.X, random.Range(-0.5f, 0.5f) * BoxSize.Y, random.Range(-0.5f, 0.5f) * BoxSize.Z);
                dir = Vector3.UnitZ;
                break;
            case EmitShape.Point:
                offset = Vector3.Zero;
                dir = random.OnUnitSphere();
                break;
            default:
                {
                    float a = random.Range(0f, 2f * MathF.PI);
                    float r = Radius * MathF.Sqrt(random.Next());
                    offset = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0f);
                    float tilt = random.Next() * ConeAngle * (MathF.PI / 180f);
                    float spin = random.Range(0f, 2f * MathF.PI);
                    dir = new Vector3(MathF.Sin(tilt) * MathF.Cos(spin), MathF.Sin(tilt) * MathF.Sin(spin), MathF.Cos(tilt));
                    break;
                }
        }

        var t = Transform;
        particles[count++] = new Particle
        {
            Position = t.TransformPoint(offset),
            Velocity = t.TransformDirection(dir) * StartSpeed,
            Size = StartSize,
            Color = StartColor,
            Age = 0f,
            Lifetime = MathF.Max(StartLifetime, 0f),
        };
    }
}
