/*
 * Runs the line into one kind of track trigger at a time and checks what it changes on the line,
 * its body, another object or the world. RunInto builds the rig, places the trigger, lets the test
 * wire it and starts the run; PassIt or RunUntil then steps frames until the line has got there.
 * Where the moment of entry must be exact or the line should stay out of it, the trigger lies off
 * the track and its handler or method is called directly. Each test has its own rig, so nothing
 * set on a line carries over.
 */
using System.Numerics;
using Tidewire.Game.Level;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Tests.Level;

/// <summary>Each trigger lies across the track a few units ahead of the line, which runs into it along +z.</summary>
public class TrackTriggerTests
{
    /// <summary>
    /// Lies before PassIt's default limit of z = 5, so a line that has passed that limit has met
    /// the trigger.
    /// </summary>
    static readonly Vector3 Ahead = new(0f, 0.5f, 4f);

    static (LevelRig Rig, T Trigger) RunInto<T>(Action<LevelRig, T> setup, Vector3? at = null)
        where T : Behaviour, new()
    {
        var rig = new LevelRig();
        var trigger = LevelRig.Trigger<T>(at ?? Ahead);
        // Wiring comes before StartRun, so the trigger has its references and settings before the
        // line can move into it.
        setup(rig, trigger);
        rig.StartRun();
        return (rig, trigger);
    }

    /// <summary>
    /// Fails the test if the line has not got past z within 240 frames, so a stuck line cannot pass
    /// unnoticed.
    /// </summary>
    static void PassIt(LevelRig rig, float z = 5f) => Assert.True(rig.Host.RunUntil(() => rig.LinePosition.Z > z, 240));

    [Fact]
    public void A_turn_trigger_turns_the_line_without_a_tap_and_only_once_per_load()
    {
        var (rig, trigger) = RunInto<TurnBlock>((r, t) => t.MainLine = r.Line);
        Assert.True(rig.Host.RunUntil(() => rig.Line.NowForward.Y == 90f, 240));
        Assert.InRange(rig.LinePosition.Z, 2.4f, 3.6f); // turned on entering the trigger's near face

        // Entered again (a revive, another body): no second turn.
        trigger.OnTriggerEnter(rig.Line.GetComponent<Collider>()!);
        // The line alternates between two directions, so a second turn would have taken it off 90
        // again.
        Assert.Equal(90f, rig.Line.NowForward.Y);
    }

    [Fact]
    public void Speed_triggers_in_a_row_leave_the_later_speed()
    {
        var rig = new LevelRig();
        foreach (var (z, speed) in new[] { (3f, 4f), (6f, 1.5f) })
        {
            var t = LevelRig.Trigger<ChangeSpeed>(new Vector3(0f, 0.5f, z));
            t.line = rig.Line;
            t.speed = speed;
        }

        rig.StartRun();
        // Between the two triggers, which lie at 3 and 6, so only the first speed can have been
        // applied.
        PassIt(rig, 3.6f);
        Assert.Equal(4f, rig.Line.Speed);
        PassIt(rig, 6.6f);
        Assert.Equal(1.5f, rig.Line.Speed);
    }

    [Fact]
    public void A_clip_trigger_makes_walls_harmless()
    {
        var (rig, _) = RunInto<ChangeClip>((r, t) =>
        {
            t.line = r.Line;
            t.isNoClip = true;
        });
        // Stands behind the trigger at z = 4, so No_Clip is already on when the line reaches it.
        LevelRig.Box("Wall", new Vector3(0f, 0.5f, 8f), new Vector3(6f, 3f, 1f)).Tag = "Wall";
        rig.Seconds(1.5);
        Assert.True(rig.Line.No_Clip);
        Assert.False(rig.Line.Over);
    }

    [Fact]
    public void New_directions_apply_at_the_next_turn_and_the_offset_shifts_the_line_once()
    {
        var (rig, trigger) = RunInto<ChangeMove>((r, t) =>
        {
            t.MainLine = r.Line;
            t.New_Block_Foward1 = new Vector3(0f, 90f, 0f);
            t.New_Block_Foward2 = new Vector3(0f, 180f, 0f);
            t.Is_Offset = true;
        });
        float xBefore = rig.LinePosition.X;
        PassIt(rig, 3.6f);
        Assert.Equal(new Vector3(0f, 90f, 0f), rig.Line.Block_Foward1);
        Assert.Equal(0f, rig.Line.NowForward.Y); // keeps its heading until it turns
        // This is the shift for Left = false: 0.5 along x.
        Assert.Equal(xBefore + 0.5f, rig.LinePosition.X, 3);

        // Heading 0 matches neither new direction: the next turn goes to the new first one.
        rig.Line.TurnBlock();
        Assert.Equal(90f, rig.Line.NowForward.Y);

        // A second pass does not shift again.
        trigger.OnTriggerEnter(rig.Line.GetComponent<Collider>()!);
        // A second shift would give xBefore + 1. One decimal is enough to tell the two apart.
        Assert.Equal(xBefore + 0.5f, rig.LinePosition.X, 1);
    }

    /// <summary>
    /// The side swaps the two amounts: 0.208 along x and 0.5 along z on the left, the reverse
    /// otherwise. Height does not change.
    /// </summary>
    [Theory]
    [InlineData(true, 0.208f, 0.5f)]
    [InlineData(false, 0.5f, 0.208f)]
    public void The_offset_depends_on_the_side(bool left, float dx, float dz)
    {
        var rig = new LevelRig();
        var t = LevelRig.Trigger<ChangeMove>(new Vector3(50f, 0f, 50f));
        t.MainLine = rig.Line;
        t.Is_Offset = true;
        t.Left = left;
        rig.Frames();
        var before = rig.LinePosition;
        // The run has not been started, so the line stands still and the shift can be compared
        // exactly.
        t.OnTriggerEnter(rig.Line.GetComponent<Collider>()!);
        Assert.Equal(before + new Vector3(dx, 0f, dz), rig.LinePosition);
    }

    [Fact]
    public void A_move_trigger_can_force_a_turn()
    {
        var (rig, _) = RunInto<ChangeMove>((r, t) =>
        {
            t.MainLine = r.Line;
            t.New_Block_Foward1 = new Vector3(0f, 0f, 0f);
            t.New_Block_Foward2 = new Vector3(0f, 270f, 0f);
            t.AutoTurn = true;
        });
        // Heading 0 equals the new first direction, so the forced turn goes to the second.
        Assert.True(rig.Host.RunUntil(() => rig.Line.NowForward.Y == 270f, 240));
    }

    [Fact]
    public void A_move_trigger_can_take_input_away_until_the_line_gives_it_back_in_its_next_frame()
    {
        var rig = new LevelRig();
        var t = LevelRig.Trigger<ChangeMove>(new Vector3(50f, 0f, 50f));
        t.MainLine = rig.Line;
        // Heading 0 equals the first direction, so a forced turn would show as 90 in the check
        // below.
        t.New_Block_Foward1 = Vector3.Zero;
        t.New_Block_Foward2 = new Vector3(0f, 90f, 0f);
        t.no_use = true;
        rig.StartRun();
        Assert.True(rig.Line.canuse);
        // Called by hand so that the flag can be read before the line's next frame sets it back.
        t.OnTriggerEnter(rig.Line.GetComponent<Collider>()!);
        Assert.False(rig.Line.canuse);
        Assert.Equal(0f, rig.Line.NowForward.Y); // no forced turn without AutoTurn
        rig.Frames();
        Assert.True(rig.Line.canuse);
    }

    [Fact]
    public void A_trail_trigger_removes_the_trail_in_the_next_frame()
    {
        var (rig, _) = RunInto<SetDestroyBody>((r, t) => t.MainLine = r.Line);
        rig.Frames(5);
        // Two turns close two pieces, which gives the trigger a trail to remove.
        rig.Line.TurnBlock();
        rig.Line.TurnBlock();
        // Copied, because Way is emptied and the pieces must still be reachable for the last
        // check.
        var pieces = rig.Line.Way.ToList();
        Assert.Equal(2, pieces.Count);
        Assert.True(rig.Host.RunUntil(() => rig.Line.Way.Count == 0 && rig.Line.LineBody is null, 240));
        Assert.False(rig.Line.SetDestroyBody);
        // The line lets go of its pieces first; one more frame lets their destruction take effect.
        rig.Frames();
        Assert.All(pieces, p => Assert.True(p.IsDestroyed));
    }

    [Fact]
    public void The_input_trigger_sets_the_four_flags()
    {
        var (rig, _) = RunInto<canuse>((r, t) =>
        {
            t.Line = r.Line;
            t.use = false;
            t.IsStop = true;
            t.start = true;
            t.Over = false;
        });
        // Is_Stop alone halts the line. Over stays false, so the result panel must not appear.
        Assert.True(rig.Host.RunUntil(() => rig.Line.Is_Stop, 240));
        float z = rig.LinePosition.Z;
        rig.Frames(10);
        Assert.Equal(z, rig.LinePosition.Z); // stopped without a result
        Assert.False(rig.OverTab.ActiveSelf);
    }

    [Fact]
    public void The_no_input_trigger_with_must_keeps_input_off()
    {
        var (rig, _) = RunInto<no_use>((r, t) =>
        {
            t.line = r.Line;
            t.use = false;
            t.must = true;
        });
        PassIt(rig, 4f);
        // Without must, the line would give input back in its next frame; ten frames leave it
        // ample chance to do so.
        rig.Frames(10);
        Assert.False(rig.Line.canuse);
        Assert.True(rig.Line.must_nouse);
        // A tap would normally turn the line, so a heading still at 0 shows that input is really
        // off.
        rig.Tap();
        Assert.Equal(0f, rig.Line.NowForward.Y);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_show_trigger_shows_or_hides_an_object(bool show)
    {
        GameObject? target = null;
        var (rig, _) = RunInto<GetActive>((r, t) =>
        {
            target = new GameObject("target");
            // Starts in the opposite state, so the check passes only if the trigger changed it.
            target.SetActive(!show);
            t.Gameobject = target;
            t.True = show;
        });
        PassIt(rig, 4f);
        Assert.Equal(show, target!.ActiveSelf);
    }

    [Fact]
    public void A_gravity_trigger_sets_its_gravity_and_it_stays_after_the_line_left()
    {
        var (rig, trigger) = RunInto<GTrigger>((r, t) => { });
        // The setup sets no gravity, so this is the trigger's own default.
        Assert.Equal(new Vector3(0f, -5f, 0f), trigger.Gravity);
        PassIt(rig, 8f);
        // Gravity belongs to the whole physics world, not to the line, and leaving the trigger
        // does not restore the earlier value.
        Assert.Equal(new Vector3(0f, -5f, 0f), Physics.Gravity);
    }

    [Fact]
    public void A_pad_for_all_pushes_any_body_that_enters_up_by_power_plus_height_and_spawns_its_effect()
    {
        var (rig, pad) = RunInto<Jump>((r, t) =>
        {
            t.JumpPower = 3f;
            t.JumpHeight = 2f;
            t.ActiveEffect = true;
            t.JumpEffect = GameObject.CreateDetached("puff");
        });
        Assert.True(rig.Host.RunUntil(() => rig.Body.Velocity.Y > 1f, 240));
        // Power 3 plus height 2 gives 5. The lower bound allows for gravity taking a little off
        // before the value is read.
        Assert.InRange(rig.Body.Velocity.Y, 4.5f, 5.01f);
        var puff = GameObject.Find("puff");
        Assert.NotNull(puff);
        Assert.Equal(pad.Transform.Position, puff!.Transform.Position);
    }

    [Fact]
    public void A_pad_for_all_ignores_an_object_without_a_body_and_a_pad_for_one_ignores_others()
    {
        var rig = new LevelRig();
        var all = LevelRig.Trigger<Jump>(new Vector3(50f, 0f, 50f));
        all.JumpPower = 10f;
        var plain = new GameObject("plain");
        plain.AddComponent<BoxCollider>();
        all.OnTriggerEnter(plain.GetComponent<Collider>()!); // no body: nothing happens

        var only = LevelRig.Trigger<Jump>(new Vector3(0f, 0.5f, 8f));
        only.JumpType = Jump.JumpTypeEnum.Only;
        only.JumpPower = 10f;
        only.OnlyJumpObject = new GameObject("chosen");
        // Without gravity the object's vertical speed stays at exactly 0 until the pad pushes it,
        // and is exactly 10 afterwards.
        only.OnlyJumpObject.AddComponent<Rigidbody>().UseGravity = false;
        only.OnlyJumpObject.Transform.Position = new Vector3(50f, 5f, 50f);
        rig.StartRun();
        // The line has gone past the pad's centre by now, so a pad that did not check its object
        // would have thrown it up.
        Assert.True(rig.Host.RunUntil(() => rig.LinePosition.Z > 8.6f, 240));
        Assert.InRange(rig.Body.Velocity.Y, -0.5f, 0.5f);
        Assert.Equal(0f, only.OnlyJumpObject.GetComponent<Rigidbody>()!.Velocity.Y);

        only.OnTriggerEnter(only.OnlyJumpObject.AddComponent<BoxCollider>());
        Assert.Equal(10f, only.OnlyJumpObject.GetComponent<Rigidbody>()!.Velocity.Y);
    }

    [Fact]
    public void The_jump_flag_pushes_the_chosen_object_once_unless_done()
    {
        var rig = new LevelRig();
        var pad = LevelRig.Trigger<Jump>(new Vector3(50f, 0f, 50f));
        pad.JumpPower = 2f;
        var chosen = new GameObject("chosen");
        var body = chosen.AddComponent<Rigidbody>();
        body.UseGravity = false;
        pad.OnlyJumpObject = chosen;
        rig.Frames();
        pad.jump = true;
        rig.Frames(3);
        // The pad clears the flag itself, so setting it once asks for one push.
        Assert.False(pad.jump);
        Assert.Equal(2f, body.Velocity.Y, 3);

        // Done blocks the push but not the clearing: the flag still goes back to false while the
        // speed stays at 2.
        pad.Done = true;
        pad.jump = true;
        rig.Frames(2);
        Assert.False(pad.jump);
        Assert.Equal(2f, body.Velocity.Y, 3);
    }

    [Fact]
    public void The_kicker_adds_a_strong_force_for_one_step_in_the_next_frame()
    {
        var (rig, _) = RunInto<jumper>((r, t) => { });
        Assert.True(rig.Host.RunUntil(() => rig.Body.Velocity.Y > 10f, 240));
        // 2801 units of force on a unit mass over one 0.02 s step.
        Assert.InRange(rig.Body.Velocity.Y, 50f, 56.1f);
    }

    /// <summary>
    /// The object climbs 1/30 a frame for 30 frames to a height of 1, then sinks 1/20 a frame for
    /// 20 frames, which brings it back to 0 at frame 50.
    /// </summary>
    [Fact]
    public void A_bob_entered_by_the_line_moves_once_in_that_frame_rises_over_30_frames_and_is_back_after_50()
    {
        GameObject? target = null;
        var (rig, _) = RunInto<newDus>((r, t) =>
        {
            target = new GameObject("bobbing");
            t.jumpObject = target;
        });

        // One height per frame, from the frame the line's body first moves into the trigger.
        var heights = new List<float>();
        // Frames before the first movement are skipped, so index 0 is the first moved frame; zeros
        // after that are kept. The limit of 240 ends the loop if the trigger is never met.
        for (int frame = 0; frame < 240 && heights.Count < 60; frame++)
        {
            rig.Frames();
            float y = target!.Transform.Position.Y;
            if (heights.Count > 0 || y != 0f)
            {
                heights.Add(y);
            }
        }

        Assert.Equal(60, heights.Count);
        Assert.Equal(1f / 30f, heights[0], 5); // the move at once, and no second one at that frame's end
        // The tolerance is there because thirty float additions of 1/30 need not come to exactly
        // 1.
        Assert.Equal(29, heights.FindIndex(h => h >= 1f - 1e-4f)); // the 30th frame
        Assert.Equal(1f, heights.Max(), 4);
        Assert.Equal(1f - (1f / 20f), heights[30], 4);
        Assert.Equal(49, heights.FindIndex(30, h => MathF.Abs(h) < 1e-4f)); // the 50th frame
        Assert.All(heights.Skip(49), h => Assert.Equal(0f, h, 4));
    }

    [Fact]
    public void Two_bobs_at_once_add_up()
    {
        var rig = new LevelRig();
        var bob = LevelRig.Trigger<newDus>(new Vector3(50f, 0f, 50f));
        var target = new GameObject("bobbing");
        bob.jumpObject = target;
        // Without a fall each bob leaves the object at its top, so two overlapping ones end at 1 +
        // 1 = 2. The 40 frames cover the 30 of the rise.
        bob.fallTime = 0;
        rig.Frames();
        bob.JumpForSeconds();
        bob.JumpForSeconds();
        rig.Frames(40);
        Assert.Equal(2f, target.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_teleporter_places_what_enters_and_keeps_its_velocity()
    {
        var (rig, _) = RunInto<teleport>((r, t) => t.To_Teleport_position = new Vector3(20f, 0.5f, 0f));
        // The run goes along z, so only the teleporter can bring x past 10.
        Assert.True(rig.Host.RunUntil(() => rig.LinePosition.X > 10f, 240));
        Assert.Equal(20f, rig.LinePosition.X, 3);
        Assert.False(rig.Line.Over);
        rig.Frames(6);
        Assert.True(rig.LinePosition.Z > 0.9f); // still running forward from there
    }

    [Fact]
    public void The_remote_teleporter_moves_another_object_when_the_line_passes()
    {
        GameObject? other = null;
        var (rig, _) = RunInto<teleportonly>((r, t) =>
        {
            other = new GameObject("other");
            t.WantToTeleportObject = other;
            t.To_Teleport_position = new Vector3(7f, 8f, 9f);
        });
        PassIt(rig, 4f);
        Assert.Equal(new Vector3(7f, 8f, 9f), other!.Transform.Position);
    }

    [Fact]
    public void Tag_checked_triggers_ignore_other_bodies()
    {
        var rig = new LevelRig();
        var noUse = LevelRig.Trigger<no_use>(new Vector3(30f, 0.5f, 0f));
        noUse.line = rig.Line;
        noUse.must = true;
        var rock = new GameObject("rock");
        rock.AddComponent<BoxCollider>();
        rock.AddComponent<Rigidbody>();
        rock.Transform.Position = new Vector3(30f, 3f, 0f);
        rig.Frames(90);
        // The rock has dropped from y = 3 into the trigger at 0.5, so the flag stayed false
        // although a body did enter.
        Assert.True(rock.Transform.Position.Y < 1f);
        Assert.False(rig.Line.must_nouse);
    }
}
