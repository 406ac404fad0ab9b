/*
 * Measures the per-frame work of the UI on one fixed scene. Setup builds an engine, a headless
 * host and the canvas, then runs frames, and the benchmarks all work on that same scene without
 * rebuilding it. LayoutPass, DrawList and RaycastAll each time one stage by itself, while Frame
 * steps the host through a whole frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidewire.Platform;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;

namespace Tidewire.Benchmarks;

/// <summary>
/// The UI's per-frame costs on a menu-sized canvas: a scrolling list of 40 rows (image, label,
/// button each) in a self-sizing vertical group, plus 60 loose buttons with labels.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    Engine engine = null!;
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        host = new HeadlessHost(engine);
        Screen.Report(1280, 720, false);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = RectTransform.Create("Canvas");
        canvas.GameObject.AddComponent<Canvas>();

        var view = RectTransform.Create("view", canvas);
        view.SizeDelta = new Vector2(600, 800);
        view.GameObject.AddComponent<Image>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = RectTransform.Create("content", view);
        // Anchors and pivot sit at the top centre, so as the fitter changes the height the
        // content's top edge stays at the view's top and the list grows downwards.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(600, 0);
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        group.Spacing = 8;
        // The height starts at 0 and comes from the rows: 40 of 90 plus 39 gaps of 8 make 3912,
        // far more than the view's 800.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        for (int i = 0; i < 40; i++)
        {
            var row = RectTransform.Create($"row{i}", content);
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 90;
            row.GameObject.AddComponent<Image>();
            row.GameObject.AddComponent<Button>();
            var label = RectTransform.Create("label", row);
            label.Stretch();
            var t = label.GameObject.AddComponent<Text>();
            t.text = $"第{i + 1}关 Level {i + 1}: a song with a long name";
            t.FontSize = 36;
        }

        for (int i = 0; i < 60; i++)
        {
            var b = RectTransform.Create($"button{i}", canvas);
            // Ten columns by six rows: x runs from -800 to 280 and y from -400 to 0. Integer
            // division gives the row, so button 59 lands in column 9, row 5, at (280, 0).
            b.AnchoredPosition = new Vector2(-800 + (i % 10 * 120), -400 + (i / 10 * 80));
            b.SizeDelta = new Vector2(100, 60);
            b.GameObject.AddComponent<Image>();
            b.GameObject.AddComponent<Button>();
            var label = RectTransform.Create("label", b);
            label.Stretch();
            label.GameObject.AddComponent<Text>().text = "按钮 Button";
        }

        // Frames run here, before anything is timed, so the benchmarks start from a scene that has
        // already been stepped.
        host.RunFrames(2);
    }

    [Benchmark]
    public void LayoutPass() => Canvas.ForceUpdateCanvases();

    [Benchmark]
    public int DrawList() => UiDrawList.Collect(engine).Count;

    /// <summary>
    /// The point is the middle of the 1280×720 screen reported in Setup. Returning the count hands
    /// the result to BenchmarkDotNet, which keeps the call from being optimised away.
    /// </summary>
    [Benchmark]
    public int RaycastAll() => UiDrawList.RaycastAll(engine, new Vector2(640, 360)).Count;

    /// <summary>A whole headless frame: layout, pointer routing and every selectable's state.</summary>
    [Benchmark]
    public void Frame() => host.Step();
}
