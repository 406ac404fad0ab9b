using Tidewire.Platform.Storage;

namespace Tidewire.Game.MySongs;

/// <summary>
/// What an imported level remembers of its recording's content, so a changed file is noticed when the
/// level is played. Levels imported now store "xxh128:" and 32 hex digits (XXH128 of the file, read in
/// pieces and cheap enough to check on every play). Levels imported before store 32 bare hex digits, the
/// file's MD5: still accepted, and rewritten to the new form the first time they verify.
/// </summary>
public static class SongDigest
{
    public const string Prefix = "xxh128:";

    /// <summary>The digest a level made from this file now stores.</summary>
    public static string Of(string path) => Prefix + FileDigest.Xxh128Hex(path);

    /// <summary>Whether the stored digest is the current form (no migration needed).</summary>
    public static bool IsCurrent(string digest) => digest.StartsWith(Prefix, StringComparison.Ordinal) && IsHex32(digest[Prefix.Length..]);

    /// <summary>Whether the stored digest is the bare MD5 hex of levels imported before the current form.</summary>
    public static bool IsMd5(string digest) => IsHex32(digest);

    /// <summary>Whether the file's content is the one the digest was taken of; a digest of neither form never matches.</summary>
    public static bool Matches(string path, string digest) =>
        IsCurrent(digest) ? string.Equals(Of(path), digest, StringComparison.Ordinal)
        : IsMd5(digest) && string.Equals(FileDigest.Md5Hex(path), digest, StringComparison.Ordinal);

    /// <summary>The digest's hex digits without its form's prefix (a level's id starts with the first ten).</summary>
    public static string Hex(string digest) => IsCurrent(digest) ? digest[Prefix.Length..] : digest;

    static bool IsHex32(string s) => s.Length == 32 && s.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');
}
