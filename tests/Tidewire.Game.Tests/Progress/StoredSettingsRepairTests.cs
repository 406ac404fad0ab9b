/*
 * Puts damaged or out-of-range settings into a preference store, starts the screen, scene or
 * simulation that reads them, and checks the value it settles on. The delay screen and quality
 * tests build only the components they need on an Engine with a HeadlessHost, while the others run
 * whole scenes through GameRig or Simulator. Settings must be seeded before the first frames run,
 * because the components read them as they start. Several tests also compare the store afterwards,
 * or take a step from the repaired value to show that the control still responds.
 */
using Tidewire.Game.Calibration;
using Tidewire.Game.Display;
using Tidewire.Game.Menu;
using Tidewire.Game.Tests.Menu;
using Tidewire.Platform;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Input;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Storage;
using Tidewire.Platform.UI;
using Tidewire.Runner.Simulation;
using PrefKeys = Tidewire.Game.Level.Prefs.PrefKeys;

namespace Tidewire.Game.Tests.Progress;

/// <summary>Stored settings out of their range (a damaged or hand-edited file) are read as the nearest value in range, and stored so.</summary>
[Collection(MenuStatics.Name)]
public class StoredSettingsRepairTests
{
    /// <summary>
    /// Pairs of stored and expected delay for a range of -1 to 1: not-a-number becomes 0, anything
    /// beyond an end becomes that end, and 0.25 shows that a valid delay is left alone.
    /// </summary>
    public static TheoryData<float, float> Delays => new()
    {
        { float.NaN, 0f },
        { float.PositiveInfinity, 1f },
        { float.NegativeInfinity, -1f },
        { 5f, 1f },
        { -3f, -1f },
        { 0.25f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Delays))]
    public void The_delay_screen_shows_a_stored_delay_in_its_range_and_its_steps_move_it(float stored, float read)
    {
        var engine = new Engine();
        engine.Prefs.SetFloat(PrefKeys.MusicDelay, stored);
        var host = new HeadlessHost(engine);
        var screen = new GameObject("Delay").AddComponent<Delay>();
        var slider = new GameObject("DelaySlider").AddComponent<Slider>();
        slider.MinValue = -1f;
        slider.MaxValue = 1f;
        // The slider reaches the screen by method name, so moving it calls SliderChange. It is
        // bound before the frames run, so changes made during start-up pass through it too.
        slider.OnValueChanged.Bindings.Add(new EventBinding { Target = screen, Method = nameof(Delay.SliderChange) });
        screen.DelaySlider = slider;
        screen.DelayText = new GameObject("DelayText").AddComponent<Text>();
        host.RunFrames(2);

        Assert.Equal(read, screen.MusicDelay);
        Assert.Equal(read, slider.Value);
        Assert.Equal(read.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), screen.DelayText.text);
        Assert.Equal(read, engine.Prefs.GetFloat(PrefKeys.MusicDelay));

        // The step toward the middle always moves it.
        if (read > 0)
        {
            screen.left();
        }
        else
        {
            screen.right();
        }

        Assert.NotEqual(read, screen.MusicDelay);
        // Compared to three decimals because 0.01 has no exact float form, so the difference after
        // a step may be slightly off.
        Assert.Equal(0.01f, MathF.Abs(screen.MusicDelay - read), 3);
        Assert.Equal(screen.MusicDelay, engine.Prefs.GetFloat(PrefKeys.MusicDelay));
    }

    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    public void A_level_runs_with_a_stored_delay_that_is_no_number(string stored)
    {
        string prefs = Path.Combine(Path.GetTempPath(), $"tidewire-delay-{Guid.NewGuid():N}.json");
        // The value is written in quotes because JSON has no number literal for NaN or the
        // infinities. With the doubled dollar sign, single braces are plain text and only the
        // double ones insert the value.
        File.WriteAllText(prefs, $$"""{ "floats": { "MusicDelay": "{{stored}}" } }""");
        try
        {
            var report = new Simulator(new SimulateOptions { Scene = "FirstLight", Autoplay = true, Seconds = 6, PrefsFile = prefs }).Run();
            double runTime = report.Line!["runTime"]!.GetValue<double>();
            // Up to a second of the six waits for the repaired offset of +1 s, and the start taps come first.
            Assert.True(runTime > 3, $"the line ran {runTime} s of 6");
            // Any finite delay passes here; which one each stored value should become is checked
            // by the delay screen test.
            Assert.True(float.IsFinite(report.Prefs["MusicDelay"]!.GetValue<float>()));
        }
        finally
        {
            File.Delete(prefs);
        }
    }

    [Theory]
    [InlineData(7, 4, "The Winter (Hard)")]
    [InlineData(-1, 0, "First Light")]
    public void A_carousel_position_past_its_ends_is_the_nearest_end_and_the_menu_works(int stored, int repaired, string title)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(PrefKeys.LevelNum, stored);
        var rig = new GameRig("Title", store);
        rig.Frames(2);
        var gui = rig.Find<mainGui>();

        Assert.Equal(repaired, mainGui.levelNum);
        Assert.Equal(repaired, rig.Prefs.GetInt(PrefKeys.LevelNum));
        Assert.Equal(title, gui.title!.text);
        // Steps inward, from 0 to 1 or from 4 to 3, because a step outward from an end could not
        // show that the carousel still moves.
        rig.Tap(repaired == 0 ? KeyCode.RightArrow : KeyCode.LeftArrow);
        rig.Seconds(0.3);
        Assert.Equal(repaired == 0 ? 1 : 3, mainGui.levelNum);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_stored_button_name_that_is_no_level_button_keeps_the_first_and_is_stored_so()
    {
        var store = PreferenceStore.InMemory();
        store.SetString(PrefKeys.ButtonName, "Play");
        var rig = new GameRig("SelectLevel", store);
        rig.Frames(3);
        var control = rig.Find<LevelControl>();

        Assert.Empty(rig.Errors);
        Assert.Equal("First Light", control.LevelNameLabel!.text);
        Assert.Equal(control.NowButton!.Name, rig.Prefs.GetString(PrefKeys.ButtonName));
        // The name comparison alone would hold for any object whose name was stored; this requires
        // the chosen one to carry level data.
        Assert.NotNull(control.NowButton.GetComponent<Tidewire.Game.Level.LevelInfo>());
    }

    [Theory]
    [InlineData(9, 6)]
    [InlineData(-1, 0)]
    public void A_stored_quality_past_the_levels_lights_the_nearest_levels_toggle_and_is_stored_so(int stored, int repaired)
    {
        var engine = new Engine();
        engine.Prefs.SetInt(PrefKeys.FirstLogin, 10);
        engine.Prefs.SetInt(PrefKeys.QualityLevelKey, stored);
        var host = new HeadlessHost(engine);
        var setting = new GameObject("Settings").AddComponent<GameQualitySetting>();
        // Seven toggles stand for levels 0 to 6, so a stored 9 must light the last and -1 the
        // first.
        var toggles = Enumerable.Range(0, 7).Select(i => new GameObject($"Q{i}").AddComponent<Toggle>()).ToArray();
        setting.Toggle = [.. toggles];
        var costly = new GameObject("Costly");
        var hider = new GameObject("Hider").AddComponent<QualityNF>();
        hider.Gameobject = costly;
        hider.UltraPlus = false;
        host.RunFrames(1);

        Assert.Equal(repaired, setting.QualityLevel);
        // Collects the index of every lit toggle, so a second one left on fails the test as well
        // as a wrong one.
        Assert.Equal([repaired], toggles.Select((t, i) => (t, i)).Where(p => p.t.IsOn).Select(p => p.i));
        Assert.Equal(repaired, engine.Prefs.GetInt(PrefKeys.QualityLevelKey));
        // Started after the settings, a costly object reads the repaired level: hidden at 6 (UltraPlus off) and at 0 (VeryLow off).
        Assert.False(costly.ActiveSelf);
    }

    /// <summary>
    /// The first two rows cross a value that is too high with one that is too low, so percent and
    /// diamonds must be limited separately: 250 and -4 show as 100% and 0/10. The last row is in
    /// range and must be shown unchanged.
    /// </summary>
    [Theory]
    [InlineData(250, -4, "100%", "0/10")]
    [InlineData(-7, 12, "0%", "10/10")]
    [InlineData(57, 3, "57%", "3/10")]
    public void The_menu_shows_stored_progress_in_its_range(int percentage, int diamonds, string shownPercent, string shownDiamonds)
    {
        var store = PreferenceStore.InMemory();
        store.SetString("FirstLight_Wined", "false");
        store.SetInt("FirstLight_Percentage", percentage);
        store.SetInt("FirstLight_Diamond", diamonds);
        var rig = new GameRig("Title", store);
        rig.Frames(2);
        var gui = rig.Find<mainGui>();

        Assert.Equal(shownPercent, gui.percent!.text);
        Assert.Equal(shownDiamonds, gui.gem!.text);
    }
}
