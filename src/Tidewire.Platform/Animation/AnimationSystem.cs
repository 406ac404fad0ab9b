using Tidewire.Platform.Hosting;

namespace Tidewire.Platform.Animation;

/// <summary>Advances timelines, clip animations, animators and particle effects once a frame.</summary>
public sealed class AnimationSystem
{
    readonly List<AnimatedBehaviour?> items = [];
    readonly List<ParticleEffect> particleEffects = [];
    int removed;

    /// <summary>
    /// Multiplies every particle effect's emission (quality levels lower it);
    /// 1 is full density, 0 emits nothing.
    /// </summary>
    public float ParticleDensity
    {
        get => particleDensity;
        set => particleDensity = float.IsNaN(value) ? 1f : Math.Max(0f, value);
    }

    float particleDensity = 1f;

    /// <summary>The enabled particle effects, for a renderer to draw.</summary>
    public IReadOnlyList<ParticleEffect> ParticleEffects => particleEffects;

    /// <summary>How many components are advanced each frame.</summary>
    public int Count => items.Count - removed;

    internal void Register(AnimatedBehaviour b)
    {
        items.Add(b);
        if (b is ParticleEffect p)
        {
            particleEffects.Add(p);
        }
    }

    internal void Unregister(AnimatedBehaviour b)
    {
        int i = items.IndexOf(b);
        if (i >= 0)
        {
            items[i] = null;
            removed++;
        }

        if (b is ParticleEffect p)
        {
            particleEffects.Remove(p);
        }
    }

    internal void Update(float delta, float unscaledDelta)
    {
        // Components enabled during this pass start next frame.
        int count = items.Count;
        for (int i = 0; i < count; i++)
        {
            var b = items[i];
            if (b is null)
            {
                continue;
            }

            try
            {
                b.Advance(delta, unscaledDelta);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, b);
            }
        }

        if (removed > 0)
        {
            items.RemoveAll(static b => b is null);
            removed = 0;
        }
    }
}
