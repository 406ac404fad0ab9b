using System.Text.Json;
using System.Text.Json.Serialization;
using Tidewire.Platform.Data;

namespace Tidewire.Runner.LevelGen;

/// <summary>
/// A short description of a level that the generator turns into a full scene.
/// Times are in beats of the level's song (beat 0 is the song's start, the moment of the second tap).
/// </summary>
public sealed partial class LevelScript
{
    /// <summary>Level identifier, the prefix of the level's progress keys.</summary>
    public string LevelId { get; set; } = "";

    /// <summary>Fallback title.</summary>
    public string Title { get; set; } = "";

    /// <summary>Title key in the level-name table.</summary>
    public string TitleKey { get; set; } = " ";

    public int LevelNumber { get; set; } = 1;

    /// <summary>
    /// The level's place in the scene list. levelgen sets it from the list itself; a script's own number
    /// counts only for a level the list does not hold yet, and without one it follows from the carousel
    /// position (<see cref="Scene"/>).
    /// </summary>
    public int? SceneNumber { get; set; }

    /// <summary>The level's number in the scene list: the levels lie there in carousel order, after the menus.</summary>
    [JsonIgnore]
    public int Scene => SceneNumber ?? MenuGen.MenuLevel.FirstLevelScene + LevelNumber - 1;

    /// <summary>The song file, relative to content/.</summary>
    public string Song { get; set; } = "";

    /// <summary>Name of the event track that autoplay turns on (the generator writes it from <see cref="Turns"/>).</summary>
    public string TurnTrack { get; set; } = "turns";

    /// <summary>Beats at which the line turns.</summary>
    public List<double> Turns { get; set; } = [];

    /// <summary>Where the line waits on its start platform (x and z; the track height is fixed).</summary>
    public float[] Start { get; set; } = [0, 0];

    /// <summary>The two travel directions, as yaw angles in degrees.</summary>
    public float[] Headings { get; set; } = [0, 90];

    /// <summary>Speed factor at the start (the line covers 5 × speed units per second).</summary>
    public float Speed { get; set; } = 2f;

    /// <summary>Beat at which the level ends: the finish line and the ending gate.</summary>
    public double EndBeat { get; set; }

    public List<SpeedChangeScript> SpeedChanges { get; set; } = [];

    public List<SectionScript> Sections { get; set; } = [];

    /// <summary>Beats (of turns) after which a wall stands where a missed turn would go.</summary>
    public List<double> WallsAfterTurns { get; set; } = [];

    public List<GapScript> Gaps { get; set; } = [];

    public List<double> Diamonds { get; set; } = [];

    public List<double> Crowns { get; set; } = [];

    public FinishScript Finish { get; set; } = new();

    /// <summary>Beats where the guide marks switch to their light or their dark set.</summary>
    public List<GuideShadeScript> GuideShades { get; set; } = [];

    /// <summary>Sky colours, "#RRGGBB": top, horizon (also the fog colour) and bottom.</summary>
    public string[] Sky { get; set; } = ["#0E1730", "#3A4C80", "#1B2A49"];

    /// <summary>Where the fog starts and ends, in units from the camera.</summary>
    public float[] Fog { get; set; } = [25, 70];

    /// <summary>Reads and checks a script; <see cref="LevelScriptException"/> names every problem's field.</summary>
    public static LevelScript Parse(string json, string source)
    {
        LevelScript? s;
        byte[] utf8;
        try
        {
            // The text first: a lone surrogate, a number no double holds or a key given twice, with its place.
            utf8 = JsonInput.Check(json, source);
        }
        catch (JsonInputException ex)
        {
            throw new LevelScriptException(source, [$"{(ex.Path.Length == 0 ? "(the script)" : ex.Path)}: {ex.Problem}"]);
        }

        try
        {
            s = JsonSerializer.Deserialize<LevelScript>(utf8, Options);
        }
        catch (JsonException ex)
        {
            throw new LevelScriptException(source, [JsonProblem.Describe(ex)]);
        }

        if (s is null)
        {
            throw new LevelScriptException(source, ["the script is empty: expected an object { \"levelId\": ..., \"song\": ..., \"turns\": [...] }"]);
        }

        var problems = LevelScriptCheck.Problems(s);
        if (problems.Count > 0)
        {
            throw new LevelScriptException(source, problems);
        }

        return s;
    }

    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = InputLimits.MaxJsonDepth,
        // "song": null is refused where it is read, not met later as a null name.
        RespectNullableAnnotations = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        TypeInfoResolver = LevelScriptJsonContext.Default,
    };
}

public sealed class SpeedChangeScript
{
    public double Beat { get; set; }

    public float Speed { get; set; }
}

/// <summary>From its beat on: camera targets and colours.</summary>
public sealed partial class SectionScript
{
    public double Beat { get; set; }

    public string Name { get; set; } = "";

    /// <summary>Follow-camera yaw, pitch and distance targets; unset ones keep the previous section's.</summary>
    public float? Yaw { get; set; }

    public float? Pitch { get; set; }

    public float? Distance { get; set; }

    /// <summary>Seconds the camera takes to swing to the new angles.</summary>
    public float Swing { get; set; } = 1.5f;
}

/// <summary>A gap in the track that the line jumps over: a jump pad at the beat, the gap after it.</summary>
public sealed class GapScript
{
    public double Beat { get; set; }

    /// <summary>Beats of airtime the jump gives (the gap is a little shorter).</summary>
    public double Length { get; set; } = 2;

    /// <summary>Beats of the flight over open air, centred in it; by default the middle 60 % of the flight.</summary>
    public double? Hole { get; set; }
}

public sealed class FinishScript
{
    /// <summary>Camera glide at the finish: position offset from the finish point and Euler angles.</summary>
    public float[] CameraOffset { get; set; } = [-8, 14, -8];

    public float[] CameraRotation { get; set; } = [45, 45, 0];

    public float GlideSeconds { get; set; } = 3;
}
