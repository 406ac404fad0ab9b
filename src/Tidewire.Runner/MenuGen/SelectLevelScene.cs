/*
 * Builds the level-selection scene as a document of objects, components and string-id references.
 * Build places the camera, light, icon and control object first, then fills the canvas with the
 * row, arrows, progress line and buttons, and finally adds the practice and song parts. The
 * component with id "control" is the hub: level buttons, arrows and Play refer to it, and it
 * refers back to the labels and icons it is given. The camera offset, the icon and each button's
 * slide target share the same spacing and unit scale, so these must change together.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;
using static Tidewire.Runner.MenuGen.UiNodes;

namespace Tidewire.Runner.MenuGen;

/// <summary>
/// The level-selection scene: a row of level buttons with arrows, the chosen level's title and
/// progress, and a small line-cube under the chosen button as the level icon.
/// </summary>
static partial class SelectLevelScene
{
    /// <summary>
    /// Position in this array sets a level's button number, its LevelID (i + 1) and its scene
    /// number (FirstLevelScene + i), so reordering it changes all three.
    /// </summary>
    static readonly MenuLevel[] Levels = MenuLevel.Carousel;

    /// <summary>Canvas units between two level buttons.</summary>
    const float Spacing = 230f;

    /// <summary>
    /// The canvas follows the screen height and the camera is orthographic with half-height 5, so one
    /// canvas unit is always 10/1080 world units: the icon's world x lines up with the buttons at any width.
    /// </summary>
    const float WorldPerUnit = 10f / 1080f;

    /// <summary>Canvas x of the first level button; the row is centred.</summary>
    static float FirstButtonX => -(Levels.Length - 1) / 2f * Spacing;

    /// <summary>
    /// References are ids rather than node lookups, so the control object can name labels and
    /// buttons that are only added to the canvas further down.
    /// </summary>
    public static SceneDocument Build()
    {
        var doc = new SceneDocument { Name = "SelectLevel" };
        var background = new Color(0.04f, 0.05f, 0.1f, 1f);
        var camera = Camera(background);
        // Relies on Camera() putting the camera component first. Size 5 makes the view 10 world
        // units high, which is the 10 in WorldPerUnit.
        camera.Components![0].Set("Orthographic", true).Set("OrthographicSize", 5f);
        // World x 0 sits under the first button: a first visit slides the icon to 0, i.e. under level 1.
        camera.Position = new Vector3(-FirstButtonX * WorldPerUnit, 0, -10);
        doc.Objects.Add(camera);
        var light = new ObjectNode { Name = "Directional Light", Id = "light", Rotation = new Vector3(50, 30, 0) };
        light.Add("Light").Set("Color", MenuLight).Set("Intensity", 1.1f);
        doc.Objects.Add(light);
        AddMoodController(doc, camera, light, background);
        doc.Objects.Add(Icon());
        doc.Objects.Add(ControlObject());

        var canvas = FullScreen("Canvas");
        // Height-matched (not shrink-to-fit): the icon's placement above relies on it; the row fits 4:3.
        canvas.Add("Canvas").Set("MatchWidthOrHeight", 1f);
        doc.Objects.Add(canvas);
        canvas.AddChild(WithText(Pinned("Heading", new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(1200, 90)), "Choose a level", 56, Gold));
        canvas.AddChild(Button(Pinned("Back", new Vector2(0, 1), new Vector2(130, -70), new Vector2(200, 80), "back"), "Back", 36, Call("back", "LoadScene", "Click")));
        // The last child is the Back button added just above, so nothing may be added between the
        // two lines. The component has to be on that button because both its click and the Escape
        // key call LoadScene through the id "back".
        canvas.Children![^1].Add("LoadScene").Set("LoadSceneID", MenuLevel.TitleScene);
        canvas.AddChild(WithText(Pinned("Keys", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(900, 50)), "← → choose   Enter play   Esc back", 28, Dim));

        canvas.AddChild(Label("LevelName", "", 72, new Vector2(0, 300), new Vector2(1300, 100), "levelname"));
        // Supplies the ids "counters" and "counterline" that GetNum on the control object refers
        // to.
        canvas.AddChild(TitleOnline.CounterLine(new Vector2(0.5f, 0.5f), new Vector2(0, 225)));
        canvas.AddChild(Row());
        // The arrows stand at x = -650 and 650 whatever the number of levels. Five buttons fit
        // between them: the outermost ends at 460 + 95 = 555 and the arrow begins at 650 - 55 =
        // 595.
        canvas.AddChild(Arrow("Left", "‹", -(Spacing * 2) - 190, true));
        canvas.AddChild(Arrow("Right", "›", (Spacing * 2) + 190, false));

        canvas.AddChild(Label("Progress", "0%", 48, new Vector2(-300, -270), new Vector2(240, 70), "progress"));
        var crowns = canvas.AddChild(At("Crowns", new Vector2(0, -270), new Vector2(260, 70), "crowns"));
        // Counts from 1 so that the ids match the crown1 to crown3 references in ControlObject; i
        // - 2 centres them at -84, 0 and 84.
        for (int i = 1; i <= 3; i++)
        {
            var crown = crowns.AddChild(At($"Crown{i}", new Vector2((i - 2) * 84, 0), new Vector2(64, 64), $"crown{i}"));
            crown.Add("RawImage").Set("Texture", SceneValue.Asset("menu/crown-empty.png")).Set("RaycastTarget", false);
        }

        canvas.AddChild(Label("Diamonds", "0/0", 48, new Vector2(300, -270), new Vector2(240, 70), "diamonds", new Color(0.55f, 0.95f, 1f, 1f)));
        var play = canvas.AddChild(Button(At("Play", new Vector2(0, -410), new Vector2(380, 100), "play"), "Play", 44, Call("play", "jointhelevel", "Click")));
        // The button's click and the Enter key both reach this component through the id "play".
        play.Add("jointhelevel").Set("LevelControl", SceneValue.Ref("control", "LevelControl"));
        AddMySongsButton(canvas);
        // Takes the document as well as the canvas, because the picker object goes at the top
        // level, beside the canvas.
        AddPractice(doc, canvas);
        AddMySongs(doc, canvas);
        doc.Objects.Add(EventSystem());
        return doc;
    }

    /// <summary>
    /// Starts at world x 0, which the camera offset puts under the first button, and 150 canvas
    /// units (about 1.39 world units) below the centre.
    /// </summary>
    static ObjectNode Icon()
    {
        var icon = new ObjectNode { Name = "LevelIcon", Id = "icon", Position = new Vector3(0, -150 * WorldPerUnit, 0), Rotation = new Vector3(30, 45, 0), Scale = new Vector3(0.45f) };
        icon.Add("MeshRenderer").Set("Mesh", "Cube").Set("SharedMaterial", SceneValue.Asset("materials/line.material.json"));
        return icon;
    }

    /// <summary>
    /// Gathers the scene's logic on one object: preview sound, level loader, selection control,
    /// counters and keys. NowButton starts as button1, in agreement with the camera and icon
    /// placement.
    /// </summary>
    static ObjectNode ControlObject()
    {
        var o = new ObjectNode { Name = "LevelControl" };
        o.Add("AudioSource", "preview").Set("Loop", true);
        o.Add("LO_LoadScene", "join").Set("num", MenuLevel.FirstLevelScene);
        o.Add("LevelControl", "control")
            .Set("Audio", SceneValue.Ref("preview"))
            .Set("LeftButton", SceneValue.Ref("leftarrow", "LRSelectLevelButton"))
            .Set("RightButton", SceneValue.Ref("rightarrow", "LRSelectLevelButton"))
            .Set("JoinButton", SceneValue.Ref("join"))
            .Set("SelectLevelButtonInSprite", SceneValue.Asset("menu/button-in.sprite.json"))
            .Set("SelectLevelButtonOutSprite", SceneValue.Asset("menu/button-out.sprite.json"))
            .Set("LevelIcon", SceneValue.Ref("icon"))
            .Set("NowButton", SceneValue.Ref("button1"))
            .Set("LevelNameLabel", SceneValue.Ref("levelname", "Text"))
            .Set("DiamondLabel", SceneValue.Ref("diamonds", "Text"))
            .Set("crowns", SceneValue.Ref("crowns"))
            .Set("CrownFull", SceneValue.Asset("menu/crown-full.png"))
            .Set("Crown", SceneValue.Asset("menu/crown-empty.png"))
            .Set("CrownIcon1", SceneValue.Ref("crown1", "RawImage"))
            .Set("CrownIcon2", SceneValue.Ref("crown2", "RawImage"))
            .Set("CrownIcon3", SceneValue.Ref("crown3", "RawImage"))
            .Set("ProgressText", SceneValue.Ref("progress", "Text"))
            .Set("Gnum", SceneValue.Ref("getnum"));
        o.Add("GetNum", "getnum").Set("Num", SceneValue.Ref("counters")).Set("LevelNum", SceneValue.Ref("counterline", "Text"));
        // Each key runs the same call as the matching on-screen button, so a changed button call
        // has to be changed here too.
        o.Add("MenuKeys")
            .Set("SpaceStarts", false)
            .Set("OnStart", new JsonArray(Call("play", "jointhelevel", "Click")))
            .Set("OnBack", new JsonArray(Call("back", "LoadScene", "Click")))
            .Set("OnPrevious", new JsonArray(Call("leftarrow", "LRSelectLevelButton", "Click")))
            .Set("OnNext", new JsonArray(Call("rightarrow", "LRSelectLevelButton", "Click")));
        return o;
    }

    static ObjectNode Row()
    {
        // Read once, before the loop, and shared by all the buttons.
        var scripts = Scripts();
        var row = At("LevelButtons", new Vector2(0, 40), new Vector2(Spacing * Levels.Length, 200), "row");
        for (int i = 0; i < Levels.Length; i++)
        {
            var level = Levels[i];
            string number = (i + 1).ToString(CultureInfo.InvariantCulture);
            // Dividing by 2f keeps the half step for an even count: four levels give -345, -115,
            // 115 and 345. This must agree with FirstButtonX, which is this formula at i = 0.
            float x = (i - ((Levels.Length - 1) / 2f)) * Spacing;
            var b = row.AddChild(At(number, new Vector2(x, 0), new Vector2(190, 190), $"button{number}"));
            b.Add("Image").Set("Sprite", SceneValue.Asset("menu/button-out.sprite.json")).Set("Color", level.Accent);
            // A click chooses the level and fades the screen to its colours, as the arrows do.
            b.Add("Button").Set("OnClick", new JsonArray(Call($"button{number}", "SelectLevel", "Click"), Call($"button{number}", "FogTrigger", "OnClick")));
            // The slide target is the distance from the first button in world units, so button 1
            // gets 0 and button 3 gets 460 * 10 / 1080, about 4.26.
            b.Add("SelectLevel", $"select{number}").Set("GameControl", SceneValue.Ref("control", "LevelControl")).Set("To", (x - FirstButtonX) * WorldPerUnit);
            // LevelID counts from 1 while SceneID adds the zero-based index. LevelName carries the
            // level's id; the title goes in Title.
            var info = b.Add("LevelInfo")
                .Set("LevelID", i + 1)
                .Set("SceneID", MenuLevel.FirstLevelScene + i)
                .Set("LevelName", level.Id)
                .Set("Title", level.Title)
                .Set("key", level.TitleKey)
                .Set("MaxDiamond", level.MaxDiamond);
            // A level without a song leaves Audio unset instead of pointing to a missing asset.
            if (level.Song is not null)
            {
                info.Set("Audio", SceneValue.Asset(level.Song));
            }

            AddMood(b, level, scripts);
            b.AddChild(WithText(At("Number", Vector2.Zero, new Vector2(190, 190)), number, 72, new Color(0.05f, 0.06f, 0.1f, 1f)));
        }

        return row;
    }

    static ObjectNode Arrow(string name, string glyph, float x, bool left)
    {
        // The button object gets no id here. The id belongs to the LRSelectLevelButton component
        // added next, and that is what this click and the arrow keys address.
        var arrow = Button(At(name, new Vector2(x, 40), new Vector2(110, 170)), glyph, 100, Call(left ? "leftarrow" : "rightarrow", "LRSelectLevelButton", "Click"));
        arrow.Add("LRSelectLevelButton", left ? "leftarrow" : "rightarrow")
            .Set("Control", SceneValue.Ref("control", "LevelControl"))
            .Set("LevelButtons", SceneValue.Ref("row"))
            .Set("Left", left);
        return arrow;
    }
}
