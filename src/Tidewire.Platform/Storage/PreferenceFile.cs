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
                    w.WriteNumber(key, i);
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
                        w.WriteNumber(key, f);
                    }
                    else
                    {
                        w.WriteString(key, f.ToString(CultureInfo.InvariantCulture));
                    }
                }
            }

            w.WriteEndObject();
            w.WriteStartObject(Strings);
            foreach (var (key, value) in ordered)
            {
                if (value is string s)
                {
                    w.WriteString(key, s);
                }
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>Reads the values of a preference file; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static Dictionary<string, object> Read(string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = false });
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"not valid JSON (line {ex.LineNumber + 1}, position {ex.BytePositionInLine + 1}): {ex.Message}", ex);
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"the top level is {root.ValueKind}, not an object");
            }

            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var section in root.EnumerateObject())
            {
                if (section.Name is not (Ints or Floats or Strings))
                {
                    throw new InvalidDataException($"unknown section '{section.Name}' (expected ints, floats, strings)");
                }

                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    throw new InvalidDataException($"section '{section.Name}' is not an object");
                }

                foreach (var entry in section.Value.EnumerateObject())
                {
                    object value = section.Name switch
                    {
                        Ints => ReadInt(entry),
                        Floats => ReadFloat(entry),
                        Strings => entry.Value.ValueKind == JsonValueKind.String
                            ? entry.Value.GetString()!
                            : throw Bad(entry, "a string"),
                        _ => throw new InvalidOperationException(),
                    };
                    if (!values.TryAdd(entry.Name, value))
                    {
                        throw new InvalidDataException($"key '{entry.Name}' appears more than once");
                    }
                }
            }

            return values;
        }
    }

    static int ReadInt(JsonProperty entry) =>
        entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out int i) ? i : throw Bad(entry, "a 32-bit integer");

    static float ReadFloat(JsonProperty entry)
    {
        var v = entry.Value;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d))
        {
            return (float)d;
        }

        if (v.ValueKind == JsonValueKind.String)
        {
            switch (v.GetString())
            {
                case "NaN":
                    return float.NaN;
                case "Infinity":
                    return float.PositiveInfinity;
                case "-Infinity":
                    return float.NegativeInfinity;
            }
        }

        throw Bad(entry, "a float");
    }

    static InvalidDataException Bad(JsonProperty entry, string expected) =>
        new($"value of '{entry.Name}' is {entry.Value.GetRawText()}, not {expected}");
}
