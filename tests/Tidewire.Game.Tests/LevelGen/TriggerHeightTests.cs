/*
 * Generates a small level in memory from an inline song and script, flattens its object tree, and
 * checks the heights of the objects that carry a given component. Both tests start from Objects,
 * which parses and generates afresh on each call, so they share no state. The heights compared are
 * those stored on each node itself, without adding any parent's position.
 */
using Tidewire.Platform.Audio.Songs;
using Tidewire.Platform.Scenes;
using Tidewire.Runner.LevelGen;

namespace Tidewire.Game.Tests.LevelGen;

/// <summary>Where the generator puts what the line must touch: at the line's own height above the track.</summary>
public sealed class TriggerHeightTests
{
    const string SongJson = """{ "bpm": 120, "bars": 12, "tracks": [ { "name": "kick", "pattern": "x..." } ] }""";

    /// <summary>
    /// The tests depend on what is listed here: one diamond on the way at beat 6 and one beside it
    /// at beat 18 make the two that the diamond test counts.
    /// </summary>
    const string ScriptJson = """
        { "levelId": "Heights", "song": "songs/h.song.json", "endBeat": 40,
          "turns": [4, 8, 12, 16, 20, 24, 28], "crowns": [10], "diamonds": [6],
          "forcedTurns": [32],
          "speedChanges": [ { "beat": 14, "speed": 2.5 } ],
          "sideDiamonds": [ { "beat": 18, "offset": 0.85 } ],
          "sections": [ { "beat": 0 }, { "beat": 22, "yaw": 30 } ] }
        """;

    static List<ObjectNode> Objects()
    {
        var gen = new LevelGenerator(LevelScript.Parse(ScriptJson, "h.level.json"), Song.Parse(SongJson, "h.song.json"));
        return [.. gen.Generate().Objects.SelectMany(Walk)];
    }

    /// <summary>
    /// Yields the node before its descendants, at any depth; a node with null Children counts as a
    /// leaf.
    /// </summary>
    static IEnumerable<ObjectNode> Walk(ObjectNode o) => (o.Children ?? []).SelectMany(Walk).Prepend(o);

    static bool Has(ObjectNode o, string type) => (o.Components ?? []).Any(c => c.Type == type);

    [Theory]
    [InlineData("ChangeFollowCamera")] // a section's camera
    [InlineData("ChangeSpeed")]
    [InlineData("Ending_Trigger")]
    [InlineData("CameraStopWin")] // the finish
    [InlineData("ChangeMove")] // a forced turn's gate, at the end of its run
    public void Line_triggers_are_centred_at_the_line_s_height(string component)
    {
        var triggers = Objects().Where(o => Has(o, component)).ToList();
        // Assert.All passes on an empty list, so this catches a component that the generator no
        // longer emits.
        Assert.NotEmpty(triggers);
        Assert.All(triggers, t => Assert.Equal(LevelGeometry.LineY, t.Position!.Value.Y, 4));
    }

    [Fact]
    public void A_diamond_beside_the_way_floats_as_high_as_one_on_it()
    {
        var diamonds = Objects().Where(o => Has(o, "pick_diamond")).ToList();
        Assert.Equal(2, diamonds.Count);
        Assert.All(diamonds, d => Assert.Equal(LevelGeometry.LineY + 0.25f, d.Position!.Value.Y, 4));
    }
}
