using Tidewire.Platform.Audio;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Tests.Scenes;

/// <summary>Any host's store reads the platform's own file kinds without registering a loader for them.</summary>
public sealed class PlatformAssetKindsTests : IDisposable
{
    readonly ContentFolder content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_new_store_reads_materials_sounds_and_songs_with_nothing_registered()
    {
        content.Write("materials/gold.material.json", """{ "name": "gold", "shader": "Standard", "color": [1, 0.8, 0.2, 1] }""");
        Directory.CreateDirectory(Path.Combine(content.Root, "sounds"));
        WavFile.Save(Path.Combine(content.Root, "sounds", "blip.wav"), new AudioClip("blip", new float[480], 1, 48000));
        content.Write("songs/broken.song.json", """{ "bpm": 0 }""");
        var store = new AssetStore(content.Root);

        var gold = store.Load<Material>("materials/gold.material.json");
        Assert.Equal(new Color(1, 0.8f, 0.2f, 1), gold.Color);
        Assert.Equal(480, store.Load<AudioClip>("sounds/blip.wav").Samples);
        // A song file goes to the song reader (which refuses this one), not to the plain-text loader of ".json".
        Assert.Throws<AudioFormatException>(() => store.Load("songs/broken.song.json"));
    }
}
