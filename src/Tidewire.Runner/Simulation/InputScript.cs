using System.Text.Json;
using Tidewire.Platform.Input;

namespace Tidewire.Runner.Simulation;

/// <summary>
/// Reads a scripted input file: a JSON list of events, each at a "frame" (1 is the
/// first) or a "time" (seconds), pressing or releasing the pointer or a key.
/// <code>
/// [ { "time": 1.0, "pointer": "press" }, { "time": 1.05, "pointer": "release" },
///   { "frame": 30, "key": "UpArrow", "action": "press" },
///   { "time": 2.5, "tap": "pointer" }, { "time": 3.0, "tap": "Space" } ]
/// </code>
/// A "tap" is a press and, one frame's worth later (1/60 s or one frame), a release.
/// "x" and "y" (screen pixels, origin bottom-left) move the pointer first; an event with
/// "move": [dx, dy] only moves it, giving the frame that much "Mouse X"/"Mouse Y" motion;
/// "scroll": n turns the mouse wheel n notches (positive up).
/// </summary>
public static class InputScript
{
    public static List<ScriptedEvent> Parse(string json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new FormatException($"{source}: not valid JSON: {ex.Message}");
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException($"{source}: expected a list of events");
            }

            var list = new List<ScriptedEvent>();
            int index = 0;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                string where = $"{source}: event {index++}";
                try
                {
                    Read(e, where, list);
                }
                catch (InvalidOperationException ex)
                {
                    // A value of the wrong JSON kind ("frame": "x"): the reader's own words, with where it was.
                    throw new FormatException($"{where}: {ex.Message}");
                }
            }

            return list;
        }
    }

    static void Read(JsonElement e, string where, List<ScriptedEvent> into)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"{where}: expected an object");
        }

        int? frame = e.TryGetProperty("frame", out var f) ? (f.TryGetInt32(out int fi) && fi >= 1 ? fi : throw new FormatException($"{where}: 'frame' must be a whole number from 1")) : null;
        double? time = e.TryGetProperty("time", out var t) ? (t.TryGetDouble(out double td) && td >= 0 ? td : throw new FormatException($"{where}: 'time' must be a number of seconds from 0")) : null;
        if (frame is null == time is null)
        {
            throw new FormatException($"{where}: give exactly one of 'frame' and 'time'");
        }

        System.Numerics.Vector2? pos = null;
        if (e.TryGetProperty("x", out var x) && e.TryGetProperty("y", out var y))
        {
            pos = new System.Numerics.Vector2(x.GetSingle(), y.GetSingle());
        }

        if (e.TryGetProperty("move", out var move))
        {
            // Pointer motion only: "move": [dx, dy] in "Mouse X"/"Mouse Y" units, with an optional x, y position.
            if (move.ValueKind != JsonValueKind.Array || move.GetArrayLength() != 2 || !move[0].TryGetSingle(out float dx) || !move[1].TryGetSingle(out float dy))
            {
                throw new FormatException($"{where}: 'move' is [dx, dy]");
            }

            into.Add(new ScriptedEvent { Frame = frame, Time = time, MoveOnly = true, Motion = new System.Numerics.Vector2(dx, dy), Position = pos });
            return;
        }

        if (e.TryGetProperty("scroll", out var scroll))
        {
            // The mouse wheel: "scroll": n notches, positive up (away from the player).
            if (!scroll.TryGetSingle(out float notches))
            {
                throw new FormatException($"{where}: 'scroll' is a number of wheel notches");
            }

            into.Add(new ScriptedEvent { Frame = frame, Time = time, MoveOnly = true, Scroll = new System.Numerics.Vector2(0, notches), Position = pos });
            return;
        }

        if (e.TryGetProperty("tap", out var tap))
        {
            var key = Key(tap.GetString(), where);
            into.Add(new ScriptedEvent { Frame = frame, Time = time, Key = key, Press = true, Position = pos });
            into.Add(new ScriptedEvent { Frame = frame + 1, Time = time + (1.0 / 60.0), Key = key, Press = false });
            return;
        }

        bool press = Action(e, where);
        if (e.TryGetProperty("pointer", out var p))
        {
            press = p.GetString() switch
            {
                "press" => true,
                "release" => false,
                _ => throw new FormatException($"{where}: 'pointer' is \"press\" or \"release\""),
            };
            into.Add(new ScriptedEvent { Frame = frame, Time = time, Key = null, Press = press, Position = pos });
            return;
        }

        if (e.TryGetProperty("key", out var k))
        {
            into.Add(new ScriptedEvent { Frame = frame, Time = time, Key = Key(k.GetString(), where), Press = press, Position = pos });
            return;
        }

        throw new FormatException($"{where}: say what happens: 'pointer', 'key', 'tap' or 'move'");
    }

    static bool Action(JsonElement e, string where) =>
        !e.TryGetProperty("action", out var a) || a.GetString() switch
        {
            "press" => true,
            "release" => false,
            _ => throw new FormatException($"{where}: 'action' is \"press\" or \"release\""),
        };

    static KeyCode? Key(string? name, string where)
    {
        if (name is null or "pointer")
        {
            return null;
        }

        return Enum.TryParse<KeyCode>(name, ignoreCase: false, out var k) && k != KeyCode.None
            ? k
            : throw new FormatException($"{where}: unknown key '{name}'");
    }
}
