/*
 * Builds a tiny big-endian TrueType font in memory, so that measurement can be tested against
 * known numbers without a font on disk. One method per table makes the raw bytes, and an assembler
 * puts a directory in front and pads the bodies. The collection variant wraps the finished font in
 * a header and moves its table offsets. Glyph counts, metric counts and character maps are written
 * in separate tables and have to be changed together.
 */
using System.Buffers.Binary;

namespace Tidewire.Platform.Tests.UI;

/// <summary>
/// A font file made in code with just the tables text measurement reads: 4 glyphs (0 the missing
/// box, 1 'A', 2 'B' and 3 '寒' through a full-range map), ascender 800, descender -200, so a
/// font size of 10 px is 100 font units per pixel.
/// </summary>
static class TinyFont
{
    /// <summary>
    /// Advance widths in font units, indexed by glyph number.
    /// </summary>
    public static readonly ushort[] Advances = [500, 600, 700, 1000];

    public static byte[] Build(bool fullRangeMap = true)
    {
        // Tags stay in ascending order, as the font format asks of its table directory.
        var tables = new List<(string Tag, byte[] Data)>
        {
            ("cmap", Cmap(fullRangeMap)),
            ("head", Head()),
            ("hhea", Hhea()),
            ("hmtx", Hmtx()),
            ("maxp", Maxp()),
        };
        return Assemble(tables);
    }

    /// <summary>A collection (.ttc) holding the font as its only face.</summary>
    public static byte[] AsCollection()
    {
        var font = Build();
        // Tag, version, face count and a single face offset, at 4 bytes each.
        int header = 16;
        var data = new byte[header + font.Length];
        "ttcf"u8.CopyTo(data);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(12), (uint)header);
        font.CopyTo(data, header);

        // The face's table offsets count from the start of the collection.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            // Skips the collection header, the font's 12-byte header and the earlier records, then
            // 8 bytes to the offset field. The first table, at 92 in the plain font, ends up at
            // 108.
            var at = data.AsSpan(header + 12 + (16 * i) + 8);
            BinaryPrimitives.WriteUInt32BigEndian(at, BinaryPrimitives.ReadUInt32BigEndian(at) + (uint)header);
        }

        return data;
    }

    static byte[] Head()
    {
        var t = new byte[54];
        // Units per em; the other fields stay zero.
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(18), 1000);
        return t;
    }

    static byte[] Hhea()
    {
        var t = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(t.AsSpan(4), 800);
        BinaryPrimitives.WriteInt16BigEndian(t.AsSpan(6), -200);

        // The last glyph has no full metric of its own: it shares the one before.
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(34), 3);
        return t;
    }

    static byte[] Hmtx()
    {
        // Three full metrics of 4 bytes (advance, then side bearing) and one lone 2-byte bearing
        // for glyph 3, which therefore reads as 700 wide.
        var t = new byte[(3 * 4) + 2];
        for (int i = 0; i < 3; i++)
        {
            BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(4 * i), Advances[i]);
        }

        return t;
    }

    static byte[] Maxp()
    {
        var t = new byte[6];
        // The glyph count, which has to cover the highest glyph number the maps give out, 3.
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(4), 4);
        return t;
    }

    static byte[] Cmap(bool fullRange)
    {
        // Format 4: 'A'..'B' by delta, and the closing 0xFFFF segment.
        var f4 = new byte[16 + (2 * 4 * 2)];
        BinaryPrimitives.WriteUInt16BigEndian(f4, 4);
        BinaryPrimitives.WriteUInt16BigEndian(f4.AsSpan(2), (ushort)f4.Length);
        // Twice the segment count, as the format stores it.
        BinaryPrimitives.WriteUInt16BigEndian(f4.AsSpan(6), 4);
        ushort[] ends = ['B', 0xFFFF];
        ushort[] starts = ['A', 0xFFFF];
        // The glyph is code plus delta modulo 65536: 'A' is 65 - 64 = 1, 'B' is 2, and 0xFFFF + 1
        // wraps to 0, the missing box.
        short[] deltas = [1 - 'A', 1];
        for (int i = 0; i < 2; i++)
        {
            BinaryPrimitives.WriteUInt16BigEndian(f4.AsSpan(14 + (2 * i)), ends[i]);
            BinaryPrimitives.WriteUInt16BigEndian(f4.AsSpan(14 + 4 + 2 + (2 * i)), starts[i]);
            BinaryPrimitives.WriteInt16BigEndian(f4.AsSpan(14 + 8 + 2 + (2 * i)), deltas[i]);
        }

        // Format 12: 'A'..'B' and '寒'.
        var f12 = new byte[16 + (12 * 2)];
        BinaryPrimitives.WriteUInt16BigEndian(f12, 12);
        BinaryPrimitives.WriteUInt32BigEndian(f12.AsSpan(4), (uint)f12.Length);
        BinaryPrimitives.WriteUInt32BigEndian(f12.AsSpan(12), 2);
        // Each group is first code, last code and first glyph, sorted by code.
        uint[][] groups = [['A', 'B', 1], [0x5BD2, 0x5BD2, 3]];
        for (int i = 0; i < 2; i++)
        {
            for (int k = 0; k < 3; k++)
            {
                BinaryPrimitives.WriteUInt32BigEndian(f12.AsSpan(16 + (12 * i) + (4 * k)), groups[i][k]);
            }
        }

        // Platform 3 with encoding 1 covers the basic plane and with encoding 10 full Unicode.
        // Without the second map glyph 3 is still in the font, but no character leads to it.
        var subtables = fullRange ? new[] { (3, 1, f4), (3, 10, f12) } : [(3, 1, f4)];
        int headerLength = 4 + (8 * subtables.Length);
        // Blank header bytes go in first so that the list's count is already the offset from the
        // table's start: 20 for the first map and 52 for the second. The filled header is copied
        // over them at the end.
        var cmap = new List<byte>(new byte[headerLength]);
        var span = new byte[headerLength];
        BinaryPrimitives.WriteUInt16BigEndian(span.AsSpan(2), (ushort)subtables.Length);
        for (int i = 0; i < subtables.Length; i++)
        {
            var (platform, encoding, body) = subtables[i];
            BinaryPrimitives.WriteUInt16BigEndian(span.AsSpan(4 + (8 * i)), (ushort)platform);
            BinaryPrimitives.WriteUInt16BigEndian(span.AsSpan(6 + (8 * i)), (ushort)encoding);
            BinaryPrimitives.WriteUInt32BigEndian(span.AsSpan(8 + (8 * i)), (uint)cmap.Count);
            cmap.AddRange(body);
        }

        var result = cmap.ToArray();
        span.CopyTo(result, 0);
        return result;
    }

    static byte[] Assemble(List<(string Tag, byte[] Data)> tables)
    {
        // Offsets count from the start of the file, so the bodies begin after the directory: 12 +
        // 16 × 5 = 92.
        int offset = 12 + (16 * tables.Count);
        var file = new List<byte>();
        var directory = new byte[offset];
        BinaryPrimitives.WriteUInt32BigEndian(directory, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(directory.AsSpan(4), (ushort)tables.Count);
        var bodies = new List<byte>();
        for (int i = 0; i < tables.Count; i++)
        {
            var (tag, data) = tables[i];
            var rec = directory.AsSpan(12 + (16 * i));
            System.Text.Encoding.ASCII.GetBytes(tag).CopyTo(rec);
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)(offset + bodies.Count));
            // The record keeps the true length; the zeros added below only bring the next table to
            // a 4-byte boundary.
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)data.Length);
            bodies.AddRange(data);
            while (bodies.Count % 4 != 0)
            {
                bodies.Add(0);
            }
        }

        file.AddRange(directory);
        file.AddRange(bodies);
        return [.. file];
    }
}
