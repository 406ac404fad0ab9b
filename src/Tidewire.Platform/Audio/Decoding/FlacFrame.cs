/*
 * Turns one frame of a FLAC byte array into interleaved floats. Decode parses the header with
 * TryHeader, has FlacSubframe fill one scratch array a channel, checks the CRC-16, then undoes the
 * stereo coding and scales. FlacDecoding searches with HeaderChecks first, which runs the same
 * TryHeader without stream info, so a position it accepts passes again in Decode. Scratch and
 * output belong to the caller and are overwritten by the next frame, so the samples must be taken
 * before the next call.
 */
namespace Tidewire.Platform.Audio.Decoding;

/// <summary>One FLAC frame: its header, one subframe a channel, the stereo decorrelation, the CRC-16.</summary>
static class FlacFrame
{
    /// <summary>
    /// Indexed by the header's three-bit depth code. TryHeader refuses code 3 and takes the depth
    /// for code 0 from the stream info, so neither zero is used as a depth.
    /// </summary>
    static readonly int[] BitsByCode = [0, 8, 12, 0, 16, 20, 24, 32];

    readonly record struct Header(int BlockSize, int Assignment, int Bits, int Length);

    /// <summary>True when a frame header starts at <paramref name="at"/> and its CRC-8 matches.</summary>
    public static bool HeaderChecks(byte[] data, int at) => TryHeader(data, at, null) is not null;

    /// <summary>
    /// Decodes the frame at <paramref name="at"/> into <paramref name="output"/> (interleaved floats); returns its
    /// length in bytes. <paramref name="scratch"/> holds a channel's samples each (65,536 of them), kept from frame to frame.
    /// </summary>
    public static int Decode(byte[] data, int at, FlacStreamInfo info, float[] output, long[][] scratch, out int samples, DecodeLimits limits)
    {
        var h = TryHeader(data, at, info) ?? throw limits.Bad($"a damaged frame header at byte {at}");
        int channels = h.Assignment < 8 ? h.Assignment + 1 : 2;
        if (channels != info.Channels)
        {
            throw limits.Bad($"a frame at byte {at} has {channels} channels where the stream has {info.Channels}");
        }

        // A 16-bit block size field of 0xFFFF gives 65,536 samples, which exactly fills the
        // caller's block of 65,536 a channel.
        if (h.BlockSize * channels > output.Length)
        {
            throw limits.Bad($"a frame at byte {at} holds {h.BlockSize} samples, more than FLAC allows");
        }

        var r = new FlacBitReader(data, at + h.Length);
        var ch = scratch;
        for (int c = 0; c < channels; c++)
        {
            // The side channel of the stereo modes carries one bit more.
            bool side = (h.Assignment == 8 && c == 1) || (h.Assignment == 9 && c == 0) || (h.Assignment == 10 && c == 1);
            Array.Clear(ch[c], 0, h.BlockSize);
            FlacSubframe.Decode(r, h.BlockSize, h.Bits + (side ? 1 : 0), ch[c], limits);
        }

        r.AlignToByte();
        int end = r.BytePosition;
        if (end + 2 > data.Length)
        {
            throw new EndOfStreamException();
        }

        int crc = (data[end] << 8) | data[end + 1];
        // The sum runs from the sync code through the padding bits that AlignToByte stepped over,
        // so it can only be taken once every subframe is read.
        if (Crc16(data, at, end) != crc)
        {
            throw limits.Bad($"a damaged frame at byte {at} (its CRC-16 does not match)");
        }

        Decorrelate(ch, h.Assignment, h.BlockSize);
        // At 16 bits this is 1/32768, so -32768 becomes -1. The shift is done on a long because at
        // 32 bits an int would turn negative.
        float scale = 1f / (1L << (h.Bits - 1));
        for (int i = 0, o = 0; i < h.BlockSize; i++)
        {
            for (int c = 0; c < channels; c++, o++)
            {
                output[o] = ch[c][i] * scale;
            }
        }

        samples = h.BlockSize;
        return end + 2 - at;
    }

    static void Decorrelate(long[][] ch, int assignment, int n)
    {
        switch (assignment)
        {
            case 8: // left, side
                for (int i = 0; i < n; i++)
                {
                    ch[1][i] = ch[0][i] - ch[1][i];
                }

                break;
            case 9: // side, right
                for (int i = 0; i < n; i++)
                {
                    ch[0][i] += ch[1][i];
                }

                break;
            case 10: // mid, side
                for (int i = 0; i < n; i++)
                {
                    long side = ch[1][i];
                    // Mid was stored as (left + right) >> 1, which loses the lowest bit; the sum
                    // and the difference have the same parity, so side gives it back. Left 5 and
                    // right 2 are stored as mid 3 and side 3: mid becomes 7, then (7 + 3) >> 1 is
                    // 5 and (7 - 3) >> 1 is 2.
                    long mid = (ch[0][i] << 1) | (side & 1);
                    ch[0][i] = (mid + side) >> 1;
                    ch[1][i] = (mid - side) >> 1;
                }

                break;
            default:
                break;
        }
    }

    static Header? TryHeader(byte[] data, int at, FlacStreamInfo? info)
    {
        if (at + 4 > data.Length || data[at] != 0xFF || (data[at + 1] & 0xFE) != 0xF8)
        {
            return null;
        }

        int blockCode = data[at + 2] >> 4, rateCode = data[at + 2] & 15;
        int assignment = data[at + 3] >> 4, bitsCode = (data[at + 3] >> 1) & 7;
        if (blockCode == 0 || rateCode == 15 || assignment > 10 || bitsCode == 3 || (data[at + 3] & 1) != 0)
        {
            return null;
        }

        int p = at + 4;
        // The frame or sample number, UTF-8 style: a lead byte says how many continuation bytes follow.
        if (p >= data.Length)
        {
            return null;
        }

        int lead = data[p++];
        // A byte from 0x80 to 0xBF can only continue a number, not lead one, so it gives -1 and
        // the header is refused.
        int more = lead < 0x80 ? 0 : lead >= 0xFE ? 6 : lead >= 0xFC ? 5 : lead >= 0xF8 ? 4 : lead >= 0xF0 ? 3 : lead >= 0xE0 ? 2 : lead >= 0xC0 ? 1 : -1;
        if (more < 0 || p + more > data.Length)
        {
            return null;
        }

        for (int i = 0; i < more; i++)
        {
            if ((data[p++] & 0xC0) != 0x80)
            {
                return null;
            }
        }

        // Code 5 gives 576 << 3 = 4608 and code 12 gives 256 << 4 = 4096. Codes 6 and 7 read the
        // size less one from the bytes after the number, moving p on.
        int blockSize = blockCode switch
        {
            1 => 192,
            <= 5 => 576 << (blockCode - 2),
            6 => p < data.Length ? data[p++] + 1 : -1,
            7 => p + 1 < data.Length ? ((data[p++] << 8) | data[p++]) + 1 : -1,
            _ => 256 << (blockCode - 8),
        };
        if (blockSize < 1)
        {
            return null;
        }

        // The rate bytes are skipped unread, as the stream info's rate is used, but p must pass
        // them to land on the CRC-8 byte. Running past the end is caught by the next check.
        if (rateCode == 12)
        {
            p += 1;
        }
        else if (rateCode is 13 or 14)
        {
            p += 2;
        }

        if (p >= data.Length || Crc8(data, at, p) != data[p])
        {
            return null;
        }

        // Without stream info the 16 only fills the field: HeaderChecks asks whether there is a
        // header and drops its values.
        int bits = bitsCode == 0 ? info?.BitsPerSample ?? 16 : BitsByCode[bitsCode];
        return new Header(blockSize, assignment, bits, p + 1 - at);
    }

    static int Crc8(byte[] data, int from, int to)
    {
        int crc = 0;
        for (int i = from; i < to; i++)
        {
            crc ^= data[i];
            for (int b = 0; b < 8; b++)
            {
                crc = (crc & 0x80) != 0 ? ((crc << 1) ^ 0x07) & 0xFF : (crc << 1) & 0xFF;
            }
        }

        return crc;
    }

    static readonly ushort[] Crc16Table = MakeCrc16Table();

    static ushort[] MakeCrc16Table()
    {
        var table = new ushort[256];
        for (int i = 0; i < 256; i++)
        {
            int crc = i << 8;
            for (int b = 0; b < 8; b++)
            {
                crc = (crc & 0x8000) != 0 ? (crc << 1) ^ 0x8005 : crc << 1;
            }

            table[i] = (ushort)crc;
        }

        return table;
    }

    static int Crc16(byte[] data, int from, int to)
    {
        int crc = 0;
        for (int i = from; i < to; i++)
        {
            crc = ((crc << 8) ^ Crc16Table[((crc >> 8) ^ data[i]) & 0xFF]) & 0xFFFF;
        }

        return crc;
    }
}
