namespace Tidewire.Runner.LevelGen;

/// <summary>A level script that does not describe a level that can be played: every problem, each naming its field.</summary>
public sealed class LevelScriptException(string script, IReadOnlyList<string> problems)
    : FormatException($"{script}: {string.Join("; ", problems)}")
{
    /// <summary>The script's file.</summary>
    public string Script { get; } = script;

    /// <summary>One line a problem: "field: expected ...".</summary>
    public IReadOnlyList<string> Problems { get; } = problems;
}
