namespace Tidewire.Platform.Audio.Decoding;

/// <summary>
/// Decodes a player's sound file, chosen by its suffix, into memory. Whatever is wrong with the file
/// (unknown kind, cut short, an encoding we do not read, far too long) comes out as one
/// <see cref="AudioFormatException"/> line that names the file: these are files from anywhere.
/// </summary>
public static class AudioFileDecoder
{
    /// <summary>Files larger than this are refused before they are read.</summary>
    public const long MaxFileBytes = 1L << 30;

    /// <summary>Sounds longer than this are refused: a level is a song, not an album.</summary>
    public static readonly TimeSpan MaxDuration = TimeSpan.FromMinutes(20);

    static readonly string[] Known = [".wav", ".ogg", ".flac", ".mp3"];

    public static IReadOnlyList<string> Extensions => Known;

    /// <summary>True when the file's suffix is one <see cref="Decode"/> reads.</summary>
    public static bool CanDecode(string path) => Known.Contains(Path.GetExtension(path), StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Reads the whole file at <paramref name="path"/>; <paramref name="progress"/> hears the share read (0..1)
    /// now and then on the calling thread, and <paramref name="cancel"/> stops it between blocks.
    /// </summary>
    public static DecodedAudio Decode(string path, IProgress<double>? progress = null, CancellationToken cancel = default)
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
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new AudioFormatException($"{path}: cannot read the file: {ex.Message}", ex);
        }

        using (stream)
        {
            if (stream.Length > MaxFileBytes)
            {
                throw new AudioFormatException($"{path}: the file is {stream.Length / (1 << 20)} MB; files up to {MaxFileBytes / (1 << 20)} MB are read");
            }

            if (stream.Length == 0)
            {
                throw new AudioFormatException($"{path}: the file is empty");
            }

            var limits = new DecodeLimits(path, MaxDuration, progress, cancel);
            limits.Step(0);
            DecodedAudio audio;
            try
            {
                // What the file holds, when its opening says so, rather than what it is named.
                audio = (AudioSniff.Kind(stream) ?? ext) switch
                {
                    ".wav" => WavDecoding.Decode(stream, limits),
                    ".ogg" => OggDecoding.Decode(stream, limits),
                    ".flac" => FlacDecoding.Decode(stream, limits),
                    _ => Mp3Decoding.Decode(stream, limits),
                };
            }
            catch (IOException ex)
            {
                throw new AudioFormatException($"{path}: cannot read the file: {ex.Message}", ex);
            }

            if (audio.Frames == 0)
            {
                throw new AudioFormatException($"{path}: the file holds no sound");
            }

            limits.CheckLength(audio.Frames, audio.SampleRate);
            progress?.Report(1);
            return audio;
        }
    }
}
