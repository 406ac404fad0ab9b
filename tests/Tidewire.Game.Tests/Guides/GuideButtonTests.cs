/*
 * Checks how AddButton switches the stored "GuideLine" number and what it shows for it. Create
 * wires a detached holder and then instantiates it, so the component wakes with its fields already
 * set and the first switch happens before Create returns. The tests then read the store, the
 * picture's sprite and the guide's active state. The store is static, so a test constructs its
 * LevelRig first and only then writes or reads the number.
 */
using Tidewire.Game.Guide;
using Tidewire.Game.Tests.Level;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Tests.Guides;

/// <summary>The guide button flips the stored choice when it is created and on each press, and shows or hides the guide at once.</summary>
public sealed class GuideButtonTests
{
    static readonly Sprite On = new() { Name = "on" };
    static readonly Sprite Off = new() { Name = "off" };

    /// <summary>
    /// Returns the button of the instantiated copy, not of the holder. The picture and the guide
    /// lie outside the holder, so the copy works on the very objects handed back here. With no
    /// guide given, a fresh one is made.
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
    public void With_nothing_stored_creation_turns_the_guide_on_a_press_turns_it_off_and_the_next_level_on_again()
    {
        _ = new LevelRig();
        var (button, picture, guide) = Create();
        Assert.Equal(1, Store.GetInt("GuideLine"));
        Assert.Same(On, picture.Sprite);
        Assert.True(guide.ActiveSelf);

        button.SetGL();
        Assert.Equal(0, Store.GetInt("GuideLine"));
        Assert.Same(Off, picture.Sprite);
        Assert.False(guide.ActiveSelf);

        (_, picture, guide) = Create();
        // The store held 0 after the press, so this creation flips it to 1. Picture and guide are
        // new objects, so nothing is left over from the first pair.
        Assert.Equal(1, Store.GetInt("GuideLine"));
        Assert.Same(On, picture.Sprite);
        Assert.True(guide.ActiveSelf);
    }

    [Fact]
    public void A_stored_value_the_game_never_writes_is_left_alone_and_nothing_changes_on_screen()
    {
        _ = new LevelRig();
        Store.SetInt("GuideLine", 5);
        var guide = new GameObject("Guide");
        // Starts hidden, so a wrong switch to shown would be noticed. The picture likewise starts
        // with no sprite.
        guide.SetActive(false);
        var (button, picture, _) = Create(guide);
        button.SetGL();
        Assert.Equal(5, Store.GetInt("GuideLine"));
        Assert.Null(picture.Sprite);
        Assert.False(guide.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(1, 0, false)]
    public void A_level_line_sees_the_flipped_choice_and_shows_the_guide_by_it(int stored, int after, bool shown)
    {
        var rig = new LevelRig();
        Store.SetInt("GuideLine", stored);
        var guide = new GameObject("Guide");
        guide.SetActive(false);
        rig.Line._Guide = guide;
        rig.Line.have = true;
        // Must come after the stored value is set and before the first frames: with 0 stored,
        // creation writes 1, and the line then reads 1 and shows the guide.
        Create(guide);
        rig.Frames();
        Assert.Equal(after, Store.GetInt("GuideLine"));
        Assert.Equal(shown, rig.Line.GuideLine);
        Assert.Equal(shown, guide.ActiveSelf);
    }
}
