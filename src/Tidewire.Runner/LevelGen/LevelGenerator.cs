using System.Numerics;
using Tidewire.Platform;
using Tidewire.Platform.Audio.Songs;
using Tidewire.Platform.Scenes;
using static Tidewire.Runner.LevelGen.LevelGeometry;

namespace Tidewire.Runner.LevelGen;

/// <summary>
/// Turns a level script and its song into a complete level scene: the line and
/// its start platform, the track and its walls, fall zone, triggers, diamonds,
/// crowns with their checkpoints, the finish with its gate, and the level's UI.
/// </summary>
public sealed partial class LevelGenerator
{
    readonly LevelScript script;
    readonly LevelTiming timing;
    readonly SceneDocument doc;
    int serial;

    public LevelGenerator(LevelScript script, Song song)
        : this(script, LevelTiming.Of(song))
    {
    }

    /// <summary>A level on any beat grid: a recording's found beats as well as a song's tempo.</summary>
    public LevelGenerator(LevelScript script, LevelTiming timing)
    {
        this.script = script;
        this.timing = timing;
        double end = Beat(script.EndBeat);
        Path = new LevelPath(
            new Vector3(script.Start[0], LineY, script.Start[1]),
            script.Headings[0],
            script.Headings[1],
            script.Speed,
            [.. script.Turns.Select(Beat)],
            [.. script.SpeedChanges.Select(s => (Beat(s.Beat), s.Speed))],
            end + RunOut,
            Moves());
        FinishTime = end;
        doc = new SceneDocument
        {
            Name = script.LevelId,
            Gravity = new Vector3(0, -Gravity, 0),
        };
    }

    public LevelPath Path { get; }

    /// <summary>Song time of the finish line.</summary>
    public double FinishTime { get; }

    /// <summary>Song seconds of a beat.</summary>
    public double Beat(double beat) => timing.BeatToSeconds(beat);

    /// <summary>The beat at a song time.</summary>
    public double SecondsToBeat(double seconds) => timing.SecondsToBeat(seconds);

    /// <summary>Song times of the turns, in order: the autoplay event track.</summary>
    public IReadOnlyList<double> TurnTimes => [.. Path.Runs.Where(r => r.Begins == RunBegins.Tap).Select(r => r.StartTime).Where(t => t < FinishTime)];

    public SceneDocument Generate()
    {
        CheckScript();
        doc.Settings = new System.Text.Json.Nodes.JsonObject
        {
            ["Fog"] = true,
            ["FogMode"] = "Linear",
            ["FogColor"] = script.Sky[1],
            ["FogStartDistance"] = script.Fog[0],
            ["FogEndDistance"] = script.Fog[1],
            ["SkyTopColor"] = script.Sky[0],
            ["SkyHorizonColor"] = script.Sky[1],
            ["SkyBottomColor"] = script.Sky[2],
            ["AmbientLight"] = "#5A6A8A",
        };
        AddEnvironment();
        AddLine();
        AddTrack();
        AddFallZone();
        AddSpeedTriggers();
        AddCameraTriggers();
        AddGaps();
        AddDiamonds();
        AddMoves();
        AddCrowns();
        AddFinish();
        AddMood();
        AddScenery();
        AddMusic();
        AddUi();
        AddPractice();
        return doc;
    }

    ObjectNode Add(ObjectNode node)
    {
        doc.Objects.Add(node);
        return node;
    }

    /// <summary>The trigger centre whose entry by the line's front face happens at song time <paramref name="t"/>.</summary>
    Vector3 EntryPoint(double t, float depth)
    {
        var dir = LevelPath.Direction(Path.HeadingAt(t));
        return (Path.PositionAt(t) + (dir * (0.5f + (depth / 2)))) with { Y = LineY };
    }

    /// <summary>What only the song's tempo can tell: jumps clear of turns, a straight run-in to the finish, a song long enough.</summary>
    void CheckScript()
    {
        var problems = new List<string>();
        for (int i = 0; i < script.Gaps.Count; i++)
        {
            var g = script.Gaps[i];
            double from = Beat(g.Beat) - 0.1;
            double to = Beat(g.Beat + g.Length) + 0.25;
            int turn = script.Turns.FindIndex(b => Beat(b) > from && Beat(b) < to);
            if (turn >= 0)
            {
                problems.Add($"turns[{turn}]: expected no turn during the jump of gaps[{i}] (beats {g.Beat:0.###} to {g.Beat + g.Length:0.###} and a little after): the line cannot turn in the air");
            }
        }

        int late = script.Turns.FindIndex(b => Beat(b) >= FinishTime - Beat(4));
        if (late >= 0)
        {
            problems.Add($"turns[{late}]: expected the last four beats before endBeat {script.EndBeat:0.###} to be straight (the ending gate takes the input away), got a turn at beat {script.Turns[late]:0.###}");
        }

        double songBeats = timing.BeatCount;
        if (script.EndBeat > songBeats)
        {
            problems.Add($"endBeat: expected a beat within the song's {songBeats:0.###} beats (got {script.EndBeat:0.###})");
        }

        problems.AddRange(LevelPathCheck.Problems(this, script));
        CheckMood(problems);
        if (problems.Count > 0)
        {
            throw new LevelScriptException(script.LevelId, problems);
        }
    }

    void AddEnvironment()
    {
        var sky = Color.FromHex(script.Sky[1]);
        var start = Path.PositionAt(0);
        var cam = Add(Nodes.Object("Main Camera", CameraPose(0, start, out var rot), rot, id: "camera"));
        cam.Tag = "MainCamera";
        cam.Add("Camera").Set("ClearFlags", "Skybox").Set("BackgroundColor", sky).Set("FieldOfView", 50f).Set("FarClipPlane", 400f);
        var first = SectionAt(0);
        cam.Add("FollowCamera", "follow")
            .Set("Line", Nodes.Ref("line", "Transform"))
            .Set("targetX", first.Yaw ?? 45f)
            .Set("targetY", first.Pitch ?? 60f)
            .Set("TargetDistance", first.Distance ?? 20f)
            .Set("SmoothTime", 0.6f)
            .Set("needtime", 1f)
            .Set("HeightTime", 1f);
        AddPostEffects(cam);

        var light = Add(Nodes.Object("Directional Light", rotation: new Vector3(50, 30, 0)));
        light.Add("Light").Set("Color", new Color(1f, 0.96f, 0.9f, 1f)).Set("Intensity", 1.1f);
    }

    /// <summary>Where the follow camera settles for the line at song time <paramref name="t"/>.</summary>
    Vector3 CameraPose(double t, Vector3 linePosition, out Vector3 rotation)
    {
        var s = SectionAt(t);
        float yaw = s.Yaw ?? 45f;
        float pitch = s.Pitch ?? 60f;
        float distance = s.Distance ?? 20f;
        rotation = new Vector3(pitch, yaw, 0);
        var r = Euler.ToQuaternion(rotation);
        var lookAhead = new Vector3(5, 0, 5) * Path.SpeedAt(t) / 15f;
        return linePosition + lookAhead + Vector3.Transform(new Vector3(0, 0, -distance), r);
    }

    /// <summary>The camera values in force at a song time: every earlier section's settings, later ones winning.</summary>
    SectionScript SectionAt(double t)
    {
        var result = new SectionScript();
        foreach (var s in script.Sections.OrderBy(s => s.Beat))
        {
            if (Beat(s.Beat) <= t)
            {
                result = new SectionScript
                {
                    Beat = s.Beat,
                    Yaw = s.Yaw ?? result.Yaw,
                    Pitch = s.Pitch ?? result.Pitch,
                    Distance = s.Distance ?? result.Distance,
                    Swing = s.Swing,
                };
            }
        }

        return result;
    }
}
