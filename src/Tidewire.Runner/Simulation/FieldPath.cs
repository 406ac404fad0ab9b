/*
 * Turns a text path into a live component member, then reads it as JSON or sets it from text. Read
 * and Write both go through Resolve, which finds the object, then the component, then the member,
 * and throws an ArgumentException naming the path at the first of these that is missing. ToJson
 * and Parse are the two conversions, and Parse takes fewer types than ToJson can show.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Tidewire.Platform;
using Tidewire.Platform.Data;
using Tidewire.Platform.Scenes;

namespace Tidewire.Runner.Simulation;

/// <summary>
/// Reads and writes a component's field or property named by "OBJECT/Component/field".
/// OBJECT is an object's name (or a path of names, "Canvas/Panel/Label"); inactive objects count.
/// </summary>
public static class FieldPath
{
    public static JsonNode? Read(Engine engine, string path)
    {
        var (target, member) = Resolve(engine, path);
        return ToJson(member.Get(target));
    }

    public static void Write(Engine engine, string path, string text)
    {
        var (target, member) = Resolve(engine, path);
        // Checked before the text is parsed, so a read-only member is reported as such whatever
        // the text is.
        if (!member.CanWrite)
        {
            throw new ArgumentException($"{path}: '{member.Name}' cannot be set");
        }

        // Parsing comes first: text that does not fit throws before the member is touched.
        member.Set(target, Parse(text, member.Type, path));
    }

    static (object Target, ValueMember Member) Resolve(Engine engine, string path)
    {
        // Split from the right, as only the object part may hold slashes:
        // "Canvas/Panel/Label/Text/FontSize" gives field "FontSize", component "Text" and object
        // "Canvas/Panel/Label". A path needs at least three parts.
        var parts = path.Split('/');
        string field = parts[^1];
        string componentName = parts[^2];
        string objectPath = string.Join('/', parts[..^2]);
        var go = FindObject(engine, objectPath) ?? throw new ArgumentException($"{path}: no object named '{objectPath}'");
        // Compares the exact runtime type, so a base class name finds nothing; of two components
        // of one type, the first is taken.
        object? component = go.Components.FirstOrDefault(c => c.GetType().Name == componentName || c.GetType().FullName == componentName);
        // "GameObject" stands for the object itself, which gives access to its own members.
        if (componentName == "GameObject")
        {
            component = go;
        }

        if (component is null)
        {
            throw new ArgumentException($"{path}: object '{objectPath}' has no component {componentName}");
        }

        if (MemberLookup.Value(component.GetType(), field) is { } member)
        {
            return (component, member);
        }

        var near = MemberLookup.ValueNear(component.GetType(), field);
        throw new ArgumentException(near is null
            ? $"{path}: {componentName} has no field '{field}'"
            : $"{path}: {componentName} has no field '{field}' (did you mean '{near}'?)");
    }

    /// <summary>
    /// Matches the last name first, then climbs the parents. The path need not start at a root:
    /// "Panel/Label" finds the Label in "Canvas/Panel/Label". Where several objects fit, the first
    /// in the engine's order wins.
    /// </summary>
    static GameObject? FindObject(Engine engine, string objectPath)
    {
        var names = objectPath.Split('/');
        foreach (var go in engine.Objects)
        {
            if (go.Name != names[^1])
            {
                continue;
            }

            Transform? t = go.Transform;
            bool match = true;
            for (int i = names.Length - 2; i >= 0 && match; i--)
            {
                // Above a root the parent is null, which ends the match when the path has more
                // names than the object has ancestors.
                t = t?.Parent;
                match = t is not null && t.Name == names[i];
            }

            if (match)
            {
                return go;
            }
        }

        return null;
    }

    /// <summary>A value as the report shows it: numbers, text, vectors and colours as lists, objects by name.</summary>
    public static JsonNode? ToJson(object? v) => v switch
    {
        null => null,
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        // NaN and the infinities are written as "NaN", "Infinity", "-Infinity": the report stays whole and reads back.
        float f => JsonOutput.Number(Round(f)),
        double d => JsonOutput.Number(d),
        string s => JsonValue.Create(s),
        Enum e => JsonValue.Create(e.ToString()),
        Vector2 v2 => Numbers(v2.X, v2.Y),
        Vector3 v3 => Numbers(v3.X, v3.Y, v3.Z),
        Vector4 v4 => Numbers(v4.X, v4.Y, v4.Z, v4.W),
        Quaternion q => ToJson(Euler.FromQuaternion(q)),
        Color c => Numbers(c.R, c.G, c.B, c.A),
        SceneObject so when !so => null,
        GameObject go => JsonValue.Create(go.Name),
        Component c => JsonValue.Create(c.ToString()),
        IEnumerable list => new JsonArray([.. list.Cast<object?>().Select(ToJson)]),
        _ => JsonValue.Create(v.ToString()),
    };

    /// <summary>
    /// Five decimals hide float noise: 1.000001 is shown as 1, and anything under 0.000005 as 0.
    /// Doubles are not rounded.
    /// </summary>
    static float Round(float f) => MathF.Round(f, 5);

    static JsonArray Numbers(params float[] xs) => new([.. xs.Select(x => JsonOutput.Number(Round(x)))]);

    static object? Parse(string text, Type type, string path)
    {
        try
        {
            if (type == typeof(string))
            {
                return text;
            }

            if (type == typeof(bool))
            {
                return bool.Parse(text);
            }

            if (type.IsEnum)
            {
                // Names are case-sensitive here, while bool.Parse above accepts any casing.
                return Enum.Parse(type, text);
            }

            if (type == typeof(Vector3))
            {
                var n = Numbers(text, 3);
                return new Vector3(n[0], n[1], n[2]);
            }

            if (type == typeof(Color))
            {
                var n = Numbers(text, 4);
                return new Color(n[0], n[1], n[2], n[3]);
            }

            // Covers the plain numbers, with a point as decimal sign on every machine. A type it
            // cannot convert to, such as Vector2, throws InvalidCastException and ends in the
            // catch below.
            return Convert.ChangeType(text, type, CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            // Every conversion failure becomes one message with the path, the text and the wanted
            // type.
            throw new ArgumentException($"{path}: '{text}' is not a {type.Name}");
        }
    }

    /// <summary>
    /// Brackets are optional: "[1, 2, 3]", "(1,2,3)" and "1,2,3" read alike. The count must be
    /// exact, so a colour needs its alpha too.
    /// </summary>
    static float[] Numbers(string text, int count)
    {
        var parts = text.Trim('[', ']', '(', ')').Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != count)
        {
            // No message is needed, since Parse catches this and writes its own.
            throw new FormatException();
        }

        return [.. parts.Select(p => float.Parse(p, CultureInfo.InvariantCulture))];
    }
}
