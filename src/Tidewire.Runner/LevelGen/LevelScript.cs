using System.Text.Json;
using System.Text.Json.Serialization;
using Tidewire.Platform.Data;

namespace Tidewire.Runner.LevelGen;

/// <summary>
/// A short description of a level that the generator turns into a full scene.
/// Times are in beats of the level's song (beat 0 is the song's start, the moment of the second tap).
/// </summary>
public sealed class LevelScript
{
    /// <summary>Level identifier, the prefix of the level's progress keys.</summary>
    public string LevelId { get; set; } = "";

    /// <summary>Fallback title.</summary>
    public string Title { get; set; } = "";

    /// <summary>Title key in the level-name table.</summary>
    public string TitleKey { get; set; } = " ";

    public int LevelNumber { get; set; } = 1;

    public int SceneNumber { get; set; }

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

    /// <summary>Sky colours, "#RRGGBB": top, horizon (also the fog colour) and bottom.</summary>
    public string[] Sky { get; set; } = ["#0E1730", "#3A4C80", "#1B2A49"];

    /// <summary>Where the fog starts and ends, in units from the camera.</summary>
    public float[] Fog { get; set; } = [25, 70];

    /// <summary>Most turns a level has (a twenty-minute song at 400 beats a minute turns at most every beat).</summary>
    public const int MaxTurns = 10_000;

    /// <summary>Latest beat a level may end on: the longest song at the fastest tempo.</summary>
    public const double MaxEndBeat = 8_000;

    /// <summary>Reads a level script; a value of the wrong type or shape fails naming its place (<c>finish.cameraOffset</c>).</summary>
    public static LevelScript Parse(string json, string source)
    {
        var s = JsonInput.Deserialize<LevelScript>(json, source, Options);
        s.CheckShapes(source);
        s.Validate(source);
        return s;
    }

    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        MaxDepth = InputLimits.MaxJsonDepth,
        RespectNullableAnnotations = true,
    };

    /// <summary>
    /// What the reader can tell without knowing what makes a level: lists of the right length,
    /// numbers a float holds, and no more turns or beats than a song can have.
    /// </summary>
    void CheckShapes(string source)
    {
        static void Floats(float[]? values, int count, string path, string shape, string source)
        {
            if (values is null || values.Length != count)
            {
                throw new JsonInputException(source, path, $"expected {shape}, got {(values is null ? "null" : $"a list of {values.Length}")}");
            }

            foreach (var v in values)
            {
                if (!float.IsFinite(v))
                {
                    throw new JsonInputException(source, path, $"expected {shape} of numbers a float holds (up to ±3.4e38)");
                }
            }
        }

        static void Beats(List<double>? beats, string path, int max, string source)
        {
            if (beats is null)
            {
                throw new JsonInputException(source, path, "expected a list of beats, got null");
            }

            if (beats.Count > max)
            {
                throw new JsonInputException(source, path, $"has {beats.Count:N0} beats; at most {max:N0}");
            }
        }

        static void Finite(float value, string path, string source)
        {
            if (!float.IsFinite(value))
            {
                throw new JsonInputException(source, path, "expected a number a float holds (up to ±3.4e38)");
            }
        }

        Floats(Start, 2, "start", "[x, z]", source);
        Floats(Headings, 2, "headings", "[yaw, yaw]", source);
        Floats(Fog, 2, "fog", "[start, end]", source);
        Floats(Finish?.CameraOffset, 3, "finish.cameraOffset", "[x, y, z]", source);
        Floats(Finish?.CameraRotation, 3, "finish.cameraRotation", "[x, y, z]", source);
        Finite(Speed, "speed", source);
        Finite(Finish?.GlideSeconds ?? 0, "finish.glideSeconds", source);
        if (Sky is null || Sky.Length != 3 || Sky.Any(c => c is null))
        {
            throw new JsonInputException(source, "sky", "expected three colours [\"#top\", \"#horizon\", \"#bottom\"]");
        }

        if (LevelId is null || Title is null || TitleKey is null || Song is null || TurnTrack is null)
        {
            throw new JsonInputException(source, "", "levelId, title, titleKey, song and turnTrack are text, not null");
        }

        Beats(Turns, "turns", MaxTurns, source);
        Beats(Diamonds, "diamonds", MaxTurns, source);
        Beats(Crowns, "crowns", MaxTurns, source);
        Beats(WallsAfterTurns, "wallsAfterTurns", MaxTurns, source);
        if (!(EndBeat <= MaxEndBeat))
        {
            throw new JsonInputException(source, "endBeat", $"expected a beat of at most {MaxEndBeat:N0}, got {EndBeat}");
        }

        if (SpeedChanges is null || Sections is null || Gaps is null || Finish is null
            || SpeedChanges.Any(c => c is null) || Sections.Any(c => c is null) || Gaps.Any(c => c is null))
        {
            throw new JsonInputException(source, "", "speedChanges, sections and gaps are lists of objects, and finish is an object, not null");
        }

        for (int i = 0; i < SpeedChanges.Count; i++)
        {
            Finite(SpeedChanges[i].Speed, $"speedChanges[{i}].speed", source);
        }

        for (int i = 0; i < Sections.Count; i++)
        {
            var c = Sections[i];
            if (c.Name is null)
            {
                throw new JsonInputException(source, $"sections[{i}].name", "expected text (a string), got null");
            }

            foreach (var (v, key) in new[] { (c.Yaw, "yaw"), (c.Pitch, "pitch"), (c.Distance, "distance"), (c.Swing, "swing") })
            {
                Finite(v ?? 0, $"sections[{i}].{key}", source);
            }
        }
    }

    void Validate(string source)
    {
        void Check(bool ok, string message)
        {
            if (!ok)
            {
                throw new FormatException($"{source}: {message}");
            }
        }

        Check(LevelId.Length > 0, "'levelId' is required");
        Check(Song.Length > 0, "'song' is required");
        Check(Start.Length == 2, "'start' is [x, z]");
        Check(Headings.Length == 2 && Headings[0] != Headings[1], "'headings' are two different yaw angles");
        Check(Speed > 0, "'speed' must be positive");
        Check(EndBeat > 0, "'endBeat' must be positive");
        Check(Crowns.Count <= 3, "a level has at most three crowns");
        Check(Sky.Length == 3, "'sky' is three colours: top, horizon, bottom");
        Check(Turns.Count > 0, "a level needs turns");
        foreach (var b in Turns.Concat(Diamonds).Concat(Crowns).Concat(WallsAfterTurns))
        {
            Check(b >= 0 && b < EndBeat, $"beat {b} lies outside the level (0..{EndBeat})");
        }

        foreach (var g in Gaps)
        {
            Check(g.Length > 0 && g.Beat > 0 && g.Beat + g.Length < EndBeat, $"gap at beat {g.Beat} must lie inside the level and have a length");
        }
    }
}

public sealed class SpeedChangeScript
{
    public double Beat { get; set; }

    public float Speed { get; set; }
}

/// <summary>From its beat on: camera targets and colours.</summary>
public sealed class SectionScript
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
}

public sealed class FinishScript
{
    /// <summary>Camera glide at the finish: position offset from the finish point and Euler angles.</summary>
    public float[] CameraOffset { get; set; } = [-8, 14, -8];

    public float[] CameraRotation { get; set; } = [45, 45, 0];

    public float GlideSeconds { get; set; } = 3;
}
