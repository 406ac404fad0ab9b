using System.Security.Cryptography;
using System.Text;

namespace Tidewire.Server.Security;

/// <summary>Checks a report's key against the configured one without letting the time taken say how much of it matched.</summary>
public static class AccessKey
{
    /// <summary>Both sides are hashed first, so the comparison is of equal lengths and costs the same for any guess.</summary>
    public static bool Matches(string configured, string given)
    {
        if (configured.Length == 0)
        {
            return false;
        }

        Span<byte> expected = stackalloc byte[SHA256.HashSizeInBytes];
        Span<byte> actual = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(Encoding.UTF8.GetBytes(configured), expected);
        SHA256.HashData(Encoding.UTF8.GetBytes(given), actual);
        return CryptographicOperations.FixedTimeEquals(expected, actual);
    }
}
