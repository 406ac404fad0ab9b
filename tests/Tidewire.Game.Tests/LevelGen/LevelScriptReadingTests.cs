using Tidewire.Platform.Data;
using Tidewire.Runner.LevelGen;

namespace Tidewire.Game.Tests.LevelGen;

/// <summary>How a level script is read: what the reader refuses before the generator sees a value.</summary>
public sealed class LevelScriptReadingTests
{
    const string Good = """
        { "levelId": "L", "song": "songs/first-light.song.json", "endBeat": 40, "turns": [4, 8],
          "fog": [25, 70], "finish": { "cameraOffset": [-8, 14, -8] } }
        """;

    [Fact]
    public void A_plain_script_reads()
    {
        var s = LevelScript.Parse(Good, "l.level.json");
        Assert.Equal([25f, 70f], s.Fog);
        Assert.Equal([4.0, 8.0], s.Turns);
    }

    [Theory]
    // Short lists once ran the generator off the end of an array.
    [InlineData("\"fog\": [25, 70]", "\"fog\": [1]", "fog: expected [start, end], got a list of 1")]
    [InlineData("\"cameraOffset\": [-8, 14, -8]", "\"cameraOffset\": [1]", "finish.cameraOffset: expected [x, y, z], got a list of 1")]
    [InlineData("\"fog\": [25, 70]", "\"fog\": null", "fog: expected a value, not null (line 2)")]
    [InlineData("\"levelId\": \"L\"", "\"levelId\": null", "levelId: expected a value, not null")]
    [InlineData("\"fog\": [25, 70]", "\"fog\": [25, 1e39]", "fog: expected [start, end] of numbers a float holds")]
    [InlineData("\"fog\": [25, 70]", "\"fog\": [25, \"far\"]", "fog[1]: expected a number (line 2)")]
    [InlineData("\"endBeat\": 40", "\"endBeat\": \"40\"", "endBeat: expected a number")]
    [InlineData("\"endBeat\": 40", "\"endBeat\": 1e9", "endBeat: expected a beat of at most 8,000")]
    [InlineData("\"turns\": [4, 8]", "\"turns\": 4", "turns: expected a list [ ... ]")]
    [InlineData("\"levelId\": \"L\"", "\"levelId\": \"\\ud800\"", "levelId: expected text, got a string that is not")]
    [InlineData("\"levelId\": \"L\"", "\"levelid\": \"L\"", "levelid: unknown key")]
    public void Wrong_values_name_their_place(string from, string to, string message)
    {
        string json = Good.Replace(from, to, StringComparison.Ordinal);
        Assert.NotEqual(Good, json);
        var ex = Assert.Throws<JsonInputException>(() => LevelScript.Parse(json, "l.level.json"));
        Assert.StartsWith("l.level.json: " + message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void More_turns_than_a_song_can_hold_are_refused()
    {
        string turns = string.Join(", ", Enumerable.Range(0, LevelScript.MaxTurns + 1).Select(i => (i * 0.5).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        string json = Good.Replace("\"turns\": [4, 8]", $"\"turns\": [{turns}]", StringComparison.Ordinal);
        var ex = Assert.Throws<JsonInputException>(() => LevelScript.Parse(json, "l.level.json"));
        Assert.Contains("turns: has 10,001 beats; at most 10,000", ex.Message, StringComparison.Ordinal);
    }
}
