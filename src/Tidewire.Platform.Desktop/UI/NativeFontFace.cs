using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Tidewire.Platform.UI;

namespace Tidewire.Platform.Desktop.UI;

/// <summary>
/// A font file's first face as a plain font file in native memory, read for one rasteriser pass and
/// given back straight after: the system's CJK font is megabytes, and held on the managed heap it
/// would stay resident all run for the rare moment new characters need their glyphs drawn.
/// </summary>
sealed unsafe class NativeFontFace : IDisposable
{
    NativeFontFace(byte* data, int length)
    {
        Data = data;
        Length = length;
    }

    public byte* Data { get; private set; }

    public int Length { get; }

    /// <summary>Reads the face; throws IOException or InvalidDataException for a file that cannot be read as a font.</summary>
    public static NativeFontFace Read(string path)
    {
        using SafeFileHandle file = File.OpenHandle(path);
        long size = RandomAccess.GetLength(file);
        if (size is <= 0 or > int.MaxValue)
        {
            throw new InvalidDataException($"a font file of {size} bytes");
        }

        byte* whole = (byte*)NativeMemory.Alloc((nuint)size);
        try
        {
            var span = new Span<byte>(whole, (int)size);
            int read = 0;
            while (read < span.Length)
            {
                int n = RandomAccess.Read(file, span[read..], read);
                if (n == 0)
                {
                    throw new InvalidDataException("the font file ended early");
                }

                read += n;
            }

            if (!TrueTypeCollection.IsCollection(span))
            {
                var plain = new NativeFontFace(whole, span.Length);
                whole = null;
                return plain;
            }

            int faceSize = TrueTypeCollection.FaceSize(span);
            byte* face = (byte*)NativeMemory.Alloc((nuint)faceSize);
            try
            {
                TrueTypeCollection.ExtractFace(span, new Span<byte>(face, faceSize));
            }
            catch
            {
                NativeMemory.Free(face);
                throw;
            }

            return new NativeFontFace(face, faceSize);
        }
        finally
        {
            NativeMemory.Free(whole);
        }
    }

    public void Dispose()
    {
        NativeMemory.Free(Data);
        Data = null;
    }
}
