using System.IO.Hashing;
using System.Security.Cryptography;

namespace Tidewire.Platform.Storage;

/// <summary>
/// Digests of files, for noticing that a cached file has changed. Only regular files are read, and
/// never more than <see cref="MaxBytes"/> of one, whatever its size says.
/// </summary>
public static class FileDigest
{
    /// <summary>The most of a file that is digested: the largest sound file a player may bring.</summary>
    public const long MaxBytes = 1L << 30;

    /// <summary>The MD5 digest (RFC 1321) of the file's content as 32 lowercase hexadecimal digits.</summary>
    public static string Md5Hex(string path)
    {
#pragma warning disable CA5351 // MD5 is the cache-check format the server side shares; it guards against edits, not attackers.
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
#pragma warning restore CA5351
        ReadAll(path, hash.AppendData);
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>
    /// The XXH128 digest of the file's content as 32 lowercase hexadecimal digits, read in pieces (the
    /// file is never held whole). Fast and needs no system crypto library: for noticing a changed file
    /// on a path that runs often, where nobody outside shares the format.
    /// </summary>
    public static string Xxh128Hex(string path)
    {
        var hash = new XxHash128();
        ReadAll(path, hash.Append);
        return Convert.ToHexStringLower(hash.GetCurrentHash());
    }

    static void ReadAll(string path, Action<ReadOnlySpan<byte>> append)
    {
        using var stream = BoundedFile.OpenRead(path, MaxBytes, FileShare.Read, 1, FileOptions.SequentialScan);
        var buffer = new byte[1 << 16];
        long total = 0;
        int read;
        while ((read = stream.Read(buffer)) > 0)
        {
            total += read;
            if (total > MaxBytes)
            {
                throw new IOException($"{path}: the file is over {MaxBytes >> 20} MB, the most that is read");
            }

            append(buffer.AsSpan(0, read));
        }
    }
}
