/*
 * Builds the practice picker as scene data. AddPractice adds an opening button, a hidden panel and
 * a separate picker object whose PracticePicker component receives the clicks. PracticeLevels
 * matches the carousel levels to their scripts, and its rows become one child node per level under
 * the picker. Parts are joined by string ids, so an id and the references to it must change
 * together, including the "control" id made by ControlObject.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Tidewire.Platform;
using Tidewire.Platform.Audio.Songs;
using Tidewire.Platform.Scenes;
using Tidewire.Runner.LevelGen;
using static Tidewire.Runner.MenuGen.UiNodes;

namespace Tidewire.Runner.MenuGen;

/// <summary>
/// The practice picker of the level-selection screen: a "Practice" button beside "Play", and a panel listing the
/// chosen level's start points (worked out from its level script, as the level generator places them) and speeds.
/// </summary>
static partial class SelectLevelScene
{
    /// <summary>Rows of the point list per column; two columns hold the longest level's start, three crowns and eight sections.</summary>
    const int RowsPerColumn = 6;
    /// <summary>
    /// The box is sized for two: column centres fall at -310 and 310, so the 590-wide rows end at
    /// ±605 inside the box's ±660. A third column would reach 915.
    /// </summary>
    const int Columns = 2;

    static readonly Color RowTint = new(1f, 1f, 1f, 0.14f);

    static void AddPractice(SceneDocument doc, ObjectNode canvas)
    {
        canvas.AddChild(Button(At("Practice", new Vector2(350, -410), new Vector2(250, 84), "practicebutton"), "Practice", 36, Call("picker", "PracticePicker", "Open")));

        var panel = canvas.AddChild(Picture(FullScreen("PracticePicker", "practicepanel"), new Color(0.02f, 0.03f, 0.07f, 0.9f), raycast: true));
        // Starts hidden. The component that opens it sits on the picker object, outside the panel,
        // so switching the panel off does not switch off its own opener.
        panel.Active = false;
        var box = panel.AddChild(Picture(At("Box", Vector2.Zero, new Vector2(1320, 1010)), UiNodes.Panel, raycast: true));
        box.AddChild(Label("Title", "", 60, new Vector2(0, 430), new Vector2(1240, 80), "practicetitle", Gold));
        box.AddChild(Label("NoSave", "Practice does not save progress", 34, new Vector2(0, 365), new Vector2(1240, 50), color: new Color(1f, 0.72f, 0.6f, 1f)));
        box.AddChild(Label("From", "Start from", 30, new Vector2(0, 305), new Vector2(1240, 44), color: Dim));

        var rows = new List<object>();
        for (int i = 0; i < RowsPerColumn * Columns; i++)
        {
            // Integer division gives the column and the remainder gives the row, filling the first
            // column before the second. For i = 7 that is column 1, row 1: x = (1 - 0.5) * 620 =
            // 310 and y = 240 - 74 = 166.
            float x = ((i / RowsPerColumn) - ((Columns - 1) / 2f)) * 620f;
            float y = 240f - (i % RowsPerColumn * 74f);
            // The id counts from 1, but the ChoosePoint argument below is the zero-based i.
            string id = "practicerow" + (i + 1).ToString(CultureInfo.InvariantCulture);
            var row = box.AddChild(Button(At($"Row{i + 1}", new Vector2(x, y), new Vector2(590, 62), id), "", 30, Call("picker", "PracticePicker", "ChoosePoint", i)));
            // Hidden at first, because a level may have fewer start points than there are rows.
            row.Active = false;
            rows.Add(SceneValue.Ref(id, "Button"));
        }

        box.AddChild(Label("SpeedLabel", "Speed", 34, new Vector2(-440, -225), new Vector2(220, 70), color: Dim));
        var speeds = new List<object>();
        // ChooseSpeed receives the index, not the percentage, so the order here has meaning: 0 is
        // 100 %, 1 is 85 % and 2 is 70 %.
        int[] percents = [100, 85, 70];
        for (int i = 0; i < percents.Length; i++)
        {
            string id = "practicespeed" + percents[i].ToString(CultureInfo.InvariantCulture);
            box.AddChild(Button(At($"Speed{percents[i]}", new Vector2(-170 + (i * 230), -225), new Vector2(200, 70), id), percents[i] + " %", 34, Call("picker", "PracticePicker", "ChooseSpeed", i)));
            speeds.Add(SceneValue.Ref(id, "Button"));
        }

        box.AddChild(Button(At("Begin", new Vector2(-170, -335), new Vector2(400, 90), "practicebegin"), "Start practice", 40, Call("picker", "PracticePicker", "Begin")));
        box.AddChild(Button(At("Close", new Vector2(230, -335), new Vector2(300, 90), "practiceclose"), "Close", 40, Call("picker", "PracticePicker", "Close")));
        box.AddChild(Label("Keys", "↑ ↓ start point   ← → speed   Enter start   Esc close", 28, new Vector2(0, -440), new Vector2(1240, 44), color: Dim));

        var picker = new ObjectNode { Name = "PracticePicker", Id = "pickerobject" };
        var levels = new List<object>();
        foreach (var (scene, level) in PracticeLevels())
        {
            string id = "practicelevel" + scene.ToString(CultureInfo.InvariantCulture);
            var node = new ObjectNode { Name = $"PracticeLevel {level.Id}", Id = id };
            var starts = level.Starts;
            // The three arrays are parallel: one index describes the same start point in each, so
            // they must come from the same list in the same order.
            node.Add("PracticeLevel")
                .Set("Scene", scene)
                .Set("Labels", new JsonArray([.. starts.Select(s => (JsonNode)s.Label)]))
                .Set("Titles", new JsonArray([.. starts.Select(s => (JsonNode)s.Title)]))
                .Set("Percentages", new JsonArray([.. starts.Select(s => (JsonNode)s.Percentage)]));
            picker.AddChild(node);
            levels.Add(SceneValue.Ref(id, "PracticeLevel"));
        }

        // MenuKeys has no id of its own; it is found by its type beside the component whose id is
        // "control".
        picker.Add("PracticePicker", "picker")
            .Set("LevelControl", SceneValue.Ref("control", "LevelControl"))
            .Set("MenuKeys", SceneValue.Ref("control", "MenuKeys"))
            .Set("Panel", SceneValue.Ref("practicepanel"))
            .Set("LevelTitle", SceneValue.Ref("practicetitle", "Text"))
            .Set("Levels", levels.ToArray())
            .Set("Rows", rows.ToArray())
            .Set("SpeedButtons", speeds.ToArray())
            .Set("NotChosen", RowTint);
        doc.Objects.Add(picker);
    }

    sealed record PracticeRow(string Label, string Title, int Percentage);

    sealed record PracticeLevelRows(string Id, IReadOnlyList<PracticeRow> Starts);

    /// <summary>Each carousel level with a level script: its scene number and its start points, the level's start first.</summary>
    static IEnumerable<(int Scene, PracticeLevelRows Level)> PracticeLevels()
    {
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        // Without the folder the list is empty and the picker is built with no levels. Ordinal
        // order makes the choice repeatable if two scripts share a level id, since the first match
        // is taken.
        var scripts = Directory.Exists(Path.Combine(content, "levels"))
            ? Directory.GetFiles(Path.Combine(content, "levels"), "*.level.json").Order(StringComparer.Ordinal)
                .Select(f => LevelScript.Parse(Platform.Data.InputFile.ReadText(f), f)).ToList()
            : [];
        for (int i = 0; i < Levels.Length; i++)
        {
            var script = scripts.FirstOrDefault(s => s.LevelId == Levels[i].Id);
            if (script is null)
            {
                // Skipping a level does not shift the scene numbers of later ones, because they
                // are counted from i.
                continue;
            }

            var generator = new LevelGenerator(script, Song.LoadFile(new AssetStore(content).FullPath(script.Song)));
            var rows = new List<PracticeRow> { new("start", "", 0) };
            // Only labels beginning with "section" keep their title; other points get an empty
            // one. Percentages come from the generator, by the point's time.
            rows.AddRange(generator.PracticeStarts().Select(s => new PracticeRow(s.Label, s.Label.StartsWith("section", StringComparison.Ordinal) ? s.Title : "", generator.PercentageAt(s.Time))));
            yield return (MenuLevel.FirstLevelScene + i, new PracticeLevelRows(script.LevelId, rows));
        }
    }
}
