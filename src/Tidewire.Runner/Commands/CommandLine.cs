namespace Tidewire.Runner.Commands;

/// <summary>
/// How every tidewire command answers the person typing it: the usage on --help (exit 0), and a
/// bad argument as one line on standard error with exit code 2, never a stack trace. Scripts check
/// the code; people read the line. Every command exits with 0 when all went well, 1 when it ran
/// but errors were logged on the way, and 2 when it could not run (its arguments, or a file it
/// was given, are wrong).
/// </summary>
public static class CommandLine
{
    public const int BadArguments = 2;

    /// <summary>A file the command was given cannot be used (the same code as bad arguments: the command did not run).</summary>
    public const int CouldNotRun = 2;

    /// <summary>The command ran and logged errors.</summary>
    public const int LoggedErrors = 1;

    public static bool WantsHelp(IReadOnlyList<string> args) => args.Any(a => a is "-h" or "--help");

    public static int ShowUsage(string usage)
    {
        Console.WriteLine(usage.TrimEnd());
        return 0;
    }

    /// <summary>Writes "tidewire COMMAND: PROBLEM (see: tidewire COMMAND --help)" on one line; returns 2.</summary>
    public static int Refuse(string command, string problem)
    {
        Console.Error.WriteLine($"tidewire {command}: {OneLine(problem)} (see: tidewire {command} --help)");
        return BadArguments;
    }

    /// <summary>Writes "tidewire COMMAND: PROBLEM" on one line (a failure that is not the arguments' fault); returns <paramref name="exitCode"/>.</summary>
    public static int Fail(string command, string problem, int exitCode)
    {
        Console.Error.WriteLine($"tidewire {command}: {OneLine(problem)}");
        return exitCode;
    }

    /// <summary>
    /// A message folded onto one line (some framework messages carry a second line), with any other control
    /// character (a name read from a damaged file can hold a terminal's escape sequences) written as \uXXXX.
    /// </summary>
    public static string OneLine(string text) =>
        Platform.Hosting.TerminalText.Safe(string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)));

    /// <summary>The value after option <paramref name="args"/>[<paramref name="i"/>], moving past it.</summary>
    public static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
        {
            throw new ArgumentException($"{args[i]} needs a value");
        }

        return args[++i];
    }

    /// <summary>An existing file named on the command line.</summary>
    public static string ExistingFile(string option, string path) =>
        File.Exists(path) ? path
        : Directory.Exists(path) ? throw new ArgumentException($"{option}: '{path}' is a folder, not a file")
        : throw new ArgumentException($"{option}: no file '{path}'");

    /// <summary>
    /// The content folder of a tool whose only option is <c>--content FOLDER</c> (the program's own
    /// content when it is not given); anything else on the line is refused.
    /// </summary>
    public static string ContentFolderOption(IReadOnlyList<string> args)
    {
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        for (int i = 0; i < args.Count; i++)
        {
            content = args[i] == "--content" ? Value(args, ref i) : throw new ArgumentException($"unknown option '{args[i]}'");
        }

        return Directory.Exists(content) ? content : throw new ArgumentException($"--content: no folder '{content}'");
    }
}
