using System.Collections;
using BenchmarkDotNet.Attributes;
using Tidewire.Platform;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;

namespace Tidewire.Benchmarks;

/// <summary>
/// The frame loop's own cost, without physics or drawing: behaviours with per-frame calls,
/// timed step sequences that wait a frame, a scaled time or the end of the frame,
/// repeating named calls, and effects made and destroyed after a delay.
/// </summary>
[MemoryDiagnoser]
public class CoreFrameBenchmarks
{
    sealed class Ticker : Behaviour
    {
        public int Ticks;

        public override void Update() => Ticks++;

        public override void LateUpdate() => Ticks++;

        public void Pulse() => Ticks++;

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                yield return null;
                Ticks++;
            }
        }

        public IEnumerator Waiting()
        {
            var wait = new WaitForSeconds(0.05f);
            while (true)
            {
                yield return wait;
                yield return WaitForEndOfFrame.Instance;
                Ticks++;
            }
        }
    }

    Engine engine = null!;
    HeadlessHost host = null!;
    GameObject effect = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        host = new HeadlessHost(engine);
        for (int i = 0; i < 2000; i++)
        {
            var t = new GameObject("t" + i).AddComponent<Ticker>();
            if (i % 10 == 0)
            {
                t.StartCoroutine(t.EveryFrame());
                t.StartCoroutine(t.Waiting());
                t.InvokeRepeating(nameof(Ticker.Pulse), 0.1f, 0.1f);
            }
        }

        effect = GameObject.CreateDetached("effect");
        effect.AddComponent<Ticker>();
        host.RunFrames(10);
    }

    /// <summary>2,000 behaviours, 400 sequences and 200 repeating calls.</summary>
    [Benchmark]
    public void Frame() => host.Step();

    /// <summary>The same frame with one effect copied in and destroyed a second later, as a run makes them.</summary>
    [Benchmark]
    public void FrameWithEffect()
    {
        SceneObject.Destroy(SceneObject.Instantiate(effect), 1f);
        host.Step();
    }
}
