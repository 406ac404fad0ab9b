/*
 * Plays one game session that changes settings, then starts a second on the same preference file
 * and checks that the choices come back. Screen, Application and the localization language are
 * static, so both sessions write to the same ones, and the shared collection keeps these classes
 * from running in parallel with others in it. A separate theory starts a level with a stored
 * quality level and checks its camera's glow.
 */
using Tidewire.Game.Menu;
using Tidewire.Game.Tests.Menu;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Storage;
using Tidewire.Platform.UI;
using L10n = Tidewire.Platform.Localization.Localization;

namespace Tidewire.Game.Tests.Settings;

/// <summary>Settings chosen on the title come back after the game is closed and started again on the same data folder.</summary>
[Collection(MenuStatics.Name)]
public class SettingsRestartTests
{
    [Fact]
    public void Language_quality_lyrics_and_half_resolution_survive_a_restart()
    {
        // The fresh temporary folder means the first session starts with no stored preferences.
        string file = Path.Combine(Directory.CreateTempSubdirectory("tidewire-settings-").FullName, "prefs.json");

        var first = new GameRig("Title", PreferenceStore.Open(file));
        // Fixed so the result does not depend on the machine's language; on the second start it
        // also differs from the language expected back.
        Application.SystemLanguage = "English";
        first.Frames(2);
        first.Find<mainGui>().EnterSettings();
        first.Frames(2);
        first.Click("LangChineseTraditional");
        first.Click("Low");
        first.Click("Lyrics");
        first.Click("HalfResolution");
        Assert.Equal(1, first.Engine.RenderWorld.QualityLevel);
        // The 3D picture at half size in the window the player has; the window itself stays.
        Assert.Equal((1280, 720, false), (Screen.Width, Screen.Height, Screen.FullScreen));
        Assert.Equal(0.5f, Screen.PictureScale);
        Assert.Empty(first.Errors);
        // The first session quits and runs one more frame before the second opens the same file.
        first.Engine.Quit();
        first.Frames(1);

        var second = new GameRig("Title", PreferenceStore.Open(file));
        Application.SystemLanguage = "English";
        second.Frames(2);
        Assert.Equal("Chinese (Traditional)", L10n.Language);
        Assert.Equal(1, second.Engine.RenderWorld.QualityLevel);
        Assert.Equal((1280, 720, false), (Screen.Width, Screen.Height, Screen.FullScreen));
        Assert.Equal(0.5f, Screen.PictureScale);
        Assert.Equal("初光", second.Find<mainGui>().title!.text);

        // The toggles are looked up after the settings screen is entered and two frames have run,
        // so this checks what the screen shows as well as what was applied.
        second.Find<mainGui>().EnterSettings();
        second.Frames(2);
        Assert.True(Toggle(second, "LangChineseTraditional").IsOn);
        Assert.True(Toggle(second, "Low").IsOn);
        Assert.False(Toggle(second, "High").IsOn);
        Assert.False(Toggle(second, "Lyrics").IsOn);
        Assert.True(Toggle(second, "HalfResolution").IsOn);
        // The default of -1 tells a stored 0 (lyrics off) from a key that was never written.
        Assert.Equal(0, second.Prefs.GetInt("Lrc", -1));
        Assert.Empty(second.Errors);
    }

    static Toggle Toggle(GameRig rig, string name) => rig.Object(name).GetComponent<Toggle>()!;
}

/// <summary>The first level's camera carries the post effects its quality switch turns on.</summary>
[Collection(MenuStatics.Name)]
public class LevelQualityTests
{
    /// <summary>
    /// The glow does not follow a simple threshold: it is on at 4, off at 5 and on again at 6.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void The_first_levels_glow_is_on_only_at_the_levels_with_post_effects(int level, bool on)
    {
        var prefs = PreferenceStore.InMemory();
        // Stored before the rig is built, so the level starts with this quality.
        prefs.SetInt("QualityLevelKey", level);
        var rig = new GameRig("FirstLight", prefs);
        rig.Frames(2);

        var camera = rig.Object("Main Camera");
        Assert.Equal(on, camera.GetComponent<Platform.Rendering.PostProcessing>()!.Enabled);
        Assert.Empty(rig.Errors);
    }
}
