using System.Buffers.Binary;
using System.IO.Compression;
using Tidewire.Platform.Rendering;

namespace Tidewire.Platform.Tests.Rendering;

public class PngDecoderTests
{
    /// <summary>A PNG file from raw filtered rows (CRCs are left zero: readers of game pictures do not check them).</summary>
    static byte[] Png(int width, int height, byte colour, byte depth, byte[] rows, byte[]? palette = null)
    {
        var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        void Chunk(string type, byte[] body)
        {
            var len = new byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(len, (uint)body.Length);
            file.Write(len);
            file.Write(System.Text.Encoding.ASCII.GetBytes(type));
            file.Write(body);
            file.Write(new byte[4]);
        }

        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        header[8] = depth;
        header[9] = colour;
        Chunk("IHDR", header);
        if (palette is not null)
        {
            Chunk("PLTE", palette);
        }

        var z = new MemoryStream();
        using (var deflate = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true))
        {
            deflate.Write(rows);
        }

        // Split in two chunks: the pixel data may be spread over several.
        var data = z.ToArray();
        Chunk("IDAT", data[..(data.Length / 2)]);
        Chunk("IDAT", data[(data.Length / 2)..]);
        Chunk("IEND", []);
        return file.ToArray();
    }

    [Fact]
    public void Rgba_rows_are_unfiltered_sub_up_average_and_paeth()
    {
        // 2x4 RGBA; every row's filter undoes to red then green on the first row, the same below.
        byte[] plain = [255, 0, 0, 255, 0, 255, 0, 128];
        // Differences wrap around at 256: 0 - 255 is 1, 128 - 255 is 129.
        byte[] sub = [255, 0, 0, 255, 1, 255, 0, 129];
        byte[] up = new byte[8];

        // Against the mean of left and above: 255 - 127, then 0 - 127 (129), 255 - 127, 128 - 191 (193).
        byte[] average = [128, 0, 0, 128, 129, 128, 0, 193];
        byte[] rows = [0, .. plain, 1, .. sub, 2, .. up, 3, .. average];
        var image = PngDecoder.Decode(Png(2, 4, 6, 8, rows));

        Assert.Equal((2, 4), (image.Width, image.Height));
        for (int y = 0; y < 4; y++)
        {
            Assert.Equal(plain, image.Rgba[(y * 8)..((y * 8) + 8)]);
        }

        // Paeth on a second row predicts from above here: zero differences copy the row above.
        byte[] paethRows = [0, .. plain, 4, .. new byte[8]];
        var paeth = PngDecoder.Decode(Png(2, 2, 6, 8, paethRows));
        Assert.Equal(plain, paeth.Rgba[8..]);
    }

    [Fact]
    public void Palette_pictures_of_two_bits_a_pixel_take_their_colours_from_the_palette()
    {
        // Four pixels in one byte: colours 0, 1, 2, 1.
        byte[] rows = [0, 0b00_01_10_01];
        var image = PngDecoder.Decode(Png(4, 1, 3, 2, rows, palette: [0, 0, 0, 255, 255, 255, 10, 20, 30]));

        Assert.Equal([0, 0, 0, 255, 255, 255, 255, 255, 10, 20, 30, 255, 255, 255, 255, 255], image.Rgba);
    }

    [Fact]
    public void Damaged_and_unsupported_files_are_refused()
    {
        Assert.Throws<InvalidDataException>(() => PngDecoder.Decode("GIF89a.."u8));
        var good = Png(1, 1, 2, 8, [0, 1, 2, 3]);
        Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(good.AsSpan(0, good.Length - 20)));
        Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(Png(1, 1, 2, 4, [0, 0])));
        Assert.Equal([1, 2, 3, 255], PngDecoder.Decode(good).Rgba);
    }
}
