using System.Text.Json.Nodes;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Tests.Levels.Shipped;

/// <summary>The committed level scenes are what the generator makes, and each level says who it is the same way everywhere.</summary>
public sealed class ShippedLevelSceneTests
{
    [Theory]
    [InlineData("Shelter", 1)]
    [InlineData("Crisis", 2)]
    [InlineData("City", 3)]
    [InlineData("Winter", 4)]
    public void The_committed_scene_is_the_generator_s_and_the_level_is_named_alike_everywhere(string scene, int position)
    {
        var level = ShippedLevel.Of(scene);
        string path = Path.Combine(ShippedLevel.ContentRoot, "scenes", "levels", level.File + ".scene.json");
        Assert.Equal(SceneWriter.Write(level.Result.Scene), File.ReadAllText(path));

        var list = SceneList.Parse(File.ReadAllText(Path.Combine(ShippedLevel.ContentRoot, SceneList.DefaultPath)), "scenes.json");
        Assert.Equal(list.IndexOf(scene), level.Script.SceneNumber);
        Assert.Equal(position + 1, level.Script.LevelNumber);

        // The title's carousel knows the level by the same identifier and plays the same song.
        var gui = TitleMenu();
        Assert.Equal(level.Script.LevelId, (string)gui["levelId"]![position]!);
        Assert.Equal(level.Script.Song, (string)gui["Music"]![position]!["asset"]!);
        Assert.Equal(10, level.Script.DiamondCount);
    }

    /// <summary>The fields of the title's menu component, as the committed scene has them.</summary>
    static JsonObject TitleMenu()
    {
        var scene = JsonNode.Parse(File.ReadAllText(Path.Combine(ShippedLevel.ContentRoot, "scenes", "menu", "title.scene.json")))!;
        return Objects(scene["objects"]!.AsArray())
            .SelectMany(o => o["components"]?.AsArray() ?? [])
            .Select(c => c!["fields"]?.AsObject())
            .First(f => f?["levelId"] is not null)!;
    }

    static IEnumerable<JsonNode> Objects(JsonArray list) =>
        list.SelectMany(o => new[] { o! }.Concat(Objects(o!["children"]?.AsArray() ?? [])));
}
