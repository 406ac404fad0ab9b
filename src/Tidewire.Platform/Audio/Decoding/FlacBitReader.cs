namespace Tidewire.Platform.Audio.Decoding;

/// <summary>Reads a FLAC frame's big-endian bit fields; running past the end throws <see cref="EndOfStreamException"/>.</summary>
sealed class FlacBitReader(byte[] data, int start)
{
    long bit = (long)start * 8;

    public int BytePosition => (int)(bit >> 3);

    public bool ByteAligned => (bit & 7) == 0;

    public void AlignToByte() => bit = (bit + 7) & ~7L;

    public uint ReadBits(int count)
    {
        if (count == 0)
        {
            return 0;
        }

        if (bit + count > (long)data.Length * 8)
        {
            throw new EndOfStreamException();
        }

        ulong value = 0;
        int got = 0;
        while (got < count)
        {
            int index = (int)(bit >> 3);
            int offset = (int)(bit & 7);
            int take = Math.Min(8 - offset, count - got);
            int bits = (data[index] >> (8 - offset - take)) & ((1 << take) - 1);
            value = (value << take) | (uint)bits;
            got += take;
            bit += take;
        }

        return (uint)value;
    }

    public long ReadSigned(int count)
    {
        if (count == 0)
        {
            return 0;
        }

        long v = count == 32 ? ReadBits(32) : ReadBits(count);
        return (v << (64 - count)) >> (64 - count);
    }

    /// <summary>Counts zero bits up to the next one bit (and consumes it).</summary>
    public int ReadUnary()
    {
        int zeros = 0;
        long end = (long)data.Length * 8;
        while (true)
        {
            if (bit >= end)
            {
                throw new EndOfStreamException();
            }

            // Whole zero bytes at once: long runs are rare but must not be slow.
            if ((bit & 7) == 0 && data[(int)(bit >> 3)] == 0)
            {
                zeros += 8;
                bit += 8;
                continue;
            }

            int b = (data[(int)(bit >> 3)] >> (7 - (int)(bit & 7))) & 1;
            bit++;
            if (b == 1)
            {
                return zeros;
            }

            zeros++;
        }
    }

    /// <summary>A Rice-coded residual with parameter <paramref name="k"/>, unfolded to a signed value.</summary>
    public long ReadRice(int k)
    {
        long q = ReadUnary();
        long u = (q << k) | ReadBits(k);
        return (u >> 1) ^ -(u & 1);
    }
}
