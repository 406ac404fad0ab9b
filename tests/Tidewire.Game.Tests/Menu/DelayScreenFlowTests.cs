/*
 * Takes one headless rig through a single session on the delay page, where each step starts from
 * the state the last one left. Clicks go through the real pointer path, frames advance only when
 * the rig is told to, and results are read from the scene objects and the preference store. The
 * camera is checked at both ends, so leaving the page has to undo what opening it did.
 */
using System.Numerics;
using Tidewire.Game.Calibration;
using Tidewire.Platform.UI;

namespace Tidewire.Game.Tests.Menu;

/// <summary>The delay screen as the title scene has it: in from the settings, a run of the line, a step, and back.</summary>
public sealed class DelayScreenFlowTests
{
    [Fact]
    public void From_the_settings_the_screen_clears_the_view_to_the_line_runs_it_steps_the_offset_and_goes_back()
    {
        var rig = new GameRig("Title");
        rig.Frames(30);
        rig.Click("SettingsButton");
        rig.Seconds(1);
        var camera = rig.Object("Main Camera").Transform;
        var background = rig.Object("Background0");
        var settings = rig.Object("Settings");
        Assert.True(background.ActiveSelf);

        rig.Click("OpenDelay");
        var page = rig.Object("DelayPage");
        Assert.True(page.ActiveInHierarchy);
        Assert.False(background.ActiveSelf);
        Assert.False(settings.ActiveSelf);
        Assert.Equal(new Vector3(487.5289f, -4.259487f, -60.74106f), camera.Position);

        var slider = rig.Object("DelaySlider").GetComponent<Slider>()!;
        Assert.True(slider.MinValue <= -0.5f && slider.MaxValue >= 0.5f, $"the slider reaches {slider.MinValue} to {slider.MaxValue}");
        rig.Click("Plus");
        rig.Click("Plus");
        // The rig's store starts empty, so 0.02 is the work of these two clicks, 0.01 each.
        Assert.Equal(0.02f, rig.Prefs.GetFloat("MusicDelay"));

        var line = rig.Find<delayline>();
        var start = line.Transform.Position;
        rig.Click("Start");
        Assert.True(line.start);
        Assert.False(rig.Object("Back").GetComponent<Button>()!.Interactable);
        rig.Seconds(2.5);
        Assert.True(Vector3.Distance(start, line.Transform.Position) > 10f, "the line did not run");
        // The camera follows the running line.
        Assert.True(Vector3.Distance(camera.Position, line.Transform.Position) < 40f);

        // Stop has to come first: Back cannot be pressed while the line runs, as asserted above.
        rig.Click("Stop");
        rig.Click("Back");
        Assert.False(page.ActiveSelf);
        Assert.True(background.ActiveSelf);
        Assert.True(settings.ActiveSelf);
        Assert.Equal(new Vector3(0f, 8.95f, 0f), camera.Position);
        Assert.Empty(rig.Errors);
    }
}
