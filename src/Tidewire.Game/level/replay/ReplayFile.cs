using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tidewire.Platform.Data;
using Tidewire.Platform.Storage;

namespace Tidewire.Game.Level.Replay;

/// <summary>
/// The replay file (docs/replay-format.md): one JSON object, read through the checked data layer so a
/// bad file fails with one line naming the file, the place in it and what is wrong.
/// </summary>
public static class ReplayFile
{
    /// <summary>The format this build writes and reads; a file of another format is refused by name.</summary>
    public const int Format = 2;

    /// <summary>
    /// The format before the line kept the song's time with a negative audio delay, set off from a crown
    /// at the crown's speed and froze the percentage where a fall began. Its won runs without a negative
    /// delay or a revive play the same here and are still read.
    /// </summary>
    public const int EarlierFormat = 1;

    /// <summary>Most events one file may hold: a day of taps at ten a second is fewer.</summary>
    public const int MaxEvents = 1_000_000;

    /// <summary>Latest song time an event may carry (a day).</summary>
    public const double MaxSongTime = 86_400;

    /// <summary>Largest file read: a full file of events is far smaller.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public static string ToJson(ReplayRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var root = new JsonObject
        {
            ["format"] = Format,
            ["level"] = run.Level,
            ["scene"] = run.Scene,
            ["contentHash"] = run.ContentHash,
            ["gameVersion"] = run.GameVersion,
            ["settings"] = new JsonObject { ["audioDelay"] = JsonOutput.Number(run.AudioDelay) },
            ["result"] = new JsonObject
            {
                ["won"] = run.Result.Won,
                ["percentage"] = run.Result.Percentage,
                ["diamonds"] = run.Result.Diamonds,
                ["crowns"] = run.Result.Crowns,
            },
            ["events"] = new JsonArray(),
        };

        // One event a line: a long run stays readable and a fraction of the size.
        var lines = run.Events.Select(e =>
        {
            var o = new JsonObject { ["at"] = JsonOutput.Number(e.SongTime), ["do"] = Name(e.Action) };
            if (e.IsTimed)
            {
                o["since"] = JsonOutput.Number(e.Since);
            }

            return "    " + o.ToJsonString();
        });
        string events = run.Events.Count == 0 ? "[]" : "[\n" + string.Join(",\n", lines) + "\n  ]";
        return root.ToJsonString(Indented).Replace("\"events\": []", "\"events\": " + events, StringComparison.Ordinal) + "\n";
    }

    /// <summary>Writes the file whole or not at all: a reader never sees half a replay.</summary>
    public static void Write(string path, ReplayRun run) => AtomicFile.WriteAllText(path, ToJson(run));

    /// <summary>Reads a replay file; throws <see cref="JsonInputException"/> (one line) for a bad one, IO errors as they are.</summary>
    public static ReplayRun Read(string path) => Parse(InputFile.ReadText(path, MaxBytes), path);

    public static ReplayRun Parse(string json, string source)
    {
        var root = JsonInput.Parse(json, source);
        root.OnlyKeys("format", "level", "scene", "contentHash", "gameVersion", "settings", "result", "events");
        var format = root.Required("format");
        int formatNumber = format.WholeNumber(0);
        if (formatNumber != Format && formatNumber != EarlierFormat)
        {
            throw format.Error($"replay format {formatNumber} is not known to this build (it reads format {Format})");
        }

        var settings = root.Required("settings");
        settings.OnlyKeys("audioDelay");
        var result = root.Required("result");
        result.OnlyKeys("won", "percentage", "diamonds", "crowns");
        var events = new List<ReplayEvent>();
        foreach (var e in root.Required("events").Items(MaxEvents, "events"))
        {
            e.OnlyKeys("at", "do", "since");
            double at = e.Required("at").Number(0, MaxSongTime);
            var action = Action(e.Required("do"));
            var timed = new ReplayEvent(action, at);
            double since = timed.IsTimed ? e.Required("since").Number(0, MaxSongTime) : 0;
            events.Add(timed with { Since = since });
        }

        if (events.Count > 0 && events[0].Action != ReplayAction.Start)
        {
            throw root.Required("events").Error("a run begins with its \"start\"");
        }

        float audioDelay = settings.Required("audioDelay").FloatNumber(-10f, 10f);
        bool won = result.Required("won").Bool();
        if (formatNumber == EarlierFormat && ChangedSince(audioDelay, won, events) is { } change)
        {
            // Played back, the run would not be the one recorded.
            throw format.Error($"replay format {EarlierFormat} {change}; it cannot be played back (this build reads format {Format})");
        }

        return new ReplayRun
        {
            Level = Name(root.Required("level")),
            Scene = Name(root.Required("scene")),
            ContentHash = Hash(root.Required("contentHash")),
            GameVersion = root.Required("gameVersion").Text(),
            AudioDelay = audioDelay,
            Result = new RunResult(
                won,
                result.Required("percentage").WholeNumber(0, 100),
                result.Required("diamonds").WholeNumber(0, 100_000),
                result.Required("crowns").WholeNumber(0, 3)),
            Events = events,
        };
    }

    /// <summary>What about an earlier format's run plays differently in this build, or null when nothing does.</summary>
    static string? ChangedSince(float audioDelay, bool won, List<ReplayEvent> events) =>
        audioDelay < 0f ? "with a negative audio delay was recorded by an earlier build whose line lagged the song"
        : events.Any(e => e.Action == ReplayAction.Revive) ? "with a revive was recorded by an earlier build whose line set off from a crown at another speed"
        : !won ? "of a lost run was recorded by an earlier build, which counted the percentage on through a fall"
        : null;

    static string Name(ReplayAction action) => action.ToString().ToLowerInvariant();

    static ReplayAction Action(JsonIn value) => value.Text() switch
    {
        "start" => ReplayAction.Start,
        "tap" => ReplayAction.Tap,
        "revive" => ReplayAction.Revive,
        "pause" => ReplayAction.Pause,
        "resume" => ReplayAction.Resume,
        _ => throw value.Expected("\"start\", \"tap\", \"revive\", \"pause\" or \"resume\""),
    };

    static string Name(JsonIn value)
    {
        string text = value.Text();
        return text.Length > 0 ? text : throw value.Error("must not be empty");
    }

    static string Hash(JsonIn value)
    {
        string text = value.Text();
        return text.Length == 32 && text.All(c => char.IsAsciiHexDigitLower(c) || char.IsAsciiDigit(c))
            ? text
            : throw value.Error(string.Create(CultureInfo.InvariantCulture, $"expected 32 lowercase hexadecimal digits, got {text.Length} characters"));
    }
}
