/*
 * Checks the PNG encoder mainly by writing noise and reading it back with PngDecoder. The decoder
 * returns four bytes a pixel whatever was written, so the comparison maps source offsets to RGBA
 * offsets. What a round trip cannot show is checked on the raw bytes: how the data is cut into
 * chunks, and their checksums. The overload that asks for rows one at a time is compared byte for
 * byte with the one that takes the whole picture.
 */
using Tidewire.Platform.Rendering;

namespace Tidewire.Platform.Tests.Rendering;

public class PngEncoderTests
{
    static byte[] Pixels(int width, int height, int channels)
    {
        // The seed depends on the size alone, so a failing case gives the same pixels on the next
        // run.
        var random = new Random(width * 31 + height);
        var p = new byte[width * height * channels];
        random.NextBytes(p);
        return p;
    }

    [Theory]
    [InlineData(1, 1, 3, false)]
    [InlineData(7, 5, 3, false)]
    [InlineData(7, 5, 4, false)]
    [InlineData(300, 257, 3, true)]
    public void What_is_written_reads_back_pixel_for_pixel(int width, int height, int channels, bool bottomUp)
    {
        var pixels = Pixels(width, height, channels);
        using var png = new MemoryStream();
        PngEncoder.Write(png, pixels, width, height, channels, bottomUp);
        var image = PngDecoder.Decode(png.ToArray());
        Assert.Equal((width, height), (image.Width, image.Height));
        for (int y = 0; y < height; y++)
        {
            // Bottom-up input starts with the lowest row: for a height of 257, picture row 0 is
            // source row 256.
            int srcRow = bottomUp ? height - 1 - y : y;
            for (int x = 0; x < width; x++)
            {
                // The two strides differ. In a 7 pixel wide RGB picture, pixel (2, 1) is number 9,
                // so it starts at byte 27 in the source and at byte 36 in the decoded image.
                int s = ((srcRow * width) + x) * channels, d = ((y * width) + x) * 4;
                Assert.Equal(pixels[s], image.Rgba[d]);
                Assert.Equal(pixels[s + 1], image.Rgba[d + 1]);
                Assert.Equal(pixels[s + 2], image.Rgba[d + 2]);
                Assert.Equal(channels == 4 ? pixels[s + 3] : (byte)255, image.Rgba[d + 3]);
            }
        }
    }

    [Theory]
    [InlineData(1, 1, 3)]
    [InlineData(300, 257, 4)]
    public void Rows_handed_over_one_at_a_time_make_the_same_file(int width, int height, int channels)
    {
        var pixels = Pixels(width, height, channels);
        using var whole = new MemoryStream();
        PngEncoder.Write(whole, pixels, width, height, channels);
        using var rows = new MemoryStream();
        var asked = new List<int>();
        // The encoder passes a row number and a buffer to fill. The list shows that it asks for
        // each row once, from the top down, so a caller can produce rows as it goes.
        PngEncoder.Write(rows, width, height, channels, (y, row) =>
        {
            asked.Add(y);
            pixels.AsSpan(y * width * channels, width * channels).CopyTo(row);
        });

        Assert.Equal(Enumerable.Range(0, height), asked);
        Assert.Equal(whole.ToArray(), rows.ToArray());
    }

    [Fact]
    public void A_big_picture_is_cut_into_many_data_chunks()
    {
        // Noise does not compress: about 1 MB of data has to span several 64 KiB chunks.
        var pixels = Pixels(640, 480, 3);
        using var png = new MemoryStream();
        PngEncoder.Write(png, pixels, 640, 480, 3);
        var bytes = png.ToArray();
        // Counts the chunk name at every byte offset. The rows take 480 * (1 + 640 * 3) = 922,080
        // bytes, at least 15 chunks of 64 KiB, so the limit of 10 leaves some room.
        int idat = 0;
        for (int i = 0; i + 4 <= bytes.Length; i++)
        {
            if (bytes.AsSpan(i, 4).SequenceEqual("IDAT"u8))
            {
                idat++;
            }
        }

        Assert.True(idat > 10, $"{idat} IDAT chunks");
        // PngDecoder accepts files with zero checksums, as its own tests show, so decoding alone
        // would not prove these.
        AssertChunkChecksums(bytes);
        Assert.Equal(pixels[..3], PngDecoder.Decode(bytes).Rgba[..3]);
    }

    [Fact]
    public void Wrong_sizes_are_refused()
    {
        using var png = new MemoryStream();
        Assert.Throws<ArgumentException>(() => PngEncoder.Write(png, new byte[10], 2, 2, 3));
        // Eight bytes is the right length for 2x2 with two channels, so it is the channel count
        // itself that is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => PngEncoder.Write(png, new byte[8], 2, 2, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => PngEncoder.Write(png, [], 0, 2, 3));
    }

    // Every chunk's CRC, checked bit by bit (the way the format defines it, not the encoder's table).
    static void AssertChunkChecksums(byte[] png)
    {
        int at = 8;
        while (at < png.Length)
        {
            // A chunk is a 4 byte length, a 4 byte type, the body and a 4 byte CRC. The CRC covers
            // type and body but not the length, hence the start at 4 and the count of 4 + length.
            int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            uint crc = 0xFFFFFFFFu;
            foreach (byte b in png.AsSpan(at + 4, 4 + length))
            {
                crc ^= b;
                for (int k = 0; k < 8; k++)
                {
                    // The negated low bit is all ones or all zeros, so the polynomial is mixed in
                    // only when the bit shifted out is 1.
                    crc = (crc >> 1) ^ (0xEDB88320u & (uint)-(int)(crc & 1));
                }
            }

            Assert.Equal(crc ^ 0xFFFFFFFFu, System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
            at += 12 + length;
        }

        // Ending exactly on the last byte shows that the lengths add up and nothing follows the
        // final chunk.
        Assert.Equal(png.Length, at);
    }
}
