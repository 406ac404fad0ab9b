using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidewire.Platform;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;

namespace Tidewire.Benchmarks;

/// <summary>A box-collider-like component: the most common thing in a level file.</summary>
public sealed class BenchBox : Component
{
    public Vector3 Size = Vector3.One;
    public Vector3 Center;
    public bool IsTrigger;
}

/// <summary>A behaviour with a reference and a few tuning values, as triggers have.</summary>
public sealed class BenchTrigger : Behaviour
{
    public GameObject? Target;
    public float Speed;
    public Color Tint;
}

/// <summary>Reading and building a level-sized scene file: 5,000 objects, each with a box.</summary>
[MemoryDiagnoser]
public class SceneLoadBenchmarks
{
    const int Groups = 50;
    const int PerGroup = 100;
    string root = "";
    string file = "";
    string json = "";
    Engine engine = null!;
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        TypeRegistry.Register(typeof(SceneLoadBenchmarks).Assembly);
        var doc = new SceneDocument { Name = "bench" };
        for (int g = 0; g < Groups; g++)
        {
            var group = new ObjectNode { Name = $"Section{g}", Id = $"s{g}" };
            doc.Objects.Add(group);
            for (int i = 0; i < PerGroup - 1; i++)
            {
                var piece = group.AddChild(new ObjectNode
                {
                    Name = $"Piece{i}",
                    Position = new Vector3(i, 0, g * 10),
                    Rotation = new Vector3(0, i % 2 == 0 ? 0 : 90, 0),
                    Scale = new Vector3(1, 0.2f, 3),
                });
                piece.Add("BenchBox").Set("Size", new Vector3(1, 1, 1)).Set("Center", new Vector3(0, 0.5f, 0)).Set("IsTrigger", i % 10 == 0);
                if (i % 10 == 0)
                {
                    piece.Add("BenchTrigger").Set("Target", SceneValue.Ref($"s{(g + 1) % Groups}")).Set("Speed", 12.5f).Set("Tint", new Color(1, 0.5f, 0.25f, 1));
                }
            }
        }

        root = Path.Combine(Path.GetTempPath(), "tidewire-bench-" + Guid.NewGuid().ToString("N"));
        file = Path.Combine(root, "scenes", "bench.scene.json");
        SceneWriter.WriteFile(doc, file);
        json = File.ReadAllText(file);
        engine = new Engine();
        engine.Scenes.Assets.ContentRoot = root;
        engine.Scenes.LoadsInBackground = false;
        Log.ConsoleLevel = LogLevel.Error;
        host = new HeadlessHost(engine);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(root, true);

    /// <summary>The reading layer's pass over the text alone (encoding, numbers, depth): part of <see cref="Parse"/>.</summary>
    [Benchmark]
    public int CheckText() => Tidewire.Platform.Data.JsonInput.CheckThen(json, "bench.scene.json", utf8 => utf8.Length);

    /// <summary>Text to document model only (the part that runs off the main thread).</summary>
    [Benchmark]
    public int Parse() => SceneJson.ParseScene(json, "bench.scene.json").Objects.Count;

    /// <summary>Read, parse and build the detached objects with every field and reference set.</summary>
    [Benchmark]
    public int ReadParseBuild() =>
        SceneBuilder.Build(SceneJson.ParseScene(File.ReadAllText(file), "bench.scene.json"), "bench.scene.json", engine.Scenes.Assets).Roots.Count;

    /// <summary>The whole load: read, parse, build, destroy the previous copy, attach and wake, one frame.</summary>
    [Benchmark]
    public int LoadAndSwitch()
    {
        engine.MakeCurrent();
        engine.Scenes.LoadSceneFromFile(file);
        host.Step();
        return engine.Objects.Count;
    }
}
