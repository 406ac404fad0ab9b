using System.Numerics;
using System.Text.Json.Nodes;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;
using static Tidewire.Runner.MenuGen.UiNodes;

namespace Tidewire.Runner.MenuGen;

/// <summary>
/// The audio-delay screen inside the title scene: its calibration area far from the menu (a floor,
/// the calibration line and its song), the camera that follows the line, and the page with the
/// offset slider, the steps, start and stop, and "tap to the beat".
/// </summary>
static class DelayScreen
{
    const string Delay = "delay";
    const string Line = "delayline";
    const string Taps = "taptobeat";
    const string Song = "songs/calibration.song.json";

    /// <summary>Where the calibration line starts; the delay screen's camera position looks at it from (60°, 45°) and 20 units.</summary>
    static readonly Vector3 LineStart = new(494.6f, -21.6f, -53.7f);

    /// <summary>Units between two grid lines on the calibration floor.</summary>
    const float GridStep = 5f;

    /// <summary>The slider's reach in seconds, both ways: wireless headsets lag by hundreds of milliseconds.</summary>
    public const float Reach = 1f;

    /// <summary>The title camera also carries the calibration camera, switched on only while the screen is open.</summary>
    public static void OnCamera(ObjectNode camera)
    {
        camera.Id ??= "menucamera";
        camera.Add("delayCamera", "delaycamera")
            .Set("Enabled", false)
            .Set("Line", SceneValue.Ref("delaylineobject"))
            .Set("targetX", 45f)
            .Set("targetY", 60f)
            .Set("TargetDistance", 20f);
    }

    /// <summary>The calibration area: a wide floor, a light, the line and the song both ways of measuring play.</summary>
    public static IEnumerable<ObjectNode> World()
    {
        var light = new ObjectNode { Name = "CalibrationLight", Rotation = new Vector3(50, 30, 0) };
        light.Add("Light").Set("Color", new Color(1f, 0.96f, 0.9f, 1f)).Set("Intensity", 1.1f);
        yield return light;

        var floor = new ObjectNode { Name = "CalibrationFloor", Position = LineStart + new Vector3(300f, -1f, 300f), Scale = new Vector3(800f, 1f, 800f) };
        floor.Add("MeshRenderer").Set("Mesh", "Cube").Set("SharedMaterial", SceneValue.Asset("materials/track.material.json"));
        yield return floor;

        // Grid lines every 5 units: a plain floor would not show the line moving.
        var grid = new ObjectNode { Name = "CalibrationGrid" };
        for (int i = -10; i <= 110; i++)
        {
            float at = i * GridStep;
            grid.AddChild(Strip($"X{i}", LineStart + new Vector3(at, -0.49f, 250f), new Vector3(0.12f, 0.02f, 620f)));
            grid.AddChild(Strip($"Z{i}", LineStart + new Vector3(250f, -0.49f, at), new Vector3(620f, 0.02f, 0.12f)));
        }

        yield return grid;

        var song = new ObjectNode { Name = "CalibrationSong" };
        song.Add("AudioSource", "calibrationsong").Set("Clip", SceneValue.Asset(Song));
        yield return song;

        var line = new ObjectNode { Name = "DelayLine", Id = "delaylineobject", Position = LineStart };
        line.Add("MeshRenderer").Set("Mesh", "Cube").Set("SharedMaterial", SceneValue.Asset("materials/line.material.json"));
        line.Add("delayline", Line)
            .Set("_audio", SceneValue.Ref("calibrationsong"))
            .Set("Block_Foward1", new Vector3(0, 90, 0))
            .Set("Block_Foward2", Vector3.Zero)
            .Set("Speed", 2f)
            .Set("startButton", SceneValue.Ref("delaystart", "Button"))
            .Set("stopButton", SceneValue.Ref("delaystop", "Button"))
            .Set("exit", SceneValue.Ref("delayback", "Button"))
            .Set("yindaoxian", SceneValue.Asset("templates/calibration-mark.template.json"))
            .Set("DelayText", SceneValue.Ref("delayrunning", "Text"));
        yield return line;
    }

    static ObjectNode Strip(string name, Vector3 center, Vector3 size)
    {
        var strip = new ObjectNode { Name = name, Position = center, Scale = size };
        strip.Add("MeshRenderer").Set("Mesh", "Cube").Set("SharedMaterial", SceneValue.Asset("materials/calibration-grid.material.json"));
        return strip;
    }

    /// <summary>The screen's own object: the delay component and the backdrop it clears.</summary>
    public static ObjectNode Controller(int backgrounds)
    {
        var o = new ObjectNode { Name = "DelayScreen" };
        o.Add("Delay", Delay)
            .Set("DelayText", SceneValue.Ref("delayvalue", "Text"))
            .Set("DelaySlider", SceneValue.Ref("delayslider", "Slider"))
            .Set("Test", SceneValue.Ref("delaystart", "RectTransform"))
            .Set("LevelAudio", SceneValue.Ref("music"))
            .Set("Camera", SceneValue.Ref("menucamera"))
            .Set("delayCamera", SceneValue.Ref("delaycamera"));
        o.Add("DelayBackdrop", "delaybackdrop")
            .Set("Covers", new JsonArray([.. Enumerable.Range(0, backgrounds).Select(i => (JsonNode)SceneValue.Ref($"bg{i}")), SceneValue.Ref("settings")]));
        return o;
    }

    /// <summary>The settings' way in: a button in the delay area of the settings.</summary>
    public static ObjectNode OpenButton() => Button(At("OpenDelay", new Vector2(0, 20), new Vector2(520, 100)), "Set the audio delay", 36,
        SceneValue.Call(SceneValue.Ref("delaypage"), "SetActive", true),
        Call("delaybackdrop", "DelayBackdrop", "Hide"),
        Call(Delay, "Delay", "DelayLanguage"),
        Call(Delay, "Delay", "EnterDelay"));

    /// <summary>The page: clear in the middle, where the calibration line runs.</summary>
    public static ObjectNode Page()
    {
        var page = FullScreen("DelayPage", "delaypage");
        page.Active = false;
        // Over the settings it came from; Escape leaves as Back does, stopping a run or a measure first.
        TitleScene.Screen(page, 5, [Call(Line, "delayline", "TurnStop"), Call(Taps, "TapToBeat", "Cancel"), .. Leave()]);

        var top = page.AddChild(Picture(Ui("Top", new Vector2(0, 1), Vector2.One, new Vector2(0, -90), new Vector2(0, 180)), new Color(0.03f, 0.04f, 0.08f, 0.7f)));
        top.AddChild(Label("Heading", "Audio delay", 56, new Vector2(0, 30), new Vector2(1200, 80)));
        top.AddChild(Label("Hint", "Start the line: it turns every second. Move the offset until its turns fall on the clicks.", 28, new Vector2(0, -40), new Vector2(1500, 50), color: Dim));

        var bottom = page.AddChild(Picture(Ui("Bottom", Vector2.Zero, new Vector2(1, 0), new Vector2(0, 150), new Vector2(0, 300)), new Color(0.03f, 0.04f, 0.08f, 0.7f)));
        bottom.AddChild(Button(At("Minus", new Vector2(-640, 70), new Vector2(100, 80)), "−", 56, Call(Delay, "Delay", "left")));
        bottom.AddChild(SliderNode());
        bottom.AddChild(Button(At("Plus", new Vector2(480, 70), new Vector2(100, 80)), "+", 56, Call(Delay, "Delay", "right")));
        bottom.AddChild(Label("Value", "0.00", 52, new Vector2(620, 70), new Vector2(160, 80), "delayvalue", Gold));
        bottom.AddChild(Label("Unit", "s", 36, new Vector2(710, 66), new Vector2(40, 60), color: Dim));

        // Start widens to 300 for the Chinese captions (the delay's language step): Stop stands clear of it at either width.
        bottom.AddChild(Button(At("Start", new Vector2(-500, -50), new Vector2(200, 75), "delaystart"), "Start", 34, Call(Line, "delayline", "Test")));
        bottom.AddChild(Button(At("Stop", new Vector2(-220, -50), new Vector2(200, 75), "delaystop"), "Stop", 34, Call(Line, "delayline", "TurnStop")));
        bottom.AddChild(Label("Running", "", 30, new Vector2(0, -50), new Vector2(160, 60), "delayrunning", Dim));
        bottom.AddChild(Button(At("Back", new Vector2(450, -50), new Vector2(260, 75), "delayback"), "Back", 34, Leave()));

        page.AddChild(TapPanel());
        return page;
    }

    /// <summary>Back to the settings: the menu camera, the backgrounds and the settings come back.</summary>
    static JsonObject[] Leave() =>
    [
        Call(Delay, "Delay", "ExitDelay"),
        Call("delaybackdrop", "DelayBackdrop", "Show"),
        SceneValue.Call(SceneValue.Ref("delaypage"), "SetActive", false),
    ];

    static ObjectNode SliderNode()
    {
        var slider = Picture(At("DelaySlider", new Vector2(-80, 70), new Vector2(1000, 28), "delayslider"), new Color(1f, 1f, 1f, 0.18f), raycast: true);
        slider.Add("Slider")
            .Set("MinValue", -Reach)
            .Set("MaxValue", Reach)
            .Set("FillRect", SceneValue.Ref("delayfill", "RectTransform"))
            .Set("HandleRect", SceneValue.Ref("delayhandle", "RectTransform"))
            .Set("OnValueChanged", new JsonArray(Call(Delay, "Delay", "SliderChange")));
        // A tick marks zero, the middle of the reach.
        slider.AddChild(Picture(Ui("Fill", Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero, "delayfill"), new Color(1f, 0.8f, 0.25f, 0.45f)));
        slider.AddChild(Picture(Ui("Zero", new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(4, 24)), new Color(1f, 1f, 1f, 0.6f)));
        slider.AddChild(Picture(Ui("Handle", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36, 64), "delayhandle"), Color.White));
        return slider;
    }

    /// <summary>The second way: tap along with the song and take the measured offset.</summary>
    static ObjectNode TapPanel()
    {
        var right = new Vector2(1f, 0.5f);
        var panel = Picture(Ui("TapToBeat", right, right, new Vector2(-280, 70), new Vector2(480, 500)), new Color(0.03f, 0.04f, 0.08f, 0.7f));
        panel.AddChild(Label("Title", "Tap to the beat", 40, new Vector2(0, 200), new Vector2(440, 60), color: Gold));
        panel.AddChild(Label("How", "Begin, then tap the pad or Space on 16 clicks", 24, new Vector2(0, 145), new Vector2(440, 40), color: Dim));
        panel.AddChild(Button(At("Begin", new Vector2(0, 80), new Vector2(240, 70)), "Begin", 32, Call(Taps, "TapToBeat", "Begin")));
        var pad = panel.AddChild(Picture(At("Pad", new Vector2(0, -30), new Vector2(380, 120)), new Color(1f, 0.8f, 0.25f, 0.25f), raycast: true));
        pad.Add("TapToBeat", Taps)
            .Set("Song", SceneValue.Ref("calibrationsong"))
            .Set("Delay", SceneValue.Ref(Delay))
            .Set("Result", SceneValue.Ref("tapresult", "Text"))
            .Set("UseButton", SceneValue.Ref("tapuse", "Button"));
        pad.AddChild(Label("Caption", "TAP", 48, Vector2.Zero, new Vector2(380, 120)));
        panel.AddChild(Label("Result", "", 26, new Vector2(0, -130), new Vector2(460, 50), "tapresult"));
        panel.AddChild(Button(At("Use", new Vector2(0, -200), new Vector2(300, 70), "tapuse"), "Use this offset", 30, Call(Taps, "TapToBeat", "Use")));
        return panel;
    }
}
