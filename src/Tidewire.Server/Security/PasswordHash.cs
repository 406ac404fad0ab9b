using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tidewire.Server.Security;

/// <summary>
/// The studio page's password as settings keep it: "pbkdf2-sha256$ITERATIONS$SALT$HASH" (salt and hash in base64),
/// so the password itself is written nowhere. Checking derives the hash again and compares in constant time.
/// </summary>
public static class PasswordHash
{
    const string Scheme = "pbkdf2-sha256";
    public const int DefaultIterations = 600_000;
    const int SaltBytes = 16;
    const int HashBytes = 32;

    /// <summary>The shortest studio password taken: the page guards the version document every player's start-up screen obeys.</summary>
    public const int MinLength = 12;

    public const int MaxLength = 1024;

    /// <summary>Why a password is not fit to become the studio password, or null when it is.</summary>
    public static string? Unfit(string password) => password.Length switch
    {
        < MinLength => $"the password needs at least {MinLength} characters (it has {password.Length}); a few words make a good one",
        > MaxLength => $"the password may have at most {MaxLength} characters",
        _ when string.IsNullOrWhiteSpace(password) => "the password is only blanks",
        _ => null,
    };

    public static string Create(string password, int iterations = DefaultIterations)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        byte[] hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Join('$', Scheme, iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    /// <summary>False for a wrong password and for a stored value that is not a hash of this form.</summary>
    public static bool Verify(string stored, string password)
    {
        string[] parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int iterations) || iterations < 1)
        {
            return false;
        }

        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }

        if (expected.Length == 0)
        {
            return false;
        }

        byte[] actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }
}
