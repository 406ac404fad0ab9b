/*
 * Decodes a PNG into 8-bit RGBA in one pass over its chunks followed by three steps that must run
 * in order. Decode collects the header, palette, palette alpha and compressed data, then checks
 * size and format before any pixel buffer is allocated. Inflate unpacks the rows, Unfilter
 * restores their bytes in place, and ToRgba expands them to four bytes a pixel. The steps share
 * the raw layout, in which each row is one filter byte followed by stride data bytes.
 * TryDecodeFile wraps this for callers that prefer null to an InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tidewire.Platform.Rendering;

/// <summary>
/// Reads PNG pictures in managed code, so pictures have their pixels without a window too:
/// grey, grey with alpha, RGB, RGBA (8 or 16 bits) and palette pictures (1 to 8 bits), not
/// interlaced. Anything else is reported as unreadable.
/// </summary>
public static class PngDecoder
{
    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    // Larger pictures than any screen the game draws on are refused before memory is taken for them.
    const int MaxSide = 16384;

    /// <summary>The pixels of a PNG file, or null when it is missing or not a PNG this reads.</summary>
    public static ImageData? TryDecodeFile(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            return Decode(File.ReadAllBytes(path));
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>Decodes PNG bytes; throws <see cref="InvalidDataException"/> for damaged or unsupported data.</summary>
    public static ImageData Decode(ReadOnlySpan<byte> png)
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG file");
        }

        // The zero sizes stand until a header chunk is read, so a file without one fails the size
        // check after the loop.
        int width = 0, height = 0, depth = 0, colour = -1;
        byte[] palette = [];
        byte[] paletteAlpha = [];
        // The compressed stream may be split between IDAT chunks at any byte, so their bodies are
        // joined here and unpacked only once complete.
        using var compressed = new MemoryStream();
        int at = 8;
        while (true)
        {
            // A chunk takes at least 12 bytes: length, type and checksum, four each. The loop ends
            // only at IEND or by throwing, so a file that stops early is refused.
            if (at + 12 > png.Length)
            {
                throw new InvalidDataException("PNG file is cut short");
            }

            int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(png[at..]));
            var type = png.Slice(at + 4, 4);
            if (length < 0 || at + 12 + (long)length > png.Length)
            {
                throw new InvalidDataException("PNG chunk runs past the end of the file");
            }

            var body = png.Slice(at + 8, length);
            // Moves on before the body is examined. A 13-byte header chunk at offset 8 has its
            // body at 16 and the next chunk at 33.
            at += 12 + length;
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13)
                {
                    throw new InvalidDataException("PNG header is cut short");
                }

                // Capped before the cast so a huge unsigned size cannot turn negative; the size
                // check below then refuses it.
                width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(body), int.MaxValue);
                height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(body[4..]), int.MaxValue);
                depth = body[8];
                colour = body[9];
                if (body[12] != 0)
                {
                    throw new InvalidDataException("interlaced PNG pictures are not read");
                }
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                palette = body.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                paletteAlpha = body.ToArray();
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                compressed.Write(body);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
        }

        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
        {
            throw new InvalidDataException($"PNG size {width}x{height} is not supported");
        }

        int channels = colour switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => throw new InvalidDataException($"PNG colour type {colour} is not supported"),
        };
        // Only palette indices may be packed several to a byte. Other samples fill whole bytes,
        // which lets ToRgba address them by byte offset.
        bool depthOk = colour == 3 ? depth is 1 or 2 or 4 or 8 : depth is 8 or 16;
        if (!depthOk)
        {
            throw new InvalidDataException($"PNG bit depth {depth} with colour type {colour} is not supported");
        }

        int bitsPerPixel = channels * depth;
        // Rounded up to whole bytes: 10 pixels of 1 bit take 2 bytes, 10 pixels of 24 bits take
        // 30.
        int stride = ((width * bitsPerPixel) + 7) / 8;
        // The distance back to the left neighbour used by the filters, at least one byte even when
        // pixels are smaller.
        int bytesPerPixel = Math.Max(1, bitsPerPixel / 8);
        // One extra byte per row holds the filter number, so 4 rows of stride 30 unpack to 124
        // bytes.
        var raw = Inflate(compressed, height * (stride + 1));
        Unfilter(raw, height, stride, bytesPerPixel);
        return new ImageData(width, height, ToRgba(raw, width, height, stride, colour, depth, palette, paletteAlpha));
    }

    /// <summary>
    /// Unpacks exactly the expected number of bytes; fewer is an error, and anything after them is
    /// left unread.
    /// </summary>
    static byte[] Inflate(MemoryStream compressed, int expected)
    {
        // Writing left the position at the end, where a read would find nothing.
        compressed.Position = 0;
        var raw = new byte[expected];
        try
        {
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            int read = 0;
            while (read < expected)
            {
                // A read may return fewer bytes than asked for, so the loop goes on until the
                // buffer is full; zero means the data has ended.
                int n = z.Read(raw, read, expected - read);
                if (n == 0)
                {
                    throw new InvalidDataException("PNG pixel data is cut short");
                }

                read += n;
            }
        }
        catch (InvalidDataException)
        {
            throw;
        }
        catch (IOException ex)
        {
            throw new InvalidDataException($"PNG pixel data is damaged: {ex.Message}", ex);
        }

        return raw;
    }

    /// <summary>
    /// Undoes the row filters in place. Rows must go top to bottom and bytes left to right, because
    /// each prediction uses neighbours that are already restored.
    /// </summary>
    static void Unfilter(byte[] raw, int height, int stride, int bpp)
    {
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            byte filter = raw[row];
            var cur = raw.AsSpan(row + 1, stride);
            // The previous row's data starts stride bytes before this row's filter byte. With
            // stride 30, row 2 begins at 62 and the data above it at 32.
            var prev = y == 0 ? [] : raw.AsSpan(row - stride, stride);
            for (int i = 0; i < stride; i++)
            {
                // a is the byte one pixel to the left, b the one above and c the one above left;
                // those outside the picture count as 0.
                int a = i >= bpp ? cur[i - bpp] : 0;
                int b = prev.IsEmpty ? 0 : prev[i];
                int c = i >= bpp && !prev.IsEmpty ? prev[i - bpp] : 0;
                // The casts keep the low 8 bits, as PNG filtering works modulo 256: 250 + 10 gives
                // 4. The average is taken on ints, so a + b itself does not wrap.
                cur[i] = filter switch
                {
                    0 => cur[i],
                    1 => (byte)(cur[i] + a),
                    2 => (byte)(cur[i] + b),
                    3 => (byte)(cur[i] + ((a + b) / 2)),
                    4 => (byte)(cur[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"PNG row filter {filter} is unknown"),
                };
            }
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b; that order is part
    /// of the format. For a = 10, b = 20, c = 12 the estimate is 18, so b is returned.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static byte[] ToRgba(byte[] raw, int width, int height, int stride, int colour, int depth, byte[] palette, byte[] paletteAlpha)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            var row = raw.AsSpan((y * (stride + 1)) + 1, stride);
            for (int x = 0; x < width; x++)
            {
                int o = ((y * width) + x) * 4;
                switch (colour)
                {
                    case 3:
                        int bit = x * depth;
                        // Packed indices run from the high bits down. At depth 2, pixel 5 starts
                        // at bit 10, so byte 1 is shifted right by 4 and masked with 3.
                        int index = (row[bit / 8] >> (8 - depth - (bit % 8))) & ((1 << depth) - 1);
                        // Tests the last of the entry's three bytes, which also catches a palette
                        // picture that came without a palette.
                        if ((index * 3) + 2 >= palette.Length)
                        {
                            throw new InvalidDataException("PNG pixel names a colour the palette lacks");
                        }

                        rgba[o] = palette[index * 3];
                        rgba[o + 1] = palette[(index * 3) + 1];
                        rgba[o + 2] = palette[(index * 3) + 2];
                        // The alpha list may be shorter than the palette; entries beyond it are
                        // opaque.
                        rgba[o + 3] = index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                        break;
                    default:
                        int channels = colour switch { 0 => 1, 2 => 3, 4 => 2, _ => 4 };
                        // 16-bit samples keep their high byte.
                        int step = depth / 8;
                        // Byte offset of the pixel's first sample. In 16-bit RGB, pixel 2 starts
                        // at 12, with green at 14 and blue at 16.
                        int p = x * channels * step;
                        if (channels <= 2)
                        {
                            // Grey goes to all three colour channels; without an alpha sample the
                            // pixel is opaque.
                            rgba[o] = rgba[o + 1] = rgba[o + 2] = row[p];
                            rgba[o + 3] = channels == 2 ? row[p + step] : (byte)255;
                        }
                        else
                        {
                            rgba[o] = row[p];
                            rgba[o + 1] = row[p + step];
                            rgba[o + 2] = row[p + (2 * step)];
                            rgba[o + 3] = channels == 4 ? row[p + (3 * step)] : (byte)255;
                        }

                        break;
                }
            }
        }

        return rgba;
    }
}
