using Tidewire.Game.Level;
using Tidewire.Platform;
using Tidewire.Platform.Input;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using RenderCamera = Tidewire.Platform.Rendering.Camera;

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

    static Color Background() => GameObject.Find("Main Camera")!.GetComponent<RenderCamera>()!.BackgroundColor;

    static void Near(Color expected, Color actual)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) <= 0.005f && MathF.Abs(expected.G - actual.G) <= 0.005f
            && MathF.Abs(expected.B - actual.B) <= 0.005f, $"{actual} is not near {expected}");
    }

    [Fact]
    public void Restarting_while_a_section_s_colours_glide_starts_the_new_run_in_the_intro_s_colours()
    {
        var rig = new GameRig("FirstLight");
        rig.Frames(3);
        var intro = Background();
        var scenery = Scenery().Color;
        Near(Color.FromHex("#12173A"), intro);

        var line = rig.Find<MainLine>();
        line.AUTO = true;
        rig.Tap(KeyCode.UpArrow);
        rig.Seconds(1.1);
        rig.Tap(KeyCode.UpArrow);
        // The verse's glide has begun and has seconds still to run.
        rig.Until(() => MathF.Abs(Background().B - intro.B) > 0.01f, 20, "the verse's background glide");
        rig.Seconds(0.5);

        rig.Tap(KeyCode.R);
        rig.Frames(3);
        Assert.Equal("FirstLight", rig.Scene);
        Assert.NotSame(line, rig.Find<MainLine>());

        // Long after the old glide would have ended, the new run still waits in the intro's colours.
        rig.Seconds(4);
        Near(scenery, Scenery().Color);
        Near(intro, Background());
        Assert.Empty(rig.Errors);
    }
}
