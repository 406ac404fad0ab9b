/*
 * Swaps the process-wide console writers for string writers, calls Cli.Run, and returns its exit
 * code with both texts.
 */
namespace Tidewire.Tests;

/// <summary>Runs the command line in this process with its standard output and error captured.</summary>
public static class ConsoleCapture
{
    static readonly Lock Gate = new();

    public sealed record Outcome(int ExitCode, string Out, string Error)
    {
        public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    public static Outcome Run(params string[] args)
    {
        // Console.Out and Console.Error belong to the whole process, so parallel tests must take
        // turns or their output would mix.
        lock (Gate)
        {
            var (oldOut, oldError) = (Console.Out, Console.Error);
            var (output, error) = (new StringWriter(), new StringWriter());
            Console.SetOut(output);
            Console.SetError(error);
            try
            {
                int code = Cli.Run(args);
                return new Outcome(code, output.ToString(), error.ToString());
            }
            finally
            {
                // Restored even when the command throws; the exception itself still reaches the
                // test.
                Console.SetOut(oldOut);
                Console.SetError(oldError);
            }
        }
    }
}
