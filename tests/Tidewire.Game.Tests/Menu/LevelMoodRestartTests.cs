using Tidewire.Platform;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Tests.Menu;

/// <summary>The first level's mood when it is played again in the same run of the game.</summary>
public sealed class LevelMoodRestartTests
{
    static Material Scenery() =>
        SceneObject.FindObjectsOfType<MeshRenderer>().First(r => r.SharedMaterial?.Name == "scenery").SharedMaterial!;

    [Fact]
    public void Materials_outlive_the_scene_so_the_first_mood_s_scenery_colour_is_put_back_when_the_level_starts_again()
    {
        var rig = new GameRig("FirstLight");
        rig.Frames(3);
        var material = Scenery();

        // The intro's scenery colour, not the material file's own.
        Assert.Equal(Color.FromHex("#5C6CA0"), material.Color);

        // The end of a run leaves the shared material in the last section's colour.
        material.Color = new Color(1f, 0f, 0f, 1f);
        rig.Engine.Scenes.LoadScene("FirstLight");
        rig.Frames(3);

        Assert.Same(material, Scenery());
        Assert.Equal(Color.FromHex("#5C6CA0"), material.Color);
        Assert.Empty(rig.Errors);
    }
}
