using System.Numerics;

namespace Tidewire.Platform.Animation;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position { get; set; }
    public Vector3 Velocity { get; set; }

    /// <summary>Current size (start size times the size over life).</summary>
    public float Size { get; set; }

    /// <summary>Current colour (the colour over life).</summary>
    public Color Color { get; set; }

    /// <summary>Seconds lived.</summary>
    public float Age { get; set; }

    public float Lifetime { get; set; }

    /// <summary>Age over lifetime, 0..1.</summary>
    public readonly float Life01 => Lifetime <= 0f ? 1f : Age / Lifetime;
}

/// <summary>A number of particles emitted at once at a time of the effect's cycle.</summary>
public sealed class ParticleBurst
{
    public float Time { get; set; }
    public int Count { get; set; } = 30;

    public ParticleBurst()
    {
    }

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}

/// <summary>Where new particles appear and which way they fly (local +z is the effect's forward).</summary>
public enum EmitShape
{
    /// <summary>Inside a sphere of <c>Radius</c>, flying outward.</summary>
    Sphere,

    /// <summary>On a disc of <c>Radius</c>, flying forward within <c>ConeAngle</c> degrees.</summary>
    Cone,

    /// <summary>Inside a box of <c>BoxSize</c>, flying forward.</summary>
    Box,

    /// <summary>At the centre, flying in any direction.</summary>
    Point,
}

/// <summary>A small, fast random source with a fixed sequence for a seed (xorshift).</summary>
struct ParticleRandom
{
    uint state;

    public ParticleRandom(int seed)
    {
        state = seed == 0 ? 0x9E3779B9u : (uint)seed * 2654435761u;
        if (state == 0)
        {
            state = 1;
        }
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    public float Range(float a, float b) => a + ((b - a) * Next());

    public Vector3 OnUnitSphere()
    {
        float z = Range(-1f, 1f);
        float a = Range(0f, 2f * MathF.PI);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
