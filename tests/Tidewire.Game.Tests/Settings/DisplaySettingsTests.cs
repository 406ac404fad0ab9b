/*
 * Drives the display settings through their toggles and dropdown and checks the result on the
 * static Screen and in the preferences. A test creates an engine and a headless host, wires a
 * component to its control, and runs one frame so that the component starts. Setting the control's
 * value then reaches the component as a player's click would, while Screen.Report plays the part
 * of a change made outside the settings. Such a change shows on the controls only after another
 * frame, so the tests call RunFrames before they look.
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
    /// <summary>
    /// One start of the game with the half resolution switch. The store is passed in, so two
    /// instances sharing it act as two starts one after the other. Sizes are reported and the
    /// toggle is wired before the first frame, because the component stores the native size as it
    /// starts.
    /// </summary>
    sealed class Settings
    {
        public Settings(PreferenceStore store, int nativeWidth, int nativeHeight)
        {
            Engine = new Engine { Prefs = store };
            Host = new HeadlessHost(Engine);
            Screen.ReportNative(nativeWidth, nativeHeight);
            Screen.Report(1280, 720, false);
            Half = new GameObject("Settings").AddComponent<HalfResolution>();
            Half.Toggle = new GameObject("Half").AddComponent<Toggle>();
            // The new value is dropped: OnClick takes no argument, so tests can also call it
            // directly without changing the toggle.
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
    /// The odd case drops the half pixel: 1281 by 721 gives 640 by 360.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, false, 640, 360)]
    [InlineData(1281, 721, false, 640, 360)]
    [InlineData(1920, 1080, true, 960, 540)]
    public void Half_resolution_halves_the_3d_picture_in_the_window_as_the_player_has_it(int width, int height, bool fullScreen, int halfW, int halfH)
    {
        var s = new Settings(PreferenceStore.InMemory(), 1920, 1080);
        Assert.Equal("TI8SH5JF", s.Prefs.GetString("ER5T02B"));
        // These hold the native size, not the 1280 by 720 of the window.
        Assert.Equal((1920, 1080), (s.Prefs.GetInt("DefaultWidth"), s.Prefs.GetInt("DefaultHeight")));
        // No frame runs between this and the click, so the halves must come from the size on
        // screen at the click, not from one remembered at the start.
        Screen.Report(width, height, fullScreen);

        s.Half.Toggle!.IsOn = true;

        // The window and full screen stay as they were; only the picture inside is drawn at half size.
        Assert.Equal((width, height, fullScreen), Shown);
        Assert.Equal(0.5f, Screen.PictureScale);
        Assert.Equal((halfW, halfH), (s.Prefs.GetInt("w"), s.Prefs.GetInt("h")));
        Assert.Equal((halfW, halfH), (s.Half.w, s.Half.h));
        Assert.Equal(1, s.Prefs.GetInt("W2QZ"));
        Assert.Equal(1, s.Prefs.GetInt("R3PQ"));

        s.Half.Toggle.IsOn = false;
        Assert.Equal((width, height, fullScreen), Shown);
        Assert.Equal(1f, Screen.PictureScale);
        // Back to the size of the window, which in the first two cases is not the native one.
        Assert.Equal((width, height), (s.Prefs.GetInt("w"), s.Prefs.GetInt("h")));
        // The default of -1 tells a stored 0 from a key that is missing.
        Assert.Equal((0, 0), (s.Prefs.GetInt("W2QZ", -1), s.Prefs.GetInt("R3PQ", -1)));
    }

    [Fact]
    public void Switching_on_twice_applies_the_half_picture_once_and_switching_off_always_gives_the_full_picture()
    {
        var s = new Settings(PreferenceStore.InMemory(), 1920, 1080);
        s.Half.Toggle!.IsOn = true;
        // The toggle is already on, so this repeats the click without a change; halving what is
        // already halved would give 0.25.
        s.Half.OnClick();
        Assert.Equal(0.5f, Screen.PictureScale);
        Assert.Equal((1280, 720, false), Shown);

        s.Half.Toggle.IsOn = false;
        // Likewise for off: a second call must neither switch the half picture on again nor scale
        // beyond 1.
        s.Half.OnClick();
        Assert.Equal(1f, Screen.PictureScale);
        Assert.Equal((1280, 720, false), Shown);
    }

    [Fact]
    public void The_native_size_is_captured_once_and_a_stored_wish_for_half_resolution_is_applied_at_every_start()
    {
        var store = PreferenceStore.InMemory();
        var first = new Settings(store, 1920, 1080);
        first.Half.Toggle!.IsOn = true;
        // Only this key is reset between the two starts; the second start has to set it to 1 again
        // by itself.
        store.SetInt("R3PQ", 0);

        // The larger native size must be ignored, since the store already holds 1920 by 1080. The
        // toggle is a new object that nobody clicks, so its being on below can only come from the
        // store.
        var second = new Settings(store, 2560, 1440);
        Assert.Equal((1920, 1080), (second.Half.DefaultWidth, second.Half.DefaultHeight));
        Assert.True(second.Half.Toggle!.IsOn);
        Assert.Equal(0.5f, Screen.PictureScale);
        Assert.Equal((1280, 720, false), Shown);
        Assert.Equal(1, store.GetInt("R3PQ"));
    }

    [Fact]
    public void The_full_screen_switch_changes_only_full_screen_and_follows_a_change_made_elsewhere()
    {
        var s = new Settings(PreferenceStore.InMemory(), 1920, 1080);
        var go = new GameObject("FullScreen");
        var toggle = go.AddComponent<Toggle>();
        var full = go.AddComponent<FullScreenSwitch>();
        full.Toggle = toggle;
        toggle.OnValueChanged.AddListener(_ => full.OnClick());
        // Half resolution is on first, so that the asserts below can show the full screen switch
        // leaving the picture scale alone.
        s.Half.Toggle!.IsOn = true;
        s.Host.RunFrames(1);
        Assert.False(toggle.IsOn);

        toggle.IsOn = true;
        Assert.Equal((1280, 720, true), Shown);
        Assert.Equal(0.5f, Screen.PictureScale);

        // F11 back to the window: the switch says so on the next frame.
        Screen.Report(1280, 720, false);
        s.Host.RunFrames(1);
        Assert.False(toggle.IsOn);
        // Bringing the toggle into line changes its value, and its listener calls OnClick; that
        // must not send the window back to full screen.
        Assert.Equal((1280, 720, false), Shown);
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
        // Filling the list and selecting the current size must not count as a choice, which would
        // resize the window.
        Assert.Equal((1280, 720, false), (Screen.Width, Screen.Height, Screen.FullScreen));
        Assert.Equal("1280X720", dropdown.CaptionText.text);

        dropdown.Value = modes.Count - 1;

        // The size chosen, in the window as the game was: full screen is a switch of its own.
        var last = modes[^1];
        Assert.Equal((last.Width, last.Height, false), (Screen.Width, Screen.Height, Screen.FullScreen));
        Assert.Equal($"{last.Width}X{last.Height}", dropdown.CaptionText.text);

        Screen.Report(1280, 720, true);
        host.RunFrames(1);
        // The same entry as was chosen before. It must apply again, because the screen went back
        // to 1280 by 720 in between, and this time full screen has to be kept.
        dropdown.Value = modes.Count - 1;
        Assert.Equal((last.Width, last.Height, true), (Screen.Width, Screen.Height, Screen.FullScreen));
    }

    [Fact]
    public void The_caption_names_the_size_applied_after_a_change_made_elsewhere()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine);
        var dropdown = new GameObject("Resolution").AddComponent<Dropdown>();
        dropdown.CaptionText = new GameObject("Caption").AddComponent<Text>();
        new GameObject("Settings").AddComponent<ScreenResolution>().mDropdown = dropdown;
        host.RunFrames(1);
        Assert.Equal("1280X720", dropdown.CaptionText.text);

        Screen.Report(1920, 1080, true);
        host.RunFrames(1);
        Assert.Equal("1920X1080", dropdown.CaptionText.text);
        // This size is not among the modes, so the caption has to follow the screen and not an
        // entry of the list.
        Screen.Report(1000, 700, false);
        host.RunFrames(1);
        Assert.Equal("1000X700", dropdown.CaptionText.text);
    }

    [Fact]
    public void A_window_of_a_size_the_list_lacks_is_named_as_it_is()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine);
        // Reported before the first frame, so the list meets the unlisted size as it starts, not
        // as a later change.
        Screen.Report(1000, 700, false);
        var dropdown = new GameObject("Resolution").AddComponent<Dropdown>();
        dropdown.CaptionText = new GameObject("Caption").AddComponent<Text>();
        new GameObject("Settings").AddComponent<ScreenResolution>().mDropdown = dropdown;
        host.RunFrames(1);

        Assert.Equal("1000X700", dropdown.CaptionText.text);
        // The window is not moved to a listed mode to make the caption fit.
        Assert.Equal((1000, 700, false), (Screen.Width, Screen.Height, Screen.FullScreen));
    }

    /// <summary>
    /// The third argument, 144, must not appear in the label.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, "1280X720")]
    [InlineData(3840, 2160, "3840X2160")]
    public void A_resolution_is_labelled_width_X_height(int w, int h, string label) =>
        Assert.Equal(label, ScreenResolution.ShowResolving(new Resolution(w, h, 144)));
}
