using System.Text;
using System.Text.Json;

namespace Tidewire.Platform.Data;

/// <summary>
/// The one way outside JSON comes in (scenes, templates, songs, level and input scripts, preference,
/// string and material files, server answers): malformed text, a lone surrogate (<c>"\ud800"</c>), a
/// number no double holds (<c>1e400</c>) or nesting deeper than <see cref="InputLimits.MaxJsonDepth"/>
/// is refused here with the file and the place named, before any reader sees the text. What gets
/// through decodes everywhere, so a reader's own checks are about meaning, not encoding.
/// </summary>
public static class JsonInput
{
    /// <summary>Comments (<c>//</c>, <c>/* */</c>) and trailing commas are allowed, as in every file a person writes.</summary>
    public static readonly JsonReaderOptions Lenient = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = InputLimits.MaxJsonDepth,
    };

    /// <summary>Plain JSON only (files the game writes and reads back).</summary>
    public static readonly JsonReaderOptions Strict = new()
    {
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        MaxDepth = InputLimits.MaxJsonDepth,
    };

    /// <summary>Checks <paramref name="text"/> and reads it into a tree of values that knows its own place.</summary>
    public static JsonIn Parse(string text, string source) => Parse(Encoding.UTF8.GetBytes(text), source, Lenient);

    public static JsonIn Parse(byte[] utf8, string source, JsonReaderOptions options)
    {
        var body = WithoutByteOrderMark(utf8);
        Check(body, source, options);
        var reader = new Utf8JsonReader(body, options);
        return new JsonIn(JsonElement.ParseValue(ref reader), source, "");
    }

    /// <summary>Checked text as a document, for readers that walk elements themselves.</summary>
    public static JsonDocument ParseDocument(string text, string source) =>
        JsonDocument.Parse(Check(text, source), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = InputLimits.MaxJsonDepth });

    /// <summary>Checked text as a tree of nodes (null for the literal null).</summary>
    public static System.Text.Json.Nodes.JsonNode? ParseNode(string text, string source) =>
        System.Text.Json.Nodes.JsonNode.Parse(
            Check(text, source),
            documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = InputLimits.MaxJsonDepth });

    /// <summary>Reads a file (see <see cref="InputFile"/>) and parses it.</summary>
    public static JsonIn ParseFile(string path, long maxBytes = InputLimits.MaxFileBytes) =>
        Parse(InputFile.ReadBytes(path, maxBytes), path, Lenient);

    /// <summary>
    /// Throws <see cref="JsonInputException"/> for anything in <paramref name="text"/> a reader could
    /// trip on; returns its UTF-8 bytes for a reader (a serializer) that goes on from there.
    /// </summary>
    public static byte[] Check(string text, string source, JsonReaderOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var utf8 = Encoding.UTF8.GetBytes(text);
        Check(utf8, source, options ?? Lenient);
        return utf8;
    }

    /// <summary>A reader that goes on from checked UTF-8 text (a serializer).</summary>
    public delegate T Utf8Reader<out T>(ReadOnlySpan<byte> utf8);

    /// <summary>
    /// Checks <paramref name="text"/> and hands its UTF-8 bytes to <paramref name="read"/>, in a
    /// pooled buffer: a 50 MB scene is not copied into a fresh array on every load.
    /// </summary>
    public static T CheckThen<T>(string text, string source, Utf8Reader<T> read, JsonReaderOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(read);
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
        try
        {
            int length = Encoding.UTF8.GetBytes(text, buffer);
            var utf8 = buffer.AsSpan(0, length);
            Check(utf8, source, options ?? Lenient);
            return read(utf8);
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public static void Check(ReadOnlySpan<byte> utf8, string source, JsonReaderOptions options)
    {
        var body = WithoutByteOrderMark(utf8);
        var reader = new Utf8JsonReader(body, options);
        var path = new JsonPathTracker();
        bool any = false;
        try
        {
            while (reader.Read())
            {
                any = true;
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject or JsonTokenType.StartArray:
                        path.Value();
                        path.Open(reader.TokenType == JsonTokenType.StartArray);
                        break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        path.Close();
                        break;
                    case JsonTokenType.PropertyName:
                        // The key's bytes lie just after its opening quote.
                        int keyStart = (int)reader.TokenStartIndex + 1;
                        path.Name(keyStart, reader.ValueSpan.Length);
                        string? decoded = null;
                        if (reader.ValueIsEscaped && (decoded = Decoded(ref reader)) is null)
                        {
                            throw new JsonInputException(source, path.Describe(body), $"the key is not valid text: {NotText}");
                        }

                        // One key twice: readers disagree on which counts (or fail), and it is always a slip.
                        if (!path.AddKey(body, keyStart, reader.ValueSpan.Length, decoded))
                        {
                            throw new JsonInputException(source, path.Describe(body), "this key appears twice in the same object");
                        }

                        break;
                    case JsonTokenType.String:
                        path.Value();
                        if (reader.ValueIsEscaped && !Decodes(ref reader))
                        {
                            throw new JsonInputException(source, path.Describe(body), $"expected text, got a string that is not: {NotText}");
                        }

                        break;
                    case JsonTokenType.Number:
                        path.Value();
                        // Without an exponent a number needs over 300 digits to pass a double's range: only
                        // those few are parsed here, so a level's hundred thousand coordinates cost a glance.
                        var digits = reader.ValueSpan;
                        if ((digits.Length > 300 || digits.IndexOfAny((byte)'e', (byte)'E') >= 0)
                            && (!reader.TryGetDouble(out double number) || !double.IsFinite(number)))
                        {
                            throw new JsonInputException(source, path.Describe(body), $"expected a number a double holds (up to ±1.8e308), got {Preview(reader.ValueSpan)}");
                        }

                        break;
                    default:
                        path.Value();
                        break;
                }
            }
        }
        catch (JsonException ex) when (!any && reader.TokenType == JsonTokenType.None && ex.Message.Contains("any JSON tokens", StringComparison.Ordinal))
        {
            // Nothing but blanks and comments.
            throw new JsonInputException(source, "", "the file is empty: expected JSON text", ex);
        }
        catch (JsonException ex)
        {
            string line = ex.LineNumber is { } l ? $" (line {l + 1}, position {(ex.BytePositionInLine ?? 0) + 1})" : "";
            throw new JsonInputException(source, path.Describe(body), CleanMessage(ex.Message) + line, ex);
        }

        if (!any)
        {
            throw new JsonInputException(source, "", "the file is empty: expected JSON text");
        }
    }

    /// <summary>
    /// Checks the text and reads it into <typeparamref name="T"/> with <paramref name="options"/>;
    /// a value of the wrong type or a key the type does not have fails naming its place and what
    /// was expected there.
    /// </summary>
    public static T Deserialize<T>(string text, string source, JsonSerializerOptions options)
    {
        var utf8 = Check(text, source);
        try
        {
            return JsonSerializer.Deserialize<T>(utf8, options) ?? throw new JsonInputException(source, "", $"expected {Friendly(typeof(T))}, got null");
        }
        catch (JsonException ex)
        {
            throw FromSerializer(ex, source);
        }
    }

    /// <summary>A serializer's complaint in our words: "fog[0]: expected a number (line 4)".</summary>
    public static JsonInputException FromSerializer(JsonException ex, string source)
    {
        string path = ex.Path is { } p ? p.TrimStart('$').TrimStart('.') : "";
        string line = ex.LineNumber is { } l ? $" (line {l + 1})" : "";
        string message = ex.Message;
        string problem;
        var converted = System.Text.RegularExpressions.Regex.Match(message, @"could not be converted to ([\w.`\[\],]+)");
        if (converted.Success)
        {
            problem = "expected " + Friendly(converted.Groups[1].Value.TrimEnd('.'));
        }
        else if (message.Contains("could not be mapped", StringComparison.Ordinal))
        {
            problem = "unknown key";
        }
        else if (message.Contains("allow setting null", StringComparison.Ordinal) || message.Contains("allow getting null", StringComparison.Ordinal))
        {
            problem = "expected a value, not null";
        }
        else
        {
            // The serializer read the text (it was checked); what is left is about the shape.
            problem = CleanMessage(message)["not valid JSON: ".Length..];
        }

        return new JsonInputException(source, path, problem + line, ex);
    }

    static string Friendly(Type t) => Friendly(t.FullName ?? t.Name);

    static string Friendly(string typeName) => typeName switch
    {
        _ when typeName.StartsWith("System.Int", StringComparison.Ordinal) || typeName.StartsWith("System.UInt", StringComparison.Ordinal) => "a whole number",
        "System.Single" or "System.Double" or "System.Decimal" => "a number",
        "System.Boolean" => "true or false",
        "System.String" => "text (a string)",
        _ when typeName.EndsWith("[]", StringComparison.Ordinal) || typeName.Contains("List`1", StringComparison.Ordinal) => "a list [ ... ]",
        _ when typeName.Contains("Nullable`1", StringComparison.Ordinal) && typeName.Contains("Single", StringComparison.Ordinal) => "a number or null",
        _ => "an object { ... }",
    };

    /// <summary>What a lone surrogate is, said once for every message that meets one.</summary>
    const string NotText = "it holds a lone surrogate (\\ud800..\\udfff without its pair) or an escape that is no character";

    // A byte-order mark is not part of the text (editors on some systems put one first).
    static ReadOnlySpan<byte> WithoutByteOrderMark(ReadOnlySpan<byte> utf8) =>
        utf8.StartsWith(Encoding.UTF8.Preamble) ? utf8[Encoding.UTF8.Preamble.Length..] : utf8;

    static bool Decodes(ref Utf8JsonReader reader) => Decoded(ref reader) is not null;

    static string? Decoded(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    static string Preview(ReadOnlySpan<byte> raw)
    {
        var s = Encoding.UTF8.GetString(raw.Length > 40 ? raw[..40] : raw);
        return raw.Length > 40 ? s + "..." : s;
    }

    /// <summary>The reader's own words without the position it appends (ours is given apart).</summary>
    static string CleanMessage(string message)
    {
        foreach (var cut in (string[])[" LineNumber:", " Path:"])
        {
            int at = message.IndexOf(cut, StringComparison.Ordinal);
            if (at > 0)
            {
                message = message[..at];
            }
        }

        return "not valid JSON: " + message.TrimEnd(' ', '.');
    }
}
