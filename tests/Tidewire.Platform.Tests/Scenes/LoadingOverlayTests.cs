/*
 * Checks the loading overlay from the request to its own removal, and then two small UI
 * components. The constructor writes scenes A and B into a content folder, points the engine at it
 * and opens A. Each overlay test asks LoadingScreen for B and steps the headless host until the
 * switch has happened. A step is 0.1 seconds, so waiting times can be counted in frames. The
 * second class builds its scene straight from JSON and needs no content folder.
 */
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Loading;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;

namespace Tidewire.Platform.Tests.Scenes;

public sealed class LoadingOverlayTests : IDisposable
{
    readonly ContentFolder content = new();
    readonly Engine engine = new();
    readonly HeadlessHost host;

    public LoadingOverlayTests()
    {
        // JSON names components by type, so those declared in the test assembly have to be
        // registered before a template uses them.
        TypeRegistry.Register(typeof(LoadingOverlayTests).Assembly);
        host = new HeadlessHost(engine, 0.1);
        engine.Scenes.Assets.ContentRoot = content.Root;
        // Keeps loading off background threads, so that progress depends on the number of steps
        // and not on thread timing.
        engine.Scenes.LoadsInBackground = false;
        content.Write("scenes/scenes.json", """[ { "name": "A", "path": "scenes/a.scene.json" }, { "name": "B", "path": "scenes/b.scene.json" } ]""");
        content.Write("scenes/a.scene.json", """{ "name": "a", "objects": [ { "name": "InA" } ] }""");
        content.Write("scenes/b.scene.json", """{ "name": "b", "objects": [ { "name": "InB" } ] }""");
        SceneManagement.LoadScene("A");
        host.Step();
    }

    public void Dispose() => content.Dispose();

    [Fact]
    public void The_overlay_covers_the_old_scene_holds_the_switch_then_removes_itself()
    {
        content.Write("templates/LoadingScreen.template.json", """
            { "name": "Cover", "components": [ { "type": "LoadingOverlay", "id": "o", "fields": {
                "MinimumSeconds": 0.5, "ProgressSpeed": 10,
                "OnProgress": [ { "target": { "ref": "bar" }, "method": "TakeValue" } ] } } ],
              "children": [ { "name": "Bar", "id": "bar", "components": [ { "type": "SceneProbe" } ] } ] }
            """);
        engine.Clock.TimeScale = 0; // leaving a paused level
        var overlay = LoadingScreen.Load("B");
        var bar = overlay.Transform.Find("Bar")!.GetComponent<SceneProbe>()!;
        Assert.Equal("Cover", overlay.Name);
        // Index 1 is the second entry of scenes.json, so this asks for B again, by number.
        Assert.Same(overlay, LoadingScreen.Load(1)); // a second tap joins the load under way

        host.RunFrames(3);
        // After 0.3 of the 0.5 seconds the load is finished but held at 0.9, with the old scene
        // still there. The bar already shows 1, because the overlay treats 0.9 as full.
        Assert.Equal(0.9f, overlay.Operation!.Progress);
        Assert.False(overlay.Operation.IsDone);
        Assert.True(GameObject.Find("InA"));
        Assert.Equal(1f, bar.LastValue);

        host.RunFrames(4); // half a second of real time has passed while the game was frozen
        Assert.True(overlay.Operation.IsDone);
        Assert.False(GameObject.Find("InA"));
        Assert.True(GameObject.Find("InB"));
        Assert.Equal("B", engine.Scenes.ActiveScene.Name);
        // The pause of the old level must not carry over: the time scale is back at 1 after the
        // switch.
        Assert.Equal(1f, engine.Clock.TimeScale);

        host.Step();
        // The variable still holds the object, but a destroyed scene object converts to false. It
        // outlives the switch by one step, so the new scene is in place before the cover goes.
        Assert.False(overlay);
        Assert.Null(GameObject.Find("Cover"));
    }

    [Fact]
    public void The_shipped_overlay_template_fills_its_bar_and_covers_the_screen_above_other_canvases()
    {
        string shipped = FindShipped("content/templates/LoadingScreen.template.json");
        // Copies the real template into the test's folder, so a change that breaks the shipped
        // file fails here.
        content.Write("templates/LoadingScreen.template.json", File.ReadAllText(shipped));
        var overlay = LoadingScreen.Load("B");
        var fill = overlay.Transform.Find("Track/Fill")!.GetComponent<Image>()!;
        Assert.Equal(0, fill.FillAmount);
        Assert.Equal(1000, overlay.GetComponent<Canvas>()!.SortingOrder);
        var cover = Assert.IsType<RectTransform>(overlay.Transform.Find("Cover"));
        Assert.Equal(new System.Numerics.Vector2(1, 1), cover.AnchorMax);

        // The template sets its own timing, so this waits for the load to finish instead of
        // counting exact frames.
        Assert.True(host.RunUntil(() => overlay.Operation!.IsDone, 100));
        Assert.Equal(1, fill.FillAmount);
        Assert.True(GameObject.Find("InB"));
    }

    /// <summary>
    /// Walks up from the folder of the test binaries until the relative path exists, and throws
    /// once it has passed the root. This works wherever the build output lies below the repository.
    /// </summary>
    static string FindShipped(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException(relative);
    }

    [Fact]
    public void Without_a_template_a_bare_overlay_still_loads_the_scene()
    {
        var warnings = new List<string>();
        // Collects log messages of every level. This test writes no template, which must cost a
        // warning and not the scene change.
        engine.LogReceived += e => warnings.Add(e.Message);
        var overlay = LoadingScreen.Load(1);
        Assert.Contains(warnings, w => w.Contains("LoadingScreen.template.json", StringComparison.Ordinal));
        Assert.True(host.RunUntil(() => engine.Scenes.ActiveScene.Name == "B", 100));
        Assert.True(GameObject.Find("InB"));
        host.Step();
        Assert.False(overlay);
    }
}

public sealed class LoadingKitTests
{
    [Fact]
    public void The_ring_follows_the_slider_and_the_link_button_opens_its_address()
    {
        var backend = new Tests.Hosting.TestBackend();
        var engine = new Engine(backend);
        var host = new HeadlessHost(engine);
        var opened = backend.Opened;
        var built = SceneBuilder.Build(SceneJson.ParseScene("""
            { "name": "kit", "objects": [
              { "name": "Slider", "id": "slider", "transform": "rect", "components": [ { "type": "Slider", "fields": { "MinValue": 0, "MaxValue": 10 } } ] },
              { "name": "Ring", "id": "ring", "transform": "rect", "components": [ { "type": "Image" },
                  { "type": "ProgressRing", "fields": { "Slider": { "ref": "slider" }, "Ring": { "ref": "ring" } } } ] },
              { "name": "Link", "transform": "rect", "components": [ { "type": "Button" },
                  { "type": "OpenUrlButton", "fields": { "Url": "https://example.com/channel" } } ] } ] }
            """, "kit"), "kit", engine.Scenes.Assets);
        foreach (var root in built.Roots)
        {
            // Building creates the objects only; they are attached to the engine so that the step
            // below updates them.
            engine.Attach(root);
        }

        // The slider runs from 0 to 10, so 2.5 should fill a quarter of the ring after one step.
        built.Roots[0].GetComponent<Slider>()!.Value = 2.5f;
        host.Step();
        Assert.Equal(0.25f, built.Roots[1].GetComponent<Image>()!.FillAmount);

        // The address is handed over during the press itself, without a step. The test backend
        // records it, so no browser opens.
        built.Roots[2].GetComponent<Button>()!.Press();
        Assert.Equal(["https://example.com/channel"], opened);
    }
}
