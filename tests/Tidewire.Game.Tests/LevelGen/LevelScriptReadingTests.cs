/*
 * Cases here edit one piece of a small valid script and check how the parser answers. A bad value
 * must raise an exception whose single problem opens with the field's name, and a good one must
 * yield the expected level and scene numbers.
 */
using Tidewire.Runner.LevelGen;

namespace Tidewire.Game.Tests.LevelGen;

/// <summary>What the reading layer refuses in a level script before its checks see a value.</summary>
public sealed class LevelScriptReadingTests
{
    const string Good = """
        { "levelId": "L", "song": "songs/first-light.song.json", "endBeat": 40, "turns": [4, 8],
          "fog": [25, 70], "finish": { "cameraOffset": [-8, 14, -8] } }
        """;

    [Theory]
    [InlineData("\"levelId\": \"L\"", "\"levelId\": \"\\ud800\"", "levelId: expected text, got a string that is not: it holds a lone surrogate")]
    [InlineData("\"endBeat\": 40", "\"endBeat\": 1e400", "endBeat: expected a number a double holds")]
    [InlineData("\"endBeat\": 40", "\"endBeat\": 40, \"endBeat\": 80", "endBeat: this key appears twice in the same object")]
    [InlineData("\"fog\": [25, 70]", "\"fog\": null", "fog: expected a value, not null (line 2)")]
    [InlineData("\"levelId\": \"L\"", "\"levelId\": null", "levelId: expected a value, not null")]
    public void Text_a_reader_would_trip_on_names_its_place(string from, string to, string problem)
    {
        string json = Good.Replace(from, to, StringComparison.Ordinal);
        // Replace returns the text unchanged when the fragment is missing, so this stops a
        // mistyped case from testing the valid script.
        Assert.NotEqual(Good, json);
        var ex = Assert.Throws<LevelScriptException>(() => LevelScript.Parse(json, "l.level.json"));
        // Single also demands that one bad value causes no follow-up problems.
        Assert.StartsWith(problem, Assert.Single(ex.Problems), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("", 1, 5)]
    [InlineData("\"levelNumber\": 3,", 3, 7)]
    [InlineData("\"levelNumber\": 2, \"sceneNumber\": 9,", 2, 9)] // a script's own number, for a level the list does not hold
    public void A_levels_scene_number_follows_from_its_carousel_place_after_the_five_menu_scenes_unless_the_script_names_one(string fields, int levelNumber, int scene)
    {
        // The inserted fields bring their own trailing comma. Without sceneNumber the scene is the
        // level number plus 4, so level 3 gives 7; with it, level 2 gives 9.
        var script = LevelScript.Parse(Good.Replace("{ \"levelId\"", "{ " + fields + " \"levelId\"", StringComparison.Ordinal), "l.level.json");
        Assert.Equal(levelNumber, script.LevelNumber);
        Assert.Equal(scene, script.Scene);
    }
}
