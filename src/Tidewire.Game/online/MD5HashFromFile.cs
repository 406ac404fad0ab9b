using System.Security.Cryptography;

namespace Tidewire.Game.Online;

/// <summary>The digest the announcement cache keeps beside itself, to notice a cache file that changed after it was written.</summary>
public sealed class MD5HashFromFile
{
    /// <summary>The MD5 digest (RFC 1321) of the file's whole content as 32 lowercase hexadecimal digits.</summary>
    /// <exception cref="IOException">The file could not be opened or read; the message begins "GetMD5HashFromFile() fail,error:".</exception>
    public static string GetMD5HashFromFile(string fileName)
    {
        try
        {
            using var file = File.OpenRead(fileName);
#pragma warning disable CA5351 // MD5 is the format the cache's digest file has always held; it catches edits and torn writes, not attackers.
            var digest = MD5.HashData(file);
#pragma warning restore CA5351
            return Convert.ToHexStringLower(digest);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException("GetMD5HashFromFile() fail,error:" + ex.Message, ex);
        }
    }
}
