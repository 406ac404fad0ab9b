/*
 * Exercises the level-selection scene by itself, without going through boot or title. Screen seeds
 * a fresh in-memory preference store, loads the scene and runs two frames; the tests then press
 * keys and read LevelControl's labels, icons and chosen ids, or the stored keys. Levels count from
 * 1 and their scene numbers here run four higher: level 1 is scene 5, level 5 is scene 9.
 */
using Tidewire.Game.Menu;
using Tidewire.Platform.Input;
using Tidewire.Platform.Storage;
using PrefKeys = Tidewire.Game.Level.Prefs.PrefKeys;

namespace Tidewire.Game.Tests.Menu;

/// <summary>The level-selection scene: choosing, titles by language, progress, keys and starts.</summary>
[Collection(MenuStatics.Name)]
public class LevelSelectionTests
{
    static GameRig Screen(Action<PreferenceStore>? seed = null)
    {
        var store = PreferenceStore.InMemory();
        // Seeding comes before the rig is built, because the screen takes its button, language and
        // progress from the store as it opens.
        seed?.Invoke(store);
        var rig = new GameRig("SelectLevel", store);
        rig.Frames(2);
        return rig;
    }

    [Fact]
    public void A_first_visit_stores_button_one_chooses_the_first_level_and_shows_its_fresh_progress()
    {
        var rig = Screen();
        var control = rig.Find<LevelControl>();

        Assert.Equal("1", rig.Prefs.GetString(PrefKeys.ButtonName));
        Assert.Equal(1, control.NowLevelID);
        Assert.Equal(5, control.NowSceneID);
        Assert.Equal("First Light", control.LevelNameLabel!.text);
        Assert.Equal("0%", control.ProgressText!.text);
        Assert.Equal("0/10", control.DiamondLabel!.text);
        Assert.Equal("true", rig.Prefs.GetString("FirstLight_Unlocked"));
        // The icon slides to its place; 0.6 s lets it arrive before the position is read.
        rig.Seconds(0.6);
        Assert.Equal(0f, control.LevelIcon!.Transform.Position.X, 4);
    }

    [Fact]
    public void Arrow_keys_move_along_the_row_store_the_button_and_stop_at_its_ends()
    {
        var rig = Screen();
        var control = rig.Find<LevelControl>();

        // Already at the left end: the choice stays at 1 and does not wrap round to 5.
        rig.Tap(KeyCode.LeftArrow);
        Assert.Equal(1, control.NowLevelID);

        rig.Tap(KeyCode.RightArrow);
        rig.Tap(KeyCode.RightArrow);
        Assert.Equal(3, control.NowLevelID);
        Assert.Equal("3", rig.Prefs.GetString(PrefKeys.ButtonName));
        Assert.Equal("false", rig.Prefs.GetString("crisis_Wined"));

        // Four more steps from 3 would reach 7; the choice stops at 5.
        for (int i = 0; i < 4; i++)
        {
            rig.Tap(KeyCode.RightArrow);
        }

        Assert.Equal(5, control.NowLevelID);
        Assert.Equal(9, control.NowSceneID);
        rig.Seconds(0.6);
        Assert.Equal(rig.Object("5").GetComponent<SelectLevel>()!.To, control.LevelIcon!.Transform.Position.X, 3);
    }

    [Fact]
    public void The_stored_button_is_chosen_again_on_return()
    {
        var rig = Screen(s => s.SetString(PrefKeys.ButtonName, "4"));
        Assert.Equal(4, rig.Find<LevelControl>().NowLevelID);
    }

    /// <summary>
    /// A language without titles, as Klingon here, falls back to the level's own English title.
    /// </summary>
    [Theory]
    [InlineData("Chinese (Traditional)", "3", "危機")]
    [InlineData("Chinese (Simplified)", "5", "寒冬(困难)")]
    [InlineData("Chinese (Traditional)", "4", "城市Part6")]
    [InlineData("English", "5", "The Winter (Hard)")]
    [InlineData("Klingon", "3", "The Crisis")]
    [InlineData("Chinese (Simplified)", "1", "初光")]
    [InlineData("Chinese (Traditional)", "1", "初光")]
    [InlineData("English", "1", "First Light")]
    public void Titles_follow_the_stored_language_for_known_title_keys_and_keep_the_level_title_otherwise(string language, string button, string title)
    {
        var rig = Screen(s =>
        {
            s.SetString(PrefKeys.LanguageKey, language);
            s.SetString(PrefKeys.ButtonName, button);
        });
        Assert.Equal(title, rig.Find<LevelControl>().LevelNameLabel!.text);
    }

    /// <summary>
    /// A stored count above three, as 5 here, fills the three icons and no more.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(5, 3)]
    public void Crowns_show_full_from_the_left_for_the_stored_count(int stored, int full)
    {
        var rig = Screen(s =>
        {
            s.SetString("FirstLight_Wined", "true");
            s.SetInt("FirstLight_Crown", stored);
            s.SetInt("FirstLight_Diamond", 12);
        });
        var c = rig.Find<LevelControl>();
        var icons = new[] { c.CrownIcon1!, c.CrownIcon2!, c.CrownIcon3! };
        // Textures are compared by reference. The two counts add up to three, so no icon shows a
        // third texture, and the check after them pins the full ones to the left.
        Assert.Equal(full, icons.Count(i => ReferenceEquals(i.Texture, c.CrownFull)));
        Assert.Equal(3 - full, icons.Count(i => ReferenceEquals(i.Texture, c.Crown)));
        Assert.All(icons.Take(full), i => Assert.Same(c.CrownFull, i.Texture));
        // This screen does not clamp: the level's own total is the yardstick.
        Assert.Equal("12/10", c.DiamondLabel!.text);
    }

    [Fact]
    public void A_level_whose_scene_is_not_shipped_logs_one_clear_error_and_the_screen_stays()
    {
        // The carousel's position is set to 2 in the store and in its static, so a start that went
        // by the carousel would ask for scene 7 and not 6.
        var rig = Screen(s => s.SetInt(PrefKeys.LevelNum, 2));
        rig.ShipOnlyFirstScenes(5);
        mainGui.levelNum = 2;
        rig.Tap(KeyCode.RightArrow);

        // Return and Space both start the level chosen here (2, Shelter), not the carousel's (2, The Crisis).
        rig.Tap(KeyCode.Return);
        // The refused Return leaves the screen usable, so Space tries again and logs the second of
        // the two errors expected.
        rig.Tap(KeyCode.Space);
        rig.Seconds(1);

        Assert.Equal("SelectLevel", rig.Scene);
        Assert.Equal(2, rig.Errors.Count);
        Assert.All(rig.Errors, e => Assert.Contains("scene number 6 is not in the scene list", e, StringComparison.Ordinal));
        Assert.Empty(Platform.Scenes.SceneObject.FindObjectsOfType<Platform.Loading.LoadingOverlay>());
    }

    [Fact]
    public void Return_starts_the_chosen_level_and_escape_goes_back_to_the_title()
    {
        var rig = Screen();
        rig.Tap(KeyCode.Return);
        rig.Frames(2);
        Assert.Equal("FirstLight", rig.Scene);

        // The first rig is in the level by now, so the Escape check opens the selection screen
        // again in a second one.
        var back = Screen();
        back.Tap(KeyCode.Escape);
        back.Frames(2);
        Assert.Equal("Title", back.Scene);
        Assert.Empty(back.Errors);
    }
}
