/*
 * Runs the `serve` and `loadtest` commands through ConsoleCapture and checks the exit code and the
 * text they leave. The first test takes its command lines from data rows; the second feeds
 * passwords to `serve --hash-password` by swapping Console.In before each run, and asserts after
 * the last one.
 */
namespace Tidewire.Tests;

/// <summary>The studio server's commands refuse a wrong argument in one line with exit code 2, before opening anything.</summary>
public sealed class ServeCommandTests
{
    /// <summary>
    /// Each row is the expected problem, then the command line. args[0] is the command and frames
    /// the message: `serve --port http` must give "tidewire serve: --port: 'http' is not a port
    /// number from 0 to 65535 (see: tidewire serve --help)".
    /// </summary>
    [Theory]
    [InlineData("--port: 'http' is not a port number from 0 to 65535", "serve", "--port", "http")]
    [InlineData("--port: '70000' is not a port number from 0 to 65535", "serve", "--port", "70000")]
    [InlineData("--port: '-1' is not a port number from 0 to 65535", "serve", "--port", "-1")]
    [InlineData("--port needs a value", "serve", "--port")]
    [InlineData("--db needs a value", "serve", "--db")]
    [InlineData("--address: 'everywhere' is not an IP address", "serve", "--address", "everywhere")]
    [InlineData("unknown option '--verbose'", "serve", "--verbose")]
    [InlineData("--url is needed", "loadtest")]
    [InlineData("--url: 'ftp://x' is not an http address", "loadtest", "--url", "ftp://x")]
    [InlineData("--clients: '0' is not a whole number from 1 to 100000", "loadtest", "--url", "http://127.0.0.1:1", "--clients", "0")]
    [InlineData("--seconds: 'long' is not a whole number from 1 to 100000", "loadtest", "--url", "http://127.0.0.1:1", "--seconds", "long")]
    public void A_wrong_argument_is_one_line_and_exit_code_2(string problem, params string[] args)
    {
        var outcome = ConsoleCapture.Run(args);

        Assert.Equal(2, outcome.ExitCode);
        Assert.Equal($"tidewire {args[0]}: {problem} (see: tidewire {args[0]} --help)", Assert.Single(outcome.ErrorLines));
    }

    [Fact]
    public void A_password_hash_is_printed_from_standard_input_and_an_empty_or_short_one_is_refused()
    {
        // Console.In is shared by the whole process, so it is kept here and put back in the
        // finally block even when an assertion throws.
        var oldIn = Console.In;
        try
        {
            Console.SetIn(new StringReader("open sesame, tide\n"));
            var hashed = ConsoleCapture.Run("serve", "--hash-password");
            Console.SetIn(new StringReader("\n"));
            var empty = ConsoleCapture.Run("serve", "--hash-password");
            Console.SetIn(new StringReader("x\n"));
            var single = ConsoleCapture.Run("serve", "--hash-password");
            // Eleven characters, one under the minimum of 12.
            Console.SetIn(new StringReader("open sesame\n"));
            var eleven = ConsoleCapture.Run("serve", "--hash-password");
            // Twenty blanks are long enough, so only the check for blanks can refuse them.
            Console.SetIn(new StringReader(new string(' ', 20) + "\n"));
            var blanks = ConsoleCapture.Run("serve", "--hash-password");

            Assert.Equal(0, hashed.ExitCode);
            // Verified against the password without its newline: the line end must not be hashed
            // with it.
            Assert.True(Server.Security.PasswordHash.Verify(hashed.Out.Trim(), "open sesame, tide"));
            Assert.Equal(2, empty.ExitCode);
            Assert.Equal("tidewire serve: no password on standard input", Assert.Single(empty.ErrorLines));
            Assert.Equal((2, 2, 2), (single.ExitCode, eleven.ExitCode, blanks.ExitCode));
            Assert.Equal("tidewire serve: the password needs at least 12 characters (it has 1); a few words make a good one", Assert.Single(single.ErrorLines));
            // Only the start is compared, as the one-character case already pins the full wording.
            Assert.StartsWith("tidewire serve: the password needs at least 12 characters (it has 11)", Assert.Single(eleven.ErrorLines), StringComparison.Ordinal);
            Assert.Equal("tidewire serve: the password is only blanks", Assert.Single(blanks.ErrorLines));
            Assert.Empty(single.Out.Trim());
        }
        finally
        {
            Console.SetIn(oldIn);
        }
    }
}
