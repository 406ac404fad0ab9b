namespace Tidewire.Platform.Scenes;

/// <summary>A scene, template or scene list that cannot be loaded, with the file, object and field named.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string file, string where, string problem, Exception? inner = null)
        : base(Format(file, where, problem), inner)
    {
        File = file;
        Problems = [Format(file, where, problem)];
    }

    /// <summary>Several problems of one file, reported together so a designer can fix them in one go.</summary>
    public SceneLoadException(string file, IReadOnlyList<string> problems)
        : base(problems.Count == 1 ? problems[0] : $"{problems[0]} (and {problems.Count - 1} more problem(s):\n  {string.Join("\n  ", problems.Skip(1))})")
    {
        File = file;
        Problems = problems;
    }

    public SceneLoadException()
        : base("scene could not be loaded")
    {
        File = "";
        Problems = [];
    }

    public SceneLoadException(string message)
        : base(message)
    {
        File = "";
        Problems = [message];
    }

    public SceneLoadException(string message, Exception inner)
        : base(message, inner)
    {
        File = "";
        Problems = [message];
    }

    public string File { get; }

    /// <summary>Every problem found, each a full message.</summary>
    public IReadOnlyList<string> Problems { get; }

    internal static string Format(string file, string where, string problem) =>
        where.Length == 0 ? $"{file}: {problem}" : $"{file}: {where}: {problem}";
}
