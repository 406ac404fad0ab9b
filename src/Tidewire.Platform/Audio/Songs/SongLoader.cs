using System.IO.Hashing;
using System.Text;
using Tidewire.Platform.Storage;

namespace Tidewire.Platform.Audio.Songs;

/// <summary>
/// Loads song files (*.song.json) as clips: parsed, rendered by the
/// synthesiser, and cached by a hash of the file's content: in memory for
/// the last few songs, and on disk in <see cref="DefaultCacheFolder"/> (the engine's cache folder:
/// a song is tens of megabytes, and the user's data folder is for what cannot be made again).
/// A song is held once, as 16-bit stereo: the memory cache and every clip of it share one array
/// (clips never write into it), and the disk cache is read straight into that array. A song longer than
/// what a stream keeps in memory is not read whole from the disk cache: its clips stream it from the file.
/// </summary>
public static class SongLoader
{
    // Bump when the synthesiser's sound changes, so old renders are not reused.
    internal const int RendererVersion = 3;
    const int MemoryCacheSize = 3;

    static readonly Lock Gate = new();
    static readonly LinkedList<(string Key, SongSamples Samples)> Memory = new();
    static int renders;
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> RendersByContent = new(StringComparer.Ordinal);

    /// <summary>Where rendered songs are kept between runs, now; null when there is no disk cache.</summary>
    public static string? DefaultCacheFolder => CacheFolderNow();

    /// <summary>Renders done so far (not served from a cache).</summary>
    public static int RenderCount => Volatile.Read(ref renders);

    /// <summary>Renders done so far of the song a file holds now: unlike the total, other songs loading at the same time do not change it.</summary>
    public static int RenderCountOf(string path) => RendersByContent.GetValueOrDefault(Key(Data.InputFile.ReadBytes(path)));

    /// <summary>As <see cref="RenderCountOf(string)"/>, for the renders at <paramref name="tempo"/> (<see cref="LoadAtTempo"/>).</summary>
    public static int RenderCountOf(string path, double tempo) =>
        tempo == 1 ? RenderCountOf(path) : RendersByContent.GetValueOrDefault(TempoKey(Data.InputFile.ReadBytes(path), tempo));

    /// <summary>Reads, renders (or takes from a cache) and returns the song as a 48 kHz stereo clip with its event tracks.</summary>
    public static AudioClip Load(string path) => Load(path, DefaultCacheFolder);

    /// <summary>As <see cref="Load(string)"/>, with the disk cache in <paramref name="cacheFolder"/> (null for none).</summary>
    public static AudioClip Load(string path, string? cacheFolder) => Load(path, cacheFolder, null);

    /// <summary>
    /// As <see cref="Load(string, string)"/>; <paramref name="progress"/> hears the share done (0..1) while
    /// the song is synthesised, on the calling thread (a song served from a cache reports nothing), and
    /// <paramref name="cancel"/> stops the synthesis (<see cref="OperationCanceledException"/>; nothing is cached).
    /// </summary>
    public static AudioClip Load(string path, string? cacheFolder, Action<double>? progress, CancellationToken cancel = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        byte[] bytes;
        try
        {
            bytes = Data.InputFile.ReadBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The reader's message names the file already.
            throw new AudioFormatException($"cannot read the song: {ex.Message}", ex);
        }

        var song = Song.Parse(Encoding.UTF8.GetString(bytes), path);
        return ToClip(song, Key(bytes), cacheFolder, WavFile.ClipName(path), progress, cancel: cancel);
    }

    /// <summary>
    /// The song of <paramref name="path"/> rendered at <paramref name="tempo"/> of its tempo (pitch kept), as a clip
    /// whose <see cref="AudioClip.Tempo"/> maps its time back to the score. Cached like a normal render,
    /// under a key of its own; tempo 1 is the normal render.
    /// </summary>
    public static AudioClip LoadAtTempo(string path, double tempo, string? cacheFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (tempo == 1)
        {
            return Load(path, cacheFolder);
        }

        byte[] bytes;
        try
        {
            bytes = Data.InputFile.ReadBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new AudioFormatException($"cannot read the song: {ex.Message}", ex);
        }

        var song = Song.Parse(Encoding.UTF8.GetString(bytes), path);
        string key = TempoKey(bytes, tempo);
        return ToClip(song.AtTempo(tempo), key, cacheFolder, WavFile.ClipName(path), null, tempo);
    }

    /// <summary>Renders a song given in code (no disk cache).</summary>
    public static AudioClip Load(Song song, string? clipName = null)
    {
        ArgumentNullException.ThrowIfNull(song);
        return ToClip(song, null, null, clipName ?? song.Name, null);
    }

    static AudioClip ToClip(Song song, string? key, string? cacheFolder, string name, Action<double>? progress, double tempo = 1, CancellationToken cancel = default)
    {
        int frames = (int)Math.Ceiling(song.LengthSeconds * SongSynth.Rate);
        var held = key is null ? default : FromMemory(key);
        if (held.IsEmpty && key is not null && cacheFolder is not null)
        {
            held = FromDisk(cacheFolder, key, frames * 2);
            if (!held.IsEmpty)
            {
                ToMemory(key, held);
            }
        }

        if (held.Streamed is { } streamed)
        {
            return WithEvents(AudioClip.FromStreamedPcm16(name, streamed, 2, SongSynth.Rate, tempo), song);
        }

        var samples = held.Whole;
        if (samples is null)
        {
            samples = SongSynth.Render(song, progress, cancel);
            Interlocked.Increment(ref renders);
            if (key is not null)
            {
                RendersByContent.AddOrUpdate(key, 1, static (_, n) => n + 1);
                ToMemory(key, new SongSamples(samples, null));
                if (cacheFolder is not null)
                {
                    SongDiskCache.TryWrite(cacheFolder, key, samples);
                }
            }
        }

        return WithEvents(AudioClip.FromPcm16(name, samples, 2, SongSynth.Rate, tempo), song);
    }

    static AudioClip WithEvents(AudioClip clip, Song song)
    {
        foreach (var (track, times) in song.Events)
        {
            clip.SetEventTrack(new EventTrack(track, times));
        }

        return clip;
    }

    // A song no longer than what a stream keeps would cost as much streamed as held: it is read whole.
    static SongSamples FromDisk(string folder, string key, int samples) =>
        samples > StreamedPcm16.ChunkSamples * StreamedPcm16.KeptChunks
            ? new SongSamples(null, SongDiskCache.TryOpen(folder, key, samples))
            : new SongSamples(SongDiskCache.TryRead(folder, key, samples), null);

    // Clips share the cached array (or stream): a clip turns into floats of its own before anything is written into it.
    static SongSamples FromMemory(string key)
    {
        lock (Gate)
        {
            for (var node = Memory.First; node is not null; node = node.Next)
            {
                if (node.Value.Key == key)
                {
                    Memory.Remove(node);
                    Memory.AddFirst(node);
                    return node.Value.Samples;
                }
            }
        }

        return default;
    }

    static void ToMemory(string key, SongSamples samples)
    {
        lock (Gate)
        {
            Memory.AddFirst((key, samples));
            while (Memory.Count > MemoryCacheSize)
            {
                Memory.RemoveLast();
            }
        }
    }

    /// <summary>Empties the in-memory cache (tests, or to free memory after a level).</summary>
    public static void ClearMemoryCache()
    {
        lock (Gate)
        {
            Memory.Clear();
        }
    }

    /// <summary>A song's samples as the caches keep them: held whole, or streamed from the disk cache.</summary>
    readonly record struct SongSamples(short[]? Whole, StreamedPcm16? Streamed)
    {
        public bool IsEmpty => Whole is null && Streamed is null;
    }

    /// <summary>A render at another tempo is another sound: its own key, in memory and on disk.</summary>
    static string TempoKey(byte[] content, double tempo) => Key(content, BitConverter.GetBytes(tempo));

    /// <summary>
    /// The hash of the song's bytes, then <paramref name="extra"/>'s, then the renderer's version, taken in turn:
    /// the same key as hashing them joined in one array (the cached renders' names), without copying a song to join them.
    /// </summary>
    static string Key(ReadOnlySpan<byte> content, ReadOnlySpan<byte> extra = default)
    {
        // Not a cryptographic hash: the key only tells songs apart in our own cache, and a tampered
        // cache can do no more than the song files beside the game can.
        var hash = new XxHash128();
        hash.Append(content);
        hash.Append(extra);
        hash.Append(BitConverter.GetBytes(RendererVersion));
        return Convert.ToHexStringLower(hash.GetCurrentHash());
    }

    /// <summary>
    /// TIDEWIRE_SONG_CACHE when it is set ("" or "off": no disk cache), else the songs folder in the
    /// running engine's cache folder (none without an engine or when its backend keeps no cache).
    /// </summary>
    static string? CacheFolderNow()
    {
        if (Environment.GetEnvironmentVariable("TIDEWIRE_SONG_CACHE") is { } env)
        {
            return env is "" or "off" ? null : env;
        }

        return Engine.Current?.Backend.CacheFolder is { } root ? UserCacheFolder.Songs(root) : null;
    }
}
