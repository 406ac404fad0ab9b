/*
 * Plays the title scene headlessly and checks the level carousel and the quit question against
 * both the widgets and the stored preferences. Title builds a rig over an in-memory store; taps,
 * wheel steps and clicks then go in through the rig, and the waits between them let a level change
 * or a fade finish. Those waits matter, because a press that arrives during a change is dropped.
 * Expected values are read from mainGui, from its static levelNum and from rig.Prefs.
 */
using Tidewire.Game.Menu;
using Tidewire.Platform.Input;
using Tidewire.Platform.Storage;
using Tidewire.Platform.UI;

namespace Tidewire.Game.Tests.Menu;

/// <summary>The title scene's carousel: position, guards, arrows, stored progress.</summary>
[Collection(MenuStatics.Name)]
public class MainMenuTests
{
    /// <summary>
    /// The seed runs before the rig is built, so the scene already finds the stored values when it
    /// starts. With no seed the store is empty, which is the first-launch case. Two frames then
    /// pass before a test looks at the scene.
    /// </summary>
    static GameRig Title(Action<PreferenceStore>? seed = null)
    {
        var store = PreferenceStore.InMemory();
        seed?.Invoke(store);
        var rig = new GameRig("Title", store);
        rig.Frames(2);
        return rig;
    }

    [Fact]
    public void Without_a_stored_position_the_first_level_is_shown_its_keys_written_and_the_previous_arrow_fades_out()
    {
        var rig = Title();
        var gui = rig.Find<mainGui>();

        Assert.Equal(0, mainGui.levelNum);
        // The default of -1 tells a missing key from a stored 0, so this passes only if the scene
        // has written the position.
        Assert.Equal(0, rig.Prefs.GetInt("levelNum", -1));
        Assert.Equal("First Light", gui.title!.text);
        Assert.Equal(["FirstLight_Wined", "FirstLight_Crown", "FirstLight_Diamond", "FirstLight_Percentage", "FirstLight_Unlocked"],
            rig.Prefs.Snapshot().Keys.Where(k => k.StartsWith("FirstLight", StringComparison.Ordinal)).OrderBy(KeyOrder));
        Assert.Equal("false", rig.Prefs.GetString("FirstLight_Wined"));
        Assert.Equal("0%", gui.percent!.text);
        Assert.Equal("0/10", gui.gem!.text);
        Assert.All(gui.Crown, c => Assert.Same(gui.c, c!.Texture));

        rig.Seconds(0.6);
        Assert.Equal(0f, gui.left!.Alpha, 3);
        Assert.Equal(1f, gui.right!.Alpha, 3);
    }

    /// <summary>
    /// Sorts by the part from the first underscore on: "FirstLight_Crown" gives "_Crown", which is
    /// index 1. An unlisted suffix gives -1 and sorts to the front, so an unexpected key breaks the
    /// comparison. A key without an underscore would throw.
    /// </summary>
    static int KeyOrder(string key) => Array.IndexOf(["_Wined", "_Crown", "_Diamond", "_Percentage", "_Unlocked"], key[key.IndexOf('_', StringComparison.Ordinal)..]);

    [Fact]
    public void Two_presses_within_the_change_move_one_level_and_the_position_is_stored_before_the_counters_are()
    {
        var rig = Title();
        rig.Tap(KeyCode.RightArrow);
        // This press falls inside the change begun by the first one and is ignored, so the
        // position is 1 and not 2.
        rig.Tap(KeyCode.RightArrow);
        Assert.Equal(1, mainGui.levelNum);
        Assert.Equal(1, rig.Prefs.GetInt("levelNum"));

        rig.Seconds(0.3);
        var gui = rig.Find<mainGui>();
        Assert.Equal("Shelter", gui.title!.text);
        // The key prefix is lower-case although the title reads "Shelter", so a key cannot be
        // built from the title shown.
        Assert.Equal("false", rig.Prefs.GetString("shelter_Wined"));
        rig.Tap(KeyCode.RightArrow);
        Assert.Equal(2, mainGui.levelNum);
    }

    [Fact]
    public void The_carousel_stops_at_its_ends_and_fades_the_arrow_that_points_past_them()
    {
        // Position 4 is the last of the five levels, so the right arrow has nowhere to go.
        var rig = Title(r => r.SetInt("levelNum", 4));
        var gui = rig.Find<mainGui>();
        rig.Seconds(0.6);
        Assert.Equal(0f, gui.right!.Alpha, 3);

        rig.Tap(KeyCode.RightArrow);
        rig.Seconds(0.3);
        Assert.Equal(4, mainGui.levelNum);

        rig.Tap(KeyCode.LeftArrow);
        rig.Seconds(0.6);
        Assert.Equal(3, mainGui.levelNum);
        Assert.Equal(1f, gui.right.Alpha, 3);
        Assert.Equal("The City Part6", gui.title!.text);
    }

    [Fact]
    public void The_mouse_wheel_moves_the_carousel()
    {
        var rig = Title();
        rig.Engine.Input.AddScroll(new System.Numerics.Vector2(0, -1));
        rig.Frames(1);
        Assert.Equal(1, mainGui.levelNum);
        // A wheel step of -1 went forward and +1 goes back; the pause lets the first change end so
        // that the second step is accepted.
        rig.Seconds(0.3);
        rig.Engine.Input.AddScroll(new System.Numerics.Vector2(0, 1));
        rig.Frames(1);
        Assert.Equal(0, mainGui.levelNum);
    }

    [Fact]
    public void A_stored_diamond_count_above_ten_is_shown_and_stored_as_ten_and_three_crowns_show_full()
    {
        var rig = Title(r =>
        {
            r.SetString("FirstLight_Wined", "true");
            // A count of 12 is cut to 10 in the label and also written back, so the stored value
            // changes just by opening the title.
            r.SetInt("FirstLight_Diamond", 12);
            r.SetInt("FirstLight_Crown", 3);
            r.SetInt("FirstLight_Percentage", 100);
        });
        var gui = rig.Find<mainGui>();

        Assert.Equal("10/10", gui.gem!.text);
        Assert.Equal(10, rig.Prefs.GetInt("FirstLight_Diamond"));
        Assert.Equal("100%", gui.percent!.text);
        Assert.All(gui.Crown, c => Assert.Same(gui.cfull, c!.Texture));
    }

    [Fact]
    public void Chinese_titles_come_from_the_level_name_file_in_the_stored_language()
    {
        var rig = Title(r => r.SetString(Tidewire.Game.Level.Prefs.PrefKeys.LanguageKey, "Chinese (Traditional)"));
        Assert.Equal(["初光", "避難所", "危機", "城市Part6", "寒冬(困難)"], LevelName.text);
        // The song column keeps the English name while the text column follows the stored
        // language; the title label shows the latter.
        Assert.Equal("First Light", LevelName.song[0]);
        Assert.Equal("初光", rig.Find<mainGui>().title!.text);
    }

    [Fact]
    public void Escape_asks_whether_to_quit_and_asks_no_more_on_a_second_escape()
    {
        var rig = Title();
        var main = rig.Object("Main");
        rig.Tap(KeyCode.Escape);
        var question = rig.Object("QuitQuestion");
        Assert.False(main.ActiveSelf);
        rig.Seconds(1.1);
        Assert.Equal(1f, question.GetComponent<CanvasGroup>()!.Alpha, 3);

        rig.Tap(KeyCode.Escape);
        // The second Escape closes the question and brings the main page back without a quit
        // request.
        Assert.False(question.ActiveSelf);
        Assert.True(main.ActiveSelf);
        Assert.False(rig.Engine.QuitRequested);
    }

    [Fact]
    public void The_quit_button_of_the_question_quits_the_game()
    {
        var rig = Title();
        rig.Tap(KeyCode.Escape);
        // The question needs about a second to fade in, so the click waits until it is fully
        // shown.
        rig.Seconds(1.1);
        rig.Click("Yes");
        Assert.True(rig.Engine.QuitRequested);
    }
}
