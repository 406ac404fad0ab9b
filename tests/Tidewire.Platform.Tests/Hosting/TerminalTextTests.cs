using Tidewire.Platform.Hosting;

namespace Tidewire.Platform.Tests.Hosting;

/// <summary>Names and values read from files reach the terminal without the control characters that would act on it.</summary>
public class TerminalTextTests
{
    /// <summary>
    /// With keepLines true, newline and tab pass but a carriage return is still escaped, since it
    /// would let later text overwrite the line. Letters outside ASCII are untouched.
    /// </summary>
    [Theory]
    [InlineData("plain text, 公告 and ünïcödé", false, "plain text, 公告 and ünïcödé")]
    [InlineData("x\u001b[2Jy", false, "x\\u001B[2Jy")]
    [InlineData("title\u001b]0;owned\u0007", false, "title\\u001B]0;owned\\u0007")]
    [InlineData("csi\u009b31m and del\u007f", false, "csi\\u009B31m and del\\u007F")]
    [InlineData("abc\u202Edcba", false, "abc\\u202Edcba")]
    [InlineData("two\nlines\tand\ra return", true, "two\nlines\tand\\u000Da return")]
    [InlineData("two\nlines", false, "two\\u000Alines")]
    public void Control_characters_are_written_as_escapes(string text, bool keepLines, string shown) =>
        Assert.Equal(shown, TerminalText.Safe(text, keepLines));

    /// <summary>
    /// Assert.Same compares references, so an equal copy would fail.
    /// </summary>
    [Fact]
    public void Text_without_them_is_returned_as_it_is() =>
        Assert.Same("nothing to do", TerminalText.Safe("nothing to do"));
}
