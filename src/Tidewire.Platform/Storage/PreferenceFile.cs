using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tidewire.Platform.Storage;

/// <summary>
/// The preference file format: one section per value type, so an int stays an
/// int and a float stays a float (even 2.0) across a save and a load.
/// <code>
/// { "ints": { "levelNum": 2 }, "floats": { "MusicDelay": 0.25 }, "strings": { "LanguageKey": "English" } }
/// </code>
/// Floats that JSON numbers cannot hold are written as "NaN", "Infinity" and "-Infinity".
/// A key appears in one section only.
/// </summary>
public static class PreferenceFile
{
    const string Ints = "ints";
    const string Floats = "floats";
    const string Strings = "strings";

    static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(IEnumerable<KeyValuePair<string, object>> values)
    {
        var ordered = values.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList();
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteStartObject(Ints);
            foreach (var (key, value) in ordered)
            {
                if (value is int i)
                {
                    w.WriteNumber(WellFormed(key), i);
                }
            }

            w.WriteEndObject();
            w.WriteStartObject(Floats);
            foreach (var (key, value) in ordered)
            {
                if (value is float f)
                {
                    if (float.IsFinite(f))
                    {
                        w.WriteNumber(WellFormed(key), f);
                    }
                    else
                    {
                        w.WriteString(WellFormed(key), f.ToString(CultureInfo.InvariantCulture));
                    }
                }
            }

            w.WriteEndObject();
            w.WriteStartObject(Strings);
            foreach (var (key, value) in ordered)
            {
                if (value is string s)
                {
                    w.WriteString(WellFormed(key), WellFormed(s));
                }
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>
    /// Reads the values of a preference file and nothing less: throws <see cref="InvalidDataException"/>
    /// naming the first thing that is wrong (for files a person hands the game on purpose).
    /// </summary>
    public static Dictionary<string, object> Read(string text) => Read(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// The same, from the file's own bytes: bytes that are not UTF-8 are refused here exactly as the
    /// store refuses them, instead of being turned into U+FFFD by a text decoder first.
    /// </summary>
    public static Dictionary<string, object> Read(ReadOnlySpan<byte> utf8)
    {
        var result = ReadWhatReads(utf8);
        if (result.Problems.Count > 0)
        {
            throw new InvalidDataException(result.Problems[0]);
        }

        return result.Values;
    }

    /// <summary>
    /// Reads every entry that still reads with its type and lists what did not: a damaged value
    /// costs its own key only; a file cut short keeps the entries before the cut.
    /// </summary>
    public static PreferenceFileContent ReadWhatReads(ReadOnlySpan<byte> utf8)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        var problems = new List<string>();
        // A byte-order mark is how some editors start a UTF-8 file; it is not part of the JSON.
        if (utf8.StartsWith(Encoding.UTF8.Preamble))
        {
            utf8 = utf8[Encoding.UTF8.Preamble.Length..];
        }

        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
        try
        {
            if (!reader.Read())
            {
                problems.Add("the file is empty");
            }
            else if (reader.TokenType != JsonTokenType.StartObject)
            {
                problems.Add($"the top level is {Describe(reader.TokenType)}, not an object");
            }
            else
            {
                ReadSections(ref reader, values, problems);
                // Anything after the closing brace is damage too, though the values stand.
                if (reader.Read())
                {
                    problems.Add("there is more after the end of the top-level object");
                }
            }
        }
        catch (JsonException ex)
        {
            problems.Add($"not valid JSON (line {ex.LineNumber + 1}, position {ex.BytePositionInLine + 1}): {ex.Message}");
        }

        return new PreferenceFileContent(values, problems);
    }

    static void ReadSections(ref Utf8JsonReader reader, Dictionary<string, object> values, List<string> problems)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var section = TextOf(ref reader);
            reader.Read();
            if (section is not (Ints or Floats or Strings))
            {
                problems.Add($"unknown section '{Shown(section)}' (expected ints, floats, strings)");
                reader.Skip();
                continue;
            }

            if (reader.TokenType != JsonTokenType.StartObject)
            {
                problems.Add($"section '{section}' is not an object");
                reader.Skip();
                continue;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = TextOf(ref reader);
                reader.Read();
                if (key is null)
                {
                    problems.Add($"a key in '{section}' is not valid text (a lone surrogate or bad UTF-8)");
                    reader.Skip();
                    continue;
                }

                object? value = section switch
                {
                    Ints => ReadInt(ref reader),
                    Floats => ReadFloat(ref reader),
                    _ => reader.TokenType == JsonTokenType.String ? TextOf(ref reader) : null,
                };
                if (value is null)
                {
                    var expected = reader.TokenType == JsonTokenType.String && section == Strings ? "valid text (a lone surrogate or bad UTF-8)" : Expected(section);
                    problems.Add($"value of '{key}' is {Raw(ref reader)}, not {expected}");
                    reader.Skip();
                }
                else if (!values.TryAdd(key, value))
                {
                    problems.Add($"key '{key}' appears more than once; the first is kept");
                }
            }
        }
    }

    static int? ReadInt(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int i) ? i : null;

    static object? ReadFloat(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            // A number past what a float holds (1e39, 1e308, 1e400) is refused, not read as infinity:
            // the words "Infinity" and "-Infinity" are how an infinite value is written.
            return reader.TryGetDouble(out double d) && float.IsFinite((float)d) ? (float)d : null;
        }

        if (reader.TokenType == JsonTokenType.String)
        {
            switch (TextOf(ref reader))
            {
                case "NaN":
                    return float.NaN;
                case "Infinity":
                    return float.PositiveInfinity;
                case "-Infinity":
                    return float.NegativeInfinity;
            }
        }

        return null;
    }

    /// <summary>The text of a string or key token; null when it does not decode to well-formed UTF-16.</summary>
    static string? TextOf(ref Utf8JsonReader reader)
    {
        try
        {
            var text = reader.GetString();
            return text is not null && !HasLoneSurrogate(text) ? text : null;
        }
        catch (InvalidOperationException)
        {
            // "\ud800" alone: valid JSON, but no string this game can hold or write back.
            return null;
        }
    }

    static string Raw(ref Utf8JsonReader reader)
    {
        if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
        {
            return Describe(reader.TokenType);
        }

        var span = reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan.ToArray();
        var text = Encoding.UTF8.GetString(span);
        text = reader.TokenType == JsonTokenType.String ? $"\"{text}\"" : text;
        return text.Length > 40 ? text[..40] + "..." : text;
    }

    static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };

    static string Expected(string section) => section switch
    {
        Ints => "a 32-bit integer",
        Floats => "a float (a number a float holds, or \"NaN\", \"Infinity\", \"-Infinity\")",
        _ => "a string",
    };

    static string Shown(string? text) => text ?? "(not valid text)";

    static bool HasLoneSurrogate(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A lone surrogate cannot be written as UTF-8: it becomes U+FFFD, as any UTF-8 writer would make it.</summary>
    static string WellFormed(string text) => HasLoneSurrogate(text) ? Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text)) : text;
}

/// <summary>What a preference file held: the entries that read, and one line for each that did not.</summary>
public sealed record PreferenceFileContent(Dictionary<string, object> Values, IReadOnlyList<string> Problems)
{
    public bool IsWhole => Problems.Count == 0;
}
