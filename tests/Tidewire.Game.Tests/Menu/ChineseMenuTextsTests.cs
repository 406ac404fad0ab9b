/*
 * Opens a real menu scene through GameRig on an in-memory preference store, drives it with clicks,
 * key taps and waits, and reads the text off the live components. Open stores the language before
 * the scene exists, and OpenDelay walks on from the title to the delay screen, so it needs a rig
 * opened on "Title". Each case builds its own rig and store, and the MenuStatics collection keeps
 * these tests from running alongside others in it.
 */
using Tidewire.Game.Calibration;
using Tidewire.Game.Menu;
using Tidewire.Game.Online;
using Tidewire.Platform.Input;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Storage;
using Tidewire.Platform.UI;
using PrefKeys = Tidewire.Game.Level.Prefs.PrefKeys;

namespace Tidewire.Game.Tests.Menu;

/// <summary>The texts the menus write from code follow the chosen language, and the delay screen's layout fits it.</summary>
[Collection(MenuStatics.Name)]
public sealed class ChineseMenuTextsTests
{
    static GameRig Open(string scene, string language, Action<PreferenceStore>? seed = null)
    {
        // The store is filled before the rig is built, so the scene starts with these values; seed
        // runs after the language is set and would win if it wrote the same key.
        var store = PreferenceStore.InMemory();
        store.SetString(PrefKeys.LanguageKey, language);
        seed?.Invoke(store);
        var rig = new GameRig(scene, store);
        rig.Frames(30);
        return rig;
    }

    static void OpenDelay(GameRig rig)
    {
        rig.Click("SettingsButton");
        rig.Seconds(1);
        rig.Click("OpenDelay");
        rig.Frames(2);
    }

    /// <summary>Left and right edges of a control centred on its parent, in canvas units.</summary>
    static (float Left, float Right) Span(GameObject o)
    {
        var rect = o.GetComponent<RectTransform>()!;
        // Half the width goes to each side of the anchored x: x = -200 with width 300 gives -350
        // to -50. Two spans compare only when both controls share a parent and scale.
        return (rect.AnchoredPosition.X - (rect.SizeDelta.X / 2), rect.AnchoredPosition.X + (rect.SizeDelta.X / 2));
    }

    [Theory]
    [InlineData("Chinese (Simplified)", "每拍点击一次：0/16", "每拍点击一次：1/16")]
    [InlineData("Chinese (Traditional)", "每拍點擊一次：0/16", "每拍點擊一次：1/16")]
    [InlineData("English", "Tap on every beat: 0/16", "Tap on every beat: 1/16")]
    public void The_delay_screen_counts_taps_in_the_players_language_and_start_stands_clear_of_stop(string language, string begun, string tapped)
    {
        var rig = Open("Title", language);
        OpenDelay(rig);
        var start = Span(rig.Object("Start"));
        var stop = Span(rig.Object("Stop"));
        Assert.True(start.Right < stop.Left, $"Start ends at {start.Right}, Stop begins at {stop.Left}");
        // Right less left gives back the button's width, which is 300 for both Chinese scripts.
        Assert.Equal(language == "English" ? 200f : 300f, start.Right - start.Left);

        var result = rig.Find<TapToBeat>().Result!;
        rig.Click("Begin");
        Assert.Equal(begun, result.text);
        rig.Seconds(0.5);
        rig.Tap(KeyCode.Space);
        Assert.Equal(tapped, result.text);
    }

    /// <summary>
    /// At two decimals -0.004 rounds to zero, which .NET would print as "-0.00"; -0.03 must keep
    /// its sign. The panel, the delayline view and the formatter must all agree.
    /// </summary>
    [Theory]
    [InlineData(-0.004f, "0.00")]
    [InlineData(-0.0f, "0.00")]
    [InlineData(-0.03f, "-0.03")]
    [InlineData(0.004f, "0.00")]
    [InlineData(0.5f, "0.50")]
    public void The_offset_shows_two_decimals_and_a_zero_never_carries_a_minus(float stored, string shown)
    {
        var rig = Open("Title", "English", s => s.SetFloat(PrefKeys.MusicDelay, stored));
        OpenDelay(rig);
        Assert.Equal(shown, rig.Find<Delay>().DelayText!.text);
        rig.Click("Start");
        Assert.Equal(shown, rig.Find<delayline>().DelayText!.text);
        Assert.Equal(shown, DelayFormat.Seconds(stored));
    }

    [Fact]
    public void A_language_switch_rewrites_the_pass_and_perfect_line_on_the_title()
    {
        var rig = Open("Title", "English");
        var counts = rig.Find<GetNum>();
        counts.pass = ["10", "11", "12", "13", "14"];
        counts.perfect = ["0", "1", "2", "3", "4"];
        counts.SetLanguageNum();
        Assert.Equal("Pass:10  Perfect:0", counts.LevelNum!.text);

        // SetLanguageNum is not called again by hand: the language click itself must bring about
        // the rewrite.
        rig.Click("SettingsButton");
        rig.Seconds(1);
        rig.Click("LangChineseSimplified");
        rig.Frames(3);
        Assert.Equal("通关：10  完美：0", counts.LevelNum.text);
    }

    [Theory]
    [InlineData("Chinese (Simplified)", "练习 · 初光", "尾声")]
    [InlineData("Chinese (Traditional)", "練習 · 初光", "尾聲")]
    public void Level_selection_and_its_practice_picker_name_the_level_and_its_sections_in_chinese(string language, string title, string outro)
    {
        var rig = Open("SelectLevel", language);
        Assert.Equal("初光", rig.Find<LevelControl>().LevelNameLabel!.text);

        rig.Tap(KeyCode.P);
        var picker = rig.Find<PracticePicker>();
        Assert.True(picker.IsOpen);
        Assert.Equal(title, picker.LevelTitle!.text);
        var captions = picker.Rows.Where(r => r.GameObject.ActiveSelf).Select(r => r.GetComponentInChildren<Text>()!.text).ToList();
        // This also proves that some row is showing, since Assert.All passes on an empty list.
        Assert.Contains(captions, c => c.Contains(outro, StringComparison.Ordinal));
        // The second drop keeps its number: "drop2" is the word for a drop, then 2.
        Assert.All(captions, c => Assert.DoesNotContain(c, ch => ch is >= 'a' and <= 'z' or >= 'A' and <= 'Z'));
    }
}
