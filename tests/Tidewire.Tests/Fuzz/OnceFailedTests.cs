namespace Tidewire.Tests.Fuzz;

/// <summary>
/// Inputs that once crashed a command, ran it out of memory or were taken in silence, kept small in
/// Fixtures/: each now ends in exit code 2 and one line naming the file, the place and what was wrong.
/// </summary>
public sealed class OnceFailedTests : IDisposable
{
    readonly string temp = Directory.CreateTempSubdirectory("tidewire-once-").FullName;

    public void Dispose() => Directory.Delete(temp, true);

    static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    [Theory]
    // Ended the process (exit 134).
    [InlineData("lone-surrogate-field.scene.json", "objects[0].components[0].fields.ClearFlags: expected text, got a string that is not: it holds a lone surrogate")]
    [InlineData("lone-surrogate-key.scene.json", "objects[0].components[0].fields[\"\\udc00x\"]: the key is not valid text")]
    [InlineData("lone-surrogate-name.scene.json", "objects[0].name: expected text, got a string that is not")]
    // Ran with an infinite field of view and exit 0.
    [InlineData("float-too-big.scene.json", "object 'Cam', component Camera, field 'FieldOfView': 1e39 is out of range for a float")]
    // Found by the fuzzing of the first level's scene: a null reached the builder, a duplicate key the serializer.
    [InlineData("null-child.scene.json", "objects[0].children[1]: expected an object { ... }, got null")]
    [InlineData("null-type.scene.json", "object 'A', 'components[0].type': expected a value, not null")]
    [InlineData("duplicate-key.scene.json", "objects[0].rect.Pivot: this key appears twice in the same object")]
    public void Scenes(string fixture, string message) =>
        Refused(fixture, message, "simulate", Fixture(fixture), "--frames", "1");

    [Theory]
    // The reader's own words, without the key.
    [InlineData("time-as-text.input.json", "[0].time: expected a number from 0 to 86400, got \"0.5\"")]
    [InlineData("tap-as-number.input.json", "[0].tap: expected text (a string), got 5")]
    public void Input_scripts(string fixture, string message) =>
        Refused(fixture, message, "simulate", Path.Combine(Content, "scenes", "demo.scene.json"), "--frames", "1", "--input", Fixture(fixture));

    [Theory]
    // Ran off the end of an array (exit 134).
    [InlineData("short-fog.level.json", "fog: expected [start, end] distances, 2 numbers (got 1)")]
    [InlineData("short-camera-offset.level.json", "finish.cameraOffset: expected [x, y, z], 3 numbers (got 1)")]
    // Exit 1, and a message without the script's name.
    [InlineData("song-outside-content.level.json", "song: expected a *.song.json file inside the content folder")]
    public void Level_scripts(string fixture, string message) =>
        Refused(fixture, message, "levelgen", Fixture(fixture), "--content", Content, "-o", Path.Combine(temp, "level.scene.json"));

    [Theory]
    // Ran out of memory.
    [InlineData("pulse-every-tiny.song.json", "events.p.every: must be from 0.01563")]
    [InlineData("pulse-to-huge.song.json", "events.p.to: must be from 0 to")]
    // Ended the process (exit 134).
    [InlineData("event-track-number.song.json", "events.p.track: must be a track's name")]
    [InlineData("lone-surrogate.song.json", "name: expected text, got a string that is not")]
    // Rendered silence with exit 0.
    [InlineData("volume-below-zero.song.json", "masterVolume: must be from 0 to 1, not -1")]
    public void Songs(string fixture, string message) =>
        Refused(fixture, message, "song", Fixture(fixture), "-o", Path.Combine(temp, "song.wav"));

    [Fact]
    public void A_huge_turned_trigger_runs()
    {
        // Found by fuzzing the first level: a diamond's trigger of size 1e12, turned, took 15 GB and never finished its first frame.
        var result = ConsoleCapture.Run("simulate", Fixture("huge-turned-trigger.scene.json"), "--frames", "2");

        Assert.Equal(0, result.ExitCode);
        Assert.Equal(2, System.Text.Json.Nodes.JsonNode.Parse(result.Out)!["frames"]!.GetValue<int>());
    }

    [Fact]
    public void A_dumped_colour_with_NaN_keeps_the_report()
    {
        // Lost the whole report to "the node already has a parent".
        var result = ConsoleCapture.Run("simulate", Path.Combine(Content, "scenes", "demo.scene.json"), "--frames", "1",
            "--set", "Directional Light/Light/Color=[NaN,0,Infinity,1]", "--dump", "Directional Light/Light/Color");

        Assert.Equal(0, result.ExitCode);
        var dump = System.Text.Json.Nodes.JsonNode.Parse(result.Out)!["dumps"]!["Directional Light/Light/Color"]!;
        Assert.Equal("[\"NaN\",0,\"Infinity\",1]", dump.ToJsonString());
    }

    static void Refused(string fixture, string message, params string[] args)
    {
        var result = ConsoleCapture.Run(args);

        Assert.Equal(2, result.ExitCode);
        var line = Assert.Single(result.ErrorLines);
        Assert.StartsWith($"tidewire {args[0]}: ", line, StringComparison.Ordinal);
        Assert.Contains($"{fixture}: {message}", line, StringComparison.Ordinal);
    }
}
