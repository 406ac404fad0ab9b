/*
 * Reads scene, template and scene-list JSON into plain nodes and writes them back with the same
 * options. The public parse methods go through Parse, which turns JSON failures into a
 * SceneLoadException; DescribePath supplies the place in terms of object names and CleanMessage
 * the wording. Scenes and templates then pass CheckObjectCount, so SceneBuilder can rely on lists
 * without null entries. Type names, ids and field values are not checked here; that happens when
 * the objects are built.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Tidewire.Platform.Data;

namespace Tidewire.Platform.Scenes;

/// <summary>The one definition of how scene and template files map to <see cref="SceneDocument"/> and back.</summary>
public static class SceneJson
{
    /// <summary>Options shared by reading and writing: camel-case keys, comments and trailing commas allowed, unknown keys refused.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    /// <summary>
    /// These two serve the second parse in DescribePath. They must accept the comments and trailing
    /// commas that Options accepts, or a file using them would get only the raw path in its errors.
    /// </summary>
    static readonly JsonNodeOptions NodeOptions = new() { PropertyNameCaseInsensitive = false };
    static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Runs as the first static initializer, before NodeOptions and DocumentOptions are assigned,
    /// so it must not read them.
    /// </summary>
    static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            WriteIndented = true,
            MaxDepth = InputLimits.MaxJsonDepth,
            // "type": null is refused like any other wrong value, instead of reaching the builder as a null name.
            RespectNullableAnnotations = true,
            TypeInfoResolver = SceneJsonContext.Default,
        };
        o.Converters.Add(new Vector3ArrayConverter());
        // Freezes the shared options; converters have to be added before this, since later changes
        // throw.
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    /// <summary>Parses a scene file; <paramref name="source"/> names the file in errors.</summary>
    public static SceneDocument ParseScene(string json, string source)
    {
        // The JSON literal null parses without error and gives a null document.
        var doc = Parse<SceneDocument>(json, source) ?? throw new SceneLoadException(source, "", "the file is empty (null)");
        CheckObjectCount(doc.Objects, source);
        return doc;
    }

    /// <summary>Parses a template file: a single object node.</summary>
    public static ObjectNode ParseTemplate(string json, string source)
    {
        var root = Parse<ObjectNode>(json, source) ?? throw new SceneLoadException(source, "", "the file is empty (null)");
        CheckObjectCount([root], source);
        return root;
    }

    /// <summary>
    /// Refuses a list entry that is null (<c>"children": [null]</c>) and a file with more objects than
    /// <see cref="InputLimits.MaxSceneObjects"/>, before anything is built.
    /// </summary>
    static void CheckObjectCount(List<ObjectNode> roots, string source)
    {
        // Walks the tree with its own stack instead of recursion. Nodes are counted as written, so
        // a template instance counts as one, however many objects the template holds.
        long count = 0;
        var pending = new Stack<(ObjectNode? Node, string Path)>();
        // A template's root is the file itself, so its places read "children[0]" and not
        // "objects[0].children[0]".
        bool template = roots.Count == 1 && source.EndsWith(".template.json", StringComparison.Ordinal);
        // Pushed last to first, so that nodes are popped in file order and the first bad one is
        // the one reported.
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            pending.Push((roots[i], roots.Count == 1 && template ? "" : $"objects[{i}]"));
        }

        while (pending.Count > 0)
        {
            var (node, path) = pending.Pop();
            if (node is null)
            {
                throw new SceneLoadException(source, path, "expected an object { ... }, got null");
            }

            // Counts before comparing, so exactly the maximum passes and the next node is refused.
            if (++count > InputLimits.MaxSceneObjects)
            {
                throw new SceneLoadException(source, "", $"more than {InputLimits.MaxSceneObjects:N0} objects; a scene holds at most that many");
            }

            // Joins the place of a list entry: path "objects[1]" with children and 0 gives
            // "objects[1].children[0]".
            string At(string list, int i) => path.Length == 0 ? $"{list}[{i}]" : $"{path}.{list}[{i}]";
            for (int i = 0; i < (node.Components?.Count ?? 0); i++)
            {
                if (node.Components![i] is null)
                {
                    throw new SceneLoadException(source, At("components", i), "expected a component { \"type\": ... }, got null");
                }
            }

            for (int i = 0; i < (node.Overrides?.Count ?? 0); i++)
            {
                if (node.Overrides![i] is null)
                {
                    throw new SceneLoadException(source, At("overrides", i), "expected an override { \"component\": ... }, got null");
                }
            }

            // Reversed for the same reason as the roots. A null child is pushed too and refused
            // when it is popped.
            for (int i = (node.Children?.Count ?? 0) - 1; i >= 0; i--)
            {
                pending.Push((node.Children![i], At("children", i)));
            }
        }
    }

    /// <summary>Parses the numbered scene list.</summary>
    public static List<SceneListEntry> ParseSceneList(string json, string source)
    {
        // Unlike a scene, a list file holding just null counts as an empty list.
        var list = Parse<List<SceneListEntry>>(json, source) ?? [];
        int at = list.IndexOf(null!);
        return at < 0 ? list : throw new SceneLoadException(source, $"entry {at}", "expected { \"name\": ..., \"path\": ... }, got null");
    }

    /// <summary>
    /// Deserializes and converts both kinds of JSON failure to SceneLoadException, keeping the
    /// cause as inner exception. A null result is left for the caller to judge.
    /// </summary>
    static T? Parse<T>(string json, string source)
    {
        try
        {
            // Encoding and number troubles are found first, with their place, before the serializer meets them.
            return JsonInput.CheckThen(json, source, utf8 => JsonSerializer.Deserialize<T>(utf8, Options));
        }
        catch (JsonInputException ex)
        {
            throw new SceneLoadException(source, ex.Path, ex.Problem, ex);
        }
        catch (JsonException ex)
        {
            // The text is parsed a second time only on this failure path, to find the object
            // names.
            string where = ex.Path is null ? "" : DescribePath<T>(json, ex.Path);
            string at = ex.LineNumber is { } line ? $" (line {line + 1})" : "";
            throw new SceneLoadException(source, where, CleanMessage(ex.Message) + at, ex);
        }
    }

    public static string Write(SceneDocument document) => JsonSerializer.Serialize(document, Options);

    public static string Write(ObjectNode template) => JsonSerializer.Serialize(template, Options);

    public static string Write(List<SceneListEntry> list) => JsonSerializer.Serialize(list, Options);

    /// <summary>
    /// Recognizes failures by phrases in the serializer's English messages. A message with none of
    /// them still gets through, only without its " Path: " tail.
    /// </summary>
    static string CleanMessage(string message)
    {
        if (message.Contains("could not be mapped", StringComparison.Ordinal))
        {
            return "unknown key";
        }

        if (message.Contains("allow setting null", StringComparison.Ordinal) || message.Contains("allow getting null", StringComparison.Ordinal))
        {
            return "expected a value, not null";
        }

        if (message.Contains("could not be converted to", StringComparison.Ordinal))
        {
            return "expected " + Friendly(message);
        }

        // The serializer appends its own path and position; ours are given separately.
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>
    /// The order matters: the type name of a list of nodes contains both "List`1" and "Node", and
    /// must be called an array. A nullable int still contains "Int32" and is called a whole number.
    /// </summary>
    static string Friendly(string message) =>
        message.Contains("Int32", StringComparison.Ordinal) ? "a whole number"
        : message.Contains("Boolean", StringComparison.Ordinal) ? "true or false"
        : message.Contains("System.String", StringComparison.Ordinal) ? "a string"
        : message.Contains("List`1", StringComparison.Ordinal) ? "an array"
        : message.Contains("JsonObject", StringComparison.Ordinal) || message.Contains("Node", StringComparison.Ordinal) ? "an object { ... }"
        : "a different kind of value";

    /// <summary>Turns "$.objects[1].children[0].position" into "object 'Track/Piece', position" using the names in the file.</summary>
    internal static string DescribePath<T>(string json, string path)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json, NodeOptions, DocumentOptions);
        }
        catch (JsonException)
        {
            // Text that is not valid JSON has no names to look up, so the serializer's path is
            // returned as it is.
            return path;
        }

        // "$[2].path" becomes "entry 2, 'path'", and "$[2]" alone becomes "entry 2".
        var entry = System.Text.RegularExpressions.Regex.Match(path, @"^\$\[(\d+)\]\.?(.*)$");
        if (entry.Success)
        {
            // The scene list is an array of entries.
            return entry.Groups[2].Length == 0 ? $"entry {entry.Groups[1].Value}" : $"entry {entry.Groups[1].Value}, '{entry.Groups[2].Value}'";
        }

        var names = new List<string>();
        JsonNode? node = root;
        string rest = "";
        // "$.objects[1].children[0].position" splits into "objects[1]", "children[0]" and
        // "position". The loop follows the first two down the tree and leaves the third as the
        // rest.
        var parts = path.TrimStart('$').Split('.', StringSplitOptions.RemoveEmptyEntries);
        for (int p = 0; p < parts.Length; p++)
        {
            var part = parts[p];
            int bracket = part.IndexOf('[', StringComparison.Ordinal);
            string key = bracket >= 0 ? part[..bracket] : part;
            // The slice takes the digits between the brackets: in "objects[1]" the bracket is at 7
            // and the length is 10, so one character is read from position 8.
            if (key is "objects" or "children" && bracket >= 0 && node is JsonObject o && o[key] is JsonArray list
                && int.TryParse(part.AsSpan(bracket + 1, part.Length - bracket - 2), out int index) && index < list.Count)
            {
                node = list[index];
                // An object without a string name is shown by its index, such as "#1".
                names.Add((node as JsonObject)?["name"]?.GetValueKind() == JsonValueKind.String ? node!["name"]!.GetValue<string>() : $"#{index}");
                continue;
            }

            // The first part that is not a step into an object list ends the walk; it and
            // everything after it name the place inside the object.
            rest = string.Join('.', parts[p..]);
            break;
        }

        // Limited to ObjectNode because the top-level name of a scene file names the scene, not an
        // object.
        if (names.Count == 0 && node == root && root is JsonObject top && top["name"]?.GetValueKind() == JsonValueKind.String && typeof(T) == typeof(ObjectNode))
        {
            // A template's root object is the file itself.
            names.Add(top["name"]!.GetValue<string>());
        }

        string obj = names.Count > 0 ? $"object '{string.Join('/', names)}'" : "";
        // Either half may be missing: a bad scene gravity gives just "'gravity'", and a null child
        // just its object. The path "$" of a scene gives an empty string.
        return rest.Length == 0 ? obj : obj.Length == 0 ? $"'{rest}'" : $"{obj}, '{rest}'";
    }

    sealed class Vector3ArrayConverter : JsonConverter<Vector3>
    {
        /// <summary>
        /// Accepts an array of exactly three numbers and leaves the reader on its closing bracket,
        /// as the serializer requires. The exceptions carry no position; the serializer adds path
        /// and line, which Parse then reports.
        /// </summary>
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                throw new JsonException("expected [x,y,z]");
            }

            Span<float> v = stackalloc float[3];
            int n = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // Testing n before storing keeps a fourth number from being written past the span:
                // [1,2,3,4] fails here, while [1,2] fails after the loop.
                if (reader.TokenType != JsonTokenType.Number || n == 3)
                {
                    throw new JsonException("expected [x,y,z]");
                }

                v[n++] = reader.GetSingle();
            }

            return n == 3 ? new Vector3(v[0], v[1], v[2]) : throw new JsonException("expected [x,y,z]");
        }

        /// <summary>
        /// Writes the same three-number array that Read accepts, so vectors survive a round trip.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteNumberValue(value.Z);
            writer.WriteEndArray();
        }
    }
}
