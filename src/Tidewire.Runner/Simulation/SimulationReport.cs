using System.Text.Json;
using System.Text.Json.Nodes;
using Tidewire.Platform.Hosting;

namespace Tidewire.Runner.Simulation;

/// <summary>
/// The one JSON document `tidewire simulate` prints. Keep its shape stable:
/// level designers' tools and our own end-to-end tests read it.
/// </summary>
public sealed class SimulationReport
{
    public string Scene { get; set; } = "";
    public int Frames { get; set; }
    public double Fps { get; set; }
    public double GameTime { get; set; }
    public double RealTime { get; set; }
    public List<LogEntry> Errors { get; } = [];
    public JsonObject Dumps { get; } = [];
    public JsonObject Prefs { get; } = [];

    /// <summary>Present when the scene has a line (MainLine).</summary>
    public JsonObject? Line { get; set; }

    public string ToJson()
    {
        var root = new JsonObject
        {
            ["scene"] = Scene,
            ["frames"] = Frames,
            ["fps"] = Fps,
            ["gameTime"] = Math.Round(GameTime, 6),
            ["realTime"] = Math.Round(RealTime, 6),
            ["errors"] = new JsonArray([.. Errors.Select(e => (JsonNode)new JsonObject
            {
                ["level"] = e.Level.ToString().ToLowerInvariant(),
                ["message"] = e.Message,
                ["context"] = e.Context,
            })]),
            ["dumps"] = Dumps.DeepClone(),
            ["prefs"] = Prefs.DeepClone(),
        };
        if (Line is not null)
        {
            root["line"] = Line.DeepClone();
        }

        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }
}
