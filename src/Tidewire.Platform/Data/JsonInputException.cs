namespace Tidewire.Platform.Data;

/// <summary>
/// Outside JSON that cannot be used: the file, the place inside it (<c>objects[3].components[1].fields.Speed</c>)
/// and what was expected there. It is a <see cref="FormatException"/> so callers that already refuse
/// malformed text refuse this too.
/// </summary>
public sealed class JsonInputException : FormatException
{
    public JsonInputException(string source, string path, string problem, Exception? inner = null)
        : base(Format(source, path, problem), inner)
    {
        File = source;
        Path = path;
        Problem = problem;
    }

    public JsonInputException()
        : this("", "", "the text cannot be read")
    {
    }

    public JsonInputException(string message)
        : this("", "", message)
    {
    }

    public JsonInputException(string message, Exception inner)
        : this("", "", message, inner)
    {
    }

    /// <summary>The file (or other origin) the text came from.</summary>
    public string File { get; }

    /// <summary>Where inside the text, "" for the top level.</summary>
    public string Path { get; }

    /// <summary>What is wrong, without the file and place.</summary>
    public string Problem { get; }

    static string Format(string source, string path, string problem)
    {
        string where = path.Length == 0 ? "" : $"{path}: ";
        return source.Length == 0 ? where + problem : $"{source}: {where}{problem}";
    }
}
