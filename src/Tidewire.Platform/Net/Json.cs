using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tidewire.Platform.Net;

/// <summary>Reads JSON text (System.Text.Json underneath) with errors that say where the text is wrong.</summary>
public static class Json
{
    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = false,
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Parses text into objects, arrays and values. Throws <see cref="FormatException"/> for text that is not JSON or is the literal null.</summary>
    public static JsonNode Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            // Checked first: a server's answer is outside text like any file.
            return JsonNode.Parse(Checked(text), documentOptions: DocumentOptions) ?? throw new FormatException("JSON text is null");
        }
        catch (JsonException ex)
        {
            throw Wrap(ex, text);
        }
    }

    /// <summary>Parses text into a read-only element that outlives its document.</summary>
    public static JsonElement ParseElement(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            using var doc = JsonDocument.Parse(Checked(text), DocumentOptions);
            return doc.RootElement.Clone();
        }
        catch (JsonException ex)
        {
            throw Wrap(ex, text);
        }
    }

    /// <summary>Reads text into <typeparamref name="T"/> (public properties and fields by exact name).</summary>
    public static T Deserialize<T>(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            return JsonSerializer.Deserialize<T>(Checked(text), Options) ?? throw new FormatException($"JSON text is null, expected {typeof(T).Name}");
        }
        catch (JsonException ex)
        {
            throw Wrap(ex, text, typeof(T).Name);
        }
    }

    /// <summary>The text's UTF-8 bytes once checked (lone surrogates, numbers no double holds), or a <see cref="FormatException"/> saying where it is wrong.</summary>
    static byte[] Checked(string text)
    {
        try
        {
            return Data.JsonInput.Check(text, "");
        }
        catch (Data.JsonInputException ex)
        {
            var preview = text.Length > 60 ? text[..60] + "..." : text;
            throw new FormatException($"cannot read JSON: {ex.Message} (text: \"{preview}\")", ex);
        }
    }

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    static FormatException Wrap(JsonException ex, string text, string? target = null)
    {
        var where = ex.LineNumber is long line ? $" at line {line + 1}, position {(ex.BytePositionInLine ?? 0) + 1}" : "";
        var preview = text.Length > 60 ? text[..60] + "..." : text;
        var into = target is null ? "" : $" as {target}";
        return new FormatException($"cannot read JSON{into}{where}: {ex.Message} (text: \"{preview}\")", ex);
    }
}
