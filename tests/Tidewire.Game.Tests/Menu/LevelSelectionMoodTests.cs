/*
 * Checks that the level-selection screen ends up in the colours a level's own scene opens with.
 * Opening loads that scene in a rig of its own and reads the expected colours from it, so no
 * colour values are written down here. The tests then choose a level by key, click or stored
 * button, give the fade four seconds and compare.
 */
using Tidewire.Game.Camera;
using Tidewire.Game.Menu;
using Tidewire.Platform;
using Tidewire.Platform.Input;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Storage;
using PrefKeys = Tidewire.Game.Level.Prefs.PrefKeys;
using RenderCamera = Tidewire.Platform.Rendering.Camera;

namespace Tidewire.Game.Tests.Menu;

/// <summary>The level-selection screen fades its background, fog and light to the colours the chosen level opens with.</summary>
[Collection(MenuStatics.Name)]
public sealed class LevelSelectionMoodTests
{
    /// <summary>The background and light a level's own scene starts with.</summary>
    static (Color Background, Color Light) Opening(string scene)
    {
        var rig = new GameRig(scene);
        rig.Frames(1);
        var camera = rig.Object("Main Camera").GetComponent<RenderCamera>()!;
        // FogController is reached through a static, so the light is read straight after this
        // level's frame, before another rig loads a scene.
        var light = FogController.instance!.DirectionalLightComponent!;
        return (camera.BackgroundColor, light.Color);
    }

    /// <summary>
    /// Compares red, green and blue with a tolerance of 0.01 and leaves alpha out.
    /// </summary>
    static void Near(Color expected, Color actual, string what) =>
        Assert.True(MathF.Abs(expected.R - actual.R) < 0.01f && MathF.Abs(expected.G - actual.G) < 0.01f && MathF.Abs(expected.B - actual.B) < 0.01f, $"{what}: {actual}, expected {expected}");

    [Fact]
    public void Choosing_a_level_by_key_by_click_and_on_the_first_visit_fades_the_screen_to_its_colours()
    {
        // The expected colours come first so that the screen's rig is the last one built:
        // RenderSettings, read below, is static too.
        var firstLight = Opening("FirstLight");
        var crisis = Opening("Crisis");
        var shelter = Opening("Shelter");

        var rig = new GameRig("SelectLevel", PreferenceStore.InMemory());
        var camera = rig.Object("Main Camera").GetComponent<RenderCamera>()!;
        var light = rig.Object("Directional Light").GetComponent<Light>()!;
        rig.Seconds(4);
        Near(firstLight.Background, camera.BackgroundColor, "first visit, background");
        Near(firstLight.Light, light.Color, "first visit, light");
        Near(firstLight.Background, RenderSettings.FogColor, "first visit, fog");

        // Two taps a frame apart go from level 1 past 2 to 3, so the second choice has to take
        // over a fade that has barely begun.
        rig.Tap(KeyCode.RightArrow);
        rig.Tap(KeyCode.RightArrow);
        rig.Seconds(0.3);
        Assert.NotEqual(firstLight.Background, camera.BackgroundColor);
        rig.Seconds(4);
        Near(crisis.Background, camera.BackgroundColor, "The Crisis by key, background");
        Near(crisis.Light, light.Color, "The Crisis by key, light");

        rig.Click("2");
        rig.Seconds(4);
        Assert.Equal(2, rig.Find<LevelControl>().NowLevelID);
        Near(shelter.Background, camera.BackgroundColor, "Shelter by click, background");
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void Back_on_the_screen_the_stored_level_colours_show_again()
    {
        var crisis = Opening("Crisis");
        var store = PreferenceStore.InMemory();
        store.SetString(PrefKeys.ButtonName, "3");
        var rig = new GameRig("SelectLevel", store);
        rig.Seconds(4);
        Near(crisis.Background, rig.Object("Main Camera").GetComponent<RenderCamera>()!.BackgroundColor, "stored The Crisis");
    }
}
