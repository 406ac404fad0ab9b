using System.Text.Json;
using System.Text.Json.Nodes;
using Tidewire.Platform.Data;
using Tidewire.Platform.Hosting;

namespace Tidewire.Runner.Simulation;

/// <summary>
/// The one JSON document `tidewire simulate` prints. Keep its shape stable:
/// level designers' tools and our own end-to-end tests read it.
/// </summary>
public sealed class SimulationReport
{
    public string Scene { get; set; } = "";
    /// <summary>The scene active when the simulation ended.</summary>
    public string ActiveScene { get; set; } = "";

    /// <summary>Every scene that became active, in order, the first one included.</summary>
    public List<string> ScenesVisited { get; } = [];

    public int Frames { get; set; }
    public double Fps { get; set; }
    public double GameTime { get; set; }
    public double RealTime { get; set; }
    public List<LogEntry> Errors { get; } = [];
    public JsonObject Dumps { get; } = [];
    public JsonObject Prefs { get; } = [];

    /// <summary>Present when the scene has a line (MainLine).</summary>
    public JsonObject? Line { get; set; }

    /// <summary>Present when the scene has the jump game (GameManager).</summary>
    public JsonObject? Jump { get; set; }

    public string ToJson()
    {
        var root = new JsonObject
        {
            ["scene"] = Scene,
            ["frames"] = Frames,
            ["fps"] = JsonOutput.Number(Fps),
            ["gameTime"] = JsonOutput.Number(Math.Round(GameTime, 6)),
            ["realTime"] = JsonOutput.Number(Math.Round(RealTime, 6)),
            ["errors"] = new JsonArray([.. Errors.Select(e => (JsonNode)new JsonObject
            {
                ["level"] = e.Level.ToString().ToLowerInvariant(),
                ["message"] = e.Message,
                ["context"] = e.Context,
            })]),
            ["dumps"] = WithFiniteNumbers(Dumps.DeepClone()),
            ["activeScene"] = ActiveScene,
            ["scenesVisited"] = new JsonArray([.. ScenesVisited.Select(s => (JsonNode)s)]),
            ["prefs"] = WithFiniteNumbers(Prefs.DeepClone()),
        };
        if (Line is not null)
        {
            root["line"] = WithFiniteNumbers(Line.DeepClone());
        }

        if (Jump is not null)
        {
            root["jump"] = Jump.DeepClone();
        }

        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// JSON has no NaN or infinity: such a value (a float preference, a dumped field) is written as
    /// the string "NaN", "Infinity" or "-Infinity", the form the preference file uses, instead of
    /// failing the whole report.
    /// </summary>
    static JsonNode? WithFiniteNumbers(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var name in obj.Select(p => p.Key).ToList())
                {
                    // Only a replaced value is put back: a node that stays already has this parent.
                    if (WithFiniteNumbers(obj[name]) is var v && !ReferenceEquals(v, obj[name]))
                    {
                        obj[name] = v;
                    }
                }

                return obj;
            case JsonArray array:
                for (int i = 0; i < array.Count; i++)
                {
                    if (WithFiniteNumbers(array[i]) is var v && !ReferenceEquals(v, array[i]))
                    {
                        array[i] = v;
                    }
                }

                return array;
            case JsonValue value when value.TryGetValue(out double d) && !double.IsFinite(d):
                return JsonValue.Create(d.ToString(System.Globalization.CultureInfo.InvariantCulture));
            case JsonValue value when value.TryGetValue(out float f) && !float.IsFinite(f):
                return JsonValue.Create(f.ToString(System.Globalization.CultureInfo.InvariantCulture));
            default:
                return node;
        }
    }
}
