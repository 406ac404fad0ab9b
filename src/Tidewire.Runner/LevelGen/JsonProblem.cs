/*
 * Turns a JsonException from reading a level script into one line: the field, what belongs there
 * and the line number. The kind of mistake is told from the wording of the serializer's message,
 * so text no test recognises is passed on, cut before its position details.
 */
using System.Text.Json;

namespace Tidewire.Runner.LevelGen;

/// <summary>A reader's complaint as a designer reads it: the field, what belongs there, the line.</summary>
static class JsonProblem
{
    public static string Describe(JsonException ex)
    {
        // "$.Turns[2].Beat" becomes "Turns[2].Beat"; a bare "$" or no path means the script as a
        // whole.
        string field = ex.Path is { Length: > 1 } p ? p.TrimStart('$').TrimStart('.') : "(the script)";
        string line = ex.LineNumber is { } n ? $" (line {n + 1})" : "";
        string message = ex.Message;
        // The first match wins: "List`1[GuideShadeScript]" also contains "Script", so the list
        // test must come before the object test.
        string expected =
            message.Contains("could not be mapped to any .NET member", StringComparison.Ordinal) ? "no such field: expected only the fields of a level script (docs/level-script.md)"
            : Converting(message, "System.Single", "System.Double") ? "expected a number"
            : Converting(message, "System.Int32", "System.Int64") ? "expected a whole number"
            : Converting(message, "System.String") ? "expected text" + (ex.InnerException is { } inner ? $" ({inner.Message})" : "")
            : Converting(message, "[]", "List`1") ? "expected a list [ ... ]"
            : Converting(message, "Script") ? "expected an object { ... }"
            : message.Contains("allow setting null", StringComparison.Ordinal) ? "expected a value, not null"
            : "expected JSON text: " + CommandLineSafe(message);
        return $"{(field.Length == 0 ? "(the script)" : field)}: {expected}{line}";
    }

    static bool Converting(string message, params string[] types) =>
        message.Contains("could not be converted to", StringComparison.Ordinal) && types.Any(t => message.Contains(t, StringComparison.Ordinal));

    // The reader's own text ends with its position details; the line is given already.
    static string CommandLineSafe(string message)
    {
        // Without " Path:" the index is -1 and the whole message stays.
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).Trim();
    }
}
