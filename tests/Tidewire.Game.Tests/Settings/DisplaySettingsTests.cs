/*
 * Drives HalfResolution and ScreenResolution on a headless host and checks the screen state and
 * the stored preferences that result. The nested Settings builds an engine on a given store,
 * reports a native and a current size, wires the toggle to OnClick and runs one frame so that the
 * component starts. Screen is reached through static members, so a test reads whatever was last
 * reported or applied. The restart test builds a second Settings on the same store; the resolution
 * list tests set up their own engine and dropdown.
 */
using Tidewire.Game.Display;
using Tidewire.Platform;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Storage;
using Tidewire.Platform.UI;

namespace Tidewire.Game.Tests.Settings;

/// <summary>Half resolution and the resolution list, on a headless screen that reports the sizes a test gives it.</summary>
public class DisplaySettingsTests
{
    sealed class Settings
    {
        public Settings(PreferenceStore store, int nativeWidth, int nativeHeight)
        {
            Engine = new Engine { Prefs = store };
            Host = new HeadlessHost(Engine);
            // Both sizes are reported before the component is added and the frame runs, so its
            // start sees them. The windowed 1280 by 720 matches no size these tests expect to be
            // applied, which makes an apply visible.
            Screen.ReportNative(nativeWidth, nativeHeight);
            Screen.Report(1280, 720, false);
            Half = new GameObject("Settings").AddComponent<HalfResolution>();
            Half.Toggle = new GameObject("Half").AddComponent<Toggle>();
            // Setting IsOn therefore reaches OnClick by itself; a test that calls OnClick directly
            // repeats a click without changing the toggle.
            Half.Toggle.OnValueChanged.AddListener(_ => Half.OnClick());
            Host.RunFrames(1);
        }

        public Engine Engine { get; }

        public HeadlessHost Host { get; }

        public HalfResolution Half { get; }

        public PreferenceStore Prefs => Engine.Prefs;

    }

    static (int, int, bool) Shown => (Screen.Width, Screen.Height, Screen.FullScreen);

    /// <summary>
    /// Odd sizes round down: 1081 by 2341 gives 540 by 1170, the same as 1080 by 2340.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 540, 1170)]
    [InlineData(1081, 2341, 540, 1170)]
    [InlineData(1920, 1080, 960, 540)]
    public void The_first_start_captures_the_native_size_and_switching_on_applies_half_of_it_in_full_screen(int w, int h, int halfW, int halfH)
    {
        var s = new Settings(PreferenceStore.InMemory(), w, h);
        Assert.Equal("TI8SH5JF", s.Prefs.GetString("ER5T02B"));
        Assert.Equal((w, h), (s.Prefs.GetInt("DefaultWidth"), s.Prefs.GetInt("DefaultHeight")));
        // Starting only captures the size; the window keeps its own until the toggle is switched.
        Assert.Equal((1280, 720, false), Shown);

        s.Half.Toggle!.IsOn = true;

        Assert.Equal((halfW, halfH, true), Shown);
        Assert.Equal((halfW, halfH), (s.Prefs.GetInt("w"), s.Prefs.GetInt("h")));
        Assert.Equal((halfW, halfH), (s.Half.w, s.Half.h));
        Assert.Equal(1, s.Prefs.GetInt("W2QZ"));
        Assert.Equal(1, s.Prefs.GetInt("R3PQ"));
    }

    [Fact]
    public void Switching_on_twice_applies_the_half_size_once_and_switching_off_always_applies_the_native_size()
    {
        var s = new Settings(PreferenceStore.InMemory(), 1920, 1080);
        s.Half.Toggle!.IsOn = true;
        // Moves the screen off the half size behind the component's back, so a second apply would
        // show as a jump from 800 by 600 to 960 by 540.
        Screen.Report(800, 600, false);

        s.Half.OnClick();
        Assert.Equal((800, 600, false), Shown);

        s.Half.Toggle.IsOn = false;
        Assert.Equal((1920, 1080, true), Shown);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal((0, 0), (s.Prefs.GetInt("W2QZ", -1), s.Prefs.GetInt("R3PQ", -1)));
        Assert.Equal((1920, 1080), (s.Prefs.GetInt("w"), s.Prefs.GetInt("h")));

        // Switching off has no such once-only rule: with the toggle already off, another click
        // applies the native size again.
        Screen.Report(800, 600, false);
        s.Half.OnClick();
        Assert.Equal((1920, 1080, true), Shown);
    }

    [Fact]
    public void The_native_size_is_captured_once_and_a_stored_wish_for_half_size_is_applied_at_every_start()
    {
        var store = PreferenceStore.InMemory();
        var first = new Settings(store, 1920, 1080);
        first.Half.Toggle!.IsOn = true;
        // With this key back at 0 the next start still applies half size and writes 1 here again,
        // so the wish does not rest on this key.
        store.SetInt("R3PQ", 0);

        // At half size the display itself may report less; the captured size stands.
        var second = new Settings(store, 960, 540);
        // Had the second start captured 960 by 540, half of it would be 480 by 270 and the true
        // native size would be lost.
        Assert.Equal((1920, 1080), (second.Half.DefaultWidth, second.Half.DefaultHeight));
        Assert.True(second.Half.Toggle!.IsOn);
        Assert.Equal((960, 540, true), Shown);
        Assert.Equal(1, store.GetInt("R3PQ"));
        Assert.Equal(1920, store.GetInt("DefaultWidth"));
    }

    [Fact]
    public void The_resolution_list_names_each_mode_in_order_applies_nothing_as_it_fills_and_applies_the_one_chosen()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine);
        var dropdown = new GameObject("Resolution").AddComponent<Dropdown>();
        dropdown.CaptionText = new GameObject("Caption").AddComponent<Text>();
        var list = new GameObject("Settings").AddComponent<ScreenResolution>();
        list.mDropdown = dropdown;
        host.RunFrames(1);

        var modes = Screen.Resolutions;
        Assert.Equal([.. modes.Select(m => $"{m.Width}X{m.Height}")], dropdown.Options);
        Assert.Equal(dropdown.Options, list.odList);
        Assert.Equal((1280, 720, false), (Screen.Width, Screen.Height, Screen.FullScreen));
        Assert.Equal("1280X720", dropdown.CaptionText.text);

        // Choosing a mode goes to full screen, although the window was not in full screen before.
        dropdown.Value = modes.Count - 1;

        var last = modes[^1];
        Assert.Equal((last.Width, last.Height, true), (Screen.Width, Screen.Height, Screen.FullScreen));
        Assert.Equal($"{last.Width}X{last.Height}", dropdown.CaptionText.text);
    }

    [Fact]
    public void A_window_of_a_size_the_list_lacks_is_named_as_it_is()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine);
        Screen.Report(1000, 700, false);
        var dropdown = new GameObject("Resolution").AddComponent<Dropdown>();
        dropdown.CaptionText = new GameObject("Caption").AddComponent<Text>();
        new GameObject("Settings").AddComponent<ScreenResolution>().mDropdown = dropdown;
        host.RunFrames(1);

        // The caption falls back to the current size when no mode matches, and the window is left
        // alone.
        Assert.Equal("1000X700", dropdown.CaptionText.text);
        Assert.Equal((1000, 700, false), (Screen.Width, Screen.Height, Screen.FullScreen));
    }

    /// <summary>
    /// The third argument, 144, does not reach the label, so modes that differ only there read the
    /// same.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, "1280X720")]
    [InlineData(3840, 2160, "3840X2160")]
    public void A_resolution_is_labelled_width_X_height(int w, int h, string label) =>
        Assert.Equal(label, ScreenResolution.ShowResolving(new Resolution(w, h, 144)));
}
