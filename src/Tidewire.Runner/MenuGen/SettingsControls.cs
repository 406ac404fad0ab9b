using System.Numerics;
using System.Text.Json.Nodes;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;
using static Tidewire.Runner.MenuGen.UiNodes;

namespace Tidewire.Runner.MenuGen;

/// <summary>
/// The settings panel's own controls: language and lyrics along the top, the seven quality
/// levels down the left, full screen, half resolution, the resolution list and the version down the right.
/// Their components sit on the always-on menu object, so the stored choices apply from the
/// title's first frame, before the panel is ever opened.
/// </summary>
static class SettingsControls
{
    static readonly (string Method, string Caption)[] LanguageToggles =
        [("English", "English"), ("ChineseSimplified", "简体中文"), ("ChineseTraditional", "繁體中文")];

    static readonly (string Method, string Caption)[] QualityToggles =
    [
        ("VeryLow", "Very low"), ("Low", "Low"), ("Medium", "Medium"), ("High", "High"),
        ("VeryHigh", "Very high"), ("Ultra", "Ultra"), ("UltraPlus", "Ultra plus"),
    ];

    const string RestartNote = "Menu edge smoothing: next start";

    const float SideX = 780;
    const float RowHeight = 62;

    /// <summary>The settings' components, on the menu object.</summary>
    public static void AddComponents(ObjectNode menu)
    {
        menu.Add("SettingsLanguage", "language")
            .Set("Toggle", new JsonArray([.. LanguageToggles.Select(t => (JsonNode)SceneValue.Ref("lang" + t.Method, "Toggle"))]));
        menu.Add("Setting", "setting")
            .Set("HalfResolution", SceneValue.Ref("halfres"))
            .Set("Lrc", SceneValue.Ref("lyrics", "Toggle"))
            .Set("Ver", SceneValue.Ref("version", "Text"));
        menu.Add("GameQualitySetting", "quality")
            .Set("Toggle", new JsonArray([.. QualityToggles.Select(t => (JsonNode)SceneValue.Ref("quality" + t.Method, "Toggle"))]));
        menu.Add("HalfResolution", "halfresolution").Set("Toggle", SceneValue.Ref("halfres", "Toggle"));
        menu.Add("FullScreenSwitch", "fullscreen").Set("Toggle", SceneValue.Ref("fullscreentoggle", "Toggle"));
        menu.Add("ScreenResolution", "resolutions").Set("mDropdown", SceneValue.Ref("resolution", "Dropdown"));
    }

    /// <summary>The controls, into the settings panel.</summary>
    public static void AddTo(ObjectNode panel)
    {
        var languages = panel.AddChild(At("Languages", new Vector2(0, 270), new Vector2(1200, 70), "languages"));
        // Switching off allowed: on a device in another language no toggle is on, and the group must not choose one.
        languages.Add("ToggleGroup").Set("AllowSwitchOff", true);
        for (int i = 0; i < LanguageToggles.Length; i++)
        {
            var (method, caption) = LanguageToggles[i];
            languages.AddChild(ToggleNode(At("Lang" + method, new Vector2((i - 1.5f) * 300, 0), new Vector2(280, 64), "lang" + method), caption, "languages", onTurnedOn: LanguageCalls(method)));
        }

        // The lyrics switch stands apart from the languages: it is on or off by itself.
        panel.AddChild(ToggleNode(At("Lyrics", new Vector2(450, 270), new Vector2(280, 64), "lyrics"), "Lyrics", onValueChanged: Call("setting", "Setting", "GetLrc")));

        var quality = panel.AddChild(At("Quality", new Vector2(-SideX, 0), new Vector2(330, 600), "qualitylevels"));
        quality.Add("ToggleGroup");
        quality.AddChild(Label("Caption", "Quality", 34, new Vector2(0, 250), new Vector2(330, 56), color: Dim));
        for (int i = 0; i < QualityToggles.Length; i++)
        {
            var (method, caption) = QualityToggles[i];
            quality.AddChild(ToggleNode(At(method, new Vector2(0, 185 - (i * RowHeight)), new Vector2(300, 54), "quality" + method), caption, "qualitylevels", onTurnedOn: [Call("quality", "GameQualitySetting", method)]));
        }

        // The 3D picture takes a level's anti-aliasing at once; the window's own, which smooths the menus, is chosen as it opens.
        quality.AddChild(Label("RestartNote", RestartNote, 22, new Vector2(0, -258), new Vector2(330, 60), color: Dim));

        var display = panel.AddChild(At("Display", new Vector2(SideX, 0), new Vector2(330, 600)));
        display.AddChild(Label("Caption", "Display", 34, new Vector2(0, 250), new Vector2(330, 56), color: Dim));
        // Three separate choices: full screen or the window, the 3D picture at half size, and the size itself.
        display.AddChild(ToggleNode(At("FullScreen", new Vector2(0, 185), new Vector2(300, 54), "fullscreentoggle"), "Full screen", onValueChanged: Call("fullscreen", "FullScreenSwitch", "OnClick")));
        display.AddChild(ToggleNode(At("HalfResolution", new Vector2(0, 123), new Vector2(300, 54), "halfres"), "Half resolution", onValueChanged: Call("halfresolution", "HalfResolution", "OnClick")));
        display.AddChild(Label("ResolutionCaption", "Resolution", 30, new Vector2(0, 55), new Vector2(300, 50), color: Dim));
        display.AddChild(ResolutionList(At("Resolution", new Vector2(0, 0), new Vector2(300, 54), "resolution")));

        var version = panel.AddChild(Pinned("Version", new Vector2(1, 0), new Vector2(-140, 40), new Vector2(240, 44), "version"));
        version.Add("Text").Set("text", "").Set("FontSize", 26).Set("Alignment", "MiddleRight").Set("Color", Dim).Set("RaycastTarget", false);
    }

    /// <summary>
    /// A language choice, then the texts the menu writes itself: the level names are read again at
    /// once, the menu rewrites its title and song from them, and the pass and perfect line its labels.
    /// </summary>
    static JsonObject[] LanguageCalls(string method) =>
        [Call("language", "SettingsLanguage", method), Call("menu", "LevelName", "ReadName"), Call("gui", "mainGui", "Read"), Call("gui", "mainGui", "INum")];

    /// <summary>A toggle: a tinted box with a caption and a gold bar that shows while it is on.</summary>
    static ObjectNode ToggleNode(ObjectNode t, string caption, string? group = null, JsonObject[]? onTurnedOn = null, JsonObject? onValueChanged = null)
    {
        var size = t.Rect!["SizeDelta"]!.AsArray();
        float w = (float)size[0]!, h = (float)size[1]!;
        t.Add("Image").Set("Color", ButtonTint);
        var toggle = t.Add("Toggle").Set("Graphic", SceneValue.Ref(t.Id + "on", "Image"));
        if (group is not null)
        {
            toggle.Set("Group", SceneValue.Ref(group, "ToggleGroup"));
        }

        if (onValueChanged is not null)
        {
            toggle.Set("OnValueChanged", new JsonArray(onValueChanged));
        }

        if (onTurnedOn is not null)
        {
            toggle.Set("OnTurnedOn", new JsonArray([.. onTurnedOn]));
        }

        var mark = t.AddChild(Ui("On", new Vector2(0, 0), new Vector2(0, 1), new Vector2(6, 0), new Vector2(12, -12), t.Id + "on"));
        mark.Add("Image").Set("Color", Gold).Set("RaycastTarget", false);
        t.AddChild(WithText(At("Caption", new Vector2(8, 0), new Vector2(w - 24, h)), caption, (int)(h * 0.55f)));
        return t;
    }

    static ObjectNode ResolutionList(ObjectNode d)
    {
        d.Add("Image").Set("Color", ButtonTint);
        d.Add("Dropdown")
            .Set("CaptionText", SceneValue.Ref("resolutioncaption", "Text"))
            .Set("ItemHeight", 40)
            .Set("ListColor", new Color(0.1f, 0.13f, 0.22f, 0.98f))
            .Set("ItemTextColor", Color.White)
            .Set("ChosenItemColor", new Color(1f, 0.8f, 0.25f, 0.35f));
        var caption = d.AddChild(At("Caption", Vector2.Zero, new Vector2(280, 54), "resolutioncaption"));
        caption.Add("Text").Set("text", "").Set("FontSize", 30).Set("Alignment", "MiddleCenter").Set("Color", Color.White).Set("RaycastTarget", false);
        return d;
    }
}
