/*
 * Checks when the first level may be paused, resumed or left, and what state that leaves behind.
 * Running gives several tests a line that is two seconds into its run; the others set up their own
 * start. What the exit button does depends on that state: it leaves before a tap, withdraws a tap
 * that has only armed the line, pauses a run and leaves a paused or finished one. The checks read
 * MainLine's flags, the clock's time scale and the active scene.
 */
using Tidewire.Game.Level;
using Tidewire.Game.Menu;
using Tidewire.Platform.Input;

namespace Tidewire.Game.Tests.Menu;

/// <summary>Pausing, resuming and leaving the first level: keys, the resume button, focus, the exit button.</summary>
[Collection(MenuStatics.Name)]
public class PauseAndExitTests
{
    static (GameRig Rig, MainLine Line) Running()
    {
        var rig = new GameRig("FirstLight");
        rig.Frames(2);
        var line = rig.Find<MainLine>();
        rig.Tap(KeyCode.UpArrow);
        rig.Seconds(1.1);
        // The first tap arms the line and this one starts it. AUTO is not set here, unlike in the
        // test that plays on for longer.
        rig.Tap(KeyCode.UpArrow);
        rig.Seconds(2);
        Assert.True(line.start);
        return (rig, line);
    }

    [Fact]
    public void Escape_pauses_and_resumes_and_the_up_arrow_and_the_resume_button_resume()
    {
        var (rig, line) = Running();
        var paused = rig.Object("Looader Manager").GetComponent<Pause>()!;

        rig.Tap(KeyCode.Escape);
        Assert.True(line.Pause);
        Assert.Equal(0f, rig.Engine.Clock.TimeScale);
        var z = line.Transform.Position.Z;
        // Frames still run while the time scale is 0, so an unchanged position shows that the line
        // itself stands still.
        rig.Seconds(1);
        Assert.Equal(z, line.Transform.Position.Z);
        Assert.True(rig.Object("Paused").ActiveSelf);

        rig.Tap(KeyCode.Escape);
        Assert.False(line.Pause);

        rig.Tap(KeyCode.Escape);
        rig.Tap(KeyCode.UpArrow);
        Assert.False(line.Pause);

        rig.Tap(KeyCode.Escape);
        // A player clicks the button once it is on screen: it shows within a few frames of the pause.
        rig.Frames(3);
        rig.Click("Resume");
        Assert.False(line.Pause);
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);

        // The button does nothing while the run goes on.
        paused.Click();
        Assert.False(line.Pause);
    }

    [Fact]
    public void Losing_focus_pauses_a_run_and_coming_back_leaves_it_paused()
    {
        var (rig, line) = Running();
        rig.Engine.SetFocus(false);
        // The pause comes with the focus event itself; no frame is run before the check.
        Assert.True(line.Pause);
        rig.Engine.SetFocus(true);
        rig.Frames(2);
        Assert.True(line.Pause);
    }

    [Fact]
    public void Nothing_pauses_once_the_run_is_over_or_at_one_hundred_percent()
    {
        var (rig, line) = Running();
        line.NowPercentage = 100;
        rig.Engine.SetFocus(false);
        Assert.False(line.Pause);
        rig.Engine.SetFocus(true);

        line.Win = true;
        rig.Tap(KeyCode.Escape);
        Assert.False(line.Pause);
    }

    [Fact]
    public void The_exit_button_refuses_while_the_line_is_armed_and_leaves_when_paused_or_dead()
    {
        var rig = new GameRig("FirstLight");
        rig.Frames(2);
        var line = rig.Find<MainLine>();
        var loader = rig.Object("Looader Manager").GetComponent<LO_LoadScene>()!;

        rig.Tap(KeyCode.UpArrow);
        rig.Frames(5);
        // The line is armed but not started: the request is refused and withdraws the tap instead.
        // A further 60 frames give a late load time to show.
        loader.ChangeToScene("Title");
        rig.Frames(60);
        Assert.Equal("FirstLight", rig.Scene);
        Assert.False(line.touch_start);

        var paused = Running();
        paused.Rig.Tap(KeyCode.Escape);
        paused.Rig.Click("Exit");
        paused.Rig.Until(() => paused.Rig.Scene == "Title", 3, "leaving a paused run");
        // The pause had set the scale to 0, and the title must not inherit that.
        Assert.Equal(1f, paused.Rig.Engine.Clock.TimeScale);

        var dead = Running();
        // Clearing isAlive is enough to let the exit through; GameOver is not called here.
        dead.Line.isAlive = false;
        dead.Rig.Object("Looader Manager").GetComponent<LO_LoadScene>()!.ChangeToScene("Title");
        dead.Rig.Until(() => dead.Rig.Scene == "Title", 3, "leaving after a death");

        // After a win the result panel's way out leaves: a finished run is not running.
        var won = Running();
        won.Line.GameOver(true, true);
        won.Rig.Object("Looader Manager").GetComponent<LO_LoadScene>()!.ChangeToScene("Title");
        won.Rig.Until(() => won.Rig.Scene == "Title", 3, "leaving after a win");
    }

    [Fact]
    public void The_exit_button_during_a_run_pauses_it_and_the_run_goes_on_unharmed_when_resumed()
    {
        var rig = new GameRig("FirstLight");
        rig.Frames(2);
        var line = rig.Find<MainLine>();
        // Autoplay keeps the line alive through the eight seconds after the resume.
        line.AUTO = true;
        rig.Tap(KeyCode.UpArrow);
        rig.Seconds(1.1);
        rig.Tap(KeyCode.UpArrow);
        rig.Seconds(3);
        Assert.True(line.start);
        var guideButton = rig.Object("GuideLineBt").GetComponent<Tidewire.Platform.Animation.Animator>()!;
        Assert.Equal("left", guideButton.CurrentStateName);
        // The platform and the height are noted before the click so that the checks after it can
        // show the start was not undone.
        var platform = line.downbase!;
        float y = line.Transform.Position.Y;

        rig.Click("Exit");
        Assert.True(line.Pause);
        Assert.Equal(0f, rig.Engine.Clock.TimeScale);
        rig.Frames(30);
        Assert.Equal("FirstLight", rig.Scene);
        Assert.True(rig.Object("Paused").ActiveSelf);
        // Nothing of the start comes back: the first tap stands, the platform stays sunk, the guide button away.
        Assert.True(line.touch_start);
        Assert.False(platform.ActiveSelf);
        Assert.Equal("left", guideButton.CurrentStateName);
        Assert.Equal(y, line.Transform.Position.Y, 2);

        // Resumed, the run plays on as if never stopped (the press on the button turned nothing);
        // a press while paused leaves.
        rig.Tap(KeyCode.Escape);
        Assert.False(line.Pause);
        rig.Seconds(8);
        Assert.True(line.isAlive, "the run died after the exit button paused it");
        Assert.False(line.PercentageStop);
        Assert.False(line.OverTab!.ActiveSelf);
        Assert.Equal("left", guideButton.CurrentStateName);

        rig.Click("Exit");
        Assert.True(line.Pause);
        rig.Frames(3);
        // The click above paused the run again, and this second one, made while paused, leaves.
        rig.Click("Exit");
        rig.Until(() => rig.Scene == "Title", 3, "leaving the paused run");
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void Before_any_tap_the_exit_button_leaves_at_once()
    {
        var rig = new GameRig("FirstLight");
        rig.Frames(2);
        // With no tap to withdraw and no run to pause, one click leaves.
        rig.Click("Exit");
        rig.Until(() => rig.Scene == "Title", 3, "leaving before the first tap");
        Assert.Empty(rig.Errors);
    }
}
