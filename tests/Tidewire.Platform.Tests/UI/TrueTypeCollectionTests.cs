/*
 * Checks that one face of a TrueType collection can be cut out as a standalone font. A builder
 * lays out a synthetic two-face collection from the table arrays; the tests extract faces from it
 * and compare directories, offsets and bytes with those same arrays. Further tests cover plain
 * fonts passed through, output into a caller's buffer, damaged input and, where it is installed, a
 * real system font.
 */
using System.Buffers.Binary;
using System.Text;
using Tidewire.Platform.UI;

namespace Tidewire.Platform.Tests.UI;

public class TrueTypeCollectionTests
{
    static readonly string[] RequiredTables = ["cmap", "glyf", "head", "hhea", "hmtx", "loca", "maxp"];

    /// <summary>
    /// Lengths such as 5, 9 and 7 are no multiples of four, so the padding between tables is
    /// exercised.
    /// </summary>
    static readonly (string Tag, byte[] Data)[] FaceA = [("cmap", Bytes(5, 1)), ("glyf", Bytes(9, 2)), ("head", Bytes(54, 3))];
    static readonly (string Tag, byte[] Data)[] FaceB = [("cmap", Bytes(7, 4)), ("head", Bytes(54, 5))];

    /// <summary>
    /// The seed sets the first byte and the cast wraps at 256, so each table has its own content
    /// and a mixed-up copy shows.
    /// </summary>
    static byte[] Bytes(int n, byte seed) => [.. Enumerable.Range(0, n).Select(i => (byte)(seed * 31 + i))];

    /// <summary>A collection of two faces whose table data lies far from the directories, shared layout as real files have.</summary>
    static byte[] BuildCollection()
    {
        var faces = new[] { FaceA, FaceB };
        var file = new List<byte>();
        // Both writers append the high byte first, as font files store numbers.
        void U32(uint v) => file.AddRange([(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v]);
        void U16(ushort v) => file.AddRange([(byte)(v >> 8), (byte)v]);

        file.AddRange("ttcf"u8.ToArray());
        U32(0x00010000);
        U32((uint)faces.Length);
        int dirStart = 12 + (4 * faces.Length);
        // Directories stand back to back: the first at 20, the second at 20 + 12 + 48 = 80.
        int dirA = dirStart, dirB = dirA + 12 + (16 * FaceA.Length);
        U32((uint)dirA);
        U32((uint)dirB);
        // Here 80 + 12 + 32 + 8 = 132.
        int dataStart = dirB + 12 + (16 * FaceB.Length) + 8; // a gap before the tables
        var offsets = new List<int[]>();
        int at = dataStart;
        foreach (var face in faces)
        {
            var o = new int[face.Length];
            for (int i = 0; i < face.Length; i++)
            {
                o[i] = at;
                // Rounds the length up to a multiple of four: 5 becomes 8 and 9 becomes 12. The
                // offsets are settled before anything is written, because the directories come
                // first and need them.
                at += (face[i].Data.Length + 3) & ~3;
            }

            offsets.Add(o);
        }

        for (int fi = 0; fi < faces.Length; fi++)
        {
            U32(0x00010000);
            U16((ushort)faces[fi].Length);
            U16(16);
            U16(1);
            U16(0);
            for (int i = 0; i < faces[fi].Length; i++)
            {
                file.AddRange(Encoding.ASCII.GetBytes(faces[fi][i].Tag));
                // A recognisable value in the checksum slot, not a computed sum, so that the test
                // can see it carried over unchanged.
                U32(0xC0FFEE00u + (uint)i);
                U32((uint)offsets[fi][i]);
                U32((uint)faces[fi][i].Data.Length);
            }
        }

        // Fills the gap and all table space up to 272 bytes with a non-zero filler; the table data
        // is then copied over it, which leaves the filler in the gap and the padding.
        while (file.Count < at)
        {
            file.Add(0xEE);
        }

        var bytes = file.ToArray();
        for (int fi = 0; fi < faces.Length; fi++)
        {
            for (int i = 0; i < faces[fi].Length; i++)
            {
                faces[fi][i].Data.CopyTo(bytes, offsets[fi][i]);
            }
        }

        return bytes;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void AFaceBecomesAPlainFontWithItsTablesCopied(int faceIndex)
    {
        var ttc = BuildCollection();
        Assert.True(TrueTypeCollection.IsCollection(ttc));
        Assert.Equal(2, TrueTypeCollection.FaceCount(ttc));
        var face = faceIndex == 0 ? FaceA : FaceB;

        var ttf = TrueTypeCollection.ExtractFace(ttc, faceIndex);
        Assert.False(TrueTypeCollection.IsCollection(ttf));
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(ttf));
        Assert.Equal(face.Length, BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4)));

        // Tables must follow the new directory in order with no gap beyond padding. For the first
        // face that means offsets 60, 68 and 80 and a file length of 136.
        int expectedOffset = 12 + (16 * face.Length);
        for (int i = 0; i < face.Length; i++)
        {
            var rec = ttf.AsSpan(12 + (16 * i), 16);
            Assert.Equal(face[i].Tag, Encoding.ASCII.GetString(rec[..4]));
            Assert.Equal(0xC0FFEE00u + (uint)i, BinaryPrimitives.ReadUInt32BigEndian(rec[4..]));
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            Assert.Equal(expectedOffset, offset);
            Assert.Equal(0, offset % 4);
            Assert.Equal(face[i].Data, ttf.AsSpan(offset, length).ToArray());
            expectedOffset += (length + 3) & ~3;
        }

        Assert.Equal(expectedOffset, ttf.Length);
    }

    [Fact]
    public void APlainFontComesBackUnchanged()
    {
        var ttf = TrueTypeCollection.ExtractFace(BuildCollection());
        // The first call yields a plain font, and extracting from that must give back the same
        // bytes.
        Assert.Equal(ttf, TrueTypeCollection.ExtractFace(ttf));
    }

    [Fact]
    public void AFaceWrittenIntoABufferIsTheSameFile()
    {
        var ttc = BuildCollection();
        foreach (var source in new[] { ttc, TrueTypeCollection.ExtractFace(ttc) })
        {
            // A dirty buffer: the padding after each table must be written, not left as it was.
            var buffer = Enumerable.Repeat((byte)0xAB, TrueTypeCollection.FaceSize(source, 1 % TrueTypeCollection.FaceCount(source)) + 5).ToArray();
            // Picks the second face of the collection, and face 0 of the plain font, which has
            // just one. The buffer is 5 bytes larger than needed, so only its front is compared.
            int face = 1 % TrueTypeCollection.FaceCount(source);
            TrueTypeCollection.ExtractFace(source, buffer, face);
            var expected = TrueTypeCollection.ExtractFace(source, face);
            Assert.Equal(expected, buffer[..expected.Length]);
        }

        // One byte too few must be refused.
        Assert.Throws<ArgumentException>(() => TrueTypeCollection.ExtractFace(ttc, new byte[TrueTypeCollection.FaceSize(ttc) - 1]));
    }

    [Fact]
    public void DamagedCollectionsFailClearly()
    {
        var ttc = BuildCollection();
        // 40 bytes keep the collection header but cut the first face's directory, which runs from
        // 20 to 80.
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFace(ttc.AsSpan(0, 40)));
        Assert.Throws<ArgumentOutOfRangeException>(() => TrueTypeCollection.ExtractFace(ttc, 2));

        // A table record pointing past the end of the file.
        var bad = (byte[])ttc.Clone();
        // The first face's directory offset sits at byte 12, and the offset field of its first
        // record 12 + 8 bytes further on. The new offset, 270, plus the table's 5 bytes passes the
        // end at 272.
        int dirA = (int)BinaryPrimitives.ReadUInt32BigEndian(bad.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(bad.AsSpan(dirA + 12 + 8), (uint)bad.Length - 2);
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFace(bad));
    }

    [Fact]
    public void TheSystemChineseFontBecomesAFontWithItsCoreTables()
    {
        const string path = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
        if (!File.Exists(path))
        {
            return; // the font package is not installed here; the synthetic collections above cover the conversion
        }

        var ttf = TrueTypeCollection.ExtractFace(File.ReadAllBytes(path));
        int tables = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4));
        var found = new Dictionary<string, (int Offset, int Length)>();
        for (int i = 0; i < tables; i++)
        {
            var rec = ttf.AsSpan(12 + (16 * i), 16);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            // Each table must lie inside the extracted file; an offset still counted from the
            // collection could fall beyond its end.
            Assert.InRange(offset + length, 0, ttf.Length);
            found[Encoding.ASCII.GetString(rec[..4])] = (offset, length);
        }

        Assert.All(RequiredTables, t => Assert.True(found.ContainsKey(t), $"no '{t}' table"));

        // The head table's magic number sits 12 bytes in.
        Assert.Equal(0x5F0F3CF5u, BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(found["head"].Offset + 12)));
    }
}
