using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tidewire.Tests.Fuzz;

/// <summary>
/// Damages a JSON text the ways players' and designers' files get damaged: flipped and lost bytes,
/// a file cut short, fields deleted or given another type, lone surrogates, and numbers too big,
/// too small or past what a double holds. The same seed always gives the same damage.
/// </summary>
public sealed class Mutator(int seed)
{
    readonly Random random = new(seed);

    // Tokens no serializer writes, put in by text replacement after the tree is written.
    static readonly string[] RawValues = ["\"\\ud800\"", "\"x\\udc00y\"", "1e400", "-1e400", "1e39", "-1e308", "1e-9", "1e12", "123456789012345678901234567890", "\"NaN\"", "\"Infinity\""];

    static readonly string[] PlainValues = ["\"x\"", "\"\"", "7", "-1", "0", "2.5", "true", "null", "[]", "{}", "[1]", "[1,2,3,4,5]", "{\"a\":1}"];

    const string FlipChars = " {}[]\",:-.0123456789eE\\ntfu";

    public string Mutate(string text)
    {
        int kind = random.Next(10);
        return kind switch
        {
            0 => Flip(text),
            1 => Delete(text),
            2 => Duplicate(text),
            3 => text[..random.Next(text.Length)],
            _ => InTree(text, kind) ?? Flip(text),
        };
    }

    string Flip(string text)
    {
        var chars = text.ToCharArray();
        for (int n = random.Next(1, 4); n > 0; n--)
        {
            chars[random.Next(chars.Length)] = FlipChars[random.Next(FlipChars.Length)];
        }

        return new string(chars);
    }

    string Delete(string text)
    {
        int at = random.Next(text.Length);
        return text.Remove(at, Math.Min(random.Next(1, 20), text.Length - at));
    }

    string Duplicate(string text)
    {
        int at = random.Next(text.Length);
        int length = Math.Min(random.Next(1, 40), text.Length - at);
        return text.Insert(at, text.Substring(at, length));
    }

    /// <summary>A change to one value or key of the parsed tree; null when the text does not parse.</summary>
    string? InTree(string text, int kind)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException)
        {
            return null;
        }

        var places = new List<(JsonNode Parent, string? Key, int Index)>();
        Collect(root, places);
        if (places.Count == 0)
        {
            return null;
        }

        var (parent, key, index) = places[random.Next(places.Count)];
        string? raw = null;
        JsonNode? replacement;
        switch (kind)
        {
            case 4 when parent is JsonObject obj:
                obj.Remove(key!);
                return root!.ToJsonString();
            case 5 when parent is JsonObject obj:
                // A key with a lone surrogate in it, next to the real one.
                obj["@@KEY@@"] = 1;
                return root!.ToJsonString().Replace("\"@@KEY@@\"", "\"k\\ud800\"", StringComparison.Ordinal);
            case 6 or 7:
                raw = RawValues[random.Next(RawValues.Length)];
                replacement = JsonValue.Create("@@RAW@@");
                break;
            default:
                replacement = JsonNode.Parse(PlainValues[random.Next(PlainValues.Length)]);
                break;
        }

        if (parent is JsonObject o)
        {
            o[key!] = replacement;
        }
        else
        {
            ((JsonArray)parent)[index] = replacement;
        }

        string written = root!.ToJsonString();
        return raw is null ? written : written.Replace("\"@@RAW@@\"", raw, StringComparison.Ordinal);
    }

    static void Collect(JsonNode? node, List<(JsonNode, string?, int)> places)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (key, value) in obj)
                {
                    places.Add((obj, key, -1));
                    Collect(value, places);
                }

                break;
            case JsonArray array:
                for (int i = 0; i < array.Count; i++)
                {
                    places.Add((array, null, i));
                    Collect(array[i], places);
                }

                break;
        }
    }

    /// <summary>The damaged text, shortened, for a failure message.</summary>
    public static string Shown(string text)
    {
        var sb = new StringBuilder(text.Length > 400 ? text[..400] + "..." : text);
        return sb.Replace("\n", " ").ToString();
    }
}
