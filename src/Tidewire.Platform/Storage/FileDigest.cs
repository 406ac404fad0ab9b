using System.IO.Hashing;
using System.Security.Cryptography;

namespace Tidewire.Platform.Storage;

/// <summary>Digests of files, for noticing that a cached file has changed.</summary>
public static class FileDigest
{
    /// <summary>The MD5 digest (RFC 1321) of the file's content as 32 lowercase hexadecimal digits.</summary>
    public static string Md5Hex(string path)
    {
        using var stream = File.OpenRead(path);
#pragma warning disable CA5351 // MD5 is the cache-check format the server side shares; it guards against edits, not attackers.
        var digest = MD5.HashData(stream);
#pragma warning restore CA5351
        return Convert.ToHexStringLower(digest);
    }

    /// <summary>
    /// The XXH128 digest of the file's content as 32 lowercase hexadecimal digits, read in pieces (the
    /// file is never held whole). Fast and needs no system crypto library: for noticing a changed file
    /// on a path that runs often, where nobody outside shares the format.
    /// </summary>
    public static string Xxh128Hex(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
        var hash = new XxHash128();
        hash.Append(stream);
        return Convert.ToHexStringLower(hash.GetCurrentHash());
    }
}
