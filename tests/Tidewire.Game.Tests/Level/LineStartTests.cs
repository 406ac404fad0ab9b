/*
 * Checks how a run begins, by driving a fresh level rig frame by frame with simulated input and
 * then reading the line's flags, the song, the timeline and the platform. A first accepted tap or
 * up arrow sets touch_start; with a platform, that sinks it until done is set, and a further press
 * sets start and plays the song. Clearing touch_start before the run reverses the sinking. Other
 * tests cover the sign of the delay, starting from a point inside the song, autoplay before and
 * after a revive, and the guide marks. Several tests set touch_start and done directly to reach
 * the second press at once.
 */
using Tidewire.Platform.Input;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Tests.Level;

/// <summary>
/// Frame counts in these tests depend on the rig's step: 0.25 s is 15 frames, so one frame is 1/60
/// s. Press and Release each run a frame, which has to be counted in any sum of frames.
/// </summary>
public class LineStartTests
{
    [Fact]
    public void The_first_tap_only_arms_and_sinks_the_platform_then_the_line_falls_onto_the_track()
    {
        var rig = new LevelRig(platform: true);
        rig.Frames(3);
        float lineStart = rig.LinePosition.Y;
        Assert.Equal(2f, lineStart, 0.02f);

        rig.Press();
        Assert.True(rig.Line.touch_start);
        Assert.False(rig.Line.start);
        Assert.True(rig.Line.Over);
        Assert.False(rig.Song.IsPlaying);
        // The press frame already sank both by one step.
        Assert.Equal(1f - 0.08f, rig.Platform!.Transform.Position.Y, 4);
        // Gravity is off while the platform sinks, because the line is moved down by the same 0.08
        // a frame rather than falling.
        Assert.False(rig.Body.UseGravity);

        rig.Release();
        Assert.Equal(1f - 0.16f, rig.Platform.Transform.Position.Y, 4);
        Assert.Equal(lineStart - 0.16f, rig.LinePosition.Y, 0.02f);

        // From 1 to -1 in 0.08 steps: 25 frames in all (one more for rounding), then the platform is gone.
        rig.Frames(22);
        // Press, release and 22 more make 24 steps: 1 - 24 * 0.08 = -0.92, so the platform has not
        // yet reached the bottom.
        Assert.True(rig.Platform.ActiveSelf);
        rig.Frames(2);
        Assert.False(rig.Platform.ActiveSelf);
        // This is 26 frames in, yet the height is -1 and not -1.08: the sinking stops at its end
        // value.
        Assert.Equal(-1f, rig.Platform.Transform.Position.Y, 4);
        Assert.True(rig.Line.done);
        Assert.True(rig.Body.UseGravity);

        rig.Seconds(1.5);
        // The line's centre rests half a unit above the track's top, hence -0.5.
        Assert.Equal(-0.5f, rig.LinePosition.Y, 0.05f); // resting on the track, whose top is at -1
    }

    [Fact]
    public void A_withdrawn_first_tap_raises_the_platform_back_and_clears_done()
    {
        var rig = new LevelRig(platform: true);
        rig.Frames();
        rig.Tap();
        rig.Frames(30);
        // The 30 frames outlast the 26 that sinking can take, so done is set before the tap is
        // withdrawn.
        Assert.True(rig.Line.done);

        rig.Line.touch_start = false; // as the pause panel's Escape does
        rig.Frames();
        Assert.True(rig.Platform!.ActiveSelf);
        Assert.Equal(-1f + 0.2f, rig.Platform.Transform.Position.Y, 4);
        // Gravity goes off again for the way up and returns only once the platform is back at 1,
        // when done is cleared.
        Assert.False(rig.Body.UseGravity);

        // Up to changepos + 2 = 1 in steps of 0.2: ten frames (one more for rounding).
        rig.Frames(8);
        // Nine steps up give -1 + 9 * 0.2 = 0.8, one short of the top, so done must still hold.
        Assert.True(rig.Line.done);
        rig.Frames(2);
        Assert.False(rig.Line.done);
        Assert.True(rig.Body.UseGravity);
        Assert.Equal(1f, rig.Platform.Transform.Position.Y, 4);
    }

    [Fact]
    public void Only_a_press_on_a_selected_control_other_than_Exit_counts_as_a_start_tap()
    {
        var rig = new LevelRig();
        rig.Frames();

        rig.Tap(rig.Exit);
        Assert.False(rig.Line.touch_start);

        // Clears the selection left by the tap on Exit, so that what counts next is the control
        // the raw pointer press selects.
        rig.Events.SetSelectedGameObject(null);
        rig.Engine.Input.SetPointerPosition(new System.Numerics.Vector2(100f, 600f));
        rig.Engine.Input.QueuePointer(true);
        rig.Frames();
        rig.Engine.Input.QueuePointer(false);
        rig.Frames();
        Assert.True(rig.Line.touch_start); // a press anywhere selects the full-screen tap area

        rig.Tap();
        Assert.True(rig.Line.start);
        Assert.False(rig.Line.Over);
    }

    [Fact]
    public void A_press_with_nothing_selected_does_not_start()
    {
        var rig = new LevelRig();
        rig.TapArea.GameObject.SetActive(false); // no tap area: a press selects nothing
        rig.Frames();
        rig.Tap();
        Assert.False(rig.Line.touch_start);
    }

    [Fact]
    public void The_second_tap_starts_the_run_the_song_and_the_first_trail_piece()
    {
        var rig = new LevelRig();
        rig.StartRun();
        var line = rig.Line;
        Assert.True(line.start);
        Assert.True(line.Body);
        Assert.True(line.DelayStart);
        Assert.False(line.Over);
        Assert.True(rig.Song.IsPlaying);
        Assert.Equal(1f, rig.Song.Volume);
        Assert.NotNull(line.LineBody);
        // Way gains an entry with each turn, so an empty list shows that the starting press added
        // none.
        Assert.Empty(line.Way);
        Assert.False(line.Turn); // the starting press does not also turn
        Assert.Equal(0f, line.NowForward.Y);
    }

    public static TheoryData<float, float, bool, float> Delays => new()
    {
        // delay, speed right after the start, moving at once, timeline time when it starts
        { -0.3f, 2f, true, 0.3f },
        { 0f, 2f, true, 0f },
        { 0.25f, 2f, false, 0f },
    };

    [Theory]
    [MemberData(nameof(Delays))]
    public void The_sign_of_the_stored_delay_decides_how_the_song_the_line_and_the_timeline_start(float delay, float speed, bool movesAtOnce, float timelineAt)
    {
        var rig = new LevelRig(delay: delay);
        rig.Line.TimeLineOn = true;
        rig.StartRun();
        var line = rig.Line;
        Assert.Equal(delay, line.Delay);
        Assert.True(rig.Song.IsPlaying);
        Assert.Equal(speed, line.Speed);
        Assert.Equal(movesAtOnce, line.DelayStart);
        Assert.Equal(movesAtOnce, rig.Timeline.IsPlaying);
        float z = rig.LinePosition.Z;
        rig.Frames(6);
        // With a positive delay the line must stay exactly where it was, although the song is
        // already playing.
        Assert.Equal(movesAtOnce, rig.LinePosition.Z > z);

        if (delay < 0f)
        {
            Assert.True(rig.Timeline.Time >= timelineAt);
            // 0.1 s in: still the fast start, at twice the level's speed, which the line keeps.
            Assert.Equal(4f, line.MovingSpeed);
            Assert.Equal(2f, line.Speed);
            rig.Seconds(0.3);
            // About 0.4 s into the song the 0.3 s fast start is over. Only MovingSpeed was
            // doubled, so Speed reads 2 throughout.
            Assert.Equal(2f, line.MovingSpeed);
            Assert.Equal(2f, line.Speed);
        }
        else if (delay > 0f)
        {
            // 0.25 s is 15 frames after the start frame; 7 have run.
            rig.Frames(6);
            // 7 + 6 = 13 frames is still short of 15; the next four pass it, leaving the timeline
            // only a few frames old, well under 0.1 s.
            Assert.False(line.DelayStart);
            rig.Frames(4);
            Assert.True(line.DelayStart);
            Assert.True(rig.Timeline.IsPlaying);
            Assert.True(rig.Timeline.Time < 0.1f);
        }
    }

    [Theory]
    [InlineData(-0.3f, 10f)]
    [InlineData(-0.3f, 0.1f)]
    public void From_a_point_inside_the_song_with_the_song_leading_the_song_plays_from_the_delay_before_it(float delay, float point)
    {
        // As a practice point leaves the level: the song, the timeline and the line at the point's moment.
        var rig = new LevelRig(songSeconds: 60f, delay: delay);
        rig.Line.TimeLineOn = true;
        rig.Frames();
        rig.Song.Time = point;
        rig.Timeline.Time = point;
        float z = rig.LinePosition.Z;
        rig.Line.touch_start = true;
        rig.Line.done = true;
        rig.Press();

        // The song goes back as far as it can, up to the delay; the line makes up the rest at twice its speed.
        float back = MathF.Min(-delay, point);
        // For point 10 the song goes back to 9.7; for point 0.1 it can only go back to 0, which
        // leaves 0.2 s for the line to make up.
        Assert.Equal(point - back, rig.Song.Time, 3);
        // When the song can go back the whole delay, back equals -delay exactly, so the remainder
        // is exactly zero and the speed is not doubled.
        Assert.Equal(-delay - back > 0f ? 2 * rig.Line.Speed : rig.Line.Speed, rig.Line.MovingSpeed);
        Assert.Equal(point + (-delay - back) + LevelRig.Dt, rig.Timeline.Time, 3);
        rig.Seconds(1.0);
        // From then on the line is where a run without the delay is that much later in the song.
        double song = rig.Song.TimeAsDouble;
        // For point 0.1 the catch-up covers 20 * 0.2 = 4 units by song time 0.2, the same as 10 *
        // (0.2 + 0.3 - 0.1).
        Assert.Equal(z + (float)(5 * rig.Line.Speed * (song - delay - point)), rig.LinePosition.Z, 2);
    }

    [Fact]
    public void With_the_song_leading_the_timeline_starts_that_far_into_its_content()
    {
        var rig = new LevelRig(delay: -0.3f);
        rig.Line.TimeLineOn = true;
        rig.Frames();
        rig.Line.touch_start = true;
        rig.Line.done = true;
        rig.Press();
        // The start frame set the playhead to 0.3 and the timeline then ran one frame.
        Assert.Equal(0.3f + LevelRig.Dt, rig.Timeline.Time, 0.002f);
    }

    [Fact]
    public void The_up_arrow_arms_and_starts_and_with_autoplay_every_event_turns_the_line()
    {
        var rig = new LevelRig();
        rig.Song.Clip!.SetEventTrack(new Platform.Audio.EventTrack("turns", [0.5, 1.0, 1.5]));
        rig.Line.AUTO = true;
        rig.Line.eventName = "turns";
        rig.Frames();
        rig.Key(KeyCode.UpArrow);
        Assert.True(rig.Line.touch_start);
        rig.Line.done = true;
        rig.Key(KeyCode.UpArrow);
        Assert.True(rig.Line.start);

        rig.Seconds(0.6);
        // Each event flips the heading between 0 and 90, so the checks at about 0.6, 1.1 and 1.6 s
        // each fall just after one more event.
        Assert.Equal(90f, rig.Line.NowForward.Y);
        rig.Seconds(0.5);
        Assert.Equal(0f, rig.Line.NowForward.Y);
        rig.Seconds(0.5);
        Assert.Equal(90f, rig.Line.NowForward.Y);
        Assert.Equal(3, rig.Line.Way.Count);
    }

    [Fact]
    public void After_a_revive_the_keyboard_start_keeps_autoplay_at_one_turn_an_event()
    {
        var rig = new LevelRig(songSeconds: 30f);
        rig.Song.Clip!.SetEventTrack(new Platform.Audio.EventTrack("turns", [0.5, 1.0, 1.5, 2.0]));
        rig.Line.AUTO = true;
        rig.Line.eventName = "turns";
        var crown = new Platform.Scenes.GameObject("crown").AddComponent<Tidewire.Game.Level.pick_crown>();
        crown.MainLine = rig.Line.GameObject;
        crown.Resurrection_Audio_Time = 0.7f;
        crown.Resurrection_position = new System.Numerics.Vector3(0f, 0.5f, 0f);
        // The revive heading is 90, so the first event after it must turn the line to 0.
        crown.Resurrection_FoWard = new System.Numerics.Vector3(0f, 90f, 0f);
        rig.Frames();
        rig.Line.touch_start = true;
        rig.Line.done = true;
        rig.Key(KeyCode.UpArrow);
        rig.Seconds(0.65);
        Assert.Equal(90f, rig.Line.NowForward.Y);

        // The crown has to be on the line before GoToEaster, which revives the line from it.
        rig.Line.Crown1 = crown.GameObject;
        rig.Line.GameOver(false, true);
        rig.Line.GoToEaster();
        rig.Key(KeyCode.UpArrow);
        Assert.True(rig.Line.start);
        rig.Seconds(0.4); // past the event at 1.0
        // The song resumes from 0.7, so only the event at 1.0 has passed. Two turns for that event
        // would cancel out and leave 90.
        Assert.Equal(0f, rig.Line.NowForward.Y);
        rig.Seconds(0.5); // past 1.5
        Assert.Equal(90f, rig.Line.NowForward.Y);
    }

    [Fact]
    public void Guide_marks_show_only_when_the_level_offers_them_and_the_stored_switch_is_1()
    {
        // The stored 2 shows that only exactly 1 switches the marks on, not just any non-zero
        // value.
        foreach (var (have, stored, shown) in new[] { (true, 1, true), (true, 0, false), (false, 1, false), (true, 2, false) })
        {
            var rig = new LevelRig();
            var guide = new Platform.Scenes.GameObject("Guide");
            guide.SetActive(false);
            rig.Line._Guide = guide;
            rig.Line.have = have;
            // Stored before the rig's first frame, by which time the line must have read it. The
            // guide starts inactive, so a shown case proves that the line activated it.
            Store.SetInt("GuideLine", stored);
            rig.Frames();
            Assert.Equal(shown, rig.Line.GuideLine);
            Assert.Equal(shown, guide.ActiveSelf);
        }
    }

    [Fact]
    public void With_guide_marks_offered_the_toggle_slides_away_while_the_platform_sinks_and_back_while_it_rises()
    {
        var rig = new LevelRig(platform: true);
        rig.Line.have = true;
        var button = new Platform.Scenes.GameObject("GuideButton");
        var slides = button.AddComponent<Platform.Animation.Animator>();
        slides.States = [new() { Name = "shown" }, new() { Name = "enter" }, new() { Name = "left" }];
        slides.DefaultState = "shown";
        var toggle = new Platform.Scenes.GameObject("Looader Manager").AddComponent<Guide.AddButton>();
        toggle.GuideLineBt = button;
        rig.Frames();
        Assert.Equal("shown", slides.CurrentStateName);
        rig.Tap();
        rig.Frames(30);
        Assert.True(rig.Line.done);
        Assert.Equal("left", slides.CurrentStateName);

        rig.Line.touch_start = false;
        rig.Frames(15);
        // Rising takes at most 11 frames, so 15 cover it and the toggle has come back.
        Assert.Equal("enter", slides.CurrentStateName);
    }
}
