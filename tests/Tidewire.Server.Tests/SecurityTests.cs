using Tidewire.Server.Security;

namespace Tidewire.Server.Tests;

public sealed class SecurityTests
{
    /// <summary>
    /// One character short, a trailing space and a change of case each count as a different key.
    /// The last row matters most: two empty strings are equal, yet must not match.
    /// </summary>
    [Theory]
    [InlineData("b56h66lu80xj7s1260kg55j9", "b56h66lu80xj7s1260kg55j9", true)]
    [InlineData("b56h66lu80xj7s1260kg55j9", "b52y07yg75te4g7960uv81o", false)]
    [InlineData("b56h66lu80xj7s1260kg55j9", "b56h66lu80xj7s1260kg55j9 ", false)]
    [InlineData("b56h66lu80xj7s1260kg55j9", "B52W12NB58SC3E7451HM91D4", false)]
    [InlineData("b56h66lu80xj7s1260kg55j9", "", false)]
    [InlineData("", "", false)]
    public void The_access_key_matches_only_itself_and_an_unset_key_matches_nothing(string configured, string given, bool expected) =>
        Assert.Equal(expected, AccessKey.Matches(configured, given));

    [Fact]
    public void A_password_hash_verifies_its_password_only_and_never_holds_it()
    {
        string hash = PasswordHash.Create("tide and wire", iterations: 1000);

        Assert.DoesNotContain("tide", hash, StringComparison.Ordinal);
        Assert.StartsWith("pbkdf2-sha256$1000$", hash, StringComparison.Ordinal);
        Assert.True(PasswordHash.Verify(hash, "tide and wire"));
        Assert.False(PasswordHash.Verify(hash, "tide and wirE"));
        Assert.False(PasswordHash.Verify(hash, ""));
        // The same password hashes differently each time, so stored hashes can be checked only
        // through Verify, not by comparing strings.
        Assert.NotEqual(hash, PasswordHash.Create("tide and wire", iterations: 1000));
    }

    /// <summary>
    /// Broken values must give false rather than throw. The row with nothing after its last
    /// separator guards against an empty digest that would equal any other empty one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("tide and wire")]
    [InlineData("pbkdf2-sha256$0$AAAA$AAAA")]
    [InlineData("pbkdf2-sha256$1000$not base64!$AAAA")]
    [InlineData("pbkdf2-sha256$1000$AAAA$")]
    [InlineData("md5$1000$AAAA$AAAA")]
    public void A_stored_value_that_is_not_a_hash_lets_no_password_in(string stored)
    {
        Assert.False(PasswordHash.Verify(stored, "tide and wire"));
        // Offering the stored text as the password would succeed if Verify ever fell back to
        // comparing plain text.
        Assert.False(PasswordHash.Verify(stored, stored));
    }
}
