/*
 * Checks how the guide button, the stored "GuideLine" number and the guide object stay in step.
 * Create makes a button as a level load would, and SetGL stands for a press; the tests then
 * compare the stored number, the picture's sprite and the guide's active flag. LevelWithGuide adds
 * a level line that uses the same guide object, so a press can also be followed into a running
 * level.
 */
using Tidewire.Game.Guide;
using Tidewire.Game.Tests.Level;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Tests.Guides;

/// <summary>The guide button shows the stored choice when it is created, switches it over on each press, and shows or hides the guide at once.</summary>
public sealed class GuideButtonTests
{
    static readonly Sprite On = new() { Name = "on" };
    static readonly Sprite Off = new() { Name = "off" };

    /// <summary>
    /// The detached holder serves as a template whose fields must be filled before Instantiate,
    /// since the copy acts on them while it is created. The copy's button is returned, while
    /// picture and guide are the very objects the copy refers to. Passing a guide lets a test share
    /// it with a level line or hide it beforehand.
    /// </summary>
    static (AddButton Button, Image Picture, GameObject Guide) Create(GameObject? guide = null)
    {
        var picture = RectTransform.Create("GuideLineBt").GameObject.AddComponent<Image>();
        guide ??= new GameObject("Guide");
        var holder = GameObject.CreateDetached("Looader Manager");
        var button = holder.AddComponent<AddButton>();
        button.GuideLineBt = picture.GameObject;
        button.on = On;
        button.off = Off;
        button.Obj = guide;
        // Created in the scene: its waking flips the stored choice.
        var made = SceneObject.Instantiate(holder);
        return (made.GetComponent<AddButton>()!, picture, guide);
    }

    [Fact]
    public void A_new_player_gets_the_guide_on_and_every_later_level_shows_it_as_the_last_press_left_it()
    {
        _ = new LevelRig();
        var (button, picture, guide) = Create();
        // Nothing was stored by this test, so the 1 comes from creating the button.
        Assert.Equal(1, Store.GetInt("GuideLine"));
        Assert.Same(On, picture.Sprite);
        Assert.True(guide.ActiveSelf);

        button.SetGL();
        Assert.Equal(0, Store.GetInt("GuideLine"));
        Assert.Same(Off, picture.Sprite);
        Assert.False(guide.ActiveSelf);

        // Loaded again and again without a press, the level keeps the player's choice.
        for (int load = 0; load < 3; load++)
        {
            (button, picture, guide) = Create();
            Assert.Equal(0, Store.GetInt("GuideLine"));
            Assert.Same(Off, picture.Sprite);
            Assert.False(guide.ActiveSelf);
        }

        button.SetGL();
        for (int load = 0; load < 3; load++)
        {
            (_, picture, guide) = Create();
            Assert.Equal(1, Store.GetInt("GuideLine"));
            Assert.Same(On, picture.Sprite);
            Assert.True(guide.ActiveSelf);
        }
    }

    /// <summary>
    /// Only 0 and 1 count as choices. With 5 stored, neither creation nor a press sets a sprite, so
    /// the picture keeps its null one.
    /// </summary>
    [Fact]
    public void A_stored_value_the_game_never_writes_is_left_alone_and_nothing_changes_on_screen()
    {
        _ = new LevelRig();
        Store.SetInt("GuideLine", 5);
        var guide = new GameObject("Guide");
        guide.SetActive(false);
        var (button, picture, _) = Create(guide);
        button.SetGL();
        Assert.Equal(5, Store.GetInt("GuideLine"));
        Assert.Null(picture.Sprite);
        Assert.False(guide.ActiveSelf);
    }

    /// <summary>A level whose line has a guide, hidden, with <paramref name="stored"/> as the player's stored choice.</summary>
    static (LevelRig Rig, GameObject Guide) LevelWithGuide(int stored)
    {
        var rig = new LevelRig();
        Store.SetInt("GuideLine", stored);
        var guide = new GameObject("Guide");
        // Hidden at first, so a guide that is visible later must have been shown by the button or
        // the line.
        guide.SetActive(false);
        rig.Line._Guide = guide;
        rig.Line.have = true;
        return (rig, guide);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_level_line_shows_the_guide_as_it_was_left(int stored, bool shown)
    {
        var (rig, guide) = LevelWithGuide(stored);
        Create(guide);
        // The frames let the line start up and take over the stored choice into its own GuideLine
        // flag.
        rig.Frames();
        Assert.Equal(stored, Store.GetInt("GuideLine"));
        Assert.Equal(shown, rig.Line.GuideLine);
        Assert.Equal(shown, guide.ActiveSelf);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_press_after_the_level_started_changes_the_guide_of_the_run_too(int stored, bool after)
    {
        var (rig, guide) = LevelWithGuide(stored);
        var (button, _, _) = Create(guide);
        rig.Frames();
        // Before the press the flag must be the opposite of the expected result, which proves that
        // the press made the change.
        Assert.Equal(!after, rig.Line.GuideLine);

        button.SetGL();
        Assert.Equal(after, rig.Line.GuideLine);
        Assert.Equal(after, guide.ActiveSelf);
    }
}
