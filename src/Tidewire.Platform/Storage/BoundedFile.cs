using System.Text;

namespace Tidewire.Platform.Storage;

/// <summary>
/// Opens and reads files from outside with a ceiling that holds while reading, whatever the file's
/// size says: a link to /dev/zero or a pipe reports 0 bytes and never ends. Anything that is not a
/// regular file (a device, a pipe, a socket) is refused before it is opened. Each failure is an
/// <see cref="IOException"/> naming the path.
/// </summary>
public static class BoundedFile
{
    const int Chunk = 1 << 16;

    /// <summary>Throws unless <paramref name="path"/> is a regular file (links followed).</summary>
    public static void RequireRegular(string path)
    {
        switch (FileKinds.Of(path))
        {
            case FileKind.Folder:
                throw new IOException($"{path}: is a folder, not a file");
            case FileKind.Other:
                throw new IOException($"{path}: is a device, a pipe or a socket, not a file");
            default: // a missing file is left to the open, which says what is missing
                break;
        }
    }

    /// <summary>Opens a regular file for reading; a file already over <paramref name="maxBytes"/> is refused.</summary>
    public static FileStream OpenRead(string path, long maxBytes, FileShare share = FileShare.Read, int bufferSize = 4096, FileOptions options = FileOptions.None)
    {
        RequireRegular(path);
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, share, bufferSize, options);
        if (stream.Length > maxBytes)
        {
            long length = stream.Length;
            stream.Dispose();
            throw new IOException($"{path}: the file is {Megabytes(length)}; files are read up to {Megabytes(maxBytes)}");
        }

        return stream;
    }

    /// <summary>The whole file, refused once more than <paramref name="maxBytes"/> have been read.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes, FileShare share = FileShare.Read)
    {
        using var stream = OpenRead(path, maxBytes, share, 1);
        return ReadAll(stream, path, maxBytes);
    }

    /// <summary>The whole file as text, its encoding told by a byte-order mark (UTF-8 without one).</summary>
    public static string ReadAllText(string path, long maxBytes, FileShare share = FileShare.Read)
    {
        var bytes = ReadAllBytes(path, maxBytes, share);
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Reads <paramref name="stream"/> to its end, stopping with an error past <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAll(Stream stream, string path, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(stream);
        long said = stream.CanSeek ? Math.Max(0, stream.Length - stream.Position) : 0;
        var buffer = new byte[Math.Min(said, Math.Min(maxBytes, Array.MaxLength))];
        long count = 0;
        Span<byte> probe = stackalloc byte[1];
        while (true)
        {
            if (count == buffer.Length)
            {
                // Full as the size said: one byte more tells whether it really ends here.
                if (stream.Read(probe) == 0)
                {
                    return buffer;
                }

                if (count + 1 > maxBytes)
                {
                    throw new IOException($"{path}: the file is over {Megabytes(maxBytes)}, the most that is read");
                }

                Array.Resize(ref buffer, (int)Math.Min(Math.Min(maxBytes, Array.MaxLength), Math.Max(count * 2, Chunk)));
                buffer[count++] = probe[0];
                continue;
            }

            int read = stream.Read(buffer, (int)count, (int)Math.Min(buffer.Length - count, 1 << 20));
            if (read == 0)
            {
                Array.Resize(ref buffer, (int)count);
                return buffer;
            }

            count += read;
        }
    }

    static string Megabytes(long bytes) => $"{bytes / (1024.0 * 1024.0):0.#} MB";
}
