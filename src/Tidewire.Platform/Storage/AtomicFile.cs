using System.Text;

namespace Tidewire.Platform.Storage;

/// <summary>
/// Writes a file so that readers see either the old content or the whole new
/// content: the bytes go to a temporary file in the same folder, are flushed to
/// disk, and the temporary file then replaces the target in one rename.
/// </summary>
public static class AtomicFile
{
    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Test seam (per thread): runs after the temporary file is complete and before it replaces the target.</summary>
    [ThreadStatic]
    internal static Action<string>? BeforeReplace;

    /// <summary>
    /// Test seam (per thread): told, with the temporary file's path, as a write reaches each of its
    /// steps, the bytes written so far already handed to the system; a test process stops there to be killed.
    /// </summary>
    [ThreadStatic]
    internal static Action<string, WriteStep>? StepReached;

    internal enum WriteStep
    {
        /// <summary>Half the bytes are in the temporary file.</summary>
        HalfWritten,

        /// <summary>Every byte is in the temporary file, not yet flushed to the disk.</summary>
        Written,

        /// <summary>Flushed to the disk; the rename comes next.</summary>
        Flushed,
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? throw new ArgumentException($"'{path}' has no folder", nameof(path));
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $"{TemporaryPrefix(full)}{Guid.NewGuid():N}{TemporarySuffix}");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                int half = bytes.Length / 2;
                stream.Write(bytes[..half]);
                Reached(stream, temp, WriteStep.HalfWritten);
                stream.Write(bytes[half..]);
                Reached(stream, temp, WriteStep.Written);
                stream.Flush(flushToDisk: true);
                Reached(stream, temp, WriteStep.Flushed);
            }

            BeforeReplace?.Invoke(temp);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    static void Reached(FileStream stream, string temp, WriteStep step)
    {
        if (StepReached is { } told)
        {
            stream.Flush();
            told(temp, step);
        }
    }

    /// <summary>
    /// Temporary files of writes to <paramref name="path"/> that never got to replace it (the
    /// writer was killed or failed to clean up): each may hold a whole new content, or part of one.
    /// </summary>
    public static IReadOnlyList<string> LeftoverTemporaries(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder))
        {
            return [];
        }

        var prefix = TemporaryPrefix(full);
        return [.. Directory.EnumerateFiles(folder, "*" + TemporarySuffix)
            .Where(f => Path.GetFileName(f).StartsWith(prefix, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)];
    }

    const string TemporarySuffix = ".tmp";

    static string TemporaryPrefix(string full) => $".{Path.GetFileName(full)}.";

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
