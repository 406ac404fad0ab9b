/*
 * Feeds broken scene JSON through SceneFieldTests.Build and checks what the resulting
 * SceneLoadException says. The helpers nest: a component snippet replaces COMPONENT in the Track
 * constant, and that object goes into the array of a scene named "first". The two theories match
 * fragments of the exception's message, while the two facts look through ex.Problems, which holds
 * one string per fault. Component types in the JSON are resolved by name through TypeRegistry, so
 * this assembly has to be registered before a build runs.
 */
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Tests.Scenes;

public class SceneErrorTests
{
    /// <summary>
    /// Runs once, before xUnit creates the first instance of this class, so names such as SceneBox
    /// and SceneProbe resolve whichever test goes first.
    /// </summary>
    static SceneErrorTests() => TypeRegistry.Register(typeof(SceneErrorTests).Assembly);

    /// <summary>
    /// With two dollar signs only doubled braces interpolate, so the single braces stay JSON. The
    /// argument is pasted into the array as it is and may hold several objects separated by commas.
    /// </summary>
    static string Scene(string objects) => $$"""{ "name": "first", "objects": [ {{objects}} ] }""";

    /// <summary>
    /// Not valid JSON until COMPONENT is replaced. The nesting is what produces the path
    /// 'Track/Piece3' in the expected messages.
    /// </summary>
    const string Track = """{ "name": "Track", "children": [ { "name": "Piece3", "components": [ COMPONENT ] } ] }""";

    /// <summary>
    /// The match has to be case-sensitive: the key "components" in the same text must survive the
    /// replacement.
    /// </summary>
    static string OnPiece(string component) => Scene(Track.Replace("COMPONENT", component, StringComparison.Ordinal));

    /// <summary>
    /// The expected text is a fragment, so a row can leave out the file or object part. Indices in
    /// field paths count from zero: in Points the second entry has two numbers, so the error names
    /// 'Points[1]'. 300 fails for Small because a byte ends at 255.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "SceneBox", "fields": { "Size": [1, 2] } }""", "levels/first.scene.json: object 'Track/Piece3', component SceneBox, field 'Size': expected [x,y,z], got [1,2]")]
    [InlineData("""{ "type": "SceneBox", "fields": { "Sise": [1, 2, 3] } }""", "object 'Track/Piece3', component SceneBox, field 'Sise': unknown field")]
    [InlineData("""{ "type": "SceneBox", "fields": { "size": [1, 2, 3] } }""", "field 'size': unknown field (did you mean 'Size'?)")]
    [InlineData("""{ "type": "BoxColider" }""", "levels/first.scene.json: object 'Track/Piece3': unknown component type 'BoxColider'")]
    [InlineData("""{ "type": "Twin" }""", "object 'Track/Piece3': component type 'Twin' is ambiguous")]
    [InlineData("""{ "type": "SceneProbe", "fields": { "Target": { "ref": "nowhere" } } }""", "component SceneProbe, field 'Target': no object or component has id 'nowhere' in this file")]
    [InlineData("""{ "type": "SceneProbe", "fields": { "Box": { "ref": "track" } } }""", "field 'Box': 'track' has no SceneBox")]
    [InlineData("""{ "type": "SceneProbe", "fields": { "Target": "Track" } }""", "field 'Target': expected a reference {\"ref\": \"id\"} to a GameObject")]
    [InlineData("""{ "type": "SceneProbe", "fields": { "Mode": "Medium" } }""", "field 'Mode': 'Medium' is not a ProbeMode (one of Slow, Fast)")]
    [InlineData("""{ "type": "SceneProbe", "fields": { "Count": 1.5 } }""", "field 'Count': expected a whole number, got 1.5")]
    [InlineData("""{ "type": "SceneProbe", "fields": { "Small": 300 } }""", "field 'Small': 300 is out of range for Byte")]
    [InlineData("""{ "type": "SceneProbe", "fields": { "Points": [[1,2,3], [1,2]] } }""", "field 'Points[1]': expected [x,y,z]")]
    [InlineData("""{ "type": "SceneProbe", "fields": { "Tuning": { "Levle": 2 } } }""", "field 'Tuning.Levle': ProbeTuning has no field 'Levle'")]
    [InlineData("""{ "type": "SceneProbe", "fields": { "Waiting": [1] } }""", "field 'Waiting': a Queue`1 cannot be set from a scene file")]
    [InlineData("""{ "type": "SceneProbe", "fields": { "Tint": "#12345" } }""", "field 'Tint': expected a colour")]
    [InlineData("""{ "type": "SceneProbe", "fields": { "OnClick": [ { "target": { "ref": "track" }, "method": "Hti" } ] } }""", "field 'OnClick[0].method': no component of 'Track' has a method 'Hti'")]
    [InlineData("""{ "type": "SceneProbe", "fields": { "Template": { "asset": "templates/missing.template.json" } } }""", "field 'Template': asset 'templates/missing.template.json' not found")]
    [InlineData("""{ "type": "SceneProbe", "fields": { "Table": { "asset": "../secret.json" } } }""", "field 'Table': asset '../secret.json': content path '../secret.json' leaves the content folder")]
    [InlineData("""{ "type": "Transform" }""", "object 'Track/Piece3': the transform is set by")]
    public void A_bad_value_names_the_file_object_component_and_field(string component, string expected)
    {
        // Gives the outer object the id that the rows with "ref": "track" point at. The text must
        // match exactly, including the space after the colon; a row value such as "Target":
        // "Track" has another key and is left alone.
        var json = OnPiece(component).Replace("\"name\": \"Track\"", "\"name\": \"Track\", \"id\": \"track\"", StringComparison.Ordinal);
        // Parsing and building both happen inside the lambda, so an error from either stage is
        // caught. The path only labels the messages here; the JSON comes from the string.
        var ex = Assert.Throws<SceneLoadException>(() => SceneFieldTests.Build(json, "levels/first.scene.json"));
        Assert.Contains(expected, ex.Message);
    }

    /// <summary>
    /// The last row is cut off before its closing brackets, so there is no object to name and only
    /// the file prefix is expected.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "s", "objects": [ { "name": "Track", "children": [ { "name": "P", "postion": [1,2,3] } ] } ] }""", "object 'Track/P', 'postion': unknown key (line 1)")]
    [InlineData("""{ "name": "s", "objects": [ { "name": "Track", "children": [ { "name": "P", "position": [1,2] } ] } ] }""", "object 'Track/P', 'position': expected [x,y,z]")]
    [InlineData("""{ "name": "s", "objects": [ { "name": "Track", "layer": "x" } ] }""", "object 'Track', 'layer': expected a whole number")]
    [InlineData("""{ "name": "s", "objects": [ { "name": "Track", "components": { "type": "SceneBox" } } ] }""", "object 'Track', 'components': expected an array")]
    [InlineData("""{ "name": "s", "objects": [ { "name": "Track" } """, "s.scene.json:")]
    public void A_malformed_file_names_the_object_and_key(string json, string expected)
    {
        var ex = Assert.Throws<SceneLoadException>(() => SceneFieldTests.Build(json, "s.scene.json"));
        Assert.Contains(expected, ex.Message);
        // Holds for the truncated row too: a JSON syntax error must surface as a
        // SceneLoadException that starts with the file name, not as a bare parser exception.
        Assert.StartsWith("s.scene.json: ", ex.Message);
    }

    [Fact]
    public void Render_settings_are_checked_with_the_rest_of_the_file()
    {
        var ex = Assert.Throws<SceneLoadException>(() => SceneFieldTests.Build("""{ "name": "s", "settings": { "Fgo": true, "FogMode": "Thick" }, "objects": [] }""", "s.scene.json"));
        // Compares with whole entries of the list, so nothing may follow "unknown field" here,
        // whereas the FogMode check below accepts any text after its prefix.
        Assert.Contains("s.scene.json: settings, field 'Fgo': unknown field", ex.Problems);
        Assert.Contains(ex.Problems, p => p.StartsWith("s.scene.json: settings, field 'FogMode': 'Thick' is not a FogMode", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_once_and_together()
    {
        // Four faults are planted: the type Nope, a number for Size, the id "a" used again by B,
        // and text for Count. Peer's reference to "broken" fails only as a result of the first
        // one.
        var json = Scene("""
            { "name": "A", "id": "a", "components": [ { "type": "Nope", "id": "broken" }, { "type": "SceneBox", "fields": { "Size": 1 } } ] },
            { "name": "B", "id": "a", "components": [ { "type": "SceneProbe", "fields": { "Peer": { "ref": "broken" }, "Count": "x" } } ] }
            """);
        var ex = Assert.Throws<SceneLoadException>(() => SceneFieldTests.Build(json, "f.scene.json"));
        // The exact count catches a duplicate or follow-on report; the Contains checks below would
        // pass with extra entries.
        Assert.Equal(4, ex.Problems.Count);
        Assert.Contains(ex.Problems, p => p.Contains("unknown component type 'Nope'", StringComparison.Ordinal));
        Assert.Contains(ex.Problems, p => p.Contains("field 'Size'", StringComparison.Ordinal));
        Assert.Contains(ex.Problems, p => p.Contains("object 'B': id 'a' is used twice", StringComparison.Ordinal));
        Assert.Contains(ex.Problems, p => p.Contains("field 'Count'", StringComparison.Ordinal));
        // The reference to the component that could not be made is not reported a second time.
        Assert.DoesNotContain(ex.Problems, p => p.Contains("'broken'", StringComparison.Ordinal));
    }
}
