/*
 * Builds the song list and the import screen of the level-selection scene as nodes and components,
 * which SceneWriter later turns into text. Build calls AddMySongsButton, then AddPractice, then
 * AddMySongs, and that order decides what covers what on the canvas. The parts are tied together
 * by id strings: buttons call mysongsmenu and importpicker, and those components refer to panels,
 * labels and each other, and to control and picker, which ControlObject and AddPractice declare. A
 * changed id has to change wherever it is named.
 */
using System.Globalization;
using System.Numerics;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;
using static Tidewire.Runner.MenuGen.UiNodes;

namespace Tidewire.Runner.MenuGen;

/// <summary>
/// The player's own songs on the level-selection screen: a "My songs" button opens a panel with a row
/// for each imported level (title, best percentage, crowns), a hint how to import when there is none,
/// and the import picker (the song files of the music folder, a difficulty, a progress bar).
/// The rows are fixed slots the panel fills from the library when it opens, a page at a time.
/// </summary>
static partial class SelectLevelScene
{
    /// <summary>
    /// The layout is cut to this number: five rows 120 apart fill the 600-unit Rows box. A sixth
    /// would land at canvas y -300, on the Page label.
    /// </summary>
    public const int SongRows = 5;
    /// <summary>
    /// A seventh row would end at canvas y -210, exactly where the difficulty buttons begin, so a
    /// larger number needs a new layout.
    /// </summary>
    public const int FileRows = 6;

    // The button goes in before the practice picker, so the picker's panel covers it while it is open.
    static void AddMySongsButton(ObjectNode canvas) =>
        canvas.AddChild(Button(Pinned("MySongsButton", new Vector2(1, 1), new Vector2(-170, -70), new Vector2(300, 80)), "My songs", 36,
            Call("mysongsmenu", "MySongsMenu", "Open")));

    /// <summary>
    /// Runs after AddPractice, so that the two opaque screens lie over the practice button and
    /// panel.
    /// </summary>
    static void AddMySongs(SceneDocument doc, ObjectNode canvas)
    {
        // The menu component gets a root object of its own, apart from the panels it opens,
        // because those start switched off.
        var menu = new ObjectNode { Name = "MySongs" };
        menu.Add("MySongsMenu", "mysongsmenu")
            .Set("Panel", SceneValue.Ref("mysongspanel"))
            .Set("ImportPanel", SceneValue.Ref("importpanel"))
            .Set("CrownFull", SceneValue.Asset("menu/crown-full.png"))
            .Set("Crown", SceneValue.Asset("menu/crown-empty.png"))
            .Set("Picker", SceneValue.Ref("importpicker", "ImportPicker"))
            .Set("LevelControl", SceneValue.Ref("control", "LevelControl"))
            .Set("MenuKeys", SceneValue.Ref("control", "MenuKeys"))
            .Set("Practice", SceneValue.Ref("picker", "PracticePicker"));
        doc.Objects.Add(menu);
        canvas.AddChild(SongsPanel());
        // Added after the songs panel, so it is drawn on top if both are active.
        canvas.AddChild(ImportPanel());
    }

    /// <summary>
    /// Gives the two screens the same backdrop and heading. The caller fills the returned panel and
    /// puts it on the canvas.
    /// </summary>
    static ObjectNode Screen(string name, string id, string heading)
    {
        // Opaque: the level row underneath must not read through the list.
        var panel = Picture(FullScreen(name, id), Panel with { A = 1f }, raycast: true);
        // Starts off, so the scene opens on the level row. MySongsMenu holds references to both
        // panels.
        panel.Active = false;
        panel.AddChild(WithText(Pinned("Heading", new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(1200, 90)), heading, 56, Gold));
        return panel;
    }

    /// <summary>
    /// Writes empty slots only, since the player's songs are not known when the scene is generated.
    /// </summary>
    static ObjectNode SongsPanel()
    {
        var panel = Screen("MySongsPanel", "mysongspanel", "My songs");
        var rows = panel.AddChild(At("Rows", new Vector2(0, 60), new Vector2(1100, 600)));
        for (int i = 0; i < SongRows; i++)
        {
            // Names count from 1 and the index passed on click counts from 0: Row1 calls Play with
            // 0, Row5 with 4.
            string n = (i + 1).ToString(CultureInfo.InvariantCulture);
            var row = rows.AddChild(Picture(At($"Row{n}", new Vector2(0, 240 - (i * 120)), new Vector2(1100, 100)), ButtonTint, raycast: true));
            row.Add("Button").Set("OnClick", new System.Text.Json.Nodes.JsonArray(Call("mysongsmenu", "MySongsMenu", "Play", i)));
            // Anchor and pivot are both on the left edge, so a title starts 40 units in from the
            // row's edge.
            row.AddChild(WithText(Ui("Title", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(640, 90), pivot: new Vector2(0, 0.5f)), "", 40, alignment: "MiddleLeft"));
            row.AddChild(Label("Percent", "", 40, new Vector2(170, 0), new Vector2(160, 90)));
            for (int c = 1; c <= 3; c++)
            {
                // The crowns sit at x 330, 400 and 470. The last ends at 498, inside the row's
                // half width of 550.
                var crown = row.AddChild(At($"Crown{c}", new Vector2(260 + (c * 70), 0), new Vector2(56, 56)));
                crown.Add("RawImage").Set("Texture", SceneValue.Asset("menu/crown-empty.png")).Set("RaycastTarget", false);
            }
        }

        // Empty, Message and Page have no id and MySongsMenu is given no reference to them, so
        // their names are the only handle on them.
        panel.AddChild(Label("Empty", "No songs of your own yet. Import one from your music folder below, or run: tidewire import SONG", 40,
            new Vector2(0, 80), new Vector2(1100, 200)));
        panel.AddChild(Label("Message", "", 32, new Vector2(0, -250), new Vector2(1300, 60), color: new Color(1f, 0.6f, 0.5f, 1f)));
        panel.AddChild(Label("Page", "", 30, new Vector2(0, -300), new Vector2(400, 50), color: Dim));
        // Page takes a step, not a page number: -1 here and 1 on the button below.
        panel.AddChild(Button(At("Previous", new Vector2(-640, 60), new Vector2(110, 170)), "‹", 100, Call("mysongsmenu", "MySongsMenu", "Page", -1)));
        panel.AddChild(Button(At("Next", new Vector2(640, 60), new Vector2(110, 170)), "›", 100, Call("mysongsmenu", "MySongsMenu", "Page", 1)));
        panel.AddChild(Button(At("Import", new Vector2(-230, -400), new Vector2(400, 100)), "Import a song", 40, Call("mysongsmenu", "MySongsMenu", "OpenImport")));
        panel.AddChild(Button(At("Close", new Vector2(230, -400), new Vector2(400, 100)), "Close", 40, Call("mysongsmenu", "MySongsMenu", "Close")));
        return panel;
    }

    /// <summary>
    /// The picker component refers to labels that are added further down. That works because a
    /// reference is only an id string, so the order of adding does not matter to it.
    /// </summary>
    static ObjectNode ImportPanel()
    {
        var panel = Screen("ImportPanel", "importpanel", "Import a song");
        var picker = panel.Add("ImportPicker", "importpicker")
            .Set("Menu", SceneValue.Ref("mysongsmenu", "MySongsMenu"))
            .Set("Fill", SceneValue.Ref("importfill", "Image"))
            .Set("Status", SceneValue.Ref("importstatus", "Text"))
            .Set("Folder", SceneValue.Ref("importfolder", "Text"));
        _ = picker;
        panel.AddChild(Label("Folder", "", 28, new Vector2(0, 400), new Vector2(1300, 44), "importfolder", Dim));
        var files = panel.AddChild(At("Files", new Vector2(0, 80), new Vector2(1100, 520)));
        for (int i = 0; i < FileRows; i++)
        {
            string n = (i + 1).ToString(CultureInfo.InvariantCulture);
            // Row centres go from 250 down to -170 inside the box, which is canvas y 330 to -90,
            // with a gap of 12 between rows.
            var row = files.AddChild(Picture(At($"File{n}", new Vector2(0, 250 - (i * 84)), new Vector2(1100, 72)), ButtonTint, raycast: true));
            row.Add("Button").Set("OnClick", new System.Text.Json.Nodes.JsonArray(Call("importpicker", "ImportPicker", "Choose", i)));
            row.AddChild(WithText(Ui("Name", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(1040, 66), pivot: new Vector2(0, 0.5f)), "", 34, alignment: "MiddleLeft"));
        }

        panel.AddChild(Label("NoFiles", "No song files here (.wav, .ogg, .flac, .mp3)", 38, new Vector2(0, 120), new Vector2(1100, 80), color: Dim));
        panel.AddChild(Button(At("Previous", new Vector2(-640, 80), new Vector2(110, 170)), "‹", 100, Call("importpicker", "ImportPicker", "Page", -1)));
        panel.AddChild(Button(At("Next", new Vector2(640, 80), new Vector2(110, 170)), "›", 100, Call("importpicker", "ImportPicker", "Page", 1)));

        // The order is part of the call: Difficulty receives the index, so Easy is 0, Normal 1 and
        // Hard 2, at x -300, 0 and 300.
        string[] levels = ["Easy", "Normal", "Hard"];
        for (int d = 0; d < levels.Length; d++)
        {
            panel.AddChild(Button(At(levels[d], new Vector2((d - 1) * 300, -250), new Vector2(260, 80)), levels[d], 36,
                Call("importpicker", "ImportPicker", "Difficulty", d)));
        }

        panel.AddChild(Label("Status", "", 32, new Vector2(0, -320), new Vector2(1300, 50), "importstatus"));
        panel.AddChild(Picture(At("Bar", new Vector2(0, -365), new Vector2(900, 22)), new Color(1f, 1f, 1f, 0.15f)));
        // Same place and size as Bar and added after it, so it is drawn over it. It starts empty;
        // a FillAmount of 0.5 would cover 450 of the 900 units.
        var fill = panel.AddChild(At("BarFill", new Vector2(0, -365), new Vector2(900, 22), "importfill"));
        fill.Add("Image").Set("Color", new Color(0.45f, 0.85f, 1f, 1f)).Set("Type", "Filled").Set("FillMethod", "Horizontal").Set("FillAmount", 0f).Set("RaycastTarget", false);
        panel.AddChild(Button(At("Start", new Vector2(-230, -450), new Vector2(400, 90)), "Import", 40, Call("importpicker", "ImportPicker", "Import")));
        // Returns to the song list through the same Open call that the "My songs" button makes.
        panel.AddChild(Button(At("Back", new Vector2(230, -450), new Vector2(400, 90)), "Back", 40, Call("mysongsmenu", "MySongsMenu", "Open")));
        return panel;
    }
}
