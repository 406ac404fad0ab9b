using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Tidewire.Platform.Scenes;

/// <summary>Builds the JSON values of scene files from C# values, for code that writes scenes.</summary>
public static class SceneValue
{
    /// <summary>A reference to the object or component with this id in the same file.</summary>
    public static JsonObject Ref(string id) => new() { ["ref"] = id };

    /// <summary>A reference to the component of a type on the object with this id.</summary>
    public static JsonObject Ref(string objectId, string componentType) => new() { ["ref"] = objectId, ["component"] = componentType };

    /// <summary>A reference to an asset by content path ("templates/trail.template.json").</summary>
    public static JsonObject Asset(string path) => new() { ["asset"] = path };

    /// <summary>One call of a UI event binding.</summary>
    public static JsonObject Call(JsonObject target, string method, params object?[] args)
    {
        var a = new JsonArray();
        foreach (var x in args)
        {
            a.Add(From(x));
        }

        return new JsonObject { ["target"] = target, ["method"] = method, ["args"] = a };
    }

    /// <summary>
    /// Converts numbers, bools, strings, vectors, quaternions ([x,y,z,w]), colours ([r,g,b,a]),
    /// enums (by name), sequences and plain objects (their scene members) to scene JSON.
    /// JSON nodes pass through unchanged.
    /// </summary>
    public static JsonNode? From(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case JsonNode node:
                return node.Parent is null ? node : node.DeepClone();
            case string s:
                return JsonValue.Create(s);
            case bool b:
                return JsonValue.Create(b);
            case float f:
                return JsonValue.Create(f);
            case double d:
                return JsonValue.Create(d);
            case int i:
                return JsonValue.Create(i);
            case long l:
                return JsonValue.Create(l);
            case Vector2 v:
                return Numbers(v.X, v.Y);
            case Vector3 v:
                return Numbers(v.X, v.Y, v.Z);
            case Vector4 v:
                return Numbers(v.X, v.Y, v.Z, v.W);
            case Quaternion q:
                return Numbers(q.X, q.Y, q.Z, q.W);
            case Color c:
                return Numbers(c.R, c.G, c.B, c.A);
            case Enum e:
                return JsonValue.Create(e.ToString().Replace(", ", "|", StringComparison.Ordinal));
            case IConvertible conv when value.GetType().IsPrimitive:
                return JsonValue.Create(conv.ToDouble(CultureInfo.InvariantCulture));
            case IEnumerable seq:
                {
                    var a = new JsonArray();
                    foreach (var x in seq)
                    {
                        a.Add(From(x));
                    }

                    return a;
                }

            default:
                return PlainObject(value);
        }
    }

    static JsonArray Numbers(params float[] xs)
    {
        var a = new JsonArray();
        foreach (var x in xs)
        {
            a.Add(JsonValue.Create(x));
        }

        return a;
    }

    static JsonObject PlainObject(object value)
    {
        if (value is SceneObject)
        {
            throw new ArgumentException("live objects cannot be written; use SceneValue.Ref with an id");
        }

        var o = new JsonObject();
        // What a scene file can set on it, so the object reads back the same.
        foreach (var m in MemberLookup.SceneMembers(value.GetType()).Values)
        {
            if (m.CanRead)
            {
                o[m.Name] = From(m.Get(value));
            }
        }

        return o;
    }
}
