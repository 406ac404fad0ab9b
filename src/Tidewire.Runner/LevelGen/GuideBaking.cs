using System.Numerics;
using System.Text.Json.Nodes;
using Tidewire.Game.Guide;
using Tidewire.Game.Level;
using Tidewire.Platform;
using Tidewire.Platform.Input;
using Tidewire.Platform.Scenes;
using Tidewire.Runner.Simulation;
using static Tidewire.Runner.LevelGen.LevelGeometry;

namespace Tidewire.Runner.LevelGen;

/// <summary>
/// Lays a level's guide marks and segments the way they were always made: the recording tools ride
/// on the line while the level is played through, headless, pressed at the very moments autoplay
/// turns; what they lay is then written into the level as ordinary objects under one root, with the
/// manager, the light and dark switches and the on/off button.
/// </summary>
public static class GuideBaking
{
    const string MarkTemplate = "templates/guide-mark.template.json";
    const string SegmentTemplate = "templates/guide-segment.template.json";
    const string OpenTemplate = "templates/guide-open.template.json";
    const string MarkLight = "materials/guide-mark-light.material.json";
    const string MarkDark = "materials/guide-mark-dark.material.json";
    const string SegmentLight = "materials/guide-segment-light.material.json";
    const string SegmentDark = "materials/guide-segment-dark.material.json";

    /// <summary>A mark answers a tap a little before the turn point too; its trigger is this wide on the floor.</summary>
    const float MarkReach = 1.25f;

    /// <summary>Seconds the button takes to slide in or away.</summary>
    const float Slide = 0.3f;

    /// <summary>A laid object as the recording left it.</summary>
    public sealed record Piece(Vector3 Position, Vector3 Rotation, Vector3 Scale);

    /// <summary>What the recording laid: the turn marks and the segments, in the order of the turns.</summary>
    public sealed record Recording(IReadOnlyList<Piece> Marks, IReadOnlyList<Piece> Segments);

    /// <summary>Records the guide on a play-through of <paramref name="doc"/> and adds it to the scene.</summary>
    public static Recording Bake(SceneDocument doc, LevelGenerator generator, LevelScript script, string contentRoot, IReadOnlyList<(string Path, Platform.Audio.AudioClip Clip)>? clips = null)
    {
        var recording = Record(doc, generator, contentRoot, clips);
        AddGuide(doc, recording, generator, script);
        return recording;
    }

    /// <summary>Plays the level with the recording tools on the line, pressed where autoplay turns.</summary>
    public static Recording Record(SceneDocument doc, LevelGenerator generator, string contentRoot, IReadOnlyList<(string Path, Platform.Audio.AudioClip Clip)>? clips = null)
    {
        var line = doc.Objects.Single(o => o.Id == "line");
        var tool = line.Add(nameof(buildyindaoxian))
            .Set(nameof(buildyindaoxian.yindaoxian), Nodes.Asset(MarkTemplate))
            .Set(nameof(buildyindaoxian.yindaoline), Nodes.Asset(SegmentTemplate));
        string file = Path.Combine(Path.GetTempPath(), $"tidewire-guide-{Guid.NewGuid():N}.scene.json");
        try
        {
            SceneWriter.WriteFile(doc, file);
            var options = new SimulateOptions { Scene = file, Seconds = generator.FinishTime + LineHooks.SecondTap + 2.0 };
            var taps = new TurnTaps(generator.TurnTimes, 1.0 / options.Fps);
            buildyindaoxian? recorder = null;
            var simulator = new Simulator(options)
            {
                ContentRoot = contentRoot,
                Clips = clips ?? [],
                BeforeFrame = (engine, frame) =>
                {
                    recorder ??= GameObject.Find("MainLine")?.GetComponent<buildyindaoxian>();
                    taps.BeforeFrame(engine, frame);
                },
            };
            foreach (double t in new[] { LineHooks.FirstTap, LineHooks.SecondTap })
            {
                simulator.ExtraInput.Add(new ScriptedEvent { Time = t, Key = KeyCode.UpArrow, Press = true });
                simulator.ExtraInput.Add(new ScriptedEvent { Time = t + 0.05, Key = KeyCode.UpArrow, Press = false });
            }

            simulator.Run();
            var made = recorder?.Made ?? [];
            return new Recording(
                [.. made.Where(o => o.CompareTag("ydx")).Select(PieceOf)],
                [.. made.Where(o => o.CompareTag("ydl")).Select(PieceOf)]);
        }
        finally
        {
            line.Components!.Remove(tool);
            File.Delete(file);
        }
    }

    static Piece PieceOf(GameObject o) => new(Round(o.Transform.Position), Round(o.Transform.EulerAngles), Round(o.Transform.LocalScale));

    // Four decimals keep the written scene the same from run to run and machine to machine.
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    /// <summary>
    /// Presses up-arrow in the frame each turn falls in, at the turn's moment inside the frame, so the
    /// line turns where autoplay turns it and the tools see a press.
    /// </summary>
    sealed class TurnTaps(IReadOnlyList<double> turns, double frameLength)
    {
        int next;
        bool release;

        public void BeforeFrame(Engine engine, int frame)
        {
            _ = frame;
            if (release)
            {
                engine.Input.QueueKey(KeyCode.UpArrow, false);
                release = false;
            }

            var line = GameObject.Find("MainLine")?.GetComponent<MainLine>();
            var song = line?.start_audio;
            if (line is null || song is null || !line.start || !song.IsPlaying || next >= turns.Count)
            {
                return;
            }

            double songNow = song.TimeAsDouble;
            if (turns[next] < songNow + frameLength)
            {
                double into = Math.Max(0, turns[next] - songNow);
                engine.Input.QueueKey(KeyCode.UpArrow, true, engine.Clock.RealtimeSinceStartup + into);
                release = true;
                next++;
            }
        }
    }

    static void AddGuide(SceneDocument doc, Recording recording, LevelGenerator generator, LevelScript script)
    {
        var root = new ObjectNode { Name = "Guide", Id = "guide", Active = false };
        root.Add(nameof(GuideManager), "guidemanager")
            .Set(nameof(GuideManager.xw), Nodes.Asset(MarkLight))
            .Set(nameof(GuideManager.lw), Nodes.Asset(SegmentLight))
            .Set(nameof(GuideManager.xb), Nodes.Asset(MarkDark))
            .Set(nameof(GuideManager.lb), Nodes.Asset(SegmentDark));
        for (int i = 0; i < recording.Marks.Count; i++)
        {
            var m = recording.Marks[i];
            var mark = root.AddChild(Nodes.Object($"Mark{i + 1}", m.Position, m.Rotation, m.Scale));
            mark.Tag = "ydx";
            mark.Add("MeshRenderer").Set("Mesh", "Quad").Set("SharedMaterial", Nodes.Asset(MarkLight));
            // Flat on the floor, as deep as the line is tall, so the line is in it all the way through.
            mark.Add("BoxCollider").Set("IsTrigger", true).Set("Size", new Vector3(MarkReach, MarkReach, 1f));
            // Given its line here: in autoplay it then never turns the line a second time.
            mark.Add(nameof(Yindaoxian))
                .Set(nameof(Yindaoxian.MainLine), Nodes.Ref("mainline"))
                .Set(nameof(Yindaoxian.YindaoxianOpen), Nodes.Asset(OpenTemplate));
        }

        for (int i = 0; i < recording.Segments.Count; i++)
        {
            var s = recording.Segments[i];
            var segment = root.AddChild(Nodes.Object($"Segment{i + 1}", s.Position, s.Rotation, s.Scale));
            segment.Tag = "ydl";
            segment.Add("MeshRenderer").Set("Mesh", "Quad").Set("SharedMaterial", Nodes.Asset(SegmentLight));
            segment.Add("BoxCollider").Set("IsTrigger", true).Set("Size", new Vector3(0.4f, 1f, 1f));
            segment.Add(nameof(GuideLine));
        }

        foreach (var shade in script.GuideShades.OrderBy(s => s.Beat))
        {
            double time = generator.Beat(shade.Beat);
            var dir = LevelPath.Direction(generator.Path.HeadingAt(time));
            var at = generator.Path.PositionAt(time) + (dir * 0.7f);
            var trigger = root.AddChild(Nodes.Trigger($"GuideShade{shade.Beat:0.###}", at with { Y = LineY }, new Vector3(TrackWidth, 1.2f, 0.4f), generator.Path.HeadingAt(time)));
            trigger.Add(nameof(guideTrigger)).Set(nameof(guideTrigger.white), shade.Light).Set(nameof(guideTrigger._manager), Nodes.Ref("guidemanager"));
        }

        doc.Objects.Add(root);
        Wire(doc);
    }

    /// <summary>The line offers the guide, crowns put it back at a revive, and the level gets the on/off button.</summary>
    static void Wire(SceneDocument doc)
    {
        Component(doc.Objects.Single(o => o.Id == "line"), nameof(MainLine))
            .Set(nameof(MainLine._Guide), Nodes.Ref("guide"))
            .Set(nameof(MainLine.have), true);
        foreach (var crown in All(doc.Objects).SelectMany(o => o.Components ?? []).Where(c => c.Type == nameof(pick_crown)))
        {
            crown.Set(nameof(pick_crown._GuideManager), Nodes.Ref("guidemanager"));
        }

        doc.Objects.Single(o => o.Id == "loader").Add(nameof(AddButton))
            .Set(nameof(AddButton.GuideLineBt), Nodes.Ref("guidebutton"))
            .Set(nameof(AddButton.off), Nodes.Asset("menu/guide-off.sprite.json"))
            .Set(nameof(AddButton.on), Nodes.Asset("menu/guide-on.sprite.json"))
            .Set(nameof(AddButton.Obj), Nodes.Ref("guide"));

        var canvas = doc.Objects.Single(o => o.Name == "Canvas");
        canvas.AddChild(GuideButton());
    }

    /// <summary>The round guide button at the lower right: it slides away as the run starts and back while the level waits again.</summary>
    static ObjectNode GuideButton()
    {
        var corner = new Vector2(1f, 0f);
        var button = MenuGen.UiNodes.Ui("GuideLineBt", corner, corner, new Vector2(-110, 110), new Vector2(120, 120), "guidebutton");
        button.Add("Image").Set("Sprite", Nodes.Asset("menu/guide-on.sprite.json")).Set("Color", Color.White);
        button.Add("Button").Set("UseColorTint", false).Set("OnClick", Nodes.Calls(SceneValue.Call(Nodes.Ref("loader", nameof(AddButton)), nameof(AddButton.SetGL))));
        button.Add("CanvasGroup");
        button.Add("Animator").Set("States", new JsonArray(State("enter", 0f, 1f), State("left", 1f, 0f)));
        button.AddChild(MenuGen.UiNodes.Label("Caption", "Guide", 26, new Vector2(0, -82), new Vector2(200, 40)));
        return button;
    }

    /// <summary>A fade of the button's group; it takes taps only while it is shown, so a run cannot switch the guide.</summary>
    static JsonObject State(string name, float from, float to) => new()
    {
        ["Name"] = name,
        ["Clip"] = new JsonObject
        {
            ["Name"] = name,
            ["Wrap"] = "Once",
            ["FloatTracks"] = new JsonArray(
                Track("Alpha", [(0f, from), (Slide, to)]),
                Track("BlocksRaycasts", [(0f, to)]),
                Track("Interactable", [(0f, to)])),
        },
    };

    static JsonObject Track(string member, (float Time, float Value)[] keys) => new()
    {
        ["Path"] = "",
        ["Component"] = "CanvasGroup",
        ["Member"] = member,
        ["Keys"] = new JsonArray([.. keys.Select(k => (JsonNode)new JsonObject { ["Time"] = k.Time, ["Value"] = k.Value })]),
    };

    static ComponentNode Component(ObjectNode node, string type) => node.Components!.Single(c => c.Type == type);

    static IEnumerable<ObjectNode> All(IEnumerable<ObjectNode> nodes) =>
        nodes.SelectMany(n => new[] { n }.Concat(All(n.Children ?? [])));
}

/// <summary>From its beat on, the guide wears its light (true) or its dark set.</summary>
public sealed class GuideShadeScript
{
    public double Beat { get; set; }

    public bool Light { get; set; } = true;
}
