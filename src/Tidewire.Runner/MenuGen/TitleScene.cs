/*
 * Builds the title scene as a document whose parts refer to each other by string id. Build adds
 * the camera, the menu object, the online and audio-delay objects and the preview music, then a
 * canvas with one background per level, the main page and the panels. The menu object holds the
 * logic: buttons and keys call its components, chiefly mainGui, which is given references to the
 * pages, labels and per-level assets. The panels start inactive, and Screen gives each page an
 * order and an Escape action. Per-level lists all follow the carousel's order.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;
using static Tidewire.Runner.MenuGen.UiNodes;

namespace Tidewire.Runner.MenuGen;

/// <summary>
/// The title scene: the main menu's carousel, its settings, announcement and extra panels, the
/// quit question, and the audio-delay screen opened from the settings.
/// </summary>
static class TitleScene
{
    /// <summary>
    /// SettingsControls writes this id out as "menu" when it calls LevelName after a language
    /// choice, so the two must stay equal.
    /// </summary>
    const string Menu = "menu";

    /// <summary>The button that opens the announcements; the announcement download makes it usable.</summary>
    const string NewsButton = "NewsButton";
    /// <summary>
    /// Backgrounds, pictures, songs, preview offsets and ids are all laid out by position in this
    /// array, so one index means the same level in each.
    /// </summary>
    static readonly MenuLevel[] Levels = MenuLevel.Carousel;

    /// <summary>
    /// Method is used twice: as the button's node name and as the name of the OpenURL method it
    /// calls, so it must match a method there exactly. Caption is only the text shown.
    /// </summary>
    static readonly (string Method, string Caption)[] Links =
    [
        ("KorvaneBilibili", "Studio · Bilibili"), ("KorvaneYoutube", "Studio · YouTube"), ("KorvaneAcfun", "Studio · AcFun"),
        ("PersonalWeb", "Our web site"), ("ZelkorBilibili", "Collab · Bilibili"), ("ZelkorYoutube", "Collab · YouTube"),
        ("CityZelkorBilibili", "City · Bilibili"), ("CityZelkorYoutube", "City · YouTube"), ("Lanzou", "Download · Lanzou"),
        ("Baidu", "Download · Baidu"), ("Mega", "Download · MEGA"), ("Google", "Download · Drive"),
    ];

    public static SceneDocument Build()
    {
        var doc = new SceneDocument { Name = "Title" };
        var camera = Camera(new Color(0.03f, 0.04f, 0.08f, 1f));
        // The audio-delay screen lives in this scene, so it uses this camera and adds its own
        // world objects, controller and page below.
        DelayScreen.OnCamera(camera);
        doc.Objects.Add(camera);
        doc.Objects.Add(MenuObject());
        // The announcement code is given the id of a button that MainPage creates later.
        doc.Objects.Add(TitleOnline.OnlineObject(NewsButton));
        var music = new ObjectNode { Name = "PreviewMusic" };
        music.Add("AudioSource", "music").Set("Loop", true);
        doc.Objects.Add(music);
        doc.Objects.AddRange(DelayScreen.World());
        doc.Objects.Add(DelayScreen.Controller(Levels.Length));

        var canvas = Canvas();
        doc.Objects.Add(canvas);
        // One background per level, all hidden at first. The zero-based ids bg0, bg1 and so on are
        // the ones listed in mainGui's "bg" array.
        for (int i = 0; i < Levels.Length; i++)
        {
            var bg = canvas.AddChild(Picture(FullScreen($"Background{i}", $"bg{i}"), Levels[i].Sky));
            bg.Active = false;
        }

        // The change cover follows the main page whose picture it covers, and the quit question
        // comes after all the panels; keep new pages between them.
        canvas.AddChild(MainPage());
        canvas.AddChild(SettingsPanel());
        canvas.AddChild(DelayScreen.Page());
        canvas.AddChild(NoticePanel());
        canvas.AddChild(OtherPanel());
        canvas.AddChild(LevelChangeCover());
        canvas.AddChild(QuitQuestion());
        doc.Objects.Add(EventSystem());
        return doc;
    }

    /// <summary>
    /// Holds the components behind the buttons and keys. It stays outside the canvas, so hiding a
    /// page or panel does not switch off the code that must show it again.
    /// </summary>
    static ObjectNode MenuObject()
    {
        var menu = new ObjectNode { Name = "Menu", Id = Menu };
        // The last valid index, not the count: eight levels give 7. MaxNum below follows the same
        // rule.
        menu.Add("LevelName").Set("file", SceneValue.Asset("text/level-names.json")).Set("num", Levels.Length - 1);
        // Shared by the level picture, the Enter key and the jump-game button, which all refer to
        // "loader".
        menu.Add("LO_LoadScene", "loader").Set("num", MenuLevel.FirstLevelScene);
        menu.Add("LoadScene", "toselect").Set("LoadSceneID", MenuLevel.SelectLevelScene);
        // Field names differ by case alone: "main", "settings" and "notifications" take the
        // objects, while "Main", "Settings" and "Notifications" take the Animators on them.
        // Swapping the case would put the wrong kind of reference in the field.
        var gui = menu.Add("mainGui", "gui")
            .Set("main", SceneValue.Ref("main"))
            .Set("settings", SceneValue.Ref("settings"))
            .Set("notifications", SceneValue.Ref("notifications"))
            .Set("other", SceneValue.Ref("other"))
            .Set("Main", SceneValue.Ref("main", "Animator"))
            .Set("Settings", SceneValue.Ref("settings", "Animator"))
            .Set("Notifications", SceneValue.Ref("notifications", "Animator"))
            .Set("otherani", SceneValue.Ref("other", "Animator"))
            .Set("_music", SceneValue.Ref("music"))
            .Set("gem", SceneValue.Ref("gem", "Text"))
            .Set("percent", SceneValue.Ref("percent", "Text"))
            .Set("title", SceneValue.Ref("title", "Text"))
            .Set("song", SceneValue.Ref("song", "Text"))
            .Set("left", SceneValue.Ref("left", "CanvasGroup"))
            .Set("right", SceneValue.Ref("right", "CanvasGroup"))
            .Set("MainUi", SceneValue.Ref("picture", "Image"))
            .Set("c", SceneValue.Asset("menu/crown-empty.png"))
            .Set("cfull", SceneValue.Asset("menu/crown-full.png"))
            .Set("MaxNum", Levels.Length - 1)
            .Set("GetNum", SceneValue.Ref("getnum"))
            .Set("NoticeRead", SceneValue.Ref("noticeread"));
        // The array fields are written after the Set calls, as Fields! needs the collection to
        // exist. The arrays built from Levels have one entry per level, in carousel order.
        gui.Fields!["levelUi"] = new JsonArray([.. Levels.Select((l, i) => (JsonNode)SceneValue.Asset(MenuLevel.Picture(i)))]);
        gui.Fields!["bg"] = new JsonArray([.. Levels.Select((_, i) => (JsonNode)SceneValue.Ref($"bg{i}"))]);
        // A level without a song keeps a null in its place. Leaving it out would move later songs
        // down an index, so they would no longer line up with MusicTime and levelId.
        gui.Fields!["Music"] = new JsonArray([.. Levels.Select(l => l.Song is null ? null : (JsonNode)SceneValue.Asset(l.Song))]);
        gui.Fields!["MusicTime"] = new JsonArray([.. Levels.Select(l => (JsonNode)JsonValue.Create(l.PreviewOffset))]);
        // Crown ids count from 1 but the array from 0, so index 0 holds crown1.
        gui.Fields!["Crown"] = new JsonArray([.. Enumerable.Range(1, 3).Select(i => (JsonNode)SceneValue.Ref($"crown{i}", "RawImage"))]);
        gui.Fields!["levelId"] = new JsonArray([.. Levels.Select(l => (JsonNode)JsonValue.Create(l.Id))]);
        gui.Fields!["level"] = SceneValue.Ref("changecover", "Animator");

        // These components refer to toggles and labels that SettingsPanel creates through
        // SettingsControls.AddTo, so both halves are needed.
        SettingsControls.AddComponents(menu);
        // Escape reaches the quit question through the screens (below), only from the bare page.
        menu.Add("ExitUI", "exitui").Set("ExitTab", SceneValue.Ref("quit")).Set("OverTab", SceneValue.Ref("main")).Set("ReadsEscape", false);
        menu.Add("ApplicationManager", "app");
        menu.Add("OpenURL", "links");
        // Tied to the main page by Screen. True means the previous level and false the next, as
        // with the arrow buttons. There is no OnBack here because Escape goes through the
        // MenuScreen components.
        menu.Add("MenuKeys")
            .Set("Screen", SceneValue.Ref("main"))
            .Set("OnStart", new JsonArray(Call("loader", "LO_LoadScene", "ChangeToSceneInt")))
            .Set("OnPrevious", new JsonArray(Call("gui", "mainGui", "ChangeButton", true)))
            .Set("OnNext", new JsonArray(Call("gui", "mainGui", "ChangeButton", false)));
        return menu;
    }

    /// <summary>
    /// Creates the labels, crowns, arrows and picture that MenuObject refers to by id; renaming an
    /// id here breaks the matching mainGui field.
    /// </summary>
    static ObjectNode MainPage()
    {
        var main = FullScreen("Main", "main");
        // Shown as the title opens; fades out under the settings and back in after them.
        PanelMotion.Reopening(main, "shown", "mainclose", "shown", 0.7f);
        // Order 0 is the lowest, so an open panel takes the keys first. On the bare page Escape
        // asks the same question as the Quit button.
        Screen(main, 0, Call("exitui", "ExitUI", "GetExitTab"));
        main.AddChild(WithText(Pinned("Logo", new Vector2(0, 1), new Vector2(210, -64), new Vector2(360, 80)), "TIDEWIRE", 46, Gold));
        main.AddChild(TitleOnline.CounterLine(new Vector2(0.5f, 1), new Vector2(0, -64)));
        main.AddChild(WithText(Pinned("Keys", new Vector2(1, 1), new Vector2(-360, -64), new Vector2(680, 60)), "← → choose   Enter play   Esc quit", 28, Dim));

        // The level picture is the start button: releasing a press on it starts the level.
        var picture = main.AddChild(At("LevelPicture", new Vector2(0, 110), new Vector2(896, 504), "picture"));
        // No sprite is set here: mainGui holds this image as MainUi along with the level pictures.
        // The 896 by 504 box is 16:9, and a picture of another shape is stretched to fill it.
        picture.Add("Image").Set("Color", Color.White).Set("PreserveAspect", false);
        picture.Add("TouchIcon").Set("Load", SceneValue.Ref("loader", "LO_LoadScene"));
        picture.AddChild(WithText(Ui("PlayHint", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(420, 56)), "Tap to play", 30, Dim));

        // At 620 from the centre the arrows clear the picture: it ends at 448 and the arrow begins
        // at 620 - 65 = 555.
        main.AddChild(Arrow("Previous", "‹", -620, "left", true));
        main.AddChild(Arrow("Next", "›", 620, "right", false));

        main.AddChild(Label("Title", "", 64, new Vector2(0, -222), new Vector2(1300, 90), "title"));
        main.AddChild(Label("Song", "", 32, new Vector2(0, -288), new Vector2(1300, 50), "song", Dim));

        main.AddChild(Label("Percent", "0%", 44, new Vector2(-300, -362), new Vector2(220, 64), "percent"));
        // The ids crown1 to crown3 must match the range used for mainGui's "Crown" array.
        for (int i = 1; i <= 3; i++)
        {
            var crown = main.AddChild(At($"Crown{i}", new Vector2((i - 2) * 84, -362), new Vector2(64, 64), $"crown{i}"));
            crown.Add("RawImage").Set("Texture", SceneValue.Asset("menu/crown-empty.png")).Set("RaycastTarget", false);
        }

        main.AddChild(Label("Gems", "0/10", 44, new Vector2(300, -362), new Vector2(220, 64), "gem", new Color(0.55f, 0.95f, 1f, 1f)));

        var bar = main.AddChild(Ui("Buttons", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(1600, 90)));
        (string Caption, JsonObject Call)[] buttons =
        [
            ("Levels", Call("toselect", "LoadScene", "Click")),
            ("Settings", Call("gui", "mainGui", "EnterSettings")),
            ("News", Call("gui", "mainGui", "OpenNotice")),
            ("More", Call("gui", "mainGui", "theOther", true)),
            ("Quit", Call("exitui", "ExitUI", "GetExitTab")),
        ];
        // The 2 centres exactly five buttons, at -620, -310, 0, 310 and 620. With another count,
        // both it and the spacing need a new value to fit the 1600-wide bar.
        for (int i = 0; i < buttons.Length; i++)
        {
            // The name comes from the caption, so "News" gives "NewsButton", the one name that
            // also becomes an id. Changing that caption alone would drop the id, and the
            // announcement code's reference would find no button.
            string name = buttons[i].Caption + "Button";
            bar.AddChild(Button(At(name, new Vector2((i - 2) * 310, 0), new Vector2(280, 84), name == NewsButton ? NewsButton : null), buttons[i].Caption, 36, buttons[i].Call));
        }

        return main;
    }

    /// <summary>The settings panel's place among the title's screens; the others stack over it.</summary>
    const int SettingsOrder = 1;

    /// <summary>The quit question is always nearest: it opens from the bare page only, over nothing else.</summary>
    const int QuitOrder = 10;

    /// <summary>
    /// Makes <paramref name="o"/> one of the title's stacked screens: while it is the open screen
    /// nearest the player it owns the keys, and Escape runs <paramref name="back"/>.
    /// </summary>
    public static void Screen(ObjectNode o, int order, params JsonObject[] back) =>
        o.Add("MenuScreen").Set("Order", order).Set("OnBack", new JsonArray([.. back]));

    /// <summary>
    /// Unlike the level-selection arrows, the id is on the button object itself, and mainGui finds
    /// the CanvasGroup through it.
    /// </summary>
    static ObjectNode Arrow(string name, string glyph, float x, string id, bool previous)
    {
        var arrow = Button(At(name, new Vector2(x, 110), new Vector2(130, 190), id), glyph, 110, Call("gui", "mainGui", "ChangeButton", previous));
        arrow.Add("CanvasGroup");
        return arrow;
    }

    /// <summary>
    /// The common frame of the settings, news and extra panels. The caller still has to add the
    /// motion, the Screen entry and a Back button.
    /// </summary>
    static ObjectNode Panel(string name, string id, string heading)
    {
        var panel = Picture(FullScreen(name, id), UiNodes.Panel, raycast: true);
        // Stays off until mainGui, which holds a reference to each of these panels, opens it.
        panel.Active = false;
        panel.AddChild(Label("Heading", heading, 64, new Vector2(0, 400), new Vector2(1200, 100)));
        return panel;
    }

    static ObjectNode Back(JsonObject call) => Button(At("Back", new Vector2(0, -420), new Vector2(320, 90)), "Back", 38, call);

    static ObjectNode SettingsPanel()
    {
        var panel = Panel("Settings", "settings", "Settings");
        // The menu only switches the settings on, so they fade in by themselves each time.
        PanelMotion.Reopening(panel, "enter", "close", "enter", 0.7f);
        // Escape runs the same call as the Back button below, so both ways out close the panel
        // alike; change them together.
        Screen(panel, SettingsOrder, Call("gui", "mainGui", "CloseSettings"));
        SettingsControls.AddTo(panel);
        // The way into the audio-delay screen, which shares this scene.
        var delay = panel.AddChild(Picture(At("DelayArea", new Vector2(0, -40), new Vector2(1200, 380), "delayarea"), new Color(1f, 1f, 1f, 0.05f)));
        delay.AddChild(Label("Caption", "Audio delay", 38, new Vector2(0, 140), new Vector2(1000, 60), color: Dim));
        delay.AddChild(DelayScreen.OpenButton());
        panel.AddChild(Back(Call("gui", "mainGui", "CloseSettings")));
        return panel;
    }

    static ObjectNode NoticePanel()
    {
        var panel = Panel("Notifications", "notifications", "News");
        PanelMotion.BothWays(panel, "enter", "left");
        // Order 2 puts it above the settings (1) and below the quit question (10).
        Screen(panel, SettingsOrder + 1, Call("gui", "mainGui", "LeftNotice"));
        // Adds the "noticelist" node that NoticeRead on the online object uses as its content.
        TitleOnline.NoticeList(panel);
        panel.AddChild(Back(Call("gui", "mainGui", "LeftNotice")));
        return panel;
    }

    static ObjectNode OtherPanel()
    {
        var panel = Panel("Other", "other", "More");
        PanelMotion.BothWays(panel, "enter", "left");
        // theOther both opens and closes this panel: the More button passes true, while Escape and
        // Back pass false.
        Screen(panel, SettingsOrder + 1, Call("gui", "mainGui", "theOther", false));
        // Fills three columns row by row: i = 7 is column 1, row 2, at x = 0 and y = 230 - 240 =
        // -10. Twelve links end with a row at y = -130; a fifth row at -250 would overlap the
        // jump-game button.
        for (int i = 0; i < Links.Length; i++)
        {
            int col = i % 3, row = i / 3;
            panel.AddChild(Button(At(Links[i].Method, new Vector2((col - 1) * 440, 230 - (row * 120)), new Vector2(400, 90)), Links[i].Caption, 32, Call("links", "OpenURL", Links[i].Method)));
        }

        // The extra panel is the way into the jump mini-game.
        panel.AddChild(Button(At("JumpGame", new Vector2(0, -280), new Vector2(640, 100)), "Jump game", 40, Call("loader", "LO_LoadScene", "ChangeToScene", "JumpGame")));
        panel.AddChild(Back(Call("gui", "mainGui", "theOther", false)));
        return panel;
    }

    /// <summary>Covers the picture while the carousel changes level (switched on and off by the menu).</summary>
    static ObjectNode LevelChangeCover()
    {
        // Position and size repeat those of LevelPicture on the main page; if one is moved or
        // resized, the other must follow.
        var cover = Picture(At("LevelChange", new Vector2(0, 110), new Vector2(896, 504), "changecover"), new Color(0.03f, 0.04f, 0.08f, 0.55f));
        cover.Active = false;
        // "levelani" is the state the menu plays on a change; the cover itself is what shows.
        cover.Add("Animator").Set("States", new JsonArray(new JsonObject { ["Name"] = "levelani" }));
        return cover;
    }

    /// <summary>
    /// ExitUI on the menu object refers to this page as its ExitTab and shows it for GetExitTab,
    /// called by the Quit button or Escape.
    /// </summary>
    static ObjectNode QuitQuestion()
    {
        var quit = Picture(FullScreen("QuitQuestion", "quit"), UiNodes.Panel, raycast: true);
        quit.Active = false;
        quit.Add("CanvasGroup");
        // Escape here means stay: it runs the same call as the "Stay" button, and only the "Quit"
        // button calls ExitClick.
        Screen(quit, QuitOrder, Call("exitui", "ExitUI", "NoExitTab"));
        quit.AddChild(Label("Question", "Quit Tidewire?", 72, new Vector2(0, 120), new Vector2(1200, 110)));
        quit.AddChild(Button(At("Yes", new Vector2(-220, -60), new Vector2(340, 100)), "Quit", 40, Call("exitui", "ExitUI", "ExitClick")));
        quit.AddChild(Button(At("No", new Vector2(220, -60), new Vector2(340, 100)), "Stay", 40, Call("exitui", "ExitUI", "NoExitTab")));
        quit.AddChild(Label("Keys", "Esc to stay", 30, new Vector2(0, -180), new Vector2(800, 50), color: Dim));
        return quit;
    }
}
