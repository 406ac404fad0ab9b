/*
 * Runs a level frame by frame and checks how the line behaves around and during a run: turning,
 * growing its trail, leaving and meeting the ground, pausing, and the song's fade. Tests that need
 * a run in progress begin with Running, then act through queued input, fields or direct calls such
 * as TurnBlock and PC, and step frames before reading the result. The trail checks share one
 * model: LineBody is the piece still growing, LastLineBody the one just finished, and Way the list
 * of finished pieces. A frame is a sixtieth of a second, so 60 frames at speed 2 cover ten units.
 */
using System.Numerics;
using Tidewire.Platform.Input;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;
using Tidewire.Platform.UI;

namespace Tidewire.Game.Tests.Level;

public class LineRunTests
{
    /// <summary>
    /// Returns just after the start, with heading 0, a first trail piece growing and no finished
    /// pieces, so turn counts and positions in the tests begin from there.
    /// </summary>
    static LevelRig Running()
    {
        var rig = new LevelRig();
        rig.StartRun();
        return rig;
    }

    [Fact]
    public void A_held_press_turns_once_and_the_next_turn_needs_a_release()
    {
        var rig = Running();
        rig.Press();
        Assert.Equal(90f, rig.Line.NowForward.Y);
        // Ten frames with the press held would flip the heading repeatedly if the held state
        // counted as a tap; only the press going down may turn.
        rig.Frames(10); // still held
        Assert.Equal(90f, rig.Line.NowForward.Y);
        rig.Release();
        rig.Press();
        Assert.Equal(0f, rig.Line.NowForward.Y);
        // Two turns finish two pieces; an extra pair of turns would leave the heading at 0 as
        // well, and only this count would show it.
        Assert.Equal(2, rig.Line.Way.Count);
    }

    [Fact]
    public void The_up_arrow_turns_on_the_frame_it_goes_down()
    {
        var rig = Running();
        rig.Engine.Input.QueueKey(KeyCode.UpArrow, true);
        rig.Frames();
        Assert.Equal(90f, rig.Line.NowForward.Y);
        // The transform is checked besides NowForward, so the new heading must reach the object
        // itself within the same frame.
        Assert.Equal(90f, rig.Line.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void Taps_are_ignored_while_input_is_off()
    {
        var rig = Running();
        rig.Line.canuse = false;
        // Clearing canuse alone would not last, since a frame sets it back to true unless
        // something such as must_nouse holds it off.
        rig.Line.must_nouse = true;
        rig.Tap();
        Assert.Equal(0f, rig.Line.NowForward.Y);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void In_the_air_taps_turn_only_a_line_that_may_fly(bool fly, bool turns)
    {
        var rig = new LevelRig();
        rig.Track.SetActive(false);
        rig.Body.IsKinematic = true; // hovers with nothing below
        rig.Line.fly = fly;
        rig.StartRun();
        Assert.False(rig.Line.isGrounded());
        rig.Tap();
        Assert.Equal(turns ? 90f : 0f, rig.Line.NowForward.Y);
    }

    /// <summary>
    /// Layer 8 is the trail's layer here, so a box on it must stay unseen even when the ray reaches
    /// it.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(8, false)]
    public void The_ground_test_looks_half_the_height_plus_a_tenth_down_and_sees_no_trail(int layer, bool grounded)
    {
        var rig = new LevelRig();
        rig.Track.SetActive(false);
        rig.Body.IsKinematic = true;
        rig.Frames();
        // The line's bottom is at 0; the ray reaches down to -0.1.
        var below = LevelRig.Box("below", new Vector3(0f, -0.55f, 0f), new Vector3(2f, 0.8f, 2f));
        // The box is 0.8 high, so its top is at -0.55 + 0.4 = -0.15, just out of the ray's reach;
        // moved to -0.45 its top is at -0.05, within reach.
        below.Layer = layer;
        Assert.False(rig.Line.isGrounded());
        below.Transform.Position = new Vector3(0f, -0.45f, 0f);
        rig.Frames();
        Assert.Equal(grounded, rig.Line.isGrounded());
    }

    [Fact]
    public void The_line_runs_five_units_a_second_per_unit_of_speed_and_its_trail_keeps_its_rear_end()
    {
        var rig = Running();
        var piece = rig.Line.LineBody!;
        // With heading 0 the piece lies along Z, so its rear end is its centre less half its Z
        // scale. Growing by ten units must therefore move the centre by only five.
        float startZ = piece.Transform.Position.Z - (piece.Transform.LocalScale.Z / 2f);
        float z = rig.LinePosition.Z;
        rig.Frames(60);
        Assert.Equal(z + 10f, rig.LinePosition.Z, 0.01f);
        Assert.Equal(startZ, piece.Transform.Position.Z - (piece.Transform.LocalScale.Z / 2f), 3);
        Assert.Equal(rig.LinePosition.Z + 0.5f, piece.Transform.Position.Z + (piece.Transform.LocalScale.Z / 2f), 2); // the front stays half a cube ahead
    }

    [Fact]
    public void Two_turns_return_to_the_first_direction_and_after_new_directions_a_turn_goes_to_the_new_first()
    {
        var rig = Running();
        var line = rig.Line;
        line.TurnBlock();
        line.TurnBlock();
        Assert.Equal(Vector3.Zero, line.NowForward);

        // The line is back at heading 0, its first direction, so plain alternation would now pick
        // the second, 270. The expected 180 shows that new directions are taken from the first.
        line.Block_Foward1 = new Vector3(0f, 180f, 0f);
        line.Block_Foward2 = new Vector3(0f, 270f, 0f);
        line.TurnBlock();
        Assert.Equal(new Vector3(0f, 180f, 0f), line.NowForward);
        line.TurnBlock();
        Assert.Equal(new Vector3(0f, 270f, 0f), line.NowForward);
    }

    [Fact]
    public void Each_turn_finishes_the_growing_piece_and_starts_one_on_a_layer_the_line_passes_through()
    {
        var rig = Running();
        var first = rig.Line.LineBody!;
        rig.Frames(10);
        rig.Line.TurnBlock();
        // No frame runs between the turn and these checks, so TurnBlock itself must hand the old
        // piece over and create the next.
        Assert.Same(first, rig.Line.LastLineBody);
        Assert.Equal([first], rig.Line.Way);
        var second = rig.Line.LineBody!;
        Assert.NotSame(first, second);
        Assert.Equal(rig.Line.TrailLayer, second.Layer);
        Assert.True(second.GetComponent<MeshCollider>()!.Convex);
        // A new piece overlaps the line's own cube and carries a collider, so without this ignored
        // pair of layers the line would collide with its own trail.
        Assert.True(Physics.GetIgnoreLayerCollision(rig.Line.GameObject.Layer, rig.Line.TrailLayer));
        Assert.Equal(rig.Line.Transform.Rotation, second.Transform.Rotation);
    }

    [Fact]
    public void Without_a_run_a_turn_only_turns()
    {
        var rig = new LevelRig();
        rig.Frames();
        rig.Line.TurnBlock();
        // Before the run there is no growing piece to finish, and a turn must neither fail on that
        // nor start one; only the heading changes.
        Assert.Null(rig.Line.LineBody);
        Assert.Equal(90f, rig.Line.NowForward.Y);
    }

    [Fact]
    public void A_destroy_request_removes_the_whole_trail_in_the_next_frame()
    {
        var rig = Running();
        for (int i = 0; i < 3; i++)
        {
            rig.Frames(5);
            rig.Line.TurnBlock();
        }

        // Copied before the request because Way is emptied by it: three finished pieces plus the
        // growing one make four.
        var pieces = rig.Line.Way.Append(rig.Line.LineBody!).ToList();
        Assert.Equal(4, pieces.Count);
        rig.Line.SetDestroyBody = true;
        rig.Frames();
        Assert.False(rig.Line.SetDestroyBody);
        Assert.Empty(rig.Line.Way);
        Assert.Null(rig.Line.LineBody);
        // The line drops its references in the frame that handles the request; the objects are
        // checked one frame later, when their destruction must have taken effect.
        rig.Frames();
        Assert.All(pieces, p => Assert.True(p.IsDestroyed));
    }

    [Fact]
    public void Leaving_the_edge_stops_the_trail_and_landing_spawns_the_effect_and_a_new_piece()
    {
        var rig = new LevelRig();
        // A step down: the track ends at z = 3 and goes on from z = 6 one unit lower.
        rig.Track.Transform.Position = new Vector3(0f, -0.5f, -197f);
        LevelRig.Box("Far", new Vector3(0f, -1.5f, 206f), new Vector3(400f, 1f, 400f));
        var effect = GameObject.CreateDetached("landing");
        rig.Line.jump_effect = effect;
        rig.StartRun();
        var first = rig.Line.LineBody!;

        // At 3.5 the rear of the cube clears the edge at 3, so past 3.8 nothing is below the line
        // and it is falling.
        rig.Host.RunUntil(() => rig.LinePosition.Z > 3.8f, 120);
        rig.Frames(2);
        Assert.Null(rig.Line.LineBody);
        Assert.Contains(first, rig.Line.Way);
        // The finished piece must keep its length while the line flies on, or the trail would
        // stretch out over the gap.
        float frozen = first.Transform.LocalScale.Z;
        rig.Frames(3);
        Assert.Equal(frozen, first.Transform.LocalScale.Z);

        bool landed = rig.Host.RunUntil(() => rig.Line.LineBody is not null, 120);
        Assert.True(landed, $"line at {rig.LinePosition}, v {rig.Body.Velocity}");
        Assert.True(rig.LinePosition.Z > 6f);
        var landing = GameObject.Find("landing");
        Assert.NotNull(landing);
        // The effect belongs 0.2 above the line's underside: on the lower track, whose top is at
        // -1, that is about -0.8.
        Assert.Equal(rig.LinePosition.Y - 0.5f + 0.2f, landing!.Transform.Position.Y, 0.1f);
        rig.Seconds(2.1);
        Assert.True(landing.IsDestroyed);
    }

    [Fact]
    public void Pausing_twice_freezes_the_run_then_resumes_the_song_where_it_was()
    {
        var rig = Running();
        rig.Frames(30);
        // PC toggles the pause and acts within the call: time scale, flag and song are checked
        // before another frame runs.
        rig.Line.PC();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(rig.Line.Pause);
        Assert.True(rig.Song.IsPaused);
        float songAt = rig.Song.Time;
        float z = rig.LinePosition.Z;
        rig.Frames(30);
        Assert.Equal(z, rig.LinePosition.Z);
        Assert.Equal(songAt, rig.Song.Time);
        Assert.True(rig.PauseTab.ActiveSelf);
        // Time scale has been 0 for these 30 frames, so the panel can reach full opacity only if
        // its appearance does not depend on scaled time.
        Assert.Equal(1f, rig.PauseTab.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(rig.Line.canuse);

        rig.Line.PC();
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(rig.Song.IsPlaying);
        rig.Frames(10);
        Assert.True(rig.LinePosition.Z > z);
        Assert.True(rig.Song.Time > songAt);
        // Ten frames add about 0.17 s to the stored position; a song that restarted, or ran on
        // silently during the pause, would miss this.
        Assert.Equal(songAt + (10 * LevelRig.Dt), rig.Song.Time, 0.02f);
    }

    [Fact]
    public void After_a_pause_the_panel_fades_out_over_half_a_second_and_input_comes_back()
    {
        var rig = Running();
        rig.Line.PC();
        rig.Frames();
        rig.Line.PC();
        // Fifteen frames are half of the fade, so the panel is still active and partly visible
        // while input is already back. Twenty more take it past the end, where it must be switched
        // off.
        rig.Frames(15);
        var group = rig.PauseTab.GetComponent<CanvasGroup>()!;
        Assert.InRange(group.Alpha, 0.01f, 0.5f);
        Assert.True(rig.PauseTab.ActiveSelf);
        Assert.True(rig.Line.canuse);
        rig.Frames(20);
        Assert.Equal(0f, group.Alpha);
        Assert.False(rig.PauseTab.ActiveSelf);
    }

    /// <summary>
    /// The first row holds nothing off; the others set one of the three conditions alone, so each
    /// must be enough to keep input off.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, true, false)]
    public void Input_comes_back_each_frame_unless_held_off(bool mustNoUse, bool open, bool resultShown, bool back)
    {
        var rig = Running();
        rig.Line.canuse = false;
        rig.Line.must_nouse = mustNoUse;
        rig.Line.Open = open;
        rig.OverTab.SetActive(resultShown);
        rig.Frames();
        Assert.Equal(back, rig.Line.canuse);
    }

    [Fact]
    public void When_the_line_no_longer_lives_the_song_fades_at_018_a_second_down_to_silence()
    {
        var rig = Running();
        rig.Line.isAlive = false;
        rig.Seconds(1.0);
        Assert.Equal(1f - 0.18f, rig.Song.Volume, 0.01f);
        // From 1 at 0.18 a second the volume reaches 0 after about 5.6 s; at seven seconds it must
        // rest at exactly 0 and not go below.
        rig.Seconds(6.0);
        Assert.Equal(0f, rig.Song.Volume);
    }

    [Fact]
    public void The_start_frame_with_a_turn_effect_spawns_it_above_the_line_and_removes_it_after_5_seconds()
    {
        var rig = Running();
        var effect = GameObject.CreateDetached("spark");
        rig.Line.TurnEffect = effect;
        rig.Line.OnEffect = true;
        rig.Line.TurnBlock();
        // Looked up before another frame runs, so the spawn has to happen inside TurnBlock.
        var spawned = GameObject.Find("spark");
        Assert.NotNull(spawned);
        Assert.Equal(rig.LinePosition.Y + 1f, spawned!.Transform.Position.Y, 3);
        Assert.Equal(0f, spawned.Transform.EulerAngles.Y, 2); // heading 90 turned by -90
        rig.Seconds(5.1);
        Assert.True(spawned.IsDestroyed);
    }
}
