/*
 * Builds the demo's interface in code, with no scene data behind it. DemoInterface calls Build
 * when it wakes and keeps the result, which DemoScene.Load then hands on as Ui. Build works from
 * the outside in: event system, canvas and sound, then the panel, then the controls on it, because
 * Element needs its parent to exist. The click handler keeps hold of the finished object, so
 * Clicks goes on counting after Build returns.
 */
using System.Numerics;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;

namespace Tidewire.Platform.Demo;

/// <summary>The demo's interface: a panel with Latin and CJK text, a button that clicks, and a slider.</summary>
public sealed class DemoPanel
{
    public const string Heading = "Tidewire demo";
    public const string CjkLine = "寒冬(困难) 危機 通关：";

    public static readonly Color PanelColor = new(0.08f, 0.10f, 0.16f, 0.82f);
    public static readonly Color ButtonColor = new(0.95f, 0.50f, 0.15f, 1f);

    /// <summary>
    /// Private, so Build is the one way to get an instance and callers get the null! properties
    /// already filled.
    /// </summary>
    DemoPanel()
    {
    }

    public Canvas Canvas { get; private set; } = null!;

    public Image Panel { get; private set; } = null!;

    public Button Button { get; private set; } = null!;

    public Slider Slider { get; private set; } = null!;

    public AudioSource Sound { get; private set; } = null!;

    public int Clicks { get; private set; }

    public static DemoPanel Build()
    {
        var ui = new DemoPanel();
        // No existing objects are looked for, so a second Build adds another EventSystem and
        // Canvas.
        new GameObject("EventSystem").AddComponent<EventSystem>();
        ui.Canvas = RectTransform.Create("Canvas").GameObject.AddComponent<Canvas>();
        ui.Sound = ui.Canvas.GameObject.AddComponent<AudioSource>();
        ui.Sound.Clip = Click();

        // Top-left corner, 640 × 300 reference pixels.
        var panel = Element("Panel", ui.Canvas.Transform, new Vector2(0, 1), new Vector2(360, -190), new Vector2(640, 300));
        ui.Panel = panel.GameObject.AddComponent<Image>();
        ui.Panel.Color = PanelColor;

        Label("Heading", panel, new Vector2(0, 105), new Vector2(600, 60), Heading, 44);
        Label("Cjk", panel, new Vector2(0, 45), new Vector2(600, 60), CjkLine, 40);

        var button = Element("Button", panel, new Vector2(0.5f, 0.5f), new Vector2(-150, -60), new Vector2(240, 80));
        var buttonImage = button.GameObject.AddComponent<Image>();
        buttonImage.Color = ButtonColor;
        ui.Button = button.GameObject.AddComponent<Button>();
        ui.Button.TargetGraphic = buttonImage;
        Label("Label", button, Vector2.Zero, new Vector2(220, 70), "Play 开始", 36);
        // The handler reads ui.Sound.Clip at each click, not now, so the clip must stay set.
        ui.Button.OnClick.AddListener(() =>
        {
            ui.Clicks++;
            ui.Sound.PlayOneShot(ui.Sound.Clip!);
        });

        var slider = Element("Slider", panel, new Vector2(0.5f, 0.5f), new Vector2(150, -60), new Vector2(240, 30));
        slider.GameObject.AddComponent<Image>().Color = new Color(0.3f, 0.32f, 0.4f, 1f);
        var fill = Element("Fill", slider, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Element gave the fill a point anchor and no size; spreading the anchors makes it cover
        // the slider's left half at full height.
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = new Vector2(0.5f, 1f);
        fill.GameObject.AddComponent<Image>().Color = new Color(0.15f, 0.65f, 0.70f, 1f);
        ui.Slider = slider.GameObject.AddComponent<Slider>();
        ui.Slider.FillRect = fill;
        ui.Slider.Value = 0.6f;
        return ui;
    }

    /// <summary>
    /// Both anchors share one point, so size is the element's own size and position is its offset
    /// from that point of the parent.
    /// </summary>
    static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Positions count from the parent's centre: the heading at 105, 60 high, spans 75 to 135,
    /// inside the panel's 150 and just above the CJK line's 15 to 75.
    /// </summary>
    static void Label(string name, RectTransform parent, Vector2 position, Vector2 size, string text, int fontSize)
    {
        var rt = Element(name, parent, new Vector2(0.5f, 0.5f), position, size);
        var t = rt.GameObject.AddComponent<Text>();
        t.text = text;
        t.FontSize = fontSize;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = Color.White;
    }

    /// <summary>A short decaying blip, made here so the demo needs no sound file.</summary>
    static AudioClip Click()
    {
        int rate = AudioSystem.SampleRate;
        // A twelfth of a second: at a rate of 48000 that is 4000 samples.
        var samples = new float[rate / 12];
        for (int i = 0; i < samples.Length; i++)
        {
            // Time in seconds, so pitch and decay stay the same at any sample rate. By the end the
            // decay is about 0.036, leaving a peak near 0.014, so the cut-off is quiet.
            float t = (float)i / rate;
            samples[i] = 0.4f * MathF.Sin(2f * MathF.PI * 880f * t) * MathF.Exp(-t * 40f);
        }

        return new AudioClip("click", samples, 1, rate);
    }
}
