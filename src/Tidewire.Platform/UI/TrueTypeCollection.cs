using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;

namespace Tidewire.Platform.UI;

/// <summary>
/// Turns a TrueType collection (.ttc) into a plain font file holding its first face, for font
/// loaders that read only single fonts: the face's table directory goes to the front and its
/// tables are copied after it with new offsets. A plain font file is returned unchanged.
/// </summary>
[SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix", Justification = "Named for the font file format it reads, the TrueType Collection (.ttc); it is not a collection type.")]
public static class TrueTypeCollection
{
    const uint CollectionTag = 0x74746366; // "ttcf"

    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 4 && BinaryPrimitives.ReadUInt32BigEndian(data) == CollectionTag;

    /// <summary>The number of faces in a collection (1 for a plain font).</summary>
    public static int FaceCount(ReadOnlySpan<byte> data)
    {
        if (!IsCollection(data))
        {
            return 1;
        }

        Need(data, 0, 12);
        return (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data[8..]), int.MaxValue);
    }

    /// <summary>A stand-alone font file of face <paramref name="face"/>.</summary>
    public static byte[] ExtractFace(ReadOnlySpan<byte> data, int face = 0)
    {
        if (!IsCollection(data))
        {
            return data.ToArray();
        }

        var output = new byte[FaceSize(data, face)];
        ExtractFace(data, output, face);
        return output;
    }

    /// <summary>The size of the stand-alone font file of face <paramref name="face"/>.</summary>
    public static int FaceSize(ReadOnlySpan<byte> data, int face = 0)
    {
        if (!IsCollection(data))
        {
            return data.Length;
        }

        var (_, records) = FaceDirectory(data, face);
        int total = 12 + (16 * records.Length);
        foreach (var r in records)
        {
            total = checked(total + Pad4(r.Length));
        }

        return total;
    }

    /// <summary>
    /// Writes the stand-alone font file of face <paramref name="face"/> into <paramref name="output"/>
    /// (<see cref="FaceSize"/> bytes), for a caller that keeps it outside the managed heap.
    /// </summary>
    public static void ExtractFace(ReadOnlySpan<byte> data, Span<byte> output, int face = 0)
    {
        int size = FaceSize(data, face);
        if (output.Length < size)
        {
            throw new ArgumentException($"the face needs {size} bytes, the buffer has {output.Length}", nameof(output));
        }

        if (!IsCollection(data))
        {
            data.CopyTo(output);
            return;
        }

        var (dir, records) = FaceDirectory(data, face);
        int tables = records.Length;
        var o = output;

        // The face's own header (version, table count and the search fields) comes along as it is.
        data.Slice(dir, 12).CopyTo(o);
        int at = 12 + (16 * tables);
        for (int i = 0; i < tables; i++)
        {
            var (tag, checksum, offset, length) = records[i];
            var rec = o.Slice(12 + (16 * i), 16);
            BinaryPrimitives.WriteUInt32BigEndian(rec, tag);
            BinaryPrimitives.WriteUInt32BigEndian(rec[4..], checksum);
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)length);
            data.Slice(offset, length).CopyTo(o[at..]);
            o.Slice(at + length, Pad4(length) - length).Clear();
            at += Pad4(length);
        }
    }

    // The face's table directory: where it starts, and each table's tag, checksum, place and length.
    static (int Dir, (uint Tag, uint Checksum, int Offset, int Length)[] Records) FaceDirectory(ReadOnlySpan<byte> data, int face)
    {
        int faces = FaceCount(data);
        if (face < 0 || face >= faces)
        {
            throw new ArgumentOutOfRangeException(nameof(face), $"the collection has {faces} face(s)");
        }

        Need(data, 12, 4 * (face + 1));
        int dir = ToInt(BinaryPrimitives.ReadUInt32BigEndian(data[(12 + (4 * face))..]));
        Need(data, dir, 12);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[(dir + 4)..]);
        Need(data, dir + 12, 16 * tables);

        var records = new (uint Tag, uint Checksum, int Offset, int Length)[tables];
        for (int i = 0; i < tables; i++)
        {
            var r = data.Slice(dir + 12 + (16 * i), 16);
            int offset = ToInt(BinaryPrimitives.ReadUInt32BigEndian(r[8..]));
            int length = ToInt(BinaryPrimitives.ReadUInt32BigEndian(r[12..]));
            Need(data, offset, length);
            records[i] = (BinaryPrimitives.ReadUInt32BigEndian(r), BinaryPrimitives.ReadUInt32BigEndian(r[4..]), offset, length);
        }

        return (dir, records);
    }

    static int Pad4(int n) => (n + 3) & ~3;

    static int ToInt(uint v) => v > int.MaxValue ? throw new InvalidDataException("font offset out of range") : (int)v;

    static void Need(ReadOnlySpan<byte> data, int offset, int length)
    {
        if (offset < 0 || length < 0 || (long)offset + length > data.Length)
        {
            throw new InvalidDataException($"font data is cut short: needs bytes {offset}..{(long)offset + length} of {data.Length}");
        }
    }
}
