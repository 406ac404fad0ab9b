using System.Numerics;
using System.Text.Json.Nodes;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;

namespace Tidewire.Runner.LevelGen;

public sealed partial class LevelGenerator
{
    static readonly Color Panel = new(0.06f, 0.08f, 0.14f, 0.82f);
    static readonly Color Gold = new(1f, 0.8f, 0.25f, 1f);

    /// <summary>
    /// A slate backing for every captioned button: dark enough that white words read over the
    /// brightest outro sky, light enough to stand out as a button on the dark panels.
    /// </summary>
    static readonly Color ButtonBacking = new(0.2f, 0.26f, 0.4f, 0.9f);

    /// <summary>The scene a level leaves to.</summary>
    const string MenuScene = "Title";

    static JsonObject LeaveCall => SceneValue.Call(Nodes.Ref("loader", "LO_LoadScene"), "ChangeToScene", MenuScene);

    /// <summary>Buttons inside a see-through panel: their own group takes the clicks the panel lets through.</summary>
    static ObjectNode ClickableGroup(string name)
    {
        var group = FullScreen(name);
        group.Add("CanvasGroup").Set("IgnoreParentGroups", true);
        return group;
    }

    /// <summary>A UI object laid out on the 1920×1080 reference canvas, the way the menus lay theirs out.</summary>
    static ObjectNode Ui(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, string? id = null, Vector2? pivot = null) =>
        MenuGen.UiNodes.Ui(name, anchorMin, anchorMax, position, size, id, pivot);

    static ObjectNode Centered(string name, Vector2 position, Vector2 size, string? id = null) =>
        Ui(name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size, id);

    static ObjectNode FullScreen(string name, string? id = null) => Ui(name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, id);

    static ObjectNode Label(string name, string text, int size, Vector2 position, Vector2 box, string? id = null, Color? color = null) =>
        WithText(Centered(name, position, box, id), text, size, color);

    static ObjectNode WithText(ObjectNode o, string text, int size, Color? color = null)
    {
        o.Add("Text").Set("text", text).Set("FontSize", size).Set("Alignment", "MiddleCenter").Set("Color", color ?? Color.White).Set("RaycastTarget", false);
        MenuGen.TextKeys.Localize(o, text);
        return o;
    }

    static ObjectNode Picture(ObjectNode o, Color color, bool raycast = false)
    {
        o.Add("Image").Set("Color", color).Set("RaycastTarget", raycast);
        return o;
    }

    /// <summary>A white crown: dim for a crown not won, tinted gold for one won.</summary>
    const string CrownSprite = "menu/crown-mark.sprite.json";

    static ObjectNode CrownPicture(ObjectNode o, Color color)
    {
        o.Add("Image").Set("Sprite", Nodes.Asset(CrownSprite)).Set("Color", color).Set("PreserveAspect", true).Set("RaycastTarget", false);
        return o;
    }

    static ObjectNode ButtonNode(string name, string caption, Vector2 position, Vector2 size, JsonObject call, string? id = null, string? behaviour = null, Action<ComponentNode>? fill = null)
    {
        var b = Centered(name, position, size, id);
        b.Add("Image").Set("Color", ButtonBacking);
        if (behaviour is not null)
        {
            fill?.Invoke(b.Add(behaviour));
        }

        b.Add("Button").Set("OnClick", Nodes.Calls(call));
        b.AddChild(Label("Caption", caption, 40, Vector2.Zero, size));
        return b;
    }

    void AddUi()
    {
        var canvas = Add(FullScreen("Canvas"));
        canvas.Add("Canvas");

        // Taps land here: a see-through button over the whole screen that stays selected.
        var tap = canvas.AddChild(Picture(FullScreen("TapArea", "taparea"), Color.Clear, raycast: true));
        tap.Add("Button").Set("UseColorTint", false);

        var top = new Vector2(0.5f, 1f);
        // The percentage sits on a dark pill so that it reads over the white track too.
        var pill = canvas.AddChild(Picture(Ui("PercentageBack", top, top, new Vector2(0, -70), new Vector2(230, 96)), new Color(0.05f, 0.07f, 0.14f, 0.55f)));
        pill.AddChild(WithText(FullScreen("Percentage", "percentage"), "0%", 64));

        // The exit button leaves only before the first tap, while paused or after a death; the loader refuses otherwise.
        var exit = Ui("Exit", new Vector2(0, 1), new Vector2(0, 1), new Vector2(90, -60), new Vector2(140, 70));
        exit.Add("Image").Set("Color", ButtonBacking);
        exit.Add("Button").Set("OnClick", Nodes.Calls(LeaveCall));
        exit.AddChild(Label("Caption", "Exit", 34, Vector2.Zero, new Vector2(140, 70)));
        canvas.AddChild(exit);

        AddReplayBadge(canvas);
        AddPausePanel(canvas);
        AddContinuePanel(canvas);
        AddResultPanel(canvas);

        var manager = Add(Nodes.Object("Looader Manager", id: "loader"));
        manager.Add("LO_LoadScene").Set("num", MenuGen.MenuLevel.FirstLevelScene);
        manager.Add("Pause").Set("MainLine", Nodes.Ref("mainline"));
        manager.Add("exitlevel")
            .Set("sceneName", MenuScene)
            .Set("OverTab", Nodes.Ref("over"))
            .Set("PauseTab", Nodes.Ref("pause"))
            .Set("MainLine", Nodes.Ref("mainline"));

        var events = Add(Nodes.Object("EventSystem"));
        events.Add("EventSystem").Set("FirstSelectedGameObject", Nodes.Ref("taparea"));
        Add(Nodes.Object("Replay")).Add("PlayAgain").Set("PlayAgainKey", "R");
    }

    static void AddPausePanel(ObjectNode canvas)
    {
        // Shown from the start and after a revive, until the run goes on; the line fades it away.
        var pause = canvas.AddChild(Picture(FullScreen("PauseTab", "pause"), new Color(0.02f, 0.03f, 0.08f, 0.35f)));
        pause.Add("CanvasGroup").Set("BlocksRaycasts", false);
        var hint = pause.AddChild(Label("Hint", "Tap to play", 56, new Vector2(0, -160), new Vector2(900, 100)));
        hint.Id = "pausehint";
        // Darker while paused than while waiting for the first tap, so the buttons read over the track.
        var paused = pause.AddChild(Picture(ClickableGroup("Paused"), new Color(0.02f, 0.03f, 0.08f, 0.45f)));
        paused.Id = "pausedbuttons";
        paused.Active = false;
        paused.AddChild(Label("Title", "Paused", 84, new Vector2(0, 170), new Vector2(900, 120)));
        paused.AddChild(ButtonNode("Resume", "Resume", new Vector2(-230, -20), new Vector2(380, 110),
            SceneValue.Call(Nodes.Ref("loader", "Pause"), "Click")));
        paused.AddChild(ButtonNode("Leave", "Menu", new Vector2(230, -20), new Vector2(380, 110), LeaveCall));
        paused.AddChild(Label("Keys", "Esc or Up to resume", 34, new Vector2(0, -130), new Vector2(900, 60), color: new Color(1f, 1f, 1f, 0.7f)));
        pause.Add("PauseButtons").Set("MainLine", Nodes.Ref("mainline")).Set("Paused", Nodes.Ref("pausedbuttons")).Set("Ready", Nodes.Ref("pausehint"));
    }

    static void AddContinuePanel(ObjectNode canvas)
    {
        var panel = canvas.AddChild(Picture(FullScreen("ContinueTab", "continue"), Panel));
        panel.Active = false;
        panel.Add("CanvasGroup");
        panel.AddChild(Label("Question", "Revive at your last crown?", 60, new Vector2(0, 140), new Vector2(1200, 110)));
        panel.AddChild(ButtonNode("Continue", "Revive", new Vector2(-220, -60), new Vector2(360, 110),
            SceneValue.Call(Nodes.Ref("continuebutton", "Continue"), "Click"), "continuebutton", "Continue",
            c => c.Set("ContinueUI", Nodes.Ref("continue")).Set("MainLine", Nodes.Ref("mainline"))));
        panel.AddChild(ButtonNode("NoThanks", "No thanks", new Vector2(220, -60), new Vector2(360, 110),
            SceneValue.Call(Nodes.Ref("refusebutton", "ExitContinue"), "click"), "refusebutton", "ExitContinue",
            c => c.Set("MainLine", Nodes.Ref("mainline")).Set("ContinueUI", Nodes.Ref("continue"))));
    }

    void AddResultPanel(ObjectNode canvas)
    {
        var over = canvas.AddChild(Picture(FullScreen("OverTab", "over"), Panel));
        over.Active = false;
        // The panel takes clicks for its replay and leave buttons; nothing under it needs them after a run.
        over.Add("CanvasGroup");
        over.Add("LevelInfo", "levelinfo")
            .Set("LevelID", script.LevelNumber)
            .Set("SceneID", script.Scene)
            .Set("LevelName", script.LevelId)
            .Set("Title", script.Title)
            .Set("key", script.TitleKey)
            .Set("MaxDiamond", script.DiamondCount)
            .Set("Crown", script.Crowns.Count)
            .Set("crownoff", script.Crowns.Count == 0);
        over.Add("GameOverControl")
            .Set("LevelInfo", Nodes.Ref("levelinfo"))
            .Set("DiamondLabel", Nodes.Ref("diamondlabel", "Text"))
            .Set("CrownIcon1", Nodes.Ref("resultcrown1", "Image"))
            .Set("CrownIcon2", Nodes.Ref("resultcrown2", "Image"))
            .Set("CrownIcon3", Nodes.Ref("resultcrown3", "Image"))
            .Set("ProgressImage", Nodes.Ref("progressfill", "Image"))
            .Set("ProgressTextBar", Nodes.Ref("progressbar", "Image"))
            .Set("ProgressText", Nodes.Ref("progresstext", "Text"))
            .Set("PrefaceColor", Gold)
            .Set("GemNum", script.DiamondCount)
            .Set("CrownNum", script.Crowns.Count);
        // The won-run report names the level by its id; its key is left to the settings, not the scene.
        // A level made from a player's own song counts for nobody but the player: it reports nothing.
        if (script.Music is null)
        {
            Component(over, "GameOverControl").Set("SetNum", Nodes.Ref("setnum"));
            over.Add("SetNum", "setnum").Set("id", script.LevelId).Set("key", "");
        }

        over.AddChild(Label("Title", script.Title, 72, new Vector2(0, 300), new Vector2(1400, 110)));
        over.AddChild(Picture(Centered("ProgressBack", new Vector2(0, 130), new Vector2(1000, 36)), new Color(1f, 1f, 1f, 0.15f)));
        var fill = over.AddChild(Centered("ProgressFill", new Vector2(0, 130), new Vector2(1000, 36), "progressfill"));
        // Empty until the run's end fills it to the run's percentage.
        fill.Add("Image").Set("Color", new Color(0.45f, 0.85f, 1f, 1f)).Set("Type", "Filled").Set("FillMethod", "Horizontal").Set("FillAmount", 0f).Set("RaycastTarget", false);
        over.AddChild(Picture(Centered("ProgressTextBar", new Vector2(0, 40), new Vector2(260, 90), "progressbar"), new Color(1f, 1f, 1f, 0.2f)));
        over.AddChild(Label("ProgressText", "0%", 60, new Vector2(0, 40), new Vector2(260, 90), "progresstext"));
        over.AddChild(Label("DiamondLabel", $"0/{script.DiamondCount}", 52, new Vector2(0, -70), new Vector2(400, 80), "diamondlabel", new Color(0.55f, 0.95f, 1f, 1f)));
        for (int i = 1; i <= 3; i++)
        {
            var x = (i - 2) * 150f;
            // A dim crown for each crown of the level; the won ones fade in over it in gold.
            over.AddChild(CrownPicture(Centered($"CrownSlot{i}", new Vector2(x, -200), new Vector2(120, 120)), new Color(1f, 1f, 1f, 0.18f)));
            over.AddChild(CrownPicture(Centered($"CrownMark{i}", new Vector2(x, -200), new Vector2(120, 120), $"resultcrown{i}"), Gold with { A = 0f }));
        }

        over.AddChild(ButtonNode("PlayAgain", "Play again", new Vector2(-440, -330), new Vector2(380, 100),
            SceneValue.Call(Nodes.Ref("replaybutton", "LoadScene"), "Click"), "replaybutton", "LoadScene", c => c.Set("Self", true)));
        AddWatchReplay(over);
        over.AddChild(ButtonNode("Leave", "Menu", new Vector2(440, -330), new Vector2(380, 100), LeaveCall));
        over.AddChild(Label("Hint", "R to play again, Esc for the menu", 32, new Vector2(0, -440), new Vector2(1000, 50), color: new Color(1f, 1f, 1f, 0.7f)));
    }
}
