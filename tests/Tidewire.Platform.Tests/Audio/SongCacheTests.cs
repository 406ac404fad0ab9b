using Tidewire.Platform.Audio;
using Tidewire.Platform.Audio.Songs;
using Tidewire.Platform.Storage;

namespace Tidewire.Platform.Tests.Audio;

public sealed class SongCacheTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), $"tidewire-songs-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    string WriteSong(int seed)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, $"tune{seed}.song.json");
        File.WriteAllText(path, $$"""{ "bpm": 140, "bars": 1, "seed": {{seed}}, "tail": 0.2, "tracks": [ { "name": "hat", "pattern": "x.x.x.x." } ], "events": { "turns": [1, 2] } }""");
        return path;
    }

    [Fact]
    public void A_rendered_song_is_kept_on_disk_and_reused_after_the_memory_cache_is_gone()
    {
        string path = WriteSong(101);
        string cache = Path.Combine(folder, "cache");
        var first = SongLoader.Load(path, cache);
        Assert.Equal("tune101", first.Name);
        Assert.Single(Directory.GetFiles(cache, "*.pcm"));

        SongLoader.ClearMemoryCache();
        int renders = SongLoader.RenderCountOf(path);
        var second = SongLoader.Load(path, cache);
        Assert.Equal(renders, SongLoader.RenderCountOf(path));
        var a = new float[first.Samples * 2];
        var b = new float[second.Samples * 2];
        first.GetData(a, 0);
        second.GetData(b, 0);
        Assert.Equal(a, b);
        Assert.Equal([60.0 / 140, 120.0 / 140], second.GetEventTrack("turns")!.Times);
    }

    [Fact]
    public void A_damaged_cache_file_is_ignored_and_replaced()
    {
        string path = WriteSong(102);
        string cache = Path.Combine(folder, "cache");
        var good = SongLoader.Load(path, cache);
        string file = Directory.GetFiles(cache, "*.pcm").Single();
        var bytes = File.ReadAllBytes(file);
        bytes[^5] ^= 0x55;
        File.WriteAllBytes(file, bytes);

        SongLoader.ClearMemoryCache();
        int renders = SongLoader.RenderCountOf(path);
        var again = SongLoader.Load(path, cache);
        Assert.Equal(renders + 1, SongLoader.RenderCountOf(path));
        var a = new float[good.Samples * 2];
        var b = new float[again.Samples * 2];
        good.GetData(a, 0);
        again.GetData(b, 0);
        Assert.Equal(a, b);
        Assert.NotEqual(bytes, File.ReadAllBytes(file));
    }

    [Fact]
    public void Clips_from_the_memory_cache_do_not_share_samples()
    {
        string path = WriteSong(103);
        var one = SongLoader.Load(path, cacheFolder: null);
        var two = SongLoader.Load(path, cacheFolder: null);
        one.SetData(new float[one.Samples * 2], 0);
        var b = new float[two.Samples * 2];
        two.GetData(b, 0);
        Assert.Contains(b, x => x != 0);
    }

    [Fact]
    public void An_unusable_cache_folder_does_not_stop_the_song()
    {
        string path = WriteSong(104);

        // A file where the folder should be: nothing can be written there.
        string blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "x");
        var clip = SongLoader.Load(path, blocked);
        Assert.True(clip.Samples > 0);
    }

    [Fact]
    public void Songs_are_cached_in_the_engine_backends_cache_folder_and_nowhere_without_one()
    {
        string path = WriteSong(105);
        string cache = Path.Combine(folder, "user-cache");
        _ = new Engine(new HeadlessBackend(dataFolder: Path.Combine(folder, "data"), cacheFolder: cache));
        AudioLoader.Load(path);
        Assert.Single(Directory.GetFiles(Path.Combine(cache, "songs"), "*.pcm"));
        Assert.False(Directory.Exists(Path.Combine(folder, "data")));

        _ = new Engine(new HeadlessBackend());
        Assert.Null(SongLoader.DefaultCacheFolder);
    }

    [Theory]
    [InlineData("/x/cache", "/home/u", "/x/cache/tidewire")]
    [InlineData("", "/home/u", "/home/u/.cache/tidewire")]
    [InlineData(null, "/home/u", "/home/u/.cache/tidewire")]
    [InlineData("relative/cache", "/home/u", "/home/u/.cache/tidewire")]
    [InlineData(null, "", null)]
    public void The_users_cache_folder_follows_XDG_CACHE_HOME_then_the_home_folder(string? xdg, string? home, string? expected) =>
        Assert.Equal(expected, UserCacheFolder.From(xdg, home));
}
