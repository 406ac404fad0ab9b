/*
 * Checks which screen gets the keys when panels lie over the title. Title opens it with the
 * carousel at position 2; OpenSettings and OpenDelay put one and two screens in front.
 * PressCarouselKeys then tries the keys the carousel listens to, and AssertCarouselUntouched looks
 * for a load, a moved position or an error. Other tests close the screens one Escape at a time,
 * and the last two show that the keys do work on the bare title and on level selection.
 */
using Tidewire.Game.Calibration;
using Tidewire.Game.Menu;
using Tidewire.Game.Online;
using Tidewire.Platform.Input;
using Tidewire.Platform.Loading;
using Tidewire.Platform.Storage;
using PrefKeys = Tidewire.Game.Level.Prefs.PrefKeys;

namespace Tidewire.Game.Tests.Menu;

/// <summary>
/// The title's screens stack, and the one in front owns the keys: nothing reaches the carousel
/// behind a panel, and Escape closes the front screen, asking to quit only from the bare title.
/// </summary>
[Collection(MenuStatics.Name)]
public sealed class ScreenInFrontTests
{
    static readonly KeyCode[] CarouselKeys = [KeyCode.Space, KeyCode.Return, KeyCode.LeftArrow, KeyCode.RightArrow];

    static GameRig Title()
    {
        var store = PreferenceStore.InMemory();
        // A position other than 0 can tell an untouched carousel from one reset to its start.
        store.SetInt(PrefKeys.LevelNum, 2);
        var rig = new GameRig("Title", store);
        rig.Frames(30);
        return rig;
    }

    static void OpenSettings(GameRig rig)
    {
        rig.Click("SettingsButton");
        // One second for the settings to open before anything on them is clicked.
        rig.Seconds(1);
    }

    static void OpenDelay(GameRig rig)
    {
        // The delay screen is opened from the settings, so they stay open beneath it.
        OpenSettings(rig);
        rig.Click("OpenDelay");
        rig.Frames(2);
    }

    /// <summary>Every carousel key, one after another, with time for a start or a level change to show.</summary>
    static void PressCarouselKeys(GameRig rig)
    {
        foreach (var key in CarouselKeys)
        {
            rig.Tap(key);
            rig.Seconds(0.4);
        }
    }

    static void AssertCarouselUntouched(GameRig rig)
    {
        // A start shows here as soon as the key is seen, while the scene changes later, so the
        // second of waiting comes before the scene check.
        Assert.Null(LoadingScreen.Active);
        rig.Seconds(1);
        Assert.Equal("Title", rig.Scene);
        // The position lives in a static and in the store; both have to stay.
        Assert.Equal(2, mainGui.levelNum);
        Assert.Equal(2, rig.Prefs.GetInt(PrefKeys.LevelNum));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void Keys_pressed_on_the_settings_never_reach_the_carousel_behind_them()
    {
        var rig = Title();
        OpenSettings(rig);
        PressCarouselKeys(rig);
        Assert.True(rig.Object("Settings").ActiveSelf);
        AssertCarouselUntouched(rig);
    }

    [Fact]
    public void Keys_pressed_on_the_delay_screen_never_reach_the_carousel_and_space_is_the_tap_to_the_beat()
    {
        var rig = Title();
        OpenDelay(rig);
        PressCarouselKeys(rig);
        Assert.True(rig.Object("DelayPage").ActiveInHierarchy);
        AssertCarouselUntouched(rig);

        // The screen's own use of Space still works: the hint tells the player to tap it.
        var taps = rig.Find<TapToBeat>();
        // Counting starts with this click, so the Space already sent above is not in the total of
        // three.
        rig.Click("Begin");
        for (int i = 0; i < 3; i++)
        {
            rig.Seconds(0.5);
            rig.Tap(KeyCode.Space);
        }

        // Three taps counted: Space never pressed the Begin button again, which would start over.
        Assert.Equal("Title", rig.Scene);
        Assert.EndsWith("3/16", taps.Result!.text, StringComparison.Ordinal);
    }

    [Fact]
    public void Space_taps_to_the_beat_only_on_the_delay_screen()
    {
        var rig = Title();
        OpenDelay(rig);
        var taps = rig.Find<TapToBeat>();
        rig.Click("Begin");
        rig.Seconds(0.5);
        // Closing the screen has to end the measurement and the song in the same frame.
        rig.Tap(KeyCode.Escape);
        Assert.False(taps.measuring);
        Assert.False(taps.Song!.IsPlaying);
    }

    [Fact]
    public void Escape_closes_the_front_screen_one_at_a_time_and_asks_to_quit_only_from_the_bare_title()
    {
        var rig = Title();
        var gui = rig.Find<mainGui>();
        var (main, settings) = (gui.main!, gui.settings!);
        var quit = rig.Find<Game.Level.ExitUI>().ExitTab!;
        OpenDelay(rig);
        var delay = rig.Object("DelayPage");
        var line = rig.Find<delayline>();
        // Sets the delay line running so that the Escape below closes a screen in use: the line
        // has to stop and the camera to be at its title position.
        rig.Click("Start");
        rig.Seconds(0.5);

        rig.Tap(KeyCode.Escape);
        Assert.False(delay.ActiveSelf);
        Assert.False(line.start);
        Assert.True(settings.ActiveSelf);
        Assert.False(quit.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(0f, 8.95f, 0f), rig.Object("Main Camera").Transform.Position);

        rig.Tap(KeyCode.Escape);
        Assert.True(main.ActiveSelf);
        Assert.False(quit.ActiveSelf);
        // The main screen is back at once, but the settings may take up to a second to go
        // inactive.
        rig.Seconds(1);
        Assert.False(settings.ActiveSelf);

        rig.Tap(KeyCode.Escape);
        Assert.True(quit.ActiveSelf);
        Assert.False(main.ActiveSelf);
        // The question owns the keys too: the carousel stays where it is.
        PressCarouselKeys(rig);
        Assert.True(quit.ActiveSelf);

        // On the question itself Escape means no: it closes and the title comes back.
        rig.Tap(KeyCode.Escape);
        Assert.False(quit.ActiveSelf);
        Assert.True(main.ActiveSelf);
        Assert.False(settings.ActiveSelf);
        AssertCarouselUntouched(rig);
    }

    [Theory]
    [InlineData("NewsButton", true)]
    [InlineData("MoreButton", false)]
    public void The_news_and_more_panels_own_the_keys_and_escape_closes_them(string button, bool news)
    {
        var rig = Title();
        var gui = rig.Find<mainGui>();
        var panel = news ? gui.notifications! : gui.other!;
        // Makes the button clickable whatever state the title left it in.
        rig.Object(button).GetComponent<Platform.UI.Button>()!.Interactable = true;
        rig.Click(button);
        rig.Seconds(1);
        // The button that opened the panel stays selected behind it: Return and Space must not press it again.
        PressCarouselKeys(rig);
        Assert.True(panel.ActiveSelf);

        rig.Tap(KeyCode.Escape);
        rig.Seconds(1);
        Assert.False(panel.ActiveSelf);
        // One Escape closes the panel and must not also raise the quit question.
        Assert.False(rig.Find<Game.Level.ExitUI>().ExitTab!.ActiveSelf);
        AssertCarouselUntouched(rig);
    }

    [Fact]
    public void On_the_bare_title_the_keys_still_move_the_carousel_and_start_its_level()
    {
        var rig = Title();
        rig.Tap(KeyCode.LeftArrow);
        rig.Seconds(0.4);
        Assert.Equal(1, mainGui.levelNum);
        rig.Tap(KeyCode.Space);
        Assert.NotNull(LoadingScreen.Active);
        rig.Until(() => rig.Visited.Count > 1, 3, "the carousel's level loading");
        // Carousel position 0 is scene 5, so position 1 is scene 6.
        Assert.Equal(6, rig.Engine.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void On_level_selection_space_starts_the_chosen_level_and_the_counter_line_shows_its_counts()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(PrefKeys.LevelNum, 0);
        // The static outlives a rig, so an earlier test may have left another position in it.
        mainGui.levelNum = 0;
        var rig = new GameRig("SelectLevel", store);
        rig.Frames(2);
        var counts = rig.Find<GetNum>();
        // Five entries, one for each level: level 3 reads index 2, which gives 12 and 2.
        counts.pass = ["10", "11", "12", "13", "14"];
        counts.perfect = ["0", "1", "2", "3", "4"];
        rig.Tap(KeyCode.RightArrow);
        rig.Tap(KeyCode.RightArrow);
        var control = rig.Find<LevelControl>();
        Assert.Equal("The Crisis", control.LevelNameLabel!.text);
        Assert.Equal("Pass:12  Perfect:2", counts.LevelNum!.text);

        rig.Tap(KeyCode.Space);
        rig.Until(() => rig.Visited.Count > 1, 3, "the chosen level loading");
        Assert.Equal(control.NowSceneID, rig.Engine.Scenes.ActiveScene.BuildIndex);
        // The carousel stands at 0, whose level is FirstLight, so this shows that the choice made
        // here was started.
        Assert.NotEqual("FirstLight", rig.Scene);
    }
}
