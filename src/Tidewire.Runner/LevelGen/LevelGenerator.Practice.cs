using System.Numerics;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;
using static Tidewire.Runner.LevelGen.LevelGeometry;

namespace Tidewire.Runner.LevelGen;

/// <summary>
/// The places a level can be practised from (each crown's checkpoint, each section's start), with the state in force
/// there, and the practice run's badge and end panel. A normal run never looks at them.
/// </summary>
public sealed partial class LevelGenerator
{
    /// <summary>Song seconds after a corner at which a section's practice starts: its turn is behind the line, not due at once.</summary>
    const double PastCorner = 0.001;

    /// <summary>A place to practise from: its label, its title and the song time the line sets off at.</summary>
    public sealed record PracticeStart(string Label, string Title, double Time);

    /// <summary>
    /// Every practice point in song order. A crown's starts at its checkpoint. A section's starts at the corner
    /// before its first beat: sections begin on a turn, and a player set down on the turn would have to tap at once.
    /// </summary>
    public IReadOnlyList<PracticeStart> PracticeStarts()
    {
        var starts = new List<PracticeStart>();
        int crown = 0;
        foreach (var beat in script.Crowns.OrderBy(b => b))
        {
            crown++;
            starts.Add(new PracticeStart($"crown{crown}", $"Crown {crown}", Beat(beat)));
        }

        var sections = script.Sections.OrderBy(s => s.Beat).ToList();
        for (int i = 0; i < sections.Count; i++)
        {
            if (sections[i].Beat <= 0)
            {
                continue;
            }

            double corner = Path.RunBefore(Beat(sections[i].Beat)).StartTime;
            starts.Add(new PracticeStart($"section{i + 1}", sections[i].Name ?? $"Section {i + 1}", corner + PastCorner));
        }

        return [.. starts.OrderBy(s => s.Time)];
    }

    void AddPractice()
    {
        var run = Add(Nodes.Object("Practice", id: "practiceobject"));
        var points = new List<object>();
        foreach (var start in PracticeStarts())
        {
            var point = Nodes.Object($"PracticePoint {start.Label}");
            point.Id = $"practice{start.Label}";
            AddPracticePoint(point, start);
            run.AddChild(point);
            points.Add(Nodes.Ref(point.Id, "PracticePoint"));
        }

        LightObject.Id ??= "light";
        var replay = doc.Objects.First(o => o.Name == "Replay");
        replay.Id ??= "playagain";
        var c = run.Add("PracticeRun", "practice")
            .Set("MainLine", Nodes.Ref("mainline"))
            .Set("FollowCamera", Nodes.Ref("follow"))
            .Set("Camera", Nodes.Ref("camera"))
            .Set("DirectionalLight", Nodes.Ref(LightObject.Id))
            .Set("SongPath", script.Song)
            .Set("Points", points.ToArray())
            .Set("PlayAgain", Nodes.Ref(replay.Id))
            .Set("Badge", Nodes.Ref("practicebadge"))
            .Set("BadgeText", Nodes.Ref("practicebadgetext", "Text"))
            .Set("Panel", Nodes.Ref("practicepanel"))
            .Set("PanelTitle", Nodes.Ref("practicetitle", "Text"))
            .Set("PanelPercentage", Nodes.Ref("practicepercentage", "Text"));
        if (script.Sections.Any(s => s.Background is not null))
        {
            c.Set("SkyMaterial", Nodes.Asset(MoodAssets.Sky));
        }

        if (script.Sections.Any(s => s.SceneryColor is not null))
        {
            c.Set("SceneryMaterial", Nodes.Asset(MoodAssets.Scenery));
        }

        if (script.Lyrics is not null)
        {
            c.Set("LyricsTimeline", Nodes.Ref("lrctimeline"));
        }

        AddPracticeUi(doc.Objects.First(o => o.Name == "Canvas"));
    }

    void AddPracticePoint(ObjectNode node, PracticeStart start)
    {
        double t = start.Time;
        var p = Path.PositionAt(t);
        var camPos = CameraPose(t, p, out var camRot);
        var (h1, h2) = PairAt(t);
        var c = node.Add("PracticePoint")
            .Set("Label", start.Label)
            .Set("Title", start.Title)
            .Set("Position", p with { Y = LineY })
            .Set("Forward", new Vector3(0, Path.HeadingAt(t), 0))
            .Set("Forward1", new Vector3(0, h1, 0))
            .Set("Forward2", new Vector3(0, h2, 0))
            .Set("AudioTime", (float)t)
            .Set("Percentage", PercentageAt(t))
            .Set("Speed", Path.SpeedAt(t))
            .Set("CamPos", camPos)
            .Set("CamRot", camRot)
            .Set("Distance", SectionAt(t).Distance ?? 20f)
            .Set("Orthographic", script.Orthographic?.Passages.Any(o => Beat(o.Beat) <= t && t < Beat(o.Until)) ?? false);
        if (script.Sections.Any(s => s.HasMood))
        {
            string fog = MoodAt(t, s => s.Fog) ?? script.Sky[1];
            c.Set("HasMood", true)
                .Set("FogColor", Color.FromHex(fog))
                .Set("LightColor", MoodAt(t, s => s.Light) is { } light ? Color.FromHex(light) : new Color(1f, 0.96f, 0.9f, 1f))
                .Set("BackgroundColor", Color.FromHex(MoodAt(t, s => s.Background) ?? fog))
                .Set("SceneryColor", MoodAt(t, s => s.SceneryColor) is { } scenery ? Color.FromHex(scenery) : Color.White);
        }
    }

    /// <summary>The colour of the latest section at or before <paramref name="t"/> that names one, else the first that does.</summary>
    string? MoodAt(double t, Func<SectionScript, string?> colour) =>
        script.Sections.Where(s => Beat(s.Beat) <= t).OrderBy(s => s.Beat).Select(colour).LastOrDefault(c => c is not null) ?? FirstMood(colour);

    static void AddPracticeUi(ObjectNode canvas)
    {
        var top = new Vector2(0.5f, 1f);
        var badge = canvas.AddChild(Picture(Ui("PracticeBadge", top, top, new Vector2(0, -150), new Vector2(420, 60), "practicebadge"), new Color(0.05f, 0.07f, 0.14f, 0.55f)));
        badge.Active = false;
        badge.AddChild(WithText(FullScreen("Text", "practicebadgetext"), "", 36, Gold));

        var panel = canvas.AddChild(Picture(FullScreen("PracticePanel", "practicepanel"), Panel));
        panel.Active = false;
        panel.Add("CanvasGroup");
        panel.AddChild(Label("Title", "", 84, new Vector2(0, 220), new Vector2(1400, 120), "practicetitle", Gold));
        panel.AddChild(Label("Percentage", "0%", 72, new Vector2(0, 80), new Vector2(400, 100), "practicepercentage"));
        panel.AddChild(Label("Note", "Practice does not save progress", 36, new Vector2(0, -20), new Vector2(1200, 60), color: new Color(1f, 1f, 1f, 0.75f)));
        panel.AddChild(ButtonNode("Restart", "Restart", new Vector2(-230, -160), new Vector2(380, 100),
            SceneValue.Call(Nodes.Ref("practice", "PracticeRun"), "Restart")));
        panel.AddChild(ButtonNode("Picker", "Practice menu", new Vector2(230, -160), new Vector2(380, 100),
            SceneValue.Call(Nodes.Ref("practice", "PracticeRun"), "BackToPicker")));
        panel.AddChild(Label("Hint", "R to restart, Esc for the practice menu", 32, new Vector2(0, -270), new Vector2(1000, 50), color: new Color(1f, 1f, 1f, 0.7f)));
    }
}
