/*
 * Turns a font file's bytes into two lookup tables, character to glyph and glyph to advance, so
 * that text can be measured without going back to the file. Parse reduces the input to a single
 * face, and ParseFace finds its tables through the directory, reads the metrics, has ReadCmap
 * choose and expand one character map, and only then calls the private constructor. The instance
 * keeps no reference to the file bytes and its state is not changed afterwards. A width query goes
 * from character to glyph, then to font units, then to pixels.
 */
using System.Buffers.Binary;

namespace Tidewire.Platform.UI;

/// <summary>
/// The horizontal metrics of a TrueType/OpenType font, read in managed code: the character map
/// (cmap formats 4 and 12), advance widths (hmtx) and the vertical extent (hhea). Sizes follow
/// the rasteriser the window uses: a font size is the pixel height from the ascender to the
/// descender, not the em square.
/// </summary>
public sealed class TrueTypeFont
{
    /// <summary>
    /// Indexed by glyph number, in font units. AdvanceUnits clamps into this array, so a glyph
    /// number past the end gets the last entry's advance.
    /// </summary>
    readonly ushort[] advances;
    /// <summary>
    /// Code point to glyph number. A character absent here makes HasGlyph false and is measured
    /// with the advance of glyph 0.
    /// </summary>
    readonly Dictionary<int, int> cmap;

    TrueTypeFont(ushort[] advances, Dictionary<int, int> cmap, int unitsPerEm, int ascender, int descender)
    {
        this.advances = advances;
        this.cmap = cmap;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
    }

    /// <summary>
    /// Plays no part in Advance, which scales by ascender minus descender instead. With ascender
    /// 1900 and descender -500, UnitsPerPixel is 2400, so an advance of 1200 units at size 16 is
    /// 1200 * 16 / 2400 = 8 pixels.
    /// </summary>
    public int UnitsPerEm { get; }

    public int Ascender { get; }

    /// <summary>Below the baseline, so usually negative.</summary>
    public int Descender { get; }

    /// <summary>Font units per pixel of font size.</summary>
    public float UnitsPerPixel => Math.Max(1, Ascender - Descender);

    /// <summary>Reads the first face of a font file (a .ttc collection or a single font).</summary>
    public static TrueTypeFont Parse(ReadOnlySpan<byte> fileData)
    {
        // An extracted face has its directory at byte 0 and offsets counted from there, just like
        // a plain font, so ParseFace needs only one layout.
        var data = TrueTypeCollection.IsCollection(fileData) ? TrueTypeCollection.ExtractFace(fileData) : fileData.ToArray();
        return ParseFace(data);
    }

    /// <summary>The glyph a character is drawn with; 0 (the missing-glyph box) when the font lacks it.</summary>
    public int GlyphIndex(int codepoint) => cmap.TryGetValue(codepoint, out int g) ? g : 0;

    /// <summary>A glyph's advance in font units.</summary>
    public int AdvanceUnits(int glyph) => advances.Length == 0 ? 0 : advances[Math.Clamp(glyph, 0, advances.Length - 1)];

    /// <summary>A character's advance in pixels at a font size.</summary>
    public float Advance(int codepoint, float fontSize) => AdvanceUnits(GlyphIndex(codepoint)) * fontSize / UnitsPerPixel;

    public bool HasGlyph(int codepoint) => cmap.ContainsKey(codepoint);

    static TrueTypeFont ParseFace(byte[] data)
    {
        var tables = ReadTableDirectory(data);
        // The minimum lengths passed to Table cover the fixed offsets read below: the last hhea
        // field sits at bytes 34 and 35, the maxp one at 4 and 5.
        var head = Table(data, tables, "head", 54);
        var hhea = Table(data, tables, "hhea", 36);
        var maxp = Table(data, tables, "maxp", 6);
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        // Both extents are signed: a descender of -500 read as unsigned would come out as 65036
        // and ruin the scale.
        int ascender = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        int descender = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        // Each full metric takes 4 bytes, of which the first two are the advance.
        var hmtx = Table(data, tables, "hmtx", 4 * metrics);

        // Glyphs past the last full metric share its advance.
        var advances = new ushort[Math.Max(glyphs, metrics)];
        for (int i = 0; i < advances.Length; i++)
        {
            // With 5 glyphs and 3 metrics, glyphs 3 and 4 both read entry 2, at byte 8. The zero
            // case keeps the index from becoming -1.
            advances[i] = metrics == 0 ? (ushort)0 : BinaryPrimitives.ReadUInt16BigEndian(hmtx[(4 * Math.Min(i, metrics - 1))..]);
        }

        var cmap = ReadCmap(Table(data, tables, "cmap", 4));
        return new TrueTypeFont(advances, cmap, unitsPerEm, ascender, descender);
    }

    static Dictionary<string, (int Offset, int Length)> ReadTableDirectory(byte[] data)
    {
        Need(data, 0, 12);
        int count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        Need(data, 12, 16 * count);
        var tables = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            var r = data.AsSpan(12 + (16 * i), 16);
            string tag = System.Text.Encoding.ASCII.GetString(r[..4]);
            // Held as long so the sum of two 32-bit values cannot wrap. Once the check passes,
            // both fit in an int, because the array's length does.
            long offset = BinaryPrimitives.ReadUInt32BigEndian(r[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(r[12..]);
            if (offset + length > data.Length)
            {
                throw new InvalidDataException($"font table '{tag}' runs past the end of the file");
            }

            // If a tag occurs twice, the later record wins.
            tables[tag] = ((int)offset, (int)length);
        }

        return tables;
    }

    /// <summary>
    /// Returns a view into data, not a copy. Callers may read fixed offsets below minLength without
    /// further checks.
    /// </summary>
    static ReadOnlySpan<byte> Table(byte[] data, Dictionary<string, (int Offset, int Length)> tables, string tag, int minLength)
    {
        if (!tables.TryGetValue(tag, out var t))
        {
            throw new InvalidDataException($"the font has no '{tag}' table");
        }

        if (t.Length < minLength)
        {
            throw new InvalidDataException($"the font's '{tag}' table is cut short");
        }

        return data.AsSpan(t.Offset, t.Length);
    }

    /// <summary>The Unicode map: a full-range (format 12) subtable if there is one, else the BMP one (format 4).</summary>
    static Dictionary<int, int> ReadCmap(ReadOnlySpan<byte> cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int best = -1;
        int bestRank = 0;
        // Stops quietly at the first record that does not fit whole in the table.
        for (int i = 0; i < count && 4 + (8 * (i + 1)) <= cmap.Length; i++)
        {
            var rec = cmap.Slice(4 + (8 * i), 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the BMP and 10
            // the full range.
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode || offset + 2 > cmap.Length)
            {
                continue;
            }

            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[(int)offset..]);
            int rank = format == 12 ? 2 : format == 4 ? 1 : 0;
            // Strictly greater, so the first of two equal subtables is kept. Other formats rank 0
            // and are never chosen; if nothing else exists the map stays empty and every character
            // falls back to glyph 0.
            if (rank > bestRank)
            {
                best = (int)offset;
                bestRank = rank;
            }
        }

        var map = new Dictionary<int, int>();
        if (best < 0)
        {
            return map;
        }

        // Runs to the end of the whole cmap table, so the readers' bounds checks are against that
        // end, not the subtable's own length.
        var sub = cmap[best..];
        if (bestRank == 2)
        {
            ReadFormat12(sub, map);
        }
        else
        {
            ReadFormat4(sub, map);
        }

        return map;
    }

    static void ReadFormat4(ReadOnlySpan<byte> s, Dictionary<int, int> map)
    {
        // The field stores twice the segment count. Four parallel arrays follow, with 2 padding
        // bytes after the first: for 3 segments, ends begin at 14, starts at 22, deltas at 28 and
        // ranges at 34, and 40 bytes are needed.
        int segments = BinaryPrimitives.ReadUInt16BigEndian(s[6..]) / 2;
        int ends = 14;
        int starts = ends + (2 * segments) + 2;
        int deltas = starts + (2 * segments);
        int ranges = deltas + (2 * segments);
        if (ranges + (2 * segments) > s.Length)
        {
            throw new InvalidDataException("the font's character map is cut short");
        }

        for (int i = 0; i < segments; i++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(s[(ends + (2 * i))..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(s[(starts + (2 * i))..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(s[(deltas + (2 * i))..]);
            int rangeAt = ranges + (2 * i);
            int range = BinaryPrimitives.ReadUInt16BigEndian(s[rangeAt..]);
            // 0xFFFF is left out because the format's closing segment uses it as an end marker,
            // not as a character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0)
                {
                    // Glyph numbers wrap at 65536, so the mask is part of the sum: character 65
                    // with delta -29 gives glyph 36.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The offset counts from the range entry itself, in bytes.
                    int at = rangeAt + range + (2 * (c - start));
                    // An entry outside the table leaves just this character unmapped; the rest of
                    // the font still loads.
                    if (at + 2 > s.Length)
                    {
                        continue;
                    }

                    glyph = BinaryPrimitives.ReadUInt16BigEndian(s[at..]);
                    // Zero means a missing glyph and must stay zero; adding the delta would turn
                    // it into some unrelated glyph.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0)
                {
                    map[c] = glyph;
                }
            }
        }
    }

    static void ReadFormat12(ReadOnlySpan<byte> s, Dictionary<int, int> map)
    {
        // As a long, 12 * groups cannot overflow. Passing the check also bounds groups by the
        // data's length, so the int loop counter is enough.
        long groups = BinaryPrimitives.ReadUInt32BigEndian(s[12..]);
        if (16 + (12 * groups) > s.Length)
        {
            throw new InvalidDataException("the font's character map is cut short");
        }

        for (int i = 0; i < groups; i++)
        {
            var g = s.Slice(16 + (12 * i), 12);
            long start = BinaryPrimitives.ReadUInt32BigEndian(g);
            // Capped at the last Unicode code point, which bounds the loop whatever the file says
            // and keeps the cast of c to int exact.
            long end = Math.Min(BinaryPrimitives.ReadUInt32BigEndian(g[4..]), 0x10FFFF);
            long glyph = BinaryPrimitives.ReadUInt32BigEndian(g[8..]);
            for (long c = start; c <= end; c++)
            {
                // Glyphs run in step with characters: a group starting at 0x4E00 with glyph 500
                // maps 0x4E05 to 505. Where groups overlap, the later one wins.
                map[(int)c] = (int)(glyph + (c - start));
            }
        }
    }

    static void Need(byte[] data, int offset, int length)
    {
        if ((long)offset + length > data.Length)
        {
            throw new InvalidDataException("the font file is cut short");
        }
    }
}
