/*
 * Checks how scene JSON, templates and assets turn into live objects. Tests write JSON into a
 * temporary content folder, then build scenes with SceneParse and SceneBuilder or load through the
 * engine's asset store, and compare the resulting objects, caches or problem texts. The static
 * Assets calls and engine.Scenes.Assets reach the same cache here, because constructing the engine
 * makes it the current one. The recurring question is what a copy shares with its cached template:
 * nothing that a scene or a click may change.
 */
using System.Numerics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Tests.Scenes;

/// <summary>
/// xUnit makes a new instance for each test case, so no test sees files, cached assets or store
/// loaders left in another's folder and engine.
/// </summary>
public sealed class TemplateAndAssetTests : IDisposable
{
    /// <summary>
    /// Speed is 2 on the root and 7 on Glow, and the root sits at y = 1, so a test can tell which
    /// object a value came from and whether a node replaced it. Target points at the child's id and
    /// Peer at the probe's own component id, which gives copies two internal references to remap.
    /// </summary>
    const string TrailTemplate = """
        { "name": "Trail", "id": "root", "position": [0, 1, 0],
          "components": [ { "type": "SceneProbe", "id": "probe", "fields": { "Speed": 2, "Target": { "ref": "glow" }, "Peer": { "ref": "probe" } } } ],
          "children": [ { "name": "Glow", "id": "glow", "components": [ { "type": "SceneProbe", "fields": { "Speed": 7 } } ] } ] }
        """;

    readonly ContentFolder content = new();
    readonly Engine engine = new();

    /// <summary>
    /// Field initializers have already run, so the engine exists here. The assembly must be
    /// registered before a scene names SceneProbe or SceneBox, and the content root set before the
    /// first load.
    /// </summary>
    public TemplateAndAssetTests()
    {
        TypeRegistry.Register(typeof(TemplateAndAssetTests).Assembly);
        engine.Scenes.Assets.ContentRoot = content.Root;
        content.Write("templates/trail.template.json", TrailTemplate);
    }

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_template_asset_is_loaded_once_detached_and_copies_remap_its_internal_references()
    {
        // Both nodes name one file, the second as "./templates//trail.template.json". The paths
        // have to be normalized before the cache lookup, or the two probes would hold different
        // templates.
        var built = SceneBuilder.Build(SceneJson.ParseScene("""
            { "name": "s", "objects": [
              { "name": "Maker", "components": [ { "type": "SceneProbe", "fields": { "Template": { "asset": "templates/trail.template.json" } } } ] },
              { "name": "Other", "components": [ { "type": "SceneProbe", "fields": { "Template": { "asset": "./templates//trail.template.json" } } } ] } ] }
            """, "s"), "s", engine.Scenes.Assets);
        var template = built.Roots[0].GetComponent<SceneProbe>()!.Template!;
        Assert.Same(template, built.Roots[1].GetComponent<SceneProbe>()!.Template);
        Assert.Same(template, Assets.Load<GameObject>("templates/trail.template.json"));
        // A cached template belongs to no scene, is inactive and is missing from the engine's
        // objects, so loading it puts nothing into the running game.
        Assert.Null(template.Scene);
        Assert.False(template.ActiveInHierarchy);
        Assert.DoesNotContain(template, engine.Objects);

        // The position passed in replaces the template's own (0, 1, 0), it is not added to it: the
        // copy ends at (5, 0, 0).
        var copy = SceneObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var probe = copy.GetComponent<SceneProbe>()!;
        var glow = copy.Transform.Find("Glow")!.GameObject;
        // References that point inside the template must lead to the matching object in the copy.
        // Left as they were, the copy's probe would drive the shared template's Glow.
        Assert.Same(glow, probe.Target);
        Assert.Same(probe, probe.Peer);
        Assert.NotSame(template.Transform.Find("Glow")!.GameObject, probe.Target);
        Assert.Equal(7, glow.GetComponent<SceneProbe>()!.Speed);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);
    }

    /// <summary>
    /// An event target is a reference held inside a listener rather than directly in a field, so it
    /// needs the same remapping. One Invoke must reach the copy's Label (Hits 1) and leave the
    /// template's at 0.
    /// </summary>
    [Fact]
    public void A_copy_of_a_template_calls_its_own_objects_from_its_ui_events()
    {
        content.Write("templates/button.template.json", """
            { "name": "Button", "components": [ { "type": "SceneProbe", "fields": {
                "OnClick": [ { "target": { "ref": "label" }, "method": "Hit", "args": [1] } ] } } ],
              "children": [ { "name": "Label", "id": "label", "components": [ { "type": "SceneProbe" } ] } ] }
            """);
        var template = Assets.LoadTemplate("button")!;
        var copy = SceneObject.Instantiate(template);
        copy.GetComponent<SceneProbe>()!.OnClick.Invoke();
        Assert.Equal(1, copy.Transform.Find("Label")!.GetComponent<SceneProbe>()!.Hits);
        Assert.Equal(0, template.Transform.Find("Label")!.GetComponent<SceneProbe>()!.Hits);
        // The event object itself must be separate too, or listeners changed on one copy would
        // change on the template and on later copies.
        Assert.NotSame(template.GetComponent<SceneProbe>()!.OnClick, copy.GetComponent<SceneProbe>()!.OnClick);
    }

    [Fact]
    public void A_template_placed_in_a_scene_takes_the_node_values_overrides_and_extra_parts()
    {
        // Pointer refers to "first" before that node appears, so references can only be resolved
        // once the nodes exist. An override without a path goes to the template's root, one with
        // "path": "Glow" to that child, and its "ref": "first" is looked up among the scene's ids,
        // not the template's. The last node gives no values and shows the template's defaults.
        var built = SceneBuilder.Build(SceneJson.ParseScene("""
            { "name": "s", "objects": [
              { "name": "Pointer", "components": [ { "type": "SceneProbe", "fields": { "Target": { "ref": "first" }, "Peer": { "ref": "first", "component": "SceneProbe" } } } ] },
              { "template": "templates/trail.template.json", "id": "first", "name": "Trail1", "position": [3, 0, 0],
                "overrides": [ { "component": "SceneProbe", "fields": { "Speed": 4, "Tuning": { "Level": 8 } } },
                               { "path": "Glow", "component": "SceneProbe", "fields": { "Target": { "ref": "first" } } } ],
                "components": [ { "type": "SceneBox" } ],
                "children": [ { "name": "Extra" } ] },
              { "template": "templates/trail.template.json" } ] }
            """, "s"), "s", engine.Scenes.Assets);
        var first = built.Roots[1];
        var second = built.Roots[2];
        var pointer = built.Roots[0].GetComponent<SceneProbe>()!;
        Assert.Equal("Trail1", first.Name);
        Assert.Equal("Trail", second.Name);
        Assert.Same(first, pointer.Target);
        Assert.Same(first.GetComponent<SceneProbe>(), pointer.Peer);
        Assert.Equal(new Vector3(3, 0, 0), first.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 1, 0), second.Transform.LocalPosition);
        Assert.Equal(4, first.GetComponent<SceneProbe>()!.Speed);
        Assert.Equal(2, second.GetComponent<SceneProbe>()!.Speed);
        Assert.Same(first, first.Transform.Find("Glow")!.GetComponent<SceneProbe>()!.Target);
        Assert.NotNull(first.GetComponent<SceneBox>());
        Assert.NotNull(first.Transform.Find("Extra"));
        // The override changed Speed and Tuning only, so Target keeps the template's reference,
        // remapped to this copy's Glow.
        Assert.Same(first.Transform.Find("Glow")!.GameObject, first.GetComponent<SceneProbe>()!.Target);

        // Overrides and added parts must land on the copy alone. Tuning is a nested object, so its
        // Level tells whether it was duplicated: 8 on the copy, still 0 on the template.
        var template = Assets.Load<GameObject>("templates/trail.template.json");
        Assert.Equal(2, template.GetComponent<SceneProbe>()!.Speed);
        Assert.Equal(8, first.GetComponent<SceneProbe>()!.Tuning.Level);
        Assert.Equal(0, template.GetComponent<SceneProbe>()!.Tuning.Level);
        Assert.Null(template.GetComponent<SceneBox>());
    }

    /// <summary>
    /// Four nodes fail for four different reasons and a single exception lists them, so building
    /// goes on past the first problem.
    /// </summary>
    [Fact]
    public void Template_problems_name_the_template_and_the_place_that_uses_it()
    {
        content.Write("templates/bad.template.json", """{ "name": "Bad", "components": [ { "type": "SceneBox", "fields": { "Size": true } } ] }""");
        // This template asks for itself as an asset while it is still being loaded. The load has
        // to notice that and report it instead of recursing without end.
        content.Write("templates/loop.template.json", """{ "name": "Loop", "components": [ { "type": "SceneProbe", "fields": { "Template": { "asset": "templates/loop.template.json" } } } ] }""");
        var ex = Assert.Throws<SceneLoadException>(() => SceneBuilder.Build(SceneJson.ParseScene("""
            { "name": "s", "objects": [ { "name": "Here", "template": "templates/bad.template.json" },
                                        { "name": "There", "template": "templates/loop.template.json" },
                                        { "name": "Nowhere", "template": "templates/none.template.json" },
                                        { "name": "Plain", "overrides": [] } ] }
            """, "s.scene.json"), "s.scene.json", engine.Scenes.Assets));
        // The text runs from the outside in: scene file, node that uses the template, template
        // path, then the object, component and field within the template.
        Assert.Contains(ex.Problems, p => p.StartsWith("s.scene.json: object 'Here': template 'templates/bad.template.json' has problems: templates/bad.template.json: object 'Bad', component SceneBox, field 'Size'", StringComparison.Ordinal));
        Assert.Contains(ex.Problems, p => p.Contains("object 'There'", StringComparison.Ordinal) && p.Contains("refers to itself", StringComparison.Ordinal));
        Assert.Contains(ex.Problems, p => p.Contains("object 'Nowhere'", StringComparison.Ordinal) && p.Contains("not found", StringComparison.Ordinal));
        // The list on Plain is empty and still reported, so it is the presence of "overrides" on a
        // node without a template that counts.
        Assert.Contains(ex.Problems, p => p.Contains("object 'Plain': \"overrides\" apply to template copies", StringComparison.Ordinal));
    }

    [Fact]
    public void Whatever_an_asset_loader_throws_is_reported_for_the_field_that_wanted_the_asset()
    {
        content.Write("fx/broken.probe-bad", "x");
        // The file exists and the loader throws a plain FormatException, which must come back as a
        // scene problem with the object, component and field in front of its message.
        engine.Scenes.Assets.RegisterLoader(".probe-bad", _ => throw new FormatException("not a valid clip"));
        var ex = Assert.Throws<SceneLoadException>(() => SceneBuilder.Build(SceneJson.ParseScene("""
            { "name": "s", "objects": [ { "name": "Speaker", "components": [ { "type": "SceneProbe", "fields": { "Table": { "asset": "fx/broken.probe-bad" } } } ] } ] }
            """, "s.scene.json"), "s.scene.json", engine.Scenes.Assets));
        Assert.Equal("s.scene.json: object 'Speaker', component SceneProbe, field 'Table': asset 'fx/broken.probe-bad': not a valid clip", ex.Message);
    }

    /// <summary>
    /// The cases cover climbing out directly, climbing out after entering a folder, rooted, share
    /// and drive paths, and the empty path. Load throws exactly ArgumentException, since
    /// Assert.Throws accepts no derived type, while TryLoad turns the same refusal into null.
    /// </summary>
    [Theory]
    [InlineData("../outside.json")]
    [InlineData("a/../../outside.json")]
    [InlineData("/etc/passwd")]
    [InlineData("\\\\server\\share\\x.json")]
    [InlineData("C:/x.json")]
    [InlineData("")]
    public void Paths_outside_the_content_folder_are_refused(string path)
    {
        Assert.Throws<ArgumentException>(() => engine.Scenes.Assets.Load(path));
        Assert.Null(Assets.TryLoad<TextAsset>(path));
    }

    [Fact]
    public void Loaders_are_chosen_by_the_longest_suffix_and_results_are_cached_per_path()
    {
        content.Write("probes/a.probe.json", "{\"tempo\": 120}").Write("text/names.json", "[\"one\"]").Write("sub/../text/other.json", "{}");
        var store = engine.Scenes.Assets;
        int probeLoads = 0;
        // ".probe.json" and the built-in handling of ".json" both fit a.probe.json, and the longer
        // suffix must win. This loader returns the text length, 14 for {"tempo": 120}, so its
        // result can't be mistaken for a TextAsset.
        store.RegisterLoader(".probe.json", full =>
        {
            probeLoads++;
            return File.ReadAllText(full).Length;
        });

        Assert.Equal(14, store.Load<object>("probes/a.probe.json"));
        // A backslash spelling leads to the same cache entry, so the loader has run only once.
        Assert.Equal(14, store.Load<object>("probes\\a.probe.json"));
        Assert.Equal(1, probeLoads);

        var table = store.Load<TextAsset>("text/names.json");
        Assert.Equal("[\"one\"]", table.Text);
        Assert.Equal("names", table.Name);
        Assert.Same(table, store.Load<TextAsset>("text/x/../names.json"));
        Assert.Throws<InvalidCastException>(() => store.Load<GameObject>("text/names.json"));
        // No file of this name was written, yet the error is about the missing loader: the loader
        // is chosen before the file is looked for. missing.json has a loader and so gets as far as
        // FileNotFoundException.
        Assert.Throws<InvalidOperationException>(() => store.Load("text/unknown.kind"));
        Assert.Throws<FileNotFoundException>(() => store.Load("text/missing.json"));

        // Another store (another engine) has its own cache and its own loaders.
        var other = new AssetStore(content.Root);
        Assert.IsType<TextAsset>(other.Load("probes/a.probe.json"));
    }

    [Fact]
    public void Loaders_registered_for_every_store_serve_new_stores_and_templates_load_by_name()
    {
        content.Write("fx/a.probe-kind", "abc");
        // Registered through the static Assets, not on a store, so a store created afterwards can
        // use it without any setup of its own.
        Assets.RegisterLoader(".probe-kind", full => new TextAsset("x", File.ReadAllText(full).ToUpperInvariant()));
        Assert.Equal("ABC", new AssetStore(content.Root).Load<TextAsset>("fx/a.probe-kind").Text);

        // The short name "trail" stands for templates/trail.template.json and shares its cache
        // entry. A name with no file gives null, where Load would throw.
        Assert.Same(Assets.Load<GameObject>("templates/trail.template.json"), Assets.LoadTemplate("trail"));
        Assert.Null(Assets.LoadTemplate("missing"));

        var made = GameObject.CreateDetached("made");
        // An object added under a path is served from the cache, so LoadTemplate finds it although
        // no such file exists.
        engine.Scenes.Assets.Add("templates/made.template.json", made);
        Assert.Same(made, Assets.LoadTemplate("made"));
    }
}
