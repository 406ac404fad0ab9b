/*
 * Times one engine step of 1/60 s under four loads: looping tweens, a timeline moving transforms,
 * a timeline writing component members by name, and particle effects. Each benchmark is tied by
 * name to its own setup, which puts a new engine in the shared field and fills it with objects.
 * The four benchmark bodies are identical, so their figures differ only through the setup that
 * ran. State carries over between steps, so a load must keep going however many are run.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidewire.Platform;
using Tidewire.Platform.Animation;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Tweening;

namespace Tidewire.Benchmarks;

/// <summary>A component whose values a timeline drives by name: a float field and a colour property.</summary>
public sealed class BenchGlow : Component
{
    public float Intensity;

    public Color Tint { get; set; }
}

/// <summary>
/// Per-frame cost of the tween and animation phase: a level's worth of running
/// tweens, a timeline with many tracks, and particle effects at full density.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    Engine engine = null!;

    /// <summary>
    /// Scales every load: 1000 gives 1000 tweens, 100 timeline objects, or 10 effects emitting 100
    /// particles a second each.
    /// </summary>
    [Params(1000)]
    public int Count;

    [GlobalSetup(Target = nameof(TweenFrame))]
    public void SetupTweens()
    {
        engine = new Engine();
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject("t" + i);
            // Long loops keep every tween running for the whole benchmark.
            go.Transform.DoMove(new Vector3(i, 1, 0), 10f).SetLoops(-1, LoopType.Yoyo);
        }
    }

    [GlobalSetup(Target = nameof(TimelineFrame))]
    public void SetupTimeline()
    {
        engine = new Engine();
        var timeline = new Timeline { Duration = 100 };
        for (int i = 0; i < Count / 10; i++)
        {
            var go = new GameObject("prop" + i);
            var track = new TransformTrack { Target = go, Property = TransformProperty.LocalPosition };
            // Both ends are included, so the 101 keys at 0 to 100 span the timeline's whole
            // Duration.
            for (int k = 0; k <= 100; k++)
            {
                track.Keys.Add(new Vector3Key(k, new Vector3(k, i, 0)));
            }

            timeline.TransformTracks.Add(track);
        }

        var player = new GameObject("director").AddComponent<TimelinePlayer>();
        player.Timeline = timeline;
        player.WrapMode = TimelineWrapMode.Loop;
        player.Play();
    }

    [GlobalSetup(Target = nameof(MemberTrackFrame))]
    public void SetupMemberTracks()
    {
        engine = new Engine();
        var timeline = new Timeline { Duration = 100 };
        for (int i = 0; i < Count / 10; i++)
        {
            var glow = new GameObject("glow" + i).AddComponent<BenchGlow>();
            var intensity = new FloatTrack { Target = glow, Member = nameof(BenchGlow.Intensity) };
            var tint = new ColorTrack { Target = glow, Member = nameof(BenchGlow.Tint) };
            for (int k = 0; k <= 100; k++)
            {
                // k % 2 swings the value between 0 and 1 from key to key; keys 0 and 100 both hold
                // 0, so looping brings no jump.
                intensity.Keys.Add(new FloatKey(k, k % 2));
                tint.Keys.Add(new ColorKey(k, new Color(k % 2, 0.5f, 0.25f, 1)));
            }

            timeline.FloatTracks.Add(intensity);
            timeline.ColorTracks.Add(tint);
        }

        var player = new GameObject("director").AddComponent<TimelinePlayer>();
        player.Timeline = timeline;
        player.WrapMode = TimelineWrapMode.Loop;
        player.Play();
    }

    [GlobalSetup(Target = nameof(ParticleFrame))]
    public void SetupParticles()
    {
        engine = new Engine();
        for (int i = 0; i < 10; i++)
        {
            var fx = new GameObject("fx" + i).AddComponent<ParticleEffect>();
            // At 100 a second and a lifetime of 1 s, about 100 particles per effect are alive at
            // once, well under the cap of 1000.
            fx.RateOverTime = Count / 10f;
            fx.StartLifetime = 1f;
            fx.GravityModifier = 1f;
            fx.MaxParticles = Count;
        }

        // 120 steps are 2 s, twice the lifetime, so particles already expire about as fast as they
        // appear when measuring starts.
        for (int i = 0; i < 120; i++)
        {
            engine.Step(1.0 / 60.0);
        }
    }

    [Benchmark]
    public void TweenFrame() => engine.Step(1.0 / 60.0);

    [Benchmark]
    public void TimelineFrame() => engine.Step(1.0 / 60.0);

    /// <summary>Named float and colour members set every frame through their compiled setters.</summary>
    [Benchmark]
    public void MemberTrackFrame() => engine.Step(1.0 / 60.0);

    [Benchmark]
    public void ParticleFrame() => engine.Step(1.0 / 60.0);
}
