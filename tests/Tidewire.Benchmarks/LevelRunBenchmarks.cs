using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidewire.Game.Camera;
using Tidewire.Game.Level;
using Tidewire.Platform;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;
using RenderCamera = Tidewire.Platform.Rendering.Camera;

namespace Tidewire.Benchmarks;

/// <summary>
/// A frame of a level run: the line running and turning on a 400-tile track with
/// its trail growing, the follow camera chasing it, and the percentage counting.
/// </summary>
[MemoryDiagnoser]
public class LevelRunBenchmarks
{
    Engine engine = null!;
    MainLine line = null!;

    /// <summary>Shuttles the line back and forth along the track; clears the trail now and then so it stays level-sized.</summary>
    sealed class Turner : Behaviour
    {
        public MainLine? Line;
        int frames;

        public override void Update()
        {
            if (++frames % 40 == 0)
            {
                Line!.TurnBlock();
            }

            if (frames % 4000 == 0)
            {
                Line!.SetDestroyBody = true;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        for (int i = 0; i < 400; i++)
        {
            var tile = new GameObject("tile" + i);
            tile.Transform.Position = new Vector3(0f, -0.5f, i - 200f);
            tile.AddComponent<BoxCollider>();
        }

        var lineObject = new GameObject("MainLine") { Tag = "line" };
        lineObject.Transform.Position = new Vector3(0f, 0.5f, 0f);
        lineObject.AddComponent<BoxCollider>();
        lineObject.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezeRotation;
        line = lineObject.AddComponent<MainLine>();
        line.cube = GameObject.CreateDetached("cube");
        line.Block_Foward1 = Vector3.Zero;
        line.Block_Foward2 = new Vector3(0f, 180f, 0f);
        line.Speed = 2f;
        line.Other_Line = line;

        var cam = new GameObject("Main Camera");
        cam.AddComponent<RenderCamera>();
        cam.AddComponent<FollowCamera>().Line = lineObject.Transform;
        line.Camera = cam;

        new GameObject("turner").AddComponent<Turner>().Line = line;
        engine.Step(1.0 / 60.0);
        line.PlayerStart();
        for (int i = 0; i < 60; i++)
        {
            engine.Step(1.0 / 60.0);
        }
    }

    /// <summary>The figure only means something if the line is still running on the track.</summary>
    [GlobalCleanup]
    public void Check()
    {
        if (line.Over || line.Transform.Position.Y < 0.3f || MathF.Abs(line.Transform.Position.Z) > 150f)
        {
            throw new InvalidOperationException($"the line left the track: {line.Transform.Position}");
        }
    }

    [Benchmark]
    public void Frame()
    {
        engine.MakeCurrent();
        engine.Step(1.0 / 60.0);
    }
}
