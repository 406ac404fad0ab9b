/*
 * Opens and closes the title's pages through their buttons and samples the CanvasGroup alpha on
 * the way. A page is active from the moment it opens, and on closing it stays active until its
 * fade is done. Ranges are used in mid-fade and exact values at the ends, so the checks fix the
 * order of events and rough timing, not the curve.
 */
using Tidewire.Game.Menu;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;

namespace Tidewire.Game.Tests.Menu;

/// <summary>The title's pages fade in as they open and out as they close, rather than blinking on and off.</summary>
[Collection(MenuStatics.Name)]
public class PanelMotionTests
{
    /// <summary>
    /// The page must exist and carry a CanvasGroup; otherwise this throws and the test fails.
    /// </summary>
    static float Alpha(GameObject? page) => page!.GetComponent<CanvasGroup>()!.Alpha;

    /// <summary>
    /// The last number is the further wait, after the first 0.2 seconds of closing, by which the
    /// page must be inactive: 0.9 seconds in total for the settings, 0.7 for the other two.
    /// </summary>
    [Theory]
    [InlineData("SettingsButton", "settings", 0.7)]
    [InlineData("NewsButton", "notifications", 0.5)]
    [InlineData("MoreButton", "other", 0.5)]
    public void A_page_fades_in_on_opening_and_out_before_it_is_switched_off(string button, string field, double switchOff)
    {
        var rig = new GameRig();
        rig.Until(() => rig.Scene == "Title", 2, "the title");
        rig.Seconds(0.5);
        var gui = rig.Find<mainGui>();
        // The field name comes from the test data, hence the reflection. GetField finds public
        // fields here, so renaming or hiding one of the three makes this line throw.
        var page = (GameObject?)typeof(mainGui).GetField(field)!.GetValue(gui);
        Assert.Equal(1f, Alpha(gui.main));

        rig.Click(button);
        Assert.True(page!.ActiveSelf);
        Assert.InRange(Alpha(page), 0f, 0.3f);
        rig.Seconds(0.2);
        Assert.InRange(Alpha(page), 0.3f, 0.95f);
        rig.Seconds(0.2);
        Assert.Equal(1f, Alpha(page));

        rig.Seconds(0.5);
        rig.Click("Back");
        Assert.True(page.ActiveSelf);
        Assert.InRange(Alpha(page), 0.7f, 1f);
        rig.Seconds(0.2);
        Assert.InRange(Alpha(page), 0.05f, 0.7f);
        rig.Seconds(switchOff);
        Assert.False(page.ActiveSelf);
        Assert.Equal(0f, Alpha(page));
    }

    [Fact]
    public void The_main_page_fades_out_under_the_settings_and_back_in_after_them_and_the_settings_fade_in_again()
    {
        var rig = new GameRig();
        rig.Until(() => rig.Scene == "Title", 2, "the title");
        rig.Seconds(0.5);
        var gui = rig.Find<mainGui>();

        rig.Click("SettingsButton");
        rig.Seconds(0.4);
        Assert.Equal(0f, Alpha(gui.main));
        rig.Seconds(0.4);
        // The main page is clear after 0.4 seconds but is checked for being switched off at 0.8,
        // since the two do not happen together.
        Assert.False(gui.main!.ActiveSelf);

        rig.Click("Back");
        Assert.True(gui.main.ActiveSelf);
        rig.Seconds(0.5);
        Assert.Equal(1f, Alpha(gui.main));
        rig.Seconds(0.5);
        Assert.False(gui.settings!.ActiveSelf);

        // Opened a second time, the settings fade in again instead of staying clear.
        rig.Click("SettingsButton");
        rig.Seconds(0.5);
        Assert.Equal(1f, Alpha(gui.settings));
    }
}
