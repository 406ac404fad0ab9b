/*
 * Checks how many particles a ParticleEffect emits, how they change with age, and when the effect
 * stops, loops or restarts. Make builds the engine that new effects join, with frames of 0.1 s.
 * Burst gives a two-second effect with no continuous rate that a test starts with Play, so its
 * particle count comes from bursts alone. The tests on continuous emission use a fresh component
 * instead, which starts by itself.
 */
using System.Numerics;
using Tidewire.Platform.Animation;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Tests.Animations;

public class ParticleEffectTests
{
    static (Engine, HeadlessHost) Make()
    {
        var engine = new Engine();
        return (engine, new HeadlessHost(engine, 0.1));
    }

    static ParticleEffect Burst(int count, float lifetime = 1f)
    {
        var fx = new GameObject("fx").AddComponent<ParticleEffect>();
        fx.PlayOnAwake = false;
        fx.Looping = false;
        fx.Duration = 2f;
        fx.RateOverTime = 0f;
        fx.StartLifetime = lifetime;
        fx.Bursts.Add(new ParticleBurst(0f, count));
        return fx;
    }

    /// <summary>
    /// The burst appears in the first frame at age 0. After three more frames the particles are 0.3
    /// s old, and two further frames reach the 0.5 s lifetime and remove them.
    /// </summary>
    [Fact]
    public void A_burst_emits_its_count_and_particles_expire_after_their_lifetime()
    {
        var (_, host) = Make();
        var fx = Burst(30, lifetime: 0.5f);
        fx.Play();
        host.Step();
        Assert.Equal(30, fx.ParticleCount);
        Assert.True(fx.IsAlive);
        host.RunFrames(3);
        Assert.Equal(30, fx.ParticleCount);
        host.RunFrames(2);
        Assert.Equal(0, fx.ParticleCount);
        // That makes 21 frames, or 2.1 s, past the two-second duration, so the effect has stopped
        // by itself.
        host.RunFrames(15);
        Assert.False(fx.IsPlaying);
        Assert.False(fx.IsAlive);
    }

    /// <summary>
    /// At 20 a second, ten frames emit 20. The ten-second lifetime keeps them alive, so the next
    /// second would reach 40 if the maximum of 25 did not hold it.
    /// </summary>
    [Fact]
    public void Continuous_emission_follows_the_rate_and_respects_the_maximum()
    {
        var (_, host) = Make();
        var fx = new GameObject("smoke").AddComponent<ParticleEffect>();
        fx.RateOverTime = 20f;
        fx.StartLifetime = 10f;
        host.RunFrames(10);
        Assert.Equal(20, fx.ParticleCount);
        fx.MaxParticles = 25;
        host.RunFrames(10);
        Assert.Equal(25, fx.ParticleCount);
    }

    [Fact]
    public void Density_scale_multiplies_bursts_and_rates()
    {
        var (_, host) = Make();
        // Set through a static member, yet read back from this engine's animation system at the
        // end, so Make has to come before it.
        ParticleEffect.DensityScale = 0.5f;
        var burst = Burst(30);
        burst.Play();
        var smoke = new GameObject("smoke").AddComponent<ParticleEffect>();
        smoke.RateOverTime = 20f;
        host.RunFrames(10);
        // Half of 30 is 15. The burst's particles are 0.9 s old here, just inside their one-second
        // lifetime.
        Assert.Equal(15, burst.ParticleCount);
        Assert.Equal(10, smoke.ParticleCount);
        Assert.Equal(0.5f, host.Engine.Animation.ParticleDensity);
    }

    [Fact]
    public void Particles_fly_fall_and_change_colour_and_size_over_life()
    {
        var (_, host) = Make();
        var fx = Burst(1, lifetime: 2f);
        fx.Shape = EmitShape.Box;
        // A box without size emits from one point, so the position checks depend on speed and
        // gravity and not on where in the box a particle began.
        fx.BoxSize = Vector3.Zero;
        fx.StartSpeed = 2f;
        fx.GravityModifier = 1f;
        fx.StartColor = new Color(1, 0, 0, 1);
        fx.EndColor = new Color(0, 0, 1, 0);
        fx.StartSize = 2f;
        fx.EndSizeScale = 0f;
        fx.Transform.Position = new Vector3(0, 10, 0);
        fx.Play();
        host.RunFrames(11); // emitted at the end of the first frame, one second old ten frames later
        var p = fx.Particles[0];
        Assert.True(p.Position.Z > 1.5f, "flies forward");
        Assert.True(p.Position.Y < 10f, "falls");
        // One second is half of the two-second lifetime, so red goes from 1 to 0.5, alpha does the
        // same, and size from 2 to 1.
        Assert.Equal(0.5f, p.Color.R, 2);
        Assert.Equal(0.5f, p.Color.A, 2);
        Assert.Equal(1f, p.Size, 2);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        var (_, host) = Make();
        var a = Burst(20);
        var b = Burst(20);
        a.Shape = b.Shape = EmitShape.Sphere;
        a.Seed = b.Seed = 7;
        a.Play();
        b.Play();
        host.RunFrames(3);
        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
        // Guards against an empty success: two effects whose particles all sat at one point would
        // match as well.
        Assert.True(a.Particles.ToArray().Select(p => p.Position).Distinct().Count() > 1);
    }

    /// <summary>
    /// The oldest particles are at most 0.7 s old at the second count, short of their one-second
    /// lifetime. An equal count therefore means that nothing was emitted after Stop.
    /// </summary>
    [Fact]
    public void Stop_ends_emission_but_lets_particles_play_out_and_clear_removes_them()
    {
        var (_, host) = Make();
        var fx = new GameObject("sparks").AddComponent<ParticleEffect>();
        fx.RateOverTime = 10f;
        fx.StartLifetime = 1f;
        host.RunFrames(5);
        fx.Stop();
        int n = fx.ParticleCount;
        host.RunFrames(2);
        Assert.Equal(n, fx.ParticleCount);
        Assert.True(fx.IsAlive);
        fx.Clear();
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void A_looping_effect_fires_its_bursts_every_cycle_and_play_on_awake_restarts_on_activation()
    {
        var (_, host) = Make();
        var fx = Burst(5, lifetime: 10f);
        fx.Looping = true;
        fx.Duration = 1f;
        fx.PlayOnAwake = true;
        fx.Play();
        // In 2.5 s the one-second cycle begins at 0, 1 and 2 s, and the ten-second lifetime keeps
        // all three bursts of 5.
        host.RunFrames(25);
        Assert.Equal(15, fx.ParticleCount);

        // Deactivating removes the live particles at once. Activating starts the effect afresh, so
        // one step gives a single burst of 5.
        fx.GameObject.SetActive(false);
        Assert.Equal(0, fx.ParticleCount);
        fx.GameObject.SetActive(true);
        host.Step();
        Assert.Equal(5, fx.ParticleCount);
        Assert.Contains(fx, host.Engine.Animation.ParticleEffects);
    }
}
