using Tidewire.Platform.Data;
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
    /// <summary>Most events one script holds: an hour of taps at 60 a second is far fewer.</summary>
    public const int MaxEvents = 1_000_000;

    /// <summary>Latest frame or time an event may name (a day of play).</summary>
    public const double MaxSeconds = 86_400;

    /// <summary>Reads the events; throws <see cref="Platform.Data.JsonInputException"/> naming the event and the key that is wrong.</summary>
    public static List<ScriptedEvent> Parse(string json, string source)
    {
        var root = JsonInput.Parse(json, source);
        var list = new List<ScriptedEvent>();
        foreach (var e in root.Items(MaxEvents, "events"))
        {
            Read(e, list);
        }

        return list;
    }

    static void Read(JsonIn e, List<ScriptedEvent> into)
    {
        e.OnlyKeys("frame", "time", "pointer", "key", "action", "tap", "move", "scroll", "x", "y");
        int? frame = e.Optional("frame")?.WholeNumber(1, (int)(MaxSeconds * 1000));
        double? time = e.Optional("time")?.Number(0, MaxSeconds);
        if (frame is null == time is null)
        {
            throw e.Error("give exactly one of 'frame' and 'time'");
        }

        System.Numerics.Vector2? pos = null;
        if (e.Optional("x") is { } x && e.Optional("y") is { } y)
        {
            pos = new System.Numerics.Vector2(x.FloatNumber(), y.FloatNumber());
        }

        if (e.Optional("move") is { } move)
        {
            // Pointer motion only: "move": [dx, dy] in "Mouse X"/"Mouse Y" units, with an optional x, y position.
            var d = move.Floats(2, "[dx, dy]");
            into.Add(new ScriptedEvent { Frame = frame, Time = time, MoveOnly = true, Motion = new System.Numerics.Vector2(d[0], d[1]), Position = pos });
            return;
        }

        if (e.Optional("scroll") is { } scroll)
        {
            // The mouse wheel: "scroll": n notches, positive up (away from the player).
            float notches = scroll.FloatNumber(-1000, 1000);
            into.Add(new ScriptedEvent { Frame = frame, Time = time, MoveOnly = true, Scroll = new System.Numerics.Vector2(0, notches), Position = pos });
            return;
        }

        if (e.Optional("tap") is { } tap)
        {
            var key = Key(tap);
            into.Add(new ScriptedEvent { Frame = frame, Time = time, Key = key, Press = true, Position = pos });
            into.Add(new ScriptedEvent { Frame = frame + 1, Time = time + (1.0 / 60.0), Key = key, Press = false });
            return;
        }

        bool press = e.Optional("action") is not { } a || PressOrRelease(a);
        if (e.Optional("pointer") is { } p)
        {
            into.Add(new ScriptedEvent { Frame = frame, Time = time, Key = null, Press = PressOrRelease(p), Position = pos });
            return;
        }

        if (e.Optional("key") is { } k)
        {
            into.Add(new ScriptedEvent { Frame = frame, Time = time, Key = Key(k), Press = press, Position = pos });
            return;
        }

        throw e.Error("say what happens: 'pointer', 'key', 'tap', 'move' or 'scroll'");
    }

    static bool PressOrRelease(JsonIn value) => value.Text() switch
    {
        "press" => true,
        "release" => false,
        _ => throw value.Expected("\"press\" or \"release\""),
    };

    static KeyCode? Key(JsonIn value)
    {
        string name = value.Text();
        if (name == "pointer")
        {
            return null;
        }

        return Enum.TryParse<KeyCode>(name, ignoreCase: false, out var k) && k != KeyCode.None && !int.TryParse(name, out _)
            ? k
            : throw value.Error($"unknown key '{name}' (a key name such as \"UpArrow\" or \"Space\", or \"pointer\")");
    }
}
