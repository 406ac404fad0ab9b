/*
 * Turns a seekable WAV stream into a DecodedAudio. Decode checks the RIFF header and walks the
 * chunks, keeping the format fields until it meets the data chunk, then hands the stream, standing
 * at the first sample byte, to Samples. Samples loops over blocks: Fill reads bytes, Convert makes
 * floats of them, and a SampleSink collects these and builds the result. The format chunk has to
 * come before the data chunk, and the first data chunk ends the walk. Input that can't be used
 * ends in the exception made by limits.Bad.
 */
using System.Buffers.Binary;

namespace Tidewire.Platform.Audio.Decoding;

/// <summary>
/// WAV (8/16/24/32-bit PCM, 32-bit float), read a block at a time: the chunk headers first, the length
/// the data chunk declares checked (against the file and the longest sound) before any sound is read,
/// then the samples straight into the sink, never the whole file at once.
/// </summary>
static class WavDecoding
{
    const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;
    const int Block = 1 << 16;

    public static DecodedAudio Decode(Stream stream, DecodeLimits limits)
    {
        Span<byte> head = stackalloc byte[12];
        if (Fill(stream, head) < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..].SequenceEqual("WAVE"u8))
        {
            throw limits.Bad("not a RIFF WAVE file");
        }

        ushort format = 0, channels = 0, bits = 0;
        int rate = 0;
        bool haveFormat = false;
        // Both buffers are taken once, outside the loop, because stackalloc memory is only given
        // back when the method returns.
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[26];
        // Fewer than 8 bytes left can't hold another chunk header, so the walk ends there and
        // falls through to the throw below.
        while (Fill(stream, chunk) == 8)
        {
            limits.Check();
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            long available = stream.Length - stream.Position;
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || size > available)
                {
                    throw limits.Bad("the format chunk is cut short");
                }

                // 26 bytes reach just past the two-byte code at offset 24, the last field used
                // here; a plain 16-byte chunk fills only the start.
                int got = Fill(stream, fmt[..(int)Math.Min(size, 26)]);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format == FormatExtensible)
                {
                    if (got < 26)
                    {
                        throw limits.Bad("the extensible format chunk is cut short");
                    }

                    // In the extensible layout the real format code is the first two bytes of the
                    // sub-format GUID, at offset 24.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }

                haveFormat = true;
                // Skips what was not read, plus the pad byte that follows an odd-sized chunk: size
                // 40 with 26 read moves on 14, size 17 with 17 read moves on 1.
                stream.Seek(size - got + (size & 1), SeekOrigin.Current);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    throw limits.Bad("the data chunk comes before the format chunk");
                }

                // Some writers leave the size at 0 or too large when streaming; take what is there.
                long length = Math.Min(size == 0 ? available : size, available);
                return Samples(stream, length, format, channels, rate, bits, limits);
            }
            else
            {
                if (size > available)
                {
                    break;
                }

                stream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }

        throw limits.Bad(haveFormat ? "no data chunk" : "no format chunk");
    }

    static DecodedAudio Samples(Stream stream, long length, ushort format, ushort channels, int rate, ushort bits, DecodeLimits limits)
    {
        AudioFileDecoder.CheckShape(channels, rate, limits);
        bool isFloat = format == FormatFloat;
        if (!(format == FormatPcm && bits is 8 or 16 or 24 or 32) && !(isFloat && bits == 32))
        {
            throw limits.Bad($"format {format} with {bits} bits per sample is not supported (8/16/24/32-bit PCM or 32-bit float)");
        }

        int bytesPerSample = bits / 8;
        int frameBytes = bytesPerSample * channels;
        // Integer division drops a trailing partial frame: 10 bytes of 4-byte frames give 2
        // frames, and only 8 bytes are read.
        long frames = length / frameBytes;
        limits.CheckLength(frames, rate);
        var sink = new SampleSink(channels, rate, limits, frames);
        // Rounded down to whole frames so that no frame straddles two blocks: 6-byte frames give
        // 10922 * 6 = 65532 bytes.
        var bytes = new byte[Block / frameBytes * frameBytes];
        var samples = new float[bytes.Length / bytesPerSample];
        long left = frames * frameBytes;
        while (left > 0)
        {
            int want = (int)Math.Min(bytes.Length, left);
            int got = Fill(stream, bytes.AsSpan(0, want));
            int whole = got / frameBytes * frameBytes;
            int n = whole / bytesPerSample;
            Convert(bytes.AsSpan(0, whole), samples.AsSpan(0, n), bits, isFloat);
            sink.Add(samples.AsSpan(0, n));
            left -= got;
            // Fill comes back short only at the end of the stream. The whole frames it got are
            // already in the sink, which then returns a shorter array.
            if (got < want)
            {
                break;
            }

            limits.Step(stream.Position / (double)stream.Length);
        }

        return sink.ToAudio();
    }

    /// <summary>PCM or float samples of <paramref name="bits"/> bits, little-endian, as floats; also for the game's own WAV reader.</summary>
    internal static void Convert(ReadOnlySpan<byte> data, Span<float> samples, int bits, bool isFloat)
    {
        int size = bits / 8;
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * size, size);
            // Each integer width is divided by half its range, so samples lie from -1 to just
            // under 1. 8-bit data is unsigned with silence at 128. For 24 bits, shifting up and
            // back down by 8 copies the sign bit into the top byte: FF FF FF becomes -1, not
            // 16777215.
            samples[i] = bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ when isFloat => Clean(BinaryPrimitives.ReadSingleLittleEndian(s)),
                _ => (float)(BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0),
            };
        }
    }

    // A NaN, an infinity or a huge value in a float file would poison every sum made of the sound.
    static float Clean(float x) => float.IsFinite(x) ? Math.Clamp(x, -16f, 16f) : 0f;

    /// <summary>
    /// Stream.Read may return less than asked for before the end, so this repeats until the buffer
    /// is full or a read gives 0; callers compare the total to detect a cut-off file.
    /// </summary>
    static int Fill(Stream stream, Span<byte> buffer)
    {
        int total = 0;
        while (total < buffer.Length)
        {
            int read = stream.Read(buffer[total..]);
            if (read == 0)
            {
                break;
            }

            total += read;
        }

        return total;
    }
}
