/*
 * Builds small scenes from JSON held in strings and reads the objects back, to check how values,
 * transforms, references and event bindings arrive. Build chains SceneJson.ParseScene into
 * SceneBuilder.Build and also serves SceneErrorTests; ProbeWith wraps a list of fields in a scene
 * with a single SceneProbe. No frame is stepped here: the tests read BuiltScene.Roots straight
 * after the build. The last test asks TypeRegistry directly and relies on this assembly being
 * registered.
 */
using System.Numerics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Tests.Scenes;

public class SceneFieldTests
{
    /// <summary>
    /// Also runs when SceneErrorTests calls the static Build. Several test classes register this
    /// same assembly, so repeated registration must not make a simple name such as SceneBox
    /// ambiguous.
    /// </summary>
    static SceneFieldTests() => TypeRegistry.Register(typeof(SceneFieldTests).Assembly);

    /// <summary>
    /// The file name goes to both stages so that errors from either can carry it. Without a store,
    /// assets are looked up under the temp folder, which is how the missing template in
    /// SceneErrorTests ends as "not found".
    /// </summary>
    internal static BuiltScene Build(string json, string file = "test.scene.json", AssetStore? assets = null) =>
        SceneBuilder.Build(SceneJson.ParseScene(json, file), file, assets ?? new AssetStore(Path.GetTempPath()));

    static SceneProbe ProbeWith(string fields)
    {
        // Of the three braces around fields, the inner two mark the interpolation and the outer
        // one stays as JSON: "Count": 42 becomes {"Count": 42}. Callers therefore pass the pairs
        // without braces.
        var built = Build($$"""{ "name": "s", "objects": [ { "name": "P", "components": [ { "type": "SceneProbe", "fields": {{{fields}}} } ] } ] }""");
        return built.Roots[0].GetComponent<SceneProbe>()!;
    }

    /// <summary>
    /// Each row holds a member name, its JSON and the expected value, cast to the member's own
    /// type. 9007199254740993 is 2^53 + 1, which a double cannot hold, so a detour through double
    /// would end in 992. Q takes three numbers as Euler angles in degrees or four as x, y, z, w. A
    /// colour without alpha gets 1, and hex 80 is 128, hence 128 / 255.
    /// </summary>
    public static TheoryData<string, string, object> Conversions => new()
    {
        { "Count", "42", 42 },
        { "Count", "-7", -7 },
        { "Speed", "1.5", 1.5f },
        { "Speed", "3", 3f },
        { "Precise", "0.125", 0.125 },
        { "Big", "9007199254740993", 9007199254740993L },
        { "Small", "255", (byte)255 },
        { "Flag", "true", true },
        { "Text", "\"你好 line\"", "你好 line" },
        { "V2", "[1, 2]", new Vector2(1, 2) },
        { "V3", "[1, 2, 3]", new Vector3(1, 2, 3) },
        { "V4", "[1, 2, 3, 4]", new Vector4(1, 2, 3, 4) },
        { "Q", "[0, 90, 0]", Euler.ToQuaternion(0, 90, 0) },
        { "Q", "[0, 0, 0, 1]", Quaternion.Identity },
        { "Tint", "[1, 0.5, 0, 0.25]", new Color(1, 0.5f, 0, 0.25f) },
        { "Tint", "\"#FF0000\"", new Color(1, 0, 0, 1) },
        { "Tint", "\"#00FF0080\"", new Color(0, 1, 0, 128 / 255f) },
        { "Tint", "[0, 0, 1]", new Color(0, 0, 1, 1) },
        { "Mode", "\"Fast\"", ProbeMode.Fast },
        { "Mode", "1", ProbeMode.Fast },
        { "Parts", "\"Head|Tail\"", ProbeParts.Head | ProbeParts.Tail },
        { "Maybe", "2.5", (float?)2.5f },
        { "Prop", "8", 8f },
        { "Enabled", "false", false },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Field_values_convert_to_the_field_type(string field, string json, object expected)
    {
        var probe = ProbeWith($"\"{field}\": {json}");
        // GetField returns null for a property such as Prop, and the lookup then falls back to
        // GetProperty. Both calls see public members only, so a private field cannot be tested by
        // a row.
        var member = typeof(SceneProbe).GetField(field) as System.Reflection.MemberInfo ?? typeof(SceneProbe).GetProperty(field)!;
        object? actual = member is System.Reflection.FieldInfo f ? f.GetValue(probe) : ((System.Reflection.PropertyInfo)member).GetValue(probe);
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Collections_nested_data_and_private_kept_fields_are_set()
    {
        // Preset starts as Min 5, Max 6 in SceneProbe and is given only Max, so the builder has to
        // write into the existing value instead of a fresh struct, whose Min would be 0. "hidden"
        // names a private field marked SerializeField; the Hidden property reads it back.
        var probe = ProbeWith("""
            "Numbers": [1, 2.5], "Names": ["a", "b"], "Points": [[1,2,3],[4,5,6]],
            "Range": { "Min": -1, "Max": 1 }, "Tuning": { "Level": 3 }, "hidden": 4, "Preset": { "Max": 9 }
            """);
        Assert.Equal(5, probe.Preset.Min); // a struct keeps the values its class gave it
        Assert.Equal(9, probe.Preset.Max);
        Assert.Equal([1f, 2.5f], probe.Numbers);
        Assert.Equal(["a", "b"], probe.Names);
        Assert.Equal([new Vector3(1, 2, 3), new Vector3(4, 5, 6)], probe.Points);
        Assert.Equal(-1, probe.Range.Min);
        Assert.Equal(1, probe.Range.Max);
        Assert.Equal(3, probe.Tuning.Level);
        Assert.Equal("default", probe.Tuning.Label); // fields not named keep their defaults
        Assert.Equal(4, probe.Hidden);
    }

    [Fact]
    public void Object_values_set_name_tag_layer_active_and_placement()
    {
        var built = Build("""
            { "name": "s", "objects": [ { "name": "Root", "tag": "line", "layer": 8, "active": false,
              "position": [1,2,3], "rotation": [0,90,0], "scale": [2,2,2],
              "children": [ { "name": "Kid", "position": [0,0,1] } ] } ] }
            """);
        var root = built.Roots[0];
        Assert.Equal("line", root.Tag);
        Assert.Equal(8, root.Layer);
        Assert.False(root.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
        // The root was built inactive, yet its child must still be found.
        var kid = root.Transform.Find("Kid")!;
        // Rotated 90 degrees about y, the child's +z lies along world +x, two units out.
        Assert.Equal(3, kid.Position.X, 4);
        // The child's offset (0, 0, 1) is doubled by the scale and turned to (2, 0, 0), then added
        // to the root's (1, 2, 3), giving (3, 2, 3). Comparing to four decimals absorbs the
        // rounding of the rotation.
        Assert.Equal(2, kid.Position.Y, 4);
        Assert.Equal(3, kid.Position.Z, 4);
    }

    [Fact]
    public void A_named_transform_type_is_used_and_its_rect_fields_are_set()
    {
        var built = Build("""
            { "name": "ui", "objects": [ { "name": "Panel", "transform": "PanelTransform", "rect": { "SizeDelta": [200, 50] } } ] }
            """);
        // IsType accepts the exact type only, so a plain Transform or another subclass fails, and
        // it returns the value already cast.
        var t = Assert.IsType<PanelTransform>(built.Roots[0].Transform);
        Assert.Equal(new Vector2(200, 50), t.SizeDelta);
        // Pivot is not named in "rect", so this is the value from PanelTransform's own
        // initialiser.
        Assert.Equal(new Vector2(0.5f, 0.5f), t.Pivot);
    }

    [Fact]
    public void A_ui_object_gets_a_rect_transform_with_its_rect_values()
    {
        // "rect" is a keyword for the platform's RectTransform, where the test above gives a type
        // name. The parent uses it as well but names no rect values.
        var built = Build("""
            { "name": "ui", "objects": [ { "name": "Canvas", "transform": "rect", "children": [
              { "name": "Bar", "transform": "rect", "rect": { "AnchorMin": [0, 0], "AnchorMax": [1, 0], "Pivot": [0.5, 0], "SizeDelta": [0, 40], "AnchoredPosition": [0, 10] } } ] } ] }
            """);
        var bar = Assert.IsType<Tidewire.Platform.UI.RectTransform>(built.Roots[0].Transform.Find("Bar"));
        Assert.Equal(new Vector2(1, 0), bar.AnchorMax);
        Assert.Equal(new Vector2(0, 40), bar.SizeDelta);
        Assert.Equal(new Vector2(0, 10), bar.AnchoredPosition);
        Assert.Equal(new Vector2(0.5f, 0), bar.Pivot);
    }

    [Fact]
    public void References_reach_objects_and_components_anywhere_in_the_file()
    {
        // A's probe points at objects that come later in the file, so references can only be
        // settled once those exist. The field type decides what an id yields: "b" gives the object
        // for Target but its SceneBox for Box, "kid" gives a Transform for Anchor, and the
        // component id "probeB" gives its owner B inside Targets. The "component" key in Peers
        // names the wanted type outright.
        var built = Build("""
            { "name": "s", "objects": [
              { "name": "A", "id": "a", "components": [ { "type": "SceneProbe", "id": "probeA", "fields": {
                  "Target": { "ref": "b" },
                  "Peer": { "ref": "probeB" },
                  "Box": { "ref": "b" },
                  "Anchor": { "ref": "kid" },
                  "Targets": [ { "ref": "a" }, { "ref": "probeB" } ],
                  "Peers": [ { "ref": "b", "component": "SceneProbe" } ] } } ] },
              { "name": "B", "id": "b", "components": [ { "type": "SceneBox" }, { "type": "SceneProbe", "id": "probeB", "fields": { "Speed": 9 } } ],
                "children": [ { "name": "Kid", "id": "kid" } ] }
            ] }
            """);
        var a = built.Roots[0];
        var b = built.Roots[1];
        var pa = a.GetComponent<SceneProbe>()!;
        var pb = b.GetComponent<SceneProbe>()!;
        Assert.Same(b, pa.Target);
        Assert.Same(pb, pa.Peer);
        Assert.Same(b.GetComponent<SceneBox>(), pa.Box);
        Assert.Same(b.Transform.Find("Kid"), pa.Anchor);
        Assert.Equal([a, b], pa.Targets);
        Assert.Same(pb, Assert.Single(pa.Peers));
        Assert.Equal(9, pb.Speed);
    }

    [Fact]
    public void Ui_events_bind_to_the_component_that_has_the_method()
    {
        // Other lists a SceneBox before its SceneProbe, so binding to the first component would
        // miss Hit. SetActive belongs to the object itself, so that binding keeps the GameObject
        // as its target. TakeValue has no "args" and receives the value the event is invoked with.
        var built = Build("""
            { "name": "s", "objects": [
              { "name": "Button", "id": "button", "components": [ { "type": "SceneProbe", "fields": {
                  "OnClick": [ { "target": { "ref": "other" }, "method": "Hit", "args": [3] },
                               { "target": { "ref": "other" }, "method": "Say", "args": ["go", 1.5] },
                               { "target": { "ref": "panel" }, "method": "SetActive", "args": [false] } ],
                  "OnValue": [ { "target": { "ref": "other" }, "method": "TakeValue" } ] } } ] },
              { "name": "Other", "id": "other", "components": [ { "type": "SceneBox" }, { "type": "SceneProbe" } ] },
              { "name": "Panel", "id": "panel" }
            ] }
            """);
        var button = built.Roots[0].GetComponent<SceneProbe>()!;
        var other = built.Roots[1].GetComponent<SceneProbe>()!;
        var panel = built.Roots[2];
        Assert.Same(other, button.OnClick.Bindings[0].Target);
        Assert.Same(panel, button.OnClick.Bindings[2].Target);

        button.OnClick.Invoke();
        button.OnValue.Invoke(0.75f);
        // Hit has two overloads: 3 shows that the argument chose Hit(int), as the one without
        // parameters would leave 1.
        Assert.Equal(3, other.Hits);
        Assert.Equal(["go:1.5"], other.Calls);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(0.75f, other.LastValue);
    }

    [Fact]
    public void Registry_resolves_simple_and_full_names_and_refuses_ambiguous_or_unknown_ones()
    {
        Assert.Equal(typeof(SceneBox), TypeRegistry.Resolve("SceneBox"));
        Assert.Equal(typeof(Twins.A.Twin), TypeRegistry.Resolve("Tidewire.Platform.Tests.Scenes.Twins.A.Twin"));
        // More than one registered type is called Twin, so the short name must fail, and the
        // message has to list the full names a file could use instead.
        var ambiguous = Assert.Throws<SceneLoadException>(() => TypeRegistry.Resolve("Twin"));
        Assert.Contains("ambiguous", ambiguous.Message);
        Assert.Contains("Twins.B.Twin", ambiguous.Message);
        // Lookup is case-sensitive; a name that differs only in case is refused and comes back as
        // a suggestion.
        Assert.Contains("did you mean 'SceneBox'", Assert.Throws<SceneLoadException>(() => TypeRegistry.Resolve("scenebox")).Message);
    }
}
