using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tidewire.Game.Level;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Input;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Storage;
using Tidewire.Runner.Boot;

namespace Tidewire.Benchmarks;

/// <summary>
/// Headless frames of the first level at its busiest: late in the second drop,
/// running fast with the longest trail, every effect and trigger of the level loaded.
/// Each iteration loads the level, plays it by autoplay to that point, then times 480 frames (8 s).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, iterationCount: 8, invocationCount: 1)]
public class FirstLevelBenchmarks
{
    const int Frames = 480;
    HeadlessHost host = null!;

    [IterationSetup]
    public void Load()
    {
        var engine = GameSetup.CreateEngine();
        engine.Prefs = PreferenceStore.InMemory();
        engine.Scenes.LoadsInBackground = false;
        engine.Scenes.LoadScene("FirstLight");
        engine.Scenes.SwitchNow();
        GameObject.Find("MainLine")!.GetComponent<MainLine>()!.AUTO = true;
        host = new HeadlessHost(engine, 1.0 / 60)
        {
            Script = new ScriptedInput([
                new ScriptedEvent { Time = 0.1, Key = KeyCode.UpArrow },
                new ScriptedEvent { Time = 0.15, Key = KeyCode.UpArrow, Press = false },
                new ScriptedEvent { Time = 1.2, Key = KeyCode.UpArrow },
                new ScriptedEvent { Time = 1.25, Key = KeyCode.UpArrow, Press = false },
            ])
        };
        // 62 s into the song: the second drop at its fastest, eight seconds before the gate.
        host.RunSeconds(62);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame() => host.RunFrames(Frames);
}
