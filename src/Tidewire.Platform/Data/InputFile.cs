namespace Tidewire.Platform.Data;

/// <summary>
/// Reads a file a person named (a scene, a script, a preference file): a folder, a missing file, a
/// device or a pipe, a file the user may not read and one past the size limit each fail with their own plain words,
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
            // Stops at the limit while reading: a link to /dev/zero says it holds 0 bytes.
            return Storage.BoundedFile.ReadAllBytes(path, maxBytes, FileShare.ReadWrite | FileShare.Delete);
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
}
