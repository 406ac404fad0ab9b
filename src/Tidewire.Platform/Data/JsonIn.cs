using System.Globalization;
using System.Text.Json;

namespace Tidewire.Platform.Data;

/// <summary>
/// A value of checked outside JSON that knows its file and its place, so every typed getter fails
/// with <c>file: tracks[2].volume: expected a number from 0 to 1, got 3</c>. Getters never clamp:
/// a value out of range is refused, so a mistake is seen instead of quietly changed.
/// </summary>
public readonly struct JsonIn
{
    readonly JsonElement value;

    internal JsonIn(JsonElement value, string source, string path)
    {
        this.value = value;
        Source = source;
        Path = path;
    }

    public string Source { get; }

    /// <summary>Where this value lies, "" for the top level.</summary>
    public string Path { get; }

    public JsonValueKind Kind => value.ValueKind;

    public bool IsNull => value.ValueKind == JsonValueKind.Null;

    /// <summary>The element underneath, for readers that walk it themselves (the text is checked: strings decode, numbers are finite).</summary>
    public JsonElement Element => value;

    // Members of an object.

    /// <summary>The member <paramref name="name"/>; null when it is missing or JSON null.</summary>
    public JsonIn? Optional(string name)
    {
        var obj = ExpectObject();
        return obj.value.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null
            ? new JsonIn(v, Source, JsonPath.Key(Path, name))
            : null;
    }

    public JsonIn Required(string name) =>
        Optional(name) ?? throw new JsonInputException(Source, JsonPath.Key(Path, name), "is missing: this value is needed");

    public bool Has(string name) => Optional(name) is not null;

    /// <summary>The members in file order.</summary>
    public IEnumerable<KeyValuePair<string, JsonIn>> Members()
    {
        var obj = ExpectObject();
        foreach (var p in obj.value.EnumerateObject())
        {
            yield return new(p.Name, new JsonIn(p.Value, Source, JsonPath.Key(Path, p.Name)));
        }
    }

    /// <summary>Refuses a key not in <paramref name="known"/>, so a typo is an error rather than a silent default.</summary>
    public void OnlyKeys(params string[] known)
    {
        foreach (var (name, member) in Members())
        {
            if (Array.IndexOf(known, name) < 0)
            {
                throw member.Error($"unknown key (known here: {string.Join(", ", known)})");
            }
        }
    }

    // Elements of an array.

    public int Count => ExpectArray().value.GetArrayLength();

    public IEnumerable<JsonIn> Items()
    {
        var arr = ExpectArray();
        int i = 0;
        foreach (var e in arr.value.EnumerateArray())
        {
            yield return new JsonIn(e, Source, JsonPath.Index(Path, i++));
        }
    }

    /// <summary>An array of at most <paramref name="max"/> elements.</summary>
    public IEnumerable<JsonIn> Items(int max, string what = "elements")
    {
        int n = Count;
        return n <= max ? Items() : throw Error($"expected at most {max:N0} {what}, got {n:N0}");
    }

    // Plain values.

    public string Text()
    {
        return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Expected("text (a string)");
    }

    public bool Bool() => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Expected("true or false"),
    };

    /// <summary>A finite number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public double Number(double min = double.MinValue, double max = double.MaxValue)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double d))
        {
            throw Expected(RangeText("a number", min, max));
        }

        return d >= min && d <= max ? d : throw Expected(RangeText("a number", min, max));
    }

    /// <summary>A number a float holds (a double that would turn infinite as a float is refused).</summary>
    public float FloatNumber(float min = float.MinValue, float max = float.MaxValue) => (float)Number(min, max);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; 2.5 and 1e20 are refused.</summary>
    public int WholeNumber(int min = int.MinValue, int max = int.MaxValue)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i) && i >= min && i <= max)
        {
            return i;
        }

        // 3.0 is a whole number written with a point.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double d) && d == Math.Floor(d) && d >= min && d <= max)
        {
            return (int)d;
        }

        throw Expected(RangeText("a whole number", min, max));
    }

    /// <summary>Exactly <paramref name="count"/> numbers: <c>[x, y, z]</c>.</summary>
    public float[] Floats(int count, string shape)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
        {
            throw Expected(shape);
        }

        var result = new float[count];
        int k = 0;
        foreach (var item in Items())
        {
            result[k++] = item.value.ValueKind == JsonValueKind.Number ? item.FloatNumber() : throw Expected(shape);
        }

        return result;
    }

    /// <summary>A list of finite numbers, each from <paramref name="min"/> to <paramref name="max"/>, at most <paramref name="maxCount"/> of them.</summary>
    public List<double> Numbers(int maxCount, double min = double.MinValue, double max = double.MaxValue)
    {
        var list = new List<double>();
        foreach (var item in Items(maxCount, "numbers"))
        {
            list.Add(item.Number(min, max));
        }

        return list;
    }

    // Convenience for optional members with a default.

    public string? OptionalString(string name) => Optional(name)?.Text();

    public double OptionalNumber(string name, double fallback, double min = double.MinValue, double max = double.MaxValue) =>
        Optional(name)?.Number(min, max) ?? fallback;

    public float OptionalFloat(string name, float fallback, float min = float.MinValue, float max = float.MaxValue) =>
        Optional(name)?.FloatNumber(min, max) ?? fallback;

    public int OptionalInt(string name, int fallback, int min = int.MinValue, int max = int.MaxValue) =>
        Optional(name)?.WholeNumber(min, max) ?? fallback;

    public bool OptionalBool(string name, bool fallback) => Optional(name)?.Bool() ?? fallback;

    // Errors.

    /// <summary>An error at this value: "file: path: problem".</summary>
    public JsonInputException Error(string problem) => new(Source, Path, problem);

    /// <summary>"expected WHAT, got THIS".</summary>
    public JsonInputException Expected(string what) => Error($"expected {what}, got {Shown()}");

    JsonIn ExpectObject() => value.ValueKind == JsonValueKind.Object ? this : throw Expected("an object { ... }");

    JsonIn ExpectArray() => value.ValueKind == JsonValueKind.Array ? this : throw Expected("a list [ ... ]");

    /// <summary>The value as written, shortened: messages show what was there.</summary>
    string Shown()
    {
        string raw = value.ValueKind switch
        {
            JsonValueKind.Object => "an object { ... }",
            JsonValueKind.Array => $"a list of {value.GetArrayLength()}",
            JsonValueKind.Undefined => "nothing",
            _ => value.GetRawText(),
        };
        return raw.Length > 40 ? raw[..37] + "..." : raw;
    }

    static string RangeText(string what, double min, double max)
    {
        bool low = min > double.MinValue && min > int.MinValue;
        bool high = max < double.MaxValue && max < int.MaxValue && max < float.MaxValue;
        static string Num(double x) => x.ToString("0.##########", CultureInfo.InvariantCulture);
        return (low, high) switch
        {
            (true, true) => $"{what} from {Num(min)} to {Num(max)}",
            (true, false) => $"{what} of at least {Num(min)}",
            (false, true) => $"{what} of at most {Num(max)}",
            _ => what,
        };
    }

    public override string ToString() => Path.Length == 0 ? Source : $"{Source}: {Path}";
}
