/*
 * Turns WAV bytes into an AudioClip and an AudioClip back into WAV bytes. Load reads the file and
 * hands it to Decode, which walks the chunks until it meets the sample data; Build then checks the
 * format fields and converts the samples to floats. Write goes the other way with a fixed 44-byte
 * header followed by the body, and Save points it at a file. No state is kept between calls, and
 * malformed or unsupported input is reported as an AudioFormatException that starts with the
 * clip's name.
 */
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Tidewire.Platform.Audio;

/// <summary>Sample encodings a WAV file can hold.</summary>
public enum WavSampleFormat
{
    Pcm8,
    Pcm16,
    Pcm24,
    Pcm32,
    [SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "The WAV format's own name for 32-bit IEEE float samples, beside Pcm8..Pcm32.")]
    Float32,
}

/// <summary>Reads and writes RIFF WAVE files: 8/16/24/32-bit integer PCM and 32-bit float.</summary>
public static class WavFile
{
    const ushort FormatPcm = 1;
    const ushort FormatFloat = 3;
    const ushort FormatExtensible = 0xFFFE;

    /// <summary>
    /// Read and access errors are rethrown as AudioFormatException with the cause kept inside, so a
    /// caller can handle an unreadable file and a malformed one alike.
    /// </summary>
    public static AudioClip Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = Storage.BoundedFile.ReadAllBytes(path, Decoding.AudioFileDecoder.MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new AudioFormatException($"{path}: cannot read the file: {ex.Message}", ex);
        }

        return Decode(bytes, path);
    }

    /// <summary>Decodes a whole WAV file; <paramref name="name"/> names the clip and any error.</summary>
    public static AudioClip Decode(ReadOnlySpan<byte> file, string name)
    {
        // The RIFF size in bytes 4 to 7 is not consulted; the length of the span bounds the
        // parsing instead.
        if (file.Length < 12 || !Is(file, 0, "RIFF") || !Is(file, 8, "WAVE"))
        {
            throw Bad(name, "not a RIFF WAVE file");
        }

        int pos = 12;
        ushort format = 0, channels = 0, bits = 0;
        int rate = 0;
        bool haveFormat = false;
        while (pos + 8 <= file.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file[(pos + 4)..]);
            int body = pos + 8;
            // Held as a long so that comparing it with the unsigned size widens both, and a size
            // above int.MaxValue still compares correctly.
            long available = file.Length - body;
            if (Is(file, pos, "fmt "))
            {
                // This must come before the slice: once size is known to fit in the file, the cast
                // to int cannot overflow.
                if (size < 16 || size > available)
                {
                    throw Bad(name, "the format chunk is cut short");
                }

                var f = file.Slice(body, (int)size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    if (size < 26)
                    {
                        throw Bad(name, "the extensible format chunk is cut short");
                    }

                    // An extensible header keeps the real format tag in the first two bytes of its
                    // sub-format, at offset 24, hence the minimum of 26 bytes above.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }

                haveFormat = true;
            }
            else if (Is(file, pos, "data"))
            {
                // Build runs as soon as the data chunk is found, so the format must already be
                // known. Chunks after the data are not read.
                if (!haveFormat)
                {
                    throw Bad(name, "the data chunk comes before the format chunk");
                }

                // Some writers leave the size at 0 or too large when streaming; take what is there.
                int length = (int)Math.Min(size == 0 ? available : size, available);
                return Build(name, file.Slice(body, length), format, channels, rate, bits);
            }

            // Chunks are padded to an even length, so a 5-byte chunk advances 6. If the file ends
            // right after those 5 bytes, the minimum stops pos at the end of the file instead of
            // one past it.
            pos = body + (int)Math.Min(size + (size & 1), (uint)Math.Max(0, available));
            if (size > available)
            {
                break;
            }
        }

        throw Bad(name, haveFormat ? "no data chunk" : "no format chunk");
    }

    static AudioClip Build(string name, ReadOnlySpan<byte> data, ushort format, ushort channels, int rate, ushort bits)
    {
        if (channels is < 1 or > 8)
        {
            throw Bad(name, $"{channels} channels are not supported");
        }

        if (rate is < 1000 or > 384000)
        {
            throw Bad(name, $"a sample rate of {rate} Hz is not supported");
        }

        bool isFloat = format == FormatFloat;
        // Passing this check also guarantees that bits is at least 8, so frameBytes below is never
        // zero.
        if (!(format == FormatPcm && bits is 8 or 16 or 24 or 32) && !(isFloat && bits == 32))
        {
            throw Bad(name, $"format {format} with {bits} bits per sample is not supported (8/16/24/32-bit PCM or 32-bit float)");
        }

        int bytesPerSample = bits / 8;
        int frameBytes = bytesPerSample * channels;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo, at 4 bytes a
        // frame, give 2 frames.
        int frames = data.Length / frameBytes;
        var samples = new float[frames * channels];
        Decoding.WavDecoding.Convert(data, samples, bits, isFloat);

        return new AudioClip(ClipName(name), samples, channels, rate);
    }

    /// <summary>
    /// Math.Clamp lets NaN through, so it has to be replaced before clamping. Infinities become
    /// silence too, not full scale.
    /// </summary>
    static float Clean(float x) => float.IsFinite(x) ? x : 0f;

    /// <summary>Writes <paramref name="clip"/> as a WAV file.</summary>
    public static void Write(Stream stream, AudioClip clip, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(clip);
        int bits = format switch
        {
            WavSampleFormat.Pcm8 => 8,
            WavSampleFormat.Pcm16 => 16,
            WavSampleFormat.Pcm24 => 24,
            _ => 32,
        };
        int bytesPerSample = bits / 8;
        long length = clip.SampleCount;
        // A clip whose body would exceed int.MaxValue bytes throws OverflowException here, before
        // anything reaches the stream.
        int dataBytes = checked((int)length * bytesPerSample);
        var header = new byte[44];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(header, 0);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(header, 8);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(20), format == WavSampleFormat.Float32 ? FormatFloat : FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(22), (ushort)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), clip.Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), clip.Frequency * clip.Channels * bytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(32), (ushort)(clip.Channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(34), (ushort)bits);
        Encoding.ASCII.GetBytes("data").CopyTo(header, 36);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), dataBytes);
        stream.Write(header);

        var body = new byte[dataBytes];
        for (int i = 0; i < length; i++)
        {
            // The clamp applies to Float32 as well, so peaks beyond full scale are cut in that
            // format too.
            float x = Math.Clamp(Clean(clip[i]), -1f, 1f);
            var s = body.AsSpan(i * bytesPerSample, bytesPerSample);
            switch (format)
            {
                case WavSampleFormat.Pcm8:
                    // 8-bit WAV samples are unsigned with silence at 128: -1 gives 0, 0 gives 128,
                    // and 1 gives 256, which is clamped to 255.
                    s[0] = (byte)Math.Clamp((int)MathF.Round((x * 128f) + 128f), 0, 255);
                    break;
                case WavSampleFormat.Pcm16:
                    // The positive side has one step fewer: 1 scales to 32768 and is clamped to
                    // 32767, while -1 fits exactly.
                    BinaryPrimitives.WriteInt16LittleEndian(s, (short)Math.Clamp((int)MathF.Round(x * 32768f), short.MinValue, short.MaxValue));
                    break;
                case WavSampleFormat.Pcm24:
                    int v = Math.Clamp((int)Math.Round(x * 8388608.0), -8388608, 8388607);
                    s[0] = (byte)v;
                    s[1] = (byte)(v >> 8);
                    s[2] = (byte)(v >> 16);
                    break;
                case WavSampleFormat.Pcm32:
                    // Scaled and clamped as a double, because a float cannot hold int.MaxValue
                    // exactly; clamping precedes the cast so that 1 does not overflow.
                    BinaryPrimitives.WriteInt32LittleEndian(s, (int)Math.Clamp(Math.Round(x * 2147483648.0), int.MinValue, int.MaxValue));
                    break;
                default:
                    BinaryPrimitives.WriteSingleLittleEndian(s, x);
                    break;
            }
        }

        stream.Write(body);
    }

    /// <summary>
    /// An existing file at the path is overwritten. Unlike Load, I/O errors reach the caller
    /// unwrapped.
    /// </summary>
    public static void Save(string path, AudioClip clip, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        using var f = File.Create(path);
        Write(f, clip, format);
    }

    /// <summary>
    /// The tag must have four characters, and case and spaces count, as in "fmt ". Too few bytes
    /// left gives false, not an exception.
    /// </summary>
    static bool Is(ReadOnlySpan<byte> file, int at, string tag) =>
        at + 4 <= file.Length && file[at] == tag[0] && file[at + 1] == tag[1] && file[at + 2] == tag[2] && file[at + 3] == tag[3];

    static AudioFormatException Bad(string name, string why) => new($"{name}: {why}");

    /// <summary>
    /// Removes the folder and at most one known suffix, ignoring case: "music/Theme.WAV" becomes
    /// "Theme" and "a.ogg.wav" becomes "a.ogg". Any other extension stays.
    /// </summary>
    internal static string ClipName(string path)
    {
        string file = Path.GetFileName(path);
        foreach (string suffix in new[] { ".song.json", ".wav", ".ogg" })
        {
            if (file.EndsWith(suffix, StringComparison.OrdinalIgnoreCase))
            {
                return file[..^suffix.Length];
            }
        }

        return file;
    }
}
