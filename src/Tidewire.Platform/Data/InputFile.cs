namespace Tidewire.Platform.Data;

/// <summary>
/// Reads a file a person named (a scene, a script, a preference file): a folder, a missing file,
/// a file the user may not read and one past the size limit each fail with their own plain words,
/// as an <see cref="IOException"/> naming the path.
/// </summary>
public static class InputFile
{
    public static byte[] ReadBytes(string path, long maxBytes = InputLimits.MaxFileBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (Directory.Exists(path))
        {
            throw new IOException($"{path}: is a folder, not a file");
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.CanSeek && stream.Length > maxBytes)
            {
                throw new IOException($"{path}: the file is {Megabytes(stream.Length)}; files are read up to {Megabytes(maxBytes)}");
            }

            using var copy = new MemoryStream(stream.CanSeek ? (int)stream.Length : 0);
            stream.CopyTo(copy);
            return copy.Length > maxBytes
                ? throw new IOException($"{path}: the file is over {Megabytes(maxBytes)}, the most that is read")
                : copy.ToArray();
        }
        catch (FileNotFoundException)
        {
            throw new FileNotFoundException($"{path}: no such file", path);
        }
        catch (DirectoryNotFoundException)
        {
            throw new IOException($"{path}: no such file (its folder is not there)");
        }
        catch (UnauthorizedAccessException)
        {
            throw new IOException($"{path}: this user may not read the file");
        }
    }

    /// <summary>The file as text (UTF-8, a byte-order mark dropped).</summary>
    public static string ReadText(string path, long maxBytes = InputLimits.MaxFileBytes)
    {
        var bytes = ReadBytes(path, maxBytes);
        var span = bytes.AsSpan();
        if (span.StartsWith(System.Text.Encoding.UTF8.Preamble))
        {
            span = span[System.Text.Encoding.UTF8.Preamble.Length..];
        }

        return System.Text.Encoding.UTF8.GetString(span);
    }

    static string Megabytes(long bytes) => $"{bytes / (1024.0 * 1024.0):0.#} MB";
}
