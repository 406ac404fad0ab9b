/*
 * Checks the file digest that guards the announcement cache: known contents must give their
 * standard MD5 text, and an unreadable file must give a descriptive error.
 */
using Tidewire.Game.Online;

namespace Tidewire.Game.Tests.Online;

public sealed class DigestTests
{
    /// <summary>
    /// An empty file has a digest too and is no error. The Chinese text is written as UTF-8 without
    /// a byte order mark, so six bytes are hashed.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("公告", "fa86f1a57d6f758a93cb33b59c015654")]
    public void The_digest_of_a_file_is_its_md5_in_32_lowercase_hex_digits(string content, string md5)
    {
        string file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, content);
            string digest = MD5HashFromFile.GetMD5HashFromFile(file);
            Assert.Equal(md5, digest);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_file_that_cannot_be_read_raises_an_error_that_names_the_failure()
    {
        // The random part of the name makes sure that no such file exists.
        string missing = Path.Combine(Path.GetTempPath(), "tidewire-no-such-" + Guid.NewGuid().ToString("N"));
        // Assert.Throws wants exactly IOException, so letting the derived FileNotFoundException
        // through would fail.
        var ex = Assert.Throws<IOException>(() => MD5HashFromFile.GetMD5HashFromFile(missing));
        Assert.StartsWith("GetMD5HashFromFile() fail,error:", ex.Message, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(missing), ex.Message, StringComparison.Ordinal);
    }
}
