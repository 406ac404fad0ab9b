using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidewire.Platform;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;

namespace Tidewire.Benchmarks;

/// <summary>A level-sized track: 2,000 box pieces and one line running and turning over them.</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    Engine engine = null!;
    GameObject line = null!;
    ZoneListener? listener;

    /// <summary>Runs forward by writing its transform each frame, as the line does, turning back now and then to stay on the track.</summary>
    sealed class Runner : Behaviour
    {
        public float Speed = 5f;
        int frames;

        public override void Update()
        {
            Transform.Position += Transform.Forward * Speed * Time.DeltaTime;
            if (++frames % 90 == 0)
            {
                Transform.Rotate(0, 180, 0);
            }
        }
    }

    /// <summary>Counts the stay messages of a zone, so the figure includes sending them.</summary>
    sealed class ZoneListener : Behaviour
    {
        public int Stays;

        public override void OnTriggerStay(Collider other) => Stays++;
    }

    [GlobalSetup(Targets = [nameof(Frame), nameof(GroundRay)])]
    public void Setup() => Build(inZone: false);

    /// <summary>The same track with the line inside a trigger zone all the way, as in a long speed or camera zone.</summary>
    [GlobalSetup(Target = nameof(FrameInsideZone))]
    public void SetupInZone() => Build(inZone: true);

    void Build(bool inZone)
    {
        engine = new Engine();
        if (inZone)
        {
            var zone = new GameObject("zone");
            zone.Transform.Position = new Vector3(500, 1, 500);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(1100, 2, 1100);
            box.IsTrigger = true;
            listener = zone.AddComponent<ZoneListener>();
        }

        // A zig-zag track: pieces alternate between running along +z and +x.
        var at = Vector3.Zero;
        for (int i = 0; i < 2000; i++)
        {
            var piece = new GameObject("piece" + i);
            piece.Transform.Position = at + new Vector3(0, -0.5f, 0);
            piece.AddComponent<BoxCollider>();
            at += (i / 20) % 2 == 0 ? Vector3.UnitZ : Vector3.UnitX;
        }

        line = new GameObject("line");
        line.Transform.Position = new Vector3(0, 0.5f, 0);
        line.AddComponent<BoxCollider>();
        var rb = line.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        line.AddComponent<Runner>();

        // Settle onto the track.
        for (int i = 0; i < 30; i++)
        {
            engine.Step(1.0 / 60.0);
        }
    }

    /// <summary>The figure only means something if the line stayed on the track.</summary>
    [GlobalCleanup]
    public void Check()
    {
        if (line.Transform.Position.Y < 0.3f)
        {
            throw new InvalidOperationException($"the line left the track: {line.Transform.Position}");
        }

        if (listener is { Stays: 0 })
        {
            throw new InvalidOperationException("the zone never heard the line");
        }
    }

    [Benchmark]
    public void Frame()
    {
        engine.MakeCurrent();
        engine.Step(1.0 / 60.0);
    }

    [Benchmark]
    public void FrameInsideZone()
    {
        engine.MakeCurrent();
        engine.Step(1.0 / 60.0);
    }

    /// <summary>The line's ground check: a short ray straight down from its centre.</summary>
    [Benchmark]
    public bool GroundRay()
    {
        engine.MakeCurrent();
        return Physics.Raycast(line.Transform.Position, -Vector3.UnitY, 0.6f);
    }
}
