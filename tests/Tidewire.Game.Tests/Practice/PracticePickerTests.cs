/*
 * Drives the practice picker on the SelectLevel screen through real key taps and clicks, then
 * follows the choice into the level. While the picker is open the screen's LevelControl is
 * disabled, so the same arrow and Return keys serve one or the other. Each test that starts a
 * level reads the result from PracticeRun.Choice, which is null in a normal run.
 */
using Tidewire.Game.Level.Practice;
using Tidewire.Game.Menu;
using Tidewire.Game.Tests.Menu;
using Tidewire.Platform.Input;
using Tidewire.Platform.UI;
using static Tidewire.Game.Tests.Practice.FirstLevelPractice;

namespace Tidewire.Game.Tests.Practice;

/// <summary>The practice picker on the level-selection screen, by keys and by mouse.</summary>
[Collection(MenuStatics.Name)]
public sealed class PracticePickerTests
{
    static GameRig Selection()
    {
        var rig = new GameRig("SelectLevel");
        rig.Frames(3);
        return rig;
    }

    /// <summary>
    /// Waits for the level to load, gives it two frames to take up the choice and returns it. A
    /// normal run has none, and the exception then fails the test.
    /// </summary>
    static PracticeChoice StartedWith(GameRig rig)
    {
        rig.Until(() => rig.Scene == Scene, 20, "the level");
        rig.Frames(2);
        return rig.Find<PracticeRun>().Choice ?? throw new InvalidOperationException("the level started as a normal run");
    }

    [Fact]
    public void Keys_open_the_picker_choose_a_point_and_a_speed_and_start_that_practice_while_the_screens_own_keys_rest()
    {
        var rig = Selection();
        var control = rig.Find<LevelControl>();
        // Remembers the carousel's level, to show later that the arrows did not move it.
        int scene = control.NowSceneID;
        rig.Tap(KeyCode.P);
        var picker = rig.Find<PracticePicker>();
        Assert.True(picker.IsOpen);
        Assert.False(control.Enabled);
        Assert.Equal("Practice · First Light", picker.LevelTitle!.text);

        // The list: the start, then the crowns and sections in song order, each with the level's percentage there.
        var captions = picker.Rows.Where(r => r.GameObject.ActiveSelf).Select(r => r.GetComponentInChildren<Text>()!.text).ToList();
        // Nine points and the start make ten rows. Section 2 comes before the first crown in the
        // song, which is why Crown 1 is at index 2 and Section 3 at index 3.
        Assert.Equal(Points.Length + 1, captions.Count);
        Assert.Equal("Start of the level   0%", captions[0]);
        Assert.Equal($"Crown 1   {Generator.PercentageAt(TimeOf("crown1"))}%", captions[2]);
        Assert.Equal($"Section 3 · build   {Generator.PercentageAt(TimeOf("section3"))}%", captions[3]);
        // The index just past the last filled row: the picker has spare rows, and they must stay
        // hidden.
        Assert.False(picker.Rows[Points.Length + 1].GameObject.ActiveSelf);

        // Two steps down from the start reach row 2, crown1; one step right from 100 reaches speed
        // index 1, which is 85.
        rig.Tap(KeyCode.DownArrow);
        rig.Tap(KeyCode.DownArrow);
        rig.Tap(KeyCode.RightArrow);
        // The arrows moved the picker's choice, not the carousel.
        Assert.Equal(scene, control.NowSceneID);
        Assert.Equal(picker.Chosen, picker.Rows[2].GetComponent<Image>()!.Color);
        Assert.Equal(picker.Chosen, picker.SpeedButtons[1].GetComponent<Image>()!.Color);
        Assert.Equal(picker.NotChosen, picker.SpeedButtons[0].GetComponent<Image>()!.Color);

        rig.Tap(KeyCode.Return);
        Assert.Equal(new PracticeChoice(scene, "crown1", 85), StartedWith(rig));
        Assert.Equal(0.85f, Platform.Timing.Time.TimeScale, 4);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_mouse_does_the_same_and_Escape_closes_the_picker_without_leaving_the_screen()
    {
        var rig = Selection();
        rig.Click("Practice");
        var picker = rig.Find<PracticePicker>();
        Assert.True(picker.IsOpen);
        // Escape must reach only the picker. The two frames that follow would let a scene change
        // show itself.
        rig.Tap(KeyCode.Escape);
        rig.Frames(2);
        Assert.False(picker.IsOpen);
        Assert.True(rig.Find<LevelControl>().Enabled);
        Assert.Equal("SelectLevel", rig.Scene);

        rig.Click("Practice");
        // The row objects are numbered from 1, so Row4 is the row at index 3, section3.
        rig.Click("Row4");
        rig.Click("Speed70");
        rig.Click("Begin");
        Assert.Equal(new PracticeChoice(5, "section3", 70), StartedWith(rig));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_level_started_with_Play_after_practice_is_a_normal_run()
    {
        var rig = Selection();
        rig.Tap(KeyCode.P);
        // Return with nothing changed starts the picker's current choice; StartedWith confirms
        // that it really was practice.
        rig.Tap(KeyCode.Return);
        StartedWith(rig);
        rig.Engine.Scenes.LoadScene("SelectLevel");
        rig.Frames(3);
        // The picker is closed now, so the same key goes to the screen and plays the level. A
        // choice left over from the earlier run would show up as a non-null Choice.
        rig.Tap(KeyCode.Return);
        rig.Until(() => rig.Scene == Scene, 20, "the level");
        rig.Frames(2);
        var run = rig.Object("Practice").GetComponent<PracticeRun>()!;
        Assert.Null(run.Choice);
        Assert.False(run.Badge!.ActiveSelf);
        Assert.Equal(1f, Platform.Timing.Time.TimeScale);
    }
}
