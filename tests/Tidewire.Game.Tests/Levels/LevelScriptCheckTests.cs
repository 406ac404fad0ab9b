/*
 * Feeds the level script parser altered copies of the first level's script and checks the problems
 * it reports. With edits one field of the JSON and Problems parses the text and returns the
 * refusal's list, failing the test if the script is accepted. Most cases look for one expected
 * message among the problems, while the later tests also pin their number or order. The last test
 * parses the unedited script, which shows that the refusals come from the edits.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tidewire.Runner.LevelGen;

namespace Tidewire.Game.Tests.Levels;

/// <summary>Level scripts the generator refuses before it writes anything, each problem named by its field.</summary>
public sealed class LevelScriptCheckTests
{
    /// <summary>
    /// Shared by the tests and never altered: With parses a fresh tree from it on each call.
    /// </summary>
    static readonly string FirstLight = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "levels", "first-light.level.json"));

    /// <summary>The first level's script with the field at <paramref name="path"/> (dotted) set to <paramref name="json"/>.</summary>
    static string With(string path, string json)
    {
        // System.Text.Json rejects comments by default, so they are skipped here. They are also
        // gone from the text that With returns.
        var root = JsonNode.Parse(FirstLight, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        var parts = path.Split('.');
        var target = root;
        // Walks down to the object that holds the last name: "finish.cameraOffset" steps into
        // "finish" and then sets "cameraOffset", while "fog" skips the loop and is set on the
        // root. Each object on the way must already exist in the script.
        foreach (var part in parts[..^1])
        {
            target = target[part]!.AsObject();
        }

        // Replaces the field, or adds it when the script has none, which is how the unknown
        // "colour" gets in.
        target[parts[^1]] = JsonNode.Parse(json);
        return root.ToJsonString();
    }

    /// <summary>
    /// Assert.Throws wants exactly LevelScriptException, so another exception type from the parser
    /// fails the test too.
    /// </summary>
    static IReadOnlyList<string> Problems(string json) =>
        Assert.Throws<LevelScriptException>(() => LevelScript.Parse(json, "x.level.json")).Problems;

    /// <summary>
    /// Each row gives a field, its new JSON and a piece of the expected message. Indexes count from
    /// 0: in [4, 8, 8, 10] the second 8 is turns[2], refused because it does not come after the 8
    /// before it. Headings 0 and 360 are both in range but point the same way, hence "0 degrees
    /// apart".
    /// </summary>
    [Theory]
    [InlineData("fog", "[1]", "fog: expected [start, end] distances, 2 numbers (got 1)")]
    [InlineData("fog", "[30, 10]", "fog: expected 0 <= start < end")]
    [InlineData("finish.cameraOffset", "[1]", "finish.cameraOffset: expected [x, y, z], 3 numbers (got 1)")]
    [InlineData("start", "[]", "start: expected [x, z]")]
    [InlineData("sky", "[\"#000000\", \"red\", \"#111111\"]", "sky[1]: expected a colour")]
    [InlineData("turns", "[4, 8, 8, 10]", "turns[2]: expected a beat after the one before (8)")]
    [InlineData("turns", "[8, 4]", "turns[1]: expected a beat after the one before (8)")]
    [InlineData("turns", "[4, 200]", "turns[1]: expected a beat above 0 and before endBeat 156")]
    [InlineData("turns", "[]", "turns: expected at least one turn")]
    [InlineData("song", "\"/etc/passwd\"", "song: expected a *.song.json file inside the content folder")]
    [InlineData("song", "\"../../secret.song.json\"", "without '..'")]
    [InlineData("song", "\"songs/first-light.ogg\"", "song: expected a *.song.json file")]
    [InlineData("headings", "[0, 180]", "headings: expected two travel directions between 30 and 150 degrees apart")]
    [InlineData("headings", "[0, 360]", "(got [0, 360], 0 degrees apart)")]
    [InlineData("headings", "[0, 1e30]", "headings[1]: expected a number from -360 to 360 (got 1E+30)")]
    [InlineData("speed", "-2", "speed: expected a speed above 0")]
    [InlineData("speedChanges", "[{ \"beat\": 64, \"speed\": -2 }]", "speedChanges[0].speed: expected a speed above 0")]
    [InlineData("crowns", "[10, 20, 30, 40]", "crowns: expected at most 3 entries (got 4)")]
    [InlineData("wallsAfterTurns", "[13]", "wallsAfterTurns[0]: expected the beat of a turn")]
    [InlineData("gaps", "[{ \"beat\": 150, \"length\": 8 }]", "gaps[0]: expected a gap that lands before endBeat 156")]
    [InlineData("gaps", "[null]", "gaps[0]: expected an object { \"beat\", \"length\" } (got null)")]
    [InlineData("sideDiamonds", "[null]", "sideDiamonds[0]: expected a value, got null")]
    [InlineData("scenery", "[null]", "scenery[0]: expected a value, got null")]
    [InlineData("orthographic", "{ \"passages\": [null] }", "orthographic.passages[0]: expected a value, got null")]
    [InlineData("guideShades", "[{ \"beat\": 200 }]", "guideShades[0].beat: expected a beat from 0 and before endBeat 156")]
    [InlineData("finish.glideSeconds", "-3", "finish.glideSeconds: expected seconds from 0 to 60")]
    [InlineData("speed", "\"fast\"", "speed: expected a number")]
    [InlineData("turns", "[4, \"eight\"]", "turns[1]: expected a number")]
    [InlineData("finish", "5", "finish: expected an object")]
    [InlineData("colour", "1", "colour: no such field")]
    public void A_script_that_is_not_a_level_is_refused_naming_the_field_and_what_belongs_there(string field, string json, string expected)
    {
        var problems = Problems(With(field, json));
        // One matching problem is enough, since an edit can upset other fields that refer to the
        // changed one, such as walls that name the beat of a turn.
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Huge_lists_are_refused_by_count_before_anything_is_built()
    {
        // The values run from 0 to 149 and start over, so each lies before endBeat 156 and the
        // length is what stands out.
        string diamonds = "[" + string.Join(",", Enumerable.Range(0, 150_000).Select(i => (i % 150).ToString(System.Globalization.CultureInfo.InvariantCulture))) + "]";
        // The whole list is compared: the count must be the sole problem, with no further message
        // about single entries.
        Assert.Equal(["diamonds: expected at most 1000 entries (got 150000)"], Problems(With("diamonds", diamonds)));
    }

    [Fact]
    public void Every_problem_is_reported_at_once()
    {
        // The text replacement relies on With returning compact JSON, with no space after the
        // colon. If it matched nothing, only the fog problem would remain and the count of 2 would
        // fail.
        var problems = Problems(With("fog", "[1]").Replace("\"speed\":2,", "\"speed\":0,", StringComparison.Ordinal));
        Assert.Equal(2, problems.Count);
        // The order is fixed as well: speed is reported ahead of fog, although fog was edited
        // first.
        Assert.StartsWith("speed:", problems[0], StringComparison.Ordinal);
        Assert.StartsWith("fog:", problems[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_lone_surrogate_in_a_text_field_is_a_named_problem_not_a_crash()
    {
        var problems = Problems(FirstLight.Replace("\"First Light\"", "\"\\ud800\"", StringComparison.Ordinal));
        Assert.StartsWith("title: expected text", Assert.Single(problems), StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_script_is_a_level() =>
        Assert.Equal("FirstLight", LevelScript.Parse(FirstLight, "first-light.level.json").LevelId);
}
