/*
 * Checks the two layers that keep a rendered song: a copy in memory shared by its clips, and a
 * .pcm file in a cache folder. Most tests write a tiny song, load it, clear the memory layer and
 * load it again, so that the second load has to go to disk. The render count of the path then
 * tells a disk hit from a new render, and comparing samples shows that both give the same sound.
 * The memory layer, the render counts and the default cache folder are static, so they outlive a
 * single test.
 */
using Tidewire.Platform.Audio;
using Tidewire.Platform.Audio.Songs;
using Tidewire.Platform.Storage;

namespace Tidewire.Platform.Tests.Audio;

[Collection(SharedSongCache.Name)]
public sealed class SongCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder of its own and is cleaned up
    /// separately.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), $"tidewire-songs-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // Tests that write no song never create the folder, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Writes a one-track song and creates the folder, so it has to run before anything else is put
    /// there. The seed also goes into the file name, which is where the clip's name comes from:
    /// seed 101 gives "tune101". With two dollar signs only double braces are filled in, and the
    /// single ones stay as JSON.
    /// </summary>
    string WriteSong(int seed, int bars = 1)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, $"tune{seed}.song.json");
        File.WriteAllText(path, $$"""{ "bpm": 140, "bars": {{bars}}, "seed": {{seed}}, "tail": 0.2, "tracks": [ { "name": "hat", "pattern": "x.x.x.x." } ], "events": { "turns": [1, 2] } }""");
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

        // Without this the second load would be answered from memory and the disk file would not
        // be tested. The count is compared with its value just before the load, so an unchanged
        // count means no render.
        SongLoader.ClearMemoryCache();
        int renders = SongLoader.RenderCountOf(path);
        var second = SongLoader.Load(path, cache);
        Assert.Equal(renders, SongLoader.RenderCountOf(path));
        var a = new float[first.Samples * 2];
        var b = new float[second.Samples * 2];
        first.GetData(a, 0);
        second.GetData(b, 0);
        Assert.Equal(a, b);
        // Event times must survive the disk path too: beats 1 and 2 at 140 bpm are 60/140 and
        // 120/140 seconds.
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
        // Flips bits in one byte near the end, among the samples. The file keeps its length, so
        // only a check of its content can notice the damage.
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
        // The new render must also have overwritten the damaged file, or each later start would
        // render again.
        Assert.NotEqual(bytes, File.ReadAllBytes(file));
    }

    [Fact]
    public void Clips_of_one_song_share_one_16_bit_copy_until_one_is_written()
    {
        string path = WriteSong(103);
        var one = SongLoader.Load(path, cacheFolder: null);
        var two = SongLoader.Load(path, cacheFolder: null);
        Assert.True(one.IsPcm16);
        Assert.Same(one.Pcm16Samples, two.Pcm16Samples);
        // Samples counts frames, hence the factor 2 for stereo; the cast to long keeps the product
        // from overflowing int.
        Assert.Equal((long)one.Samples * 2 * sizeof(short), one.SampleBytes);

        // Writing turns that clip into floats of its own; the shared copy and its other clips stay as they were.
        var before = new float[two.Samples * 2];
        two.GetData(before, 0);
        one.SetData(new float[one.Samples * 2], 0);
        Assert.False(one.IsPcm16);
        Assert.Null(one.Pcm16Samples);
        Assert.Equal((long)one.Samples * 2 * sizeof(float), one.SampleBytes);
        var after = new float[two.Samples * 2];
        two.GetData(after, 0);
        Assert.Equal(before, after);
        // Guards the comparison above: if the song were silent, zeros leaking in from the other
        // clip would go unnoticed.
        Assert.Contains(after, x => x != 0);
        Assert.Same(two.Pcm16Samples, SongLoader.Load(path, cacheFolder: null).Pcm16Samples);
    }

    [Fact]
    public void The_disk_cache_holds_16_bit_samples_and_is_read_straight_into_the_shared_copy()
    {
        string path = WriteSong(106);
        string cache = Path.Combine(folder, "cache");
        var rendered = SongLoader.Load(path, cache);
        string file = Directory.GetFiles(cache, "*.pcm").Single();
        Assert.Equal(32 + ((long)rendered.Samples * 2 * sizeof(short)), new FileInfo(file).Length);

        SongLoader.ClearMemoryCache();
        var fromDisk = SongLoader.Load(path, cache);
        // Equal content in a different array shows that the clip was read anew; the load after it
        // must then share that new array.
        Assert.NotSame(rendered.Pcm16Samples, fromDisk.Pcm16Samples);
        Assert.Equal(rendered.Pcm16Samples, fromDisk.Pcm16Samples);
        Assert.Same(fromDisk.Pcm16Samples, SongLoader.Load(path, cache).Pcm16Samples);
    }

    [Fact]
    public void A_song_longer_than_a_stream_keeps_is_streamed_from_the_disk_cache_not_read_whole()
    {
        // Four bars at 140 beats a minute: about 7 s, more than the chunks a stream keeps.
        string path = WriteSong(107, bars: 4);
        string cache = Path.Combine(folder, "cache");
        var rendered = SongLoader.Load(path, cache);
        Assert.False(rendered.IsStreamed);
        // Confirms that the song really exceeds what a stream keeps; a shorter one would not
        // exercise streaming.
        Assert.True(rendered.SampleBytes > (long)StreamedPcm16.KeptChunks * StreamedPcm16.ChunkSamples * sizeof(short));

        SongLoader.ClearMemoryCache();
        var fromDisk = SongLoader.Load(path, cache);
        Assert.True(fromDisk.IsStreamed);
        Assert.Null(fromDisk.Pcm16Samples);
        Assert.Same(fromDisk.StreamedSamples, SongLoader.Load(path, cache).StreamedSamples);
        var a = new float[rendered.Samples * 2];
        var b = new float[fromDisk.Samples * 2];
        rendered.GetData(a, 0);
        fromDisk.GetData(b, 0);
        Assert.Equal(a, b);
        // Measured after GetData has run through the whole song, so chunks must have been dropped
        // on the way; three more than the kept number are tolerated.
        Assert.InRange(fromDisk.SampleBytes, 1, (long)(StreamedPcm16.KeptChunks + 3) * StreamedPcm16.ChunkSamples * sizeof(short));
        Assert.Equal([60.0 / 140, 120.0 / 140], fromDisk.GetEventTrack("turns")!.Times);

        // Written into, the clip takes floats of its own, with the streamed samples it did not write.
        fromDisk.SetData([0.25f, 0.25f], 0);
        Assert.False(fromDisk.IsStreamed);
        var written = new float[fromDisk.Samples * 2];
        fromDisk.GetData(written, 0);
        Assert.Equal([0.25f, 0.25f], written[..2]);
        Assert.Equal(b[2..], written[2..]);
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
        // Constructing an engine is what sets the loader's default cache folder from its backend,
        // so the load below needs no folder argument.
        _ = new Engine(new HeadlessBackend(dataFolder: Path.Combine(folder, "data"), cacheFolder: cache));
        AudioLoader.Load(path);
        Assert.Single(Directory.GetFiles(Path.Combine(cache, "songs"), "*.pcm"));
        Assert.False(Directory.Exists(Path.Combine(folder, "data")));

        // An engine whose backend has no cache folder resets the static default to null, which
        // also keeps this test's folder from reaching later ones.
        _ = new Engine(new HeadlessBackend());
        Assert.Null(SongLoader.DefaultCacheFolder);
    }

    /// <summary>
    /// An empty or relative XDG value counts as unset and falls back to .cache under home; with no
    /// home either, the result is null and there is no cache folder.
    /// </summary>
    [Theory]
    [InlineData("/x/cache", "/home/u", "/x/cache/tidewire")]
    [InlineData("", "/home/u", "/home/u/.cache/tidewire")]
    [InlineData(null, "/home/u", "/home/u/.cache/tidewire")]
    [InlineData("relative/cache", "/home/u", "/home/u/.cache/tidewire")]
    [InlineData(null, "", null)]
    public void The_users_cache_folder_follows_XDG_CACHE_HOME_then_the_home_folder(string? xdg, string? home, string? expected) =>
        Assert.Equal(expected, UserCacheFolder.From(xdg, home));
}
