using BenchmarkDotNet.Attributes;
using Tidewire.Platform.Storage;

namespace Tidewire.Benchmarks;

/// <summary>The preference store's per-frame costs: reads and writes, and the end-of-frame save of a full store.</summary>
[MemoryDiagnoser]
public class PreferenceBenchmarks
{
    PreferenceStore store = PreferenceStore.InMemory();
    PreferenceStore fileStore = PreferenceStore.InMemory();
    string folder = "";
    byte[] fileBytes = [];
    int n;

    [GlobalSetup]
    public void Setup()
    {
        store = PreferenceStore.InMemory();
        folder = Path.Combine(Path.GetTempPath(), "tidewire-bench-" + Guid.NewGuid().ToString("N"));
        fileStore = PreferenceStore.Open(Path.Combine(folder, "prefs.json"));
        // About what a player with every level played holds: five progress keys per level plus settings.
        foreach (var s in new[] { store, fileStore })
        {
            for (int level = 0; level < 40; level++)
            {
                s.SetString($"level{level}_Wined", "true");
                s.SetInt($"level{level}_Crown", 3);
                s.SetInt($"level{level}_Diamond", 10);
                s.SetInt($"level{level}_Percentage", 100);
                s.SetString($"level{level}_Unlocked", "true");
            }

            s.SetFloat("MusicDelay", -0.12f);
            s.SetString(PreferenceKeys.LanguageKey, "English");
        }

        fileBytes = System.Text.Encoding.UTF8.GetBytes(store.ToJson());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Benchmark]
    public int ReadInt() => store.GetInt("level17_Diamond");

    [Benchmark]
    public void WriteInt() => store.SetInt("levelNum", ++n & 3);

    [Benchmark]
    public string SerializeStore() => store.ToJson();

    /// <summary>What every save now does first: read back what another instance may have written.</summary>
    [Benchmark]
    public int ParseStoreFile() => PreferenceFile.ReadWhatReads(fileBytes).Values.Count;

    /// <summary>A frame that changed one key: under the lock, the file read back, merged and saved atomically.</summary>
    [Benchmark]
    public void SaveChangedStore()
    {
        fileStore.SetInt("levelNum", ++n);
        fileStore.Save();
    }
}
