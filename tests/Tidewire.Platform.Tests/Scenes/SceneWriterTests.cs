/*
 * Checks the way from code to files and back. The first test fills a SceneDocument, writes it with
 * SceneWriter, parses the text, builds it and compares the live objects with what was set. The
 * others cover SceneValue.From on single values, template and list files on disk, and the refusal
 * of bad scene lists. Components are named by strings that the build resolves through
 * TypeRegistry, hence the registration in the static constructor.
 */
using System.Numerics;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;

namespace Tidewire.Platform.Tests.Scenes;

public class SceneWriterTests
{
    static SceneWriterTests() => TypeRegistry.Register(typeof(SceneWriterTests).Assembly);

    [Fact]
    public void A_document_built_in_code_writes_a_file_that_loads_back_to_the_same_values()
    {
        var doc = new SceneDocument { Name = "generated", Gravity = new Vector3(0, -9.81f, 0) };
        var track = new ObjectNode { Name = "Track", Id = "track", Position = new Vector3(1, 0, 0) };
        doc.Objects.Add(track);
        // AddChild returns the child node, so components can be added to it afterwards.
        var piece = track.AddChild(new ObjectNode { Name = "Piece", Id = "piece", Rotation = new Vector3(0, 90, 0), Scale = new Vector3(1, 1, 4) });
        // The second argument is the component's id, which the Box reference below uses to find
        // it.
        piece.Add("SceneBox", "box").Set("Size", new Vector3(1, 0.5f, 2)).Set("IsTrigger", true);
        // Set returns the component, so calls chain. Ref("track", "SceneProbe") names an object id
        // and the component wanted on it, which here is this very probe; that is why Peer must
        // turn out to be the probe itself.
        track.Add("SceneProbe")
            .Set("Speed", 0.1f)
            .Set("Mode", ProbeMode.Fast)
            .Set("Parts", ProbeParts.Head | ProbeParts.Tail)
            .Set("Tint", new Color(0.2f, 0.4f, 0.6f, 1))
            .Set("Points", new[] { new Vector3(1, 2, 3) })
            .Set("Range", new ProbeRange { Min = 2, Max = 3 })
            .Set("Box", SceneValue.Ref("box"))
            .Set("Peer", SceneValue.Ref("track", "SceneProbe"))
            .Set("OnClick", new[] { SceneValue.Call(SceneValue.Ref("track"), "Hit", 2) });

        string json = SceneWriter.Write(doc);
        // Piece sets no position and most nodes no tag or layer; such values must be left out, not
        // written as null.
        Assert.DoesNotContain("null", json);
        Assert.Contains("\"gravity\": [", json);

        var reparsed = SceneJson.ParseScene(json, "g.scene.json");
        // Writing the parsed document again must give identical text, so the parser loses nothing
        // that the writer puts out.
        Assert.Equal(json, SceneWriter.Write(reparsed));

        var built = SceneBuilder.Build(reparsed, "g.scene.json", new AssetStore(Path.GetTempPath()));
        var root = built.Roots[0];
        var p = root.GetComponent<SceneProbe>()!;
        var box = root.Transform.Find("Piece")!.GetComponent<SceneBox>()!;
        Assert.Equal(new Vector3(0, -9.81f, 0), built.Gravity);
        // An exact comparison: 0.1f has to survive the trip through decimal text without drifting.
        Assert.Equal(0.1f, p.Speed);
        Assert.Equal(ProbeMode.Fast, p.Mode);
        Assert.Equal(ProbeParts.Head | ProbeParts.Tail, p.Parts);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1), p.Tint);
        Assert.Equal([new Vector3(1, 2, 3)], p.Points);
        Assert.Equal(3, p.Range.Max);
        Assert.Same(box, p.Box);
        Assert.Same(p, p.Peer);
        Assert.Equal(new Vector3(1, 0.5f, 2), box.Size);
        Assert.True(box.IsTrigger);
        Assert.Equal(new Vector3(1, 1, 4), box.Transform.LocalScale);
        p.OnClick.Invoke();
        // The argument 2 must reach Hit(int); the overload without parameters would leave 1.
        Assert.Equal(2, p.Hits);
    }

    [Fact]
    public void A_plain_value_is_written_with_what_a_scene_sets_on_it_properties_too()
    {
        // The platform's value types keep their settings in properties; read-only ones are not written.
        var written = SceneValue.From(new RectOffset(1, 2, 3, 4))!.AsObject();
        // Compares a sequence, so the order of the keys counts as well as their values.
        Assert.Equal(["Left=1", "Right=2", "Top=3", "Bottom=4"], written.Select(kv => $"{kv.Key}={kv.Value!.ToJsonString()}"));
        Assert.Equal("{\"Min\":2,\"Max\":3}", SceneValue.From(new ProbeRange { Min = 2, Max = 3 })!.ToJsonString());
    }

    [Fact]
    public void Files_are_written_whole_and_the_scene_list_round_trips()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tidewire-writer-" + Guid.NewGuid().ToString("N"));
        try
        {
            var file = Path.Combine(dir, "scenes", "t.template.json");
            // The folder does not exist yet, so the writer has to create it. The second write must
            // replace the first.
            SceneWriter.WriteTemplateFile(new ObjectNode { Name = "T" }, file);
            SceneWriter.WriteTemplateFile(new ObjectNode { Name = "T2" }, file);
            Assert.Equal("T2", SceneJson.ParseTemplate(File.ReadAllText(file), file).Name);
            // Exactly one file may remain after two writes, so no temporary or backup copy is left
            // beside it.
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(file)!));

            var listFile = Path.Combine(dir, "scenes", "scenes.json");
            SceneWriter.WriteSceneList([new SceneListEntry { Name = "Title", Path = "scenes/title.scene.json" }], listFile);
            var list = SceneList.Parse(File.ReadAllText(listFile), "scenes.json");
            Assert.Equal(0, list.IndexOf("Title"));
            // The leading "./" must not matter when a path is looked up in the list.
            Assert.Equal(0, list.IndexOfPath("./scenes/title.scene.json"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Entries are counted from zero, and a repeated name is blamed on the later one: two scenes
    /// called A give "entry 1".
    /// </summary>
    [Theory]
    [InlineData("""[ { "name": "A", "path": "a.scene.json" }, { "name": "A", "path": "b.scene.json" } ]""", "entry 1: scene name 'A' is listed twice")]
    [InlineData("""[ { "name": "A" } ]""", "entry 0: every scene needs a name and a path")]
    [InlineData("""[ { "name": "A", "file": "a" } ]""", "entry 0, 'file': unknown key")]
    public void A_bad_scene_list_is_refused_with_the_entry_named(string json, string expected)
    {
        var ex = Assert.Throws<SceneLoadException>(() => SceneList.Parse(json, "scenes/scenes.json"));
        Assert.StartsWith("scenes/scenes.json: ", ex.Message, StringComparison.Ordinal);
        Assert.Contains(expected, ex.Message);
    }
}
