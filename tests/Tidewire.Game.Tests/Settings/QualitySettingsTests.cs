/*
 * Checks that a quality level from 0 to 6 is applied, stored and shown by its toggle, and that
 * QualityNF and PostTF follow the stored level when they start. NewEngine fills the preferences
 * before any component exists; Screen then builds GameQualitySetting with its toggles and runs the
 * frame that starts them. An index into Operations is at once the level, the toggle's position and
 * the method to call, so its order must match QualityTable.Levels.
 */
using Tidewire.Game.Display;
using Tidewire.Platform;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Tests.Settings;

/// <summary>The seven quality levels: the settings' toggles, the objects that hide below a level, the post-effect switch.</summary>
public class QualitySettingsTests
{
    /// <summary>
    /// Each name must also be a public parameterless method of GameQualitySetting, since the
    /// toggles bind to it by name and one test finds it by reflection.
    /// </summary>
    static readonly string[] Operations = ["VeryLow", "Low", "Medium", "High", "VeryHigh", "Ultra", "UltraPlus"];

    static (Engine Engine, HeadlessHost Host) NewEngine(Action<Platform.Storage.PreferenceStore>? stored = null)
    {
        var engine = new Engine();
        // Values must be in the store before the components start; passing null leaves it empty,
        // as on a very first start.
        stored?.Invoke(engine.Prefs);
        return (engine, new HeadlessHost(engine));
    }

    /// <summary>The settings screen with its seven grouped toggles, each choosing its level as it turns on.</summary>
    static (GameQualitySetting Setting, Toggle[] Toggles) Screen(HeadlessHost host)
    {
        // The settings start before the toggles' group, as on the title, where the group's panel opens later.
        var setting = new GameObject("Settings").AddComponent<GameQualitySetting>();
        var group = new GameObject("Quality").AddComponent<ToggleGroup>();
        var toggles = new Toggle[7];
        for (int i = 0; i < 7; i++)
        {
            toggles[i] = new GameObject(Operations[i]).AddComponent<Toggle>();
            toggles[i].Group = group;
            string op = Operations[i];
            // Only turning on is bound, so a toggle that the group switches off does not choose
            // its level again.
            toggles[i].OnTurnedOn.Bindings.Add(new EventBinding { Target = setting, Method = op });
        }

        setting.Toggle = [.. toggles];
        host.RunFrames(1);
        return (setting, toggles);
    }

    static int[] On(Toggle[] toggles) => [.. toggles.Select((t, i) => (t, i)).Where(p => p.t.IsOn).Select(p => p.i)];

    [Fact]
    public void The_very_first_start_applies_level_3_shows_its_toggle_and_marks_first_login()
    {
        var (engine, host) = NewEngine();
        var (setting, toggles) = Screen(host);

        Assert.Equal(3, setting.QualityLevel);
        Assert.Equal(3, engine.RenderWorld.QualityLevel);
        Assert.Equal(3, Store.GetInt(QualitySettings.QualityLevelKey, -1));
        // This mark separates a first start from a later one; the later-start test writes the same
        // 10 to bypass the initial level 3.
        Assert.Equal(10, Store.GetInt("FirstLogin"));
        Assert.Equal([3], On(toggles));
    }

    /// <summary>
    /// With the first-login mark set, a missing level reads as 0, not as the 3 of a first start.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(5, 5)]
    [InlineData(0, 0)]
    public void A_later_start_reads_the_stored_level_back_and_a_missing_one_as_0(int? stored, int applied)
    {
        var (engine, host) = NewEngine(p =>
        {
            p.SetInt("FirstLogin", 10);
            if (stored is int s)
            {
                p.SetInt(QualitySettings.QualityLevelKey, s);
            }
        });
        var (setting, toggles) = Screen(host);

        Assert.Equal(applied, setting.QualityLevel);
        Assert.Equal(applied, engine.RenderWorld.QualityLevel);
        Assert.Equal([applied], On(toggles));
    }

    [Fact]
    public void Turning_a_toggle_on_applies_its_level_even_as_the_others_turn_off()
    {
        var (engine, host) = NewEngine();
        var (_, toggles) = Screen(host);

        // The group turns toggle 3 off as 6 comes on, then 6 off as 0 comes on. If turning off
        // also applied a level, 3 or 6 could overwrite the one just chosen.
        toggles[6].IsOn = true;
        Assert.Equal(6, engine.RenderWorld.QualityLevel);
        toggles[0].IsOn = true;
        Assert.Equal(0, engine.RenderWorld.QualityLevel);
        Assert.Equal(0, Store.GetInt(QualitySettings.QualityLevelKey, -1));
        Assert.Equal([0], On(toggles));
    }

    [Fact]
    public void Each_operation_applies_its_own_level_and_the_level_sets_the_particle_share()
    {
        var (engine, host) = NewEngine();
        var (setting, _) = Screen(host);
        for (int i = 0; i < Operations.Length; i++)
        {
            typeof(GameQualitySetting).GetMethod(Operations[i])!.Invoke(setting, null);
            Assert.Equal(i, engine.RenderWorld.QualityLevel);
            Assert.Equal(QualityTable.Levels[i].ParticleDensity, engine.Animation.ParticleDensity);
        }

        // Lower levels cost less: fewer particles, a smaller picture, less anti-aliasing.
        var levels = QualityTable.Levels;
        // Neighbouring levels may be equal, but no value may fall as the level rises.
        for (int i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].ParticleDensity >= levels[i - 1].ParticleDensity);
            Assert.True(levels[i].RenderScale >= levels[i - 1].RenderScale);
            Assert.True(levels[i].AntiAliasing >= levels[i - 1].AntiAliasing);
        }
    }

    /// <summary>QualityNF with the default flags and with UltraPlus off, at every level and one outside the table.</summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, true, false)]
    [InlineData(2, true, false)]
    [InlineData(3, true, true)]
    [InlineData(4, true, true)]
    [InlineData(5, true, true)]
    [InlineData(6, true, true)]
    [InlineData(6, false, false)]
    [InlineData(9, true, true)]
    [InlineData(-1, true, true)]
    public void A_costly_object_stays_only_at_the_levels_its_flags_allow(int level, bool ultraPlus, bool shown)
    {
        // The level is stored directly, so 9 and -1 reach the check unclamped. With the default
        // flags levels 0 to 2 hide the object, while a level outside the table matches no flag and
        // hides nothing.
        var (_, host) = NewEngine(p => p.SetInt(QualitySettings.QualityLevelKey, level));
        var costly = new GameObject("Particles");
        // The check sits on an object of its own, so hiding the costly one does not deactivate the
        // check.
        var check = new GameObject("Check").AddComponent<QualityNF>();
        check.Gameobject = costly;
        check.UltraPlus = ultraPlus;
        host.RunFrames(1);

        Assert.Equal(shown, costly.ActiveSelf);
        Assert.Equal(level, check.QualityLevel);
    }

    [Fact]
    public void Without_a_stored_level_a_costly_object_checks_its_own_default_and_a_later_change_hides_nothing()
    {
        var (_, host) = NewEngine();
        var costly = new GameObject("Particles");
        var check = new GameObject("Check").AddComponent<QualityNF>();
        check.Gameobject = costly;
        host.RunFrames(1);
        // A stored 0 would have hidden it, so a missing key is not read as 0 here, unlike in
        // PostTF.
        Assert.True(costly.ActiveSelf);

        // The level is looked at on start only: two more frames at level 0 leave the object
        // visible.
        QualitySettings.SetQualityLevel(0);
        host.RunFrames(2);
        Assert.True(costly.ActiveSelf);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(null, false)]
    public void Post_processing_is_on_at_levels_4_and_6_only(int? level, bool on)
    {
        var (_, host) = NewEngine(p =>
        {
            if (level is int l)
            {
                p.SetInt(QualitySettings.QualityLevelKey, l);
            }
        });
        var camera = new GameObject("Camera");
        camera.AddComponent<Platform.Rendering.Camera>();
        var post = camera.AddComponent<PostProcessing>();
        // Begins at the opposite of the expected value, so the start must really write it: at
        // level 4 it goes from off to on, at level 5 from on to off.
        post.Enabled = !on;
        var postTF = camera.AddComponent<PostTF>();
        host.RunFrames(1);

        Assert.Equal(on, post.Enabled);
        // A missing level reads as 0, which leaves the effects off.
        Assert.Equal(level ?? 0, postTF.QualityLevel);
    }
}
