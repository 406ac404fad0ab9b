using System.Buffers.Binary;
using System.IO.Compression;

namespace Tidewire.Platform.Rendering;

/// <summary>
/// Writes 8-bit RGB or RGBA pixels as a PNG a row at a time, each row filtered against the one to its
/// left and compressed straight into the file in chunks, so writing a screenshot needs a few rows of
/// memory beside the pixels themselves.
/// </summary>
public static class PngEncoder
{
    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Fills <paramref name="row"/> with the pixels of row <paramref name="y"/> (0 is the top).</summary>
    public delegate void RowSource(int y, Span<byte> row);

    /// <summary>
    /// Writes <paramref name="pixels"/> (rows of <paramref name="width"/> × <paramref name="channels"/> bytes,
    /// top row first, or bottom row first when <paramref name="bottomUp"/>) to <paramref name="output"/>.
    /// </summary>
    public static void Write(Stream output, ReadOnlySpan<byte> pixels, int width, int height, int channels, bool bottomUp = false)
    {
        Check(output, width, height, channels);
        int stride = width * channels;
        if (pixels.Length < (long)stride * height)
        {
            throw new ArgumentException($"{pixels.Length} bytes are fewer than {width}×{height}×{channels}", nameof(pixels));
        }

        using (var writer = new RowWriter(output, width, height, channels))
        {
            for (int y = 0; y < height; y++)
            {
                writer.Add(pixels.Slice((bottomUp ? height - 1 - y : y) * stride, stride));
            }
        }

        PngChunks.Write(output, "IEND"u8, []);
    }

    /// <summary>
    /// Writes a picture whose rows <paramref name="source"/> hands over one at a time, top row first:
    /// a screenshot read from the window in bands never holds the whole picture.
    /// </summary>
    public static void Write(Stream output, int width, int height, int channels, RowSource source)
    {
        Check(output, width, height, channels);
        ArgumentNullException.ThrowIfNull(source);
        var pixels = new byte[width * channels];
        using (var writer = new RowWriter(output, width, height, channels))
        {
            for (int y = 0; y < height; y++)
            {
                source(y, pixels);
                writer.Add(pixels);
            }
        }

        PngChunks.Write(output, "IEND"u8, []);
    }

    static void Check(Stream output, int width, int height, int channels)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (channels is not (3 or 4))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "RGB (3) or RGBA (4)");
        }
    }

    /// <summary>The header, then rows filtered and compressed as they come; the end chunk follows its disposal.</summary>
    sealed class RowWriter : IDisposable
    {
        readonly int channels;
        readonly byte[] row;
        readonly PngChunks.DataStream chunks;
        readonly ZLibStream zlib;

        public RowWriter(Stream output, int width, int height, int channels)
        {
            this.channels = channels;
            output.Write(Signature);
            Span<byte> header = stackalloc byte[13];
            BinaryPrimitives.WriteInt32BigEndian(header, width);
            BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
            header[8] = 8;
            header[9] = (byte)(channels == 4 ? 6 : 2);
            PngChunks.Write(output, "IHDR"u8, header);
            row = new byte[(width * channels) + 1];
            chunks = new PngChunks.DataStream(output);
            zlib = new ZLibStream(chunks, CompressionLevel.Optimal, leaveOpen: true);
        }

        public void Add(ReadOnlySpan<byte> src)
        {
            // Filter "sub": each byte minus the same channel of the pixel to its left; smooth pictures pack far better.
            row[0] = 1;
            src[..channels].CopyTo(row.AsSpan(1));
            for (int i = channels; i < src.Length; i++)
            {
                row[i + 1] = (byte)(src[i] - src[i - channels]);
            }

            zlib.Write(row);
        }

        public void Dispose()
        {
            zlib.Dispose();
            chunks.Dispose();
        }
    }
}

/// <summary>PNG chunks: length, type, data, and the CRC of type and data.</summary>
static class PngChunks
{
    static readonly uint[] Table = MakeTable();

    public static void Write(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        output.Write(four);
        output.Write(type);
        output.Write(data);
        uint crc = Update(Update(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        output.Write(four);
    }

    static uint Update(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
        {
            crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    static uint[] MakeTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }

    /// <summary>Compressed picture data, cut into IDAT chunks as it comes.</summary>
    public sealed class DataStream(Stream output) : Stream
    {
        const int ChunkSize = 1 << 16;
        readonly byte[] buffer = new byte[ChunkSize];
        int filled;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> data)
        {
            while (data.Length > 0)
            {
                int n = Math.Min(data.Length, ChunkSize - filled);
                data[..n].CopyTo(buffer.AsSpan(filled));
                filled += n;
                data = data[n..];
                if (filled == ChunkSize)
                {
                    Flush();
                }
            }
        }

        public override void Flush()
        {
            if (filled > 0)
            {
                PngChunks.Write(output, "IDAT"u8, buffer.AsSpan(0, filled));
                filled = 0;
            }
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                Flush();
            }

            base.Dispose(disposing);
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
