using System.Globalization;
using System.Text.Json.Nodes;

namespace Tidewire.Platform.Data;

/// <summary>
/// Values the game writes into its reports and files. JSON numbers cannot hold NaN or the
/// infinities; they are written as the strings "NaN", "Infinity" and "-Infinity" (as the
/// preference file does), which read back, so one odd value never costs the whole report.
/// </summary>
public static class JsonOutput
{
    public static JsonNode Number(double d) =>
        double.IsFinite(d) ? JsonValue.Create(d) : JsonValue.Create(NonFinite(d));

    public static JsonNode Number(float f) =>
        float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(NonFinite(f));

    /// <summary>Reads back what <see cref="Number(double)"/> wrote.</summary>
    public static bool TryReadNumber(JsonNode? node, out double value)
    {
        value = 0;
        if (node is not JsonValue v)
        {
            return false;
        }

        if (v.TryGetValue(out string? s))
        {
            return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && !double.IsFinite(value);
        }

        return v.TryGetValue(out value);
    }

    static string NonFinite(double d) => double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity";
}
