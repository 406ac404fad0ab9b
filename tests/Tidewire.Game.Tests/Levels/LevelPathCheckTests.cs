using System.Text.Json.Nodes;
using Tidewire.Runner.LevelGen;

namespace Tidewire.Game.Tests.Levels;

/// <summary>Scripts whose planned way cannot be played fairly: levelgen names the beat and the section and writes nothing.</summary>
public sealed class LevelPathCheckTests : IDisposable
{
    static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    readonly string folder = Directory.CreateTempSubdirectory("tidewire-path-check-").FullName;

    /// <summary>A small level that is fine as it is: turns every two beats, two walls, a crown, two diamonds and a jump.</summary>
    const string Fine = """
        {
          "levelId": "Probe", "song": "songs/first-light.song.json",
          "start": [0, 0], "headings": [0, 90], "speed": 2, "endBeat": 40,
          "turns": [4, 6, 8, 10, 12, 14, 16, 18, 20, 22, 24, 26, 28, 30, 32],
          "sections": [{ "beat": 0, "name": "intro" }, { "beat": 16, "name": "drop" }],
          "wallsAfterTurns": [8, 20],
          "gaps": [{ "beat": 33, "length": 2 }],
          "diamonds": [5, 21],
          "crowns": [11]
        }
        """;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string Write(string json)
    {
        string path = Path.Combine(folder, "probe.level.json");
        File.WriteAllText(path, json);
        return path;
    }

    static string With(string field, string json)
    {
        var root = JsonNode.Parse(Fine)!.AsObject();
        root[field] = JsonNode.Parse(json);
        return root.ToJsonString();
    }

    [Fact]
    public void The_small_level_itself_passes()
    {
        var result = LevelGenCommand.Generate(Write(Fine), Content);
        Assert.Equal(15, result.Generator.TurnTimes.Count);
    }

    public static TheoryData<string, string, string> Faults() => new()
    {
        // At speed 5 the line covers 25 units a second: the 2-unit track leaves ±40 ms.
        { "speed", "5", "turns[0] at beat 4 in section 'intro': the turn cannot be made at speed 5: the track allows ±40 ms, under the level's ±60 ms" },
        // A quarter beat after the turn before: 1.17 units, too short to turn again.
        { "turns", "[4, 6, 8, 10, 12, 14, 16, 18, 18.25, 20, 22, 24, 26, 28, 30, 32]", "turns[8] at beat 18.25 in section 'drop': the turn cannot be made at speed 2: it comes 1.17 units after the turn before" },
        // Directions only 30 degrees apart: the run after a corner swings into the wall beyond it.
        { "headings", "[0, 30]", "wallsAfterTurns[0] at beat 8 in section 'intro': the wall stands on the winning path" },
        { "crowns", "[19.5]", "crowns[0] at beat 19.5 in section 'drop': the crown's checkpoint would revive the line into a wall: the turn at beat 20 comes 234 ms later" },
        { "crowns", "[34]", "crowns[0] at beat 34 in section 'drop': the crown's checkpoint would revive the line in mid-jump" },
        { "sideDiamonds", "[{ \"beat\": 21, \"offset\": 2.5 }]", "sideDiamonds[0] at beat 21 in section 'drop': the diamond is out of reach: the line passes 2.51 units from it" },
        { "gaps", "[{ \"beat\": 33, \"length\": 2, \"hole\": 2.5 }]", "gaps[0] at beat 33 in section 'drop': the jump cannot clear the gap" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_way_that_cannot_be_played_is_refused_by_beat_and_section_and_nothing_is_written(string field, string json, string problem)
    {
        string script = Write(With(field, json));
        var refused = Assert.Throws<LevelScriptException>(() => LevelGenCommand.Generate(script, Content));
        Assert.Contains(refused.Problems, p => p.StartsWith(problem, StringComparison.Ordinal));

        string scene = Path.Combine(folder, "probe.scene.json");
        Assert.Equal(2, LevelGenCommand.Run([script, "-o", scene, "--content", Content]));
        Assert.False(File.Exists(scene));
        Assert.Empty(Directory.GetFiles(folder, "*.checking.json"));
    }
}
