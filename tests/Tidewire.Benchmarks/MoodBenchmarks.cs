using BenchmarkDotNet.Attributes;
using Tidewire.Game.Camera;
using Tidewire.Platform;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;

namespace Tidewire.Benchmarks;

/// <summary>
/// One headless frame of a scene that reacts to the music: the 512-bar visualiser row and the
/// music texture on a playing song, with fog easing, a shake and a spinning set of scenery.
/// The bare frame of the same engine with no components is the baseline.
/// </summary>
[MemoryDiagnoser]
public class MoodBenchmarks
{
    HeadlessHost host = null!;

    [GlobalSetup(Target = nameof(VisualiserAndMoodFrame))]
    public void SetupMood()
    {
        host = new HeadlessHost(new Engine(), 1.0 / 60.0);
        var data = new float[48000 * 600];
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = (float)(0.3 * Math.Sin(i * 0.05) + (0.1 * Math.Sin(i * 0.31)));
        }

        var music = new GameObject("music");
        var source = music.AddComponent<AudioSource>();
        source.Clip = new AudioClip("song", data, 1, 48000);
        var bar = GameObject.CreateDetached("bar");
        bar.AddComponent<MeshRenderer>().SharedMaterial = new Material();
        music.AddComponent<AudioVisable>().prefab = bar;
        music.AddComponent<MusicTexture>().material = new Material();

        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>();
        cam.AddComponent<FogController>().CameraColor = true;
        cam.AddComponent<CameraShake>();
        for (int i = 0; i < 40; i++)
        {
            var block = new GameObject("block" + i);
            block.AddComponent<MeshRenderer>().SharedMaterial = new Material();
            block.AddComponent<rotate>();
        }

        host.Step();
        source.Play();
        cam.GetComponent<CameraShake>()!.ShakeFor(1e6f, 0.2f);
        host.RunFrames(10);
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        host = new HeadlessHost(new Engine(), 1.0 / 60.0);
        host.RunFrames(10);
    }

    [Benchmark]
    public void VisualiserAndMoodFrame() => host.Step();

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => host.Step();
}
