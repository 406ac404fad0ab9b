using Tidewire.Platform.Storage;

namespace Tidewire.Platform.Audio.Decoding;

/// <summary>
/// Decodes a player's sound file into memory. Whatever is wrong with the file (unknown kind, cut
/// short, an encoding we do not read, far too long, damaged so a decoder would spin or swell) comes
/// out as one <see cref="AudioFormatException"/> line that names the file: these are files from anywhere.
/// </summary>
/// <remarks>
/// The sound comes out with at most two channels and at most the game's own rate (more is mixed down
/// and resampled as it is decoded, and <see cref="DecodedAudio.Note"/> says so), so what is held is
/// bounded by the song's length, not by what the file claims. Each decoder runs on a worker of its
/// own with a budget set by the file's real size; a decoder that overruns it is told to stop and, if
/// it does not, left behind while the file is refused.
/// </remarks>
public static class AudioFileDecoder
{
    /// <summary>Files larger than this are refused before they are read.</summary>
    public const long MaxFileBytes = 1L << 30;

    /// <summary>The slowest rate read: below it there is no music to find beats in.</summary>
    public const int MinSampleRate = 8000;

    /// <summary>The fastest rate read (resampled to the game's rate as it is decoded).</summary>
    public const int MaxSampleRate = 384000;

    /// <summary>The most channels read (mixed down to two as they are decoded).</summary>
    public const int MaxChannels = 8;

    /// <summary>Sounds longer than this are refused: a level is a song, not an album.</summary>
    public static readonly TimeSpan MaxDuration = TimeSpan.FromMinutes(20);

    /// <summary>How long a decoder told to stop is waited for before it is left behind.</summary>
    static readonly TimeSpan StopGrace = TimeSpan.FromSeconds(2);

    static readonly string[] Known = [".wav", ".ogg", ".flac", ".mp3"];

    public static IReadOnlyList<string> Extensions => Known;

    /// <summary>True when the file's suffix is one <see cref="Decode(string, IProgress{double}?, CancellationToken)"/> reads.</summary>
    public static bool CanDecode(string path) => Known.Contains(Path.GetExtension(path), StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Reads the whole file at <paramref name="path"/>; <paramref name="progress"/> hears the share read (0..1)
    /// now and then on the calling thread, and <paramref name="cancel"/> stops it between blocks.
    /// </summary>
    public static DecodedAudio Decode(string path, IProgress<double>? progress = null, CancellationToken cancel = default) =>
        Decode(path, null, progress, cancel);

    /// <summary>As <see cref="Decode(string, IProgress{double}?, CancellationToken)"/>, with the time budget given instead of set by the file's size.</summary>
    internal static DecodedAudio Decode(string path, TimeSpan? timeBudget, IProgress<double>? progress, CancellationToken cancel)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string ext = Path.GetExtension(path).ToLowerInvariant();
        if (!Known.Contains(ext))
        {
            throw new AudioFormatException($"{path}: not a sound file we can read (use {string.Join(", ", Known)})");
        }

        FileStream stream;
        try
        {
            stream = BoundedFile.OpenRead(path, long.MaxValue, FileShare.Read, 1 << 16);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new AudioFormatException($"{path}: cannot read the file: {ex.Message}", ex);
        }

        using (stream)
        {
            long length = stream.Length;
            if (length > MaxFileBytes)
            {
                throw new AudioFormatException($"{path}: the file is {length / (1 << 20)} MB; files up to {MaxFileBytes / (1 << 20)} MB are read");
            }

            if (length == 0)
            {
                throw new AudioFormatException($"{path}: the file is empty");
            }

            var limits = new DecodeLimits(path, length, MaxDuration, cancel, timeBudget);
            var limited = new LimitedStream(stream, limits);
            var decoder = DecoderFor(limited, ext);
            progress?.Report(0);
            var audio = OnWorker(() => decoder(limited, limits), limits, progress);
            if (audio.Frames == 0)
            {
                throw new AudioFormatException($"{path}: the file holds no sound");
            }

            limits.CheckLength(audio.Frames, audio.SampleRate);
            progress?.Report(1);
            return audio;
        }
    }

    /// <summary>Refuses channel counts and rates the game does not play, before anything is allocated for them.</summary>
    internal static void CheckShape(int channels, int rate, DecodeLimits limits)
    {
        if (channels is < 1 or > MaxChannels)
        {
            throw limits.Bad($"{channels} channels are not supported (1 to {MaxChannels})");
        }

        if (rate is < MinSampleRate or > MaxSampleRate)
        {
            throw limits.Bad($"a sample rate of {rate} Hz is not supported ({MinSampleRate} to {MaxSampleRate} Hz)");
        }
    }

    /// <summary>
    /// The decoder for what the file holds: a WAV, Ogg or FLAC file is known by its first bytes whatever
    /// its name says (a WAV named .mp3 would send the mp3 decoder hunting for frames); anything else by its suffix.
    /// </summary>
    static Func<Stream, DecodeLimits, DecodedAudio> DecoderFor(Stream stream, string ext) =>
        (AudioSniff.Kind(stream) ?? ext) switch
        {
            ".wav" => WavDecoding.Decode,
            ".ogg" => OggDecoding.Decode,
            ".flac" => FlacDecoding.Decode,
            _ => Mp3Decoding.Decode,
        };

    /// <summary>
    /// Runs <paramref name="decode"/> on a worker while this thread reports its progress and watches the
    /// budget and <see cref="DecodeLimits.Cancel"/>. A decoder that overruns is told to stop; one that does
    /// not stop (a library looping without reading) is left behind, and the file refused.
    /// </summary>
    internal static DecodedAudio OnWorker(Func<DecodedAudio> decode, DecodeLimits limits, IProgress<double>? progress)
    {
        var work = Task.Factory.StartNew(decode, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        double reported = 0;
        while (!Ended(work, TimeSpan.FromMilliseconds(50)))
        {
            double share = limits.Share;
            if (share > reported)
            {
                reported = share;
                progress?.Report(share);
            }

            if (limits.Cancel.IsCancellationRequested || limits.OverTime)
            {
                limits.Stop();
                if (!Ended(work, StopGrace))
                {
                    _ = work.ContinueWith(t => t.Exception, TaskScheduler.Default);
                    limits.Cancel.ThrowIfCancellationRequested();
                    throw limits.TooSlow();
                }
            }
        }

        try
        {
            return work.GetAwaiter().GetResult();
        }
        catch (IOException ex)
        {
            throw new AudioFormatException($"{limits.Name}: cannot read the file: {ex.Message}", ex);
        }
        catch (OutOfMemoryException ex)
        {
            throw new AudioFormatException($"{limits.Name}: the sound is too large to hold in memory", ex);
        }
    }

    /// <summary>True once <paramref name="work"/> has ended, well or not, within <paramref name="wait"/>.</summary>
    static bool Ended(Task work, TimeSpan wait) => ((IAsyncResult)work).AsyncWaitHandle.WaitOne(wait) || work.IsCompleted;
}
