using BenchmarkDotNet.Attributes;
using Tidewire.Platform.Audio.Beats;
using Tidewire.Platform.Audio.Songs;

namespace Tidewire.Benchmarks;

/// <summary>
/// Finding the beats of a three-minute song at 48 kHz (the first level's song rendered and played
/// twice over, then cut), the cost a player waits for when importing a song, after decoding.
/// </summary>
[MemoryDiagnoser]
public class BeatFindingBenchmarks
{
    float[] mono = null!;

    [GlobalSetup]
    public void Setup()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "content", "songs", "first-light.song.json");
        var clip = SongLoader.Load(Song.LoadFile(path));
        var all = new float[clip.Samples * 2];
        clip.GetData(all, 0);
        mono = new float[SongSynth.Rate * 180];
        for (int i = 0; i < mono.Length; i++)
        {
            int j = i % clip.Samples;
            mono[i] = 0.5f * (all[2 * j] + all[(2 * j) + 1]);
        }
    }

    [Benchmark]
    public int FindThreeMinutes() => BeatFinder.Find(mono, SongSynth.Rate).Beats.Count;
}
