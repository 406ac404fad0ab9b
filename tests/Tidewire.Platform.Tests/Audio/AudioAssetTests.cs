/*
 * Checks that an AssetStore turns a wave file and a song description into AudioClips. The test
 * writes both files into a folder of its own under the temporary path, loads them by relative
 * path, and Dispose removes the folder afterwards.
 */
using Tidewire.Platform.Audio;
using Tidewire.Platform.Scenes;
using static Tidewire.Platform.Tests.Audio.AudioTestKit;

namespace Tidewire.Platform.Tests.Audio;

public sealed class AudioAssetTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), $"tidewire-assets-{Guid.NewGuid():N}");

    /// <summary>
    /// Throws if the folder does not exist, so each test in this class has to create it.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Scenes_get_clips_for_wav_and_song_files()
    {
        Directory.CreateDirectory(Path.Combine(root, "sounds"));
        WavFile.Save(Path.Combine(root, "sounds", "die.wav"), Sine(300, 0.2), WavSampleFormat.Pcm16);
        File.WriteAllText(Path.Combine(root, "sounds", "menu.song.json"), """{ "bpm": 100, "bars": 1, "tail": 0, "tracks": [ { "name": "kick", "pattern": "x..." } ] }""");
        var store = new AssetStore(root);

        var die = store.Load<AudioClip>("sounds/die.wav");
        Assert.Equal("die", die.Name);
        // 0.2 s at 48000 samples a second is 9600.
        Assert.Equal(9600, die.Samples);

        var menu = store.Load<AudioClip>("sounds/menu.song.json");
        Assert.Equal("menu", menu.Name);
        // One bar of four beats at 100 beats a minute lasts 4 * 60 / 100 = 2.4 s, and a tail of 0
        // adds nothing.
        Assert.Equal(2.4, menu.LengthSeconds, 4);
        Assert.Equal(4, menu.GetEventTrack("beats")!.Count);
        // A second load returns the same object, so the song is not built twice.
        Assert.Same(menu, store.Load<AudioClip>("sounds/menu.song.json"));
    }
}
