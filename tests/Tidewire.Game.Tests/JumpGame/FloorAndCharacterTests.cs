/*
 * Checks how a floor judges a landing, how the character charges and flies a jump, and how a run
 * ends. Most tests build floors and a character with JumpRig, step the headless host at 60 frames
 * a second, and then read the outcome from the manager, the floor and the body. TouchAt skips the
 * physics and hands a floor a made-up contact, while Jumper and HoldAndJump set up and play one
 * charged jump through the engine's input queue. The manager holds the state that the pieces
 * share: score, run and jump flags, floor count and next floor position.
 */
using System.Numerics;
using Tidewire.Game.JumpGame;
using Tidewire.Platform.Animation;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;

namespace Tidewire.Game.Tests.JumpGame;

public sealed class FloorAndCharacterTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no score, floor or flag
    /// carries over from one case to the next.
    /// </summary>
    readonly JumpRig rig = new();

    [Theory]
    [InlineData(0.05f, 2)]
    [InlineData(0.5f, 1)]
    [InlineData(-0.7f, 1)]
    public void A_first_landing_scores_by_its_distance_from_the_centre_and_rides_the_dip(float offset, int points)
    {
        var floor = JumpRig.FloorAt(0f, 0f, 2f);
        var body = JumpRig.Character(new Vector3(offset, 1.2f, 0f));
        rig.Manager.isJumping = true;
        // The dip is over before the 90 frames are, so the lowest height has to be sampled each
        // frame. The top rests at a local height of 9 and dips by 0.35, to 8.65.
        float lowest = float.MaxValue;
        for (int i = 0; i < 90; i++)
        {
            rig.Host.Step();
            lowest = MathF.Min(lowest, floor.Transform.LocalPosition.Y);
        }

        Assert.Equal(points, rig.Manager.Score);
        Assert.Same(floor.Transform, body.Transform.Parent);
        Assert.True(floor.isFristJump);
        // The rig starts this count at 10, and placing one floor after the landing takes it to 9.
        Assert.Equal(9, rig.Manager.nestSkyCount);
        // One of the two coordinates is 0, so their sum is the distance from this floor at the
        // origin to the next.
        Assert.InRange(rig.Manager.nextFloor.X + rig.Manager.nextFloor.Z, 3f, 6f);
        Assert.True(rig.Manager.nextFloor.X == 0f || rig.Manager.nextFloor.Z == 0f);
        Assert.Equal(9f - 0.35f, lowest, 2);
        Assert.Equal(9f, floor.Transform.LocalPosition.Y, 4);
        Assert.False(rig.Manager.isJumping);
        Assert.False(floor.isAnimationing);
    }

    /// <summary>A contact made up at an exact spot, so the edges of the centre and the rim can be hit exactly.</summary>
    static void TouchAt(Floor floor, Rigidbody body, float x)
    {
        var mine = floor.GetComponent<Collider>()!;
        var theirs = body.GetComponent<Collider>()!;
        floor.OnCollisionEnter(new Collision(theirs, [new ContactPoint(new Vector3(x, 0f, 0f), Vector3.UnitY, mine, theirs)], Vector3.Zero));
    }

    /// <summary>
    /// The floor is 2 wide, so its half width is 1 and the rim starts at x = 0.9. A contact at
    /// exactly 0.1 still earns the 2 points of the centre, while one at exactly 0.9 already ends
    /// the run.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 2, true)]
    [InlineData(0.89f, 1, true)]
    [InlineData(0.9f, 0, false)]
    public void The_centre_ends_at_0_1_from_the_middle_and_the_rim_starts_at_0_9_of_the_half_width(float x, int points, bool stillPlaying)
    {
        var floor = JumpRig.FloorAt(0f, 0f, 2f);
        var body = JumpRig.Character(new Vector3(x, 5f, 0f));
        // Without gravity the body stays 5 up and makes no contact of its own, so the made-up one
        // is the only one judged.
        body.UseGravity = false;
        rig.Host.Step();
        TouchAt(floor, body, x);
        Assert.Equal(points, rig.Manager.Score);
        Assert.Equal(stillPlaying, rig.Manager.isGameing);
        Assert.Equal(stillPlaying, floor.isFristJump);
    }

    [Fact]
    public void A_rim_landing_scores_nothing_places_no_floor_and_tips_the_character_off()
    {
        var floor = JumpRig.FloorAt(0f, 0f, 2f);
        var body = JumpRig.Character(new Vector3(0.95f, 1.2f, 0f));
        rig.Host.RunFrames(40);

        Assert.Equal(0, rig.Manager.Score);
        Assert.False(rig.Manager.isGameing);
        // Still the rig's starting count, so no next floor was placed.
        Assert.Equal(10, rig.Manager.nestSkyCount);
        Assert.Null(body.Transform.Parent);
        // The character is built with its rotation frozen; lifting that is what lets it tip over
        // the edge.
        Assert.Equal(RigidbodyConstraints.None, body.Constraints);
        Assert.False(body.Transform.Find("Capsule")!.GetComponent<Animator>()!.Enabled);
        Assert.False(floor.isAnimationing);

        // Pushed outward, it does not stay on the rim: it falls past the floors, which ends the run.
        rig.Host.RunFrames(240);
        Assert.True(body.Transform.Position.Y < -5f, $"still at {body.Transform.Position}");
    }

    [Fact]
    public void A_second_landing_on_the_same_floor_scores_nothing_and_places_no_floor()
    {
        var floor = JumpRig.FloorAt(0f, 0f, 2f);
        var body = JumpRig.Character(new Vector3(0.3f, 1.2f, 0f));
        rig.Host.RunFrames(90);
        Assert.Equal(1, rig.Manager.Score);

        // The first landing made the character a child of the floor. It is detached and dropped
        // from rest, so the parent checked at the end can only come from the second landing.
        body.Transform.SetParent(null);
        body.Transform.Position = new Vector3(0.3f, 1.5f, 0f);
        body.Velocity = Vector3.Zero;
        rig.Host.RunFrames(90);
        Assert.Equal(1, rig.Manager.Score);
        Assert.Equal(9, rig.Manager.nestSkyCount);
        Assert.Same(floor.Transform, body.Transform.Parent);
    }

    [Fact]
    public void A_floor_handed_out_again_rises_from_20_below_with_a_new_look()
    {
        var floor = JumpRig.FloorAt(0f, 0f, 2f);
        rig.Host.Step();
        var root = floor.Transform.Parent!.GameObject;
        // Switching the root off and on is how a used floor comes back. The top then starts at 9 -
        // 20 = -11, is still on its way after 10 frames and is home after 40.
        root.SetActive(false);
        root.SetActive(true);
        Assert.Equal(-11f, floor.Transform.LocalPosition.Y, 3);
        rig.Host.RunFrames(10);
        Assert.InRange(floor.Transform.LocalPosition.Y, -5f, 8.9f);
        rig.Host.RunFrames(30);
        Assert.Equal(9f, floor.Transform.LocalPosition.Y, 4);
        Assert.False(floor.isFristJump);
    }

    /// <summary>
    /// Stands a character with a jump component on a plain box whose top is at y = 0. The box has
    /// no Floor component, so nothing is scored and the character gets no parent. It starts at the
    /// ball's radius of 0.5 and has five frames to settle before a test presses.
    /// </summary>
    PlayerContorller Jumper(Vector3 next, bool vip = false)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Transform.LocalScale = new Vector3(4f, 1f, 4f);
        ground.AddComponent<BoxCollider>();
        var body = JumpRig.Character(new Vector3(0f, 0.5f, 0f));
        var player = body.GameObject.AddComponent<PlayerContorller>();
        player.jumpOffset = 2f;
        player.isVIP = vip;
        rig.Manager.nowFloor = new Vector3(0f, -9f, 0f);
        rig.Manager.nextFloor = next;
        rig.Host.RunFrames(5);
        return player;
    }

    /// <summary>Holds for a number of frames (the character counts each, its first included), releases, and follows the arc.</summary>
    (float PeakY, Vector3 End) HoldAndJump(PlayerContorller player, int frames)
    {
        var input = rig.Engine.Input;
        input.QueuePointer(true);
        rig.Host.Step();
        Assert.True(player.isClick);
        // The step above already counted one held frame, so one fewer is run here.
        rig.Host.RunFrames(frames - 1);
        input.QueuePointer(false);
        float startY = player.Transform.Position.Y;
        float peak = startY;
        var body = player.GetComponent<Rigidbody>()!;
        rig.Host.Step();
        Assert.True(rig.Manager.isJumping);
        Assert.False(body.UseGravity);
        // Gravity is off for the length of the arc, and its return marks the end of the jump. The
        // peak is the highest position seen at the end of a frame, not the true top of the curve.
        while (!body.UseGravity)
        {
            rig.Host.Step();
            peak = MathF.Max(peak, player.Transform.Position.Y);
        }

        return (peak - startY, player.Transform.Position);
    }

    /// <summary>
    /// The hold time starts at 0.001 s, so 90 frames give 1.501 s and, at 2 units a second, a
    /// length of 3.002. 400 frames would be over 6.6 s but count as 5 s, which gives 10.
    /// </summary>
    [Theory]
    [InlineData(90, (0.001f + 1.5f) * 2f)]
    [InlineData(400, 5f * 2f)]
    public void The_arc_peaks_3_above_the_start_and_its_length_is_the_hold_up_to_5_s_times_the_distance_factor(int frames, float expected)
    {
        var player = Jumper(new Vector3(20f, -9f, 0f));
        var (peak, end) = HoldAndJump(player, frames);
        // The steps fall at 0.48 and 0.52 of the way, just either side of the parabola's top at half the length.
        Assert.Equal(3f * (1f - (0.04f * 0.04f)), peak, 3);
        Assert.Equal(3f, PlayerContorller.quadraticMath(1.5f, 1.5f, 3f));
        Assert.Equal(0f, PlayerContorller.quadraticMath(3f, 1.5f, 3f));
        Assert.Equal(expected, end.X, 3);
        Assert.Equal(0f, end.Z, 4);
        Assert.Equal(0.001f, player.clickTime);
    }

    /// <summary>
    /// By the hold alone, 10 frames would carry the character only about 0.34 units. With isVIP set
    /// it comes down at (4, 2), so both the length and the direction come from the next floor.
    /// </summary>
    [Fact]
    public void With_aim_help_the_jump_ends_above_the_next_floor_centre_whatever_the_hold()
    {
        var player = Jumper(new Vector3(4f, -9f, 2f), vip: true);
        var (_, end) = HoldAndJump(player, 10);
        Assert.Equal(4f, end.X, 3);
        Assert.Equal(2f, end.Z, 3);
    }

    [Fact]
    public void Presses_during_a_jump_are_ignored()
    {
        var player = Jumper(new Vector3(10f, -9f, 0f));
        rig.Manager.isJumping = true;
        rig.Engine.Input.QueuePointer(true);
        rig.Host.RunFrames(3);
        Assert.False(player.isClick);
    }

    [Fact]
    public void Falling_below_the_floors_ends_the_run_and_removes_the_character()
    {
        var over = new GameObject("Over");
        over.SetActive(false);
        rig.Manager.OverPanel = over;
        var body = JumpRig.Character(new Vector3(0f, 0f, 0f));
        var player = body.GameObject.AddComponent<PlayerContorller>();
        // Half a second of falling ends the run, but the result panel comes later. It is up, and
        // the character destroyed, after 60 more frames.
        rig.Host.RunFrames(30);
        Assert.False(rig.Manager.isGameing);
        Assert.False(over.ActiveSelf);
        rig.Host.RunFrames(60);
        Assert.True(over.ActiveSelf);
        Assert.True(player.GameObject.IsDestroyed);
    }

    /// <summary>
    /// Two floors whose edges are 0.6 apart, narrower than the ball: dropped between them the
    /// character comes to rest on both edges, held off either top, and is let go to fall.
    /// Dropped onto a top, it stands there.
    /// </summary>
    [Theory]
    [InlineData(1.3f, true)]
    [InlineData(0f, false)]
    public void A_character_held_up_off_every_top_falls_and_the_run_ends(float x, bool ends)
    {
        var over = new GameObject("Over");
        over.SetActive(false);
        rig.Manager.OverPanel = over;
        // This floor ends at x = 1 and the next begins at 3.1 - 1.5 = 1.6. The ball is 1 across
        // and is dropped at 1.3, midway, so it cannot pass between them.
        JumpRig.FloorAt(0f, 0f, 2f);
        JumpRig.FloorAt(3.1f, 0f, 3f);
        var body = JumpRig.Character(new Vector3(x, 1f, 0f));
        var player = body.GameObject.AddComponent<PlayerContorller>();
        rig.Host.RunFrames(240);

        Assert.Equal(ends, over.ActiveSelf);
        Assert.Equal(ends, player.GameObject.IsDestroyed);
        if (!ends)
        {
            Assert.True(body.GetComponent<Collider>()!.Enabled);
            Assert.Equal(0.5f, body.Transform.Position.Y, 1);
        }
    }

    [Fact]
    public void The_result_panel_counts_up_to_the_score_then_shows_the_restart()
    {
        rig.Manager.Score = 7;
        var panel = new GameObject("Over");
        panel.SetActive(false);
        var label = new GameObject("Label").AddComponent<Text>();
        var restart = new GameObject("Restart");
        restart.SetActive(false);
        var counter = panel.AddComponent<OverPanel>();
        counter.ScoreText = label;
        counter.reserButton = restart;
        // The panel is switched on only after its label and button are set, because the count
        // begins with the activation: the label reads 0 before any frame has run.
        panel.SetActive(true);
        Assert.Equal("0", label.text);

        var shown = new List<string>();
        for (int i = 0; i < 60 && !restart.ActiveSelf; i++)
        {
            rig.Host.Step();
            shown.Add(label.text);
        }

        Assert.True(restart.ActiveSelf);
        Assert.Equal("7", shown[^1]);
        // Each frame's text must parse as a whole number. At least four different values show that
        // the label counts instead of jumping to 7, and comparing them with their sorted order
        // shows that new values appear in rising order.
        var numbers = shown.Select(int.Parse).Distinct().ToList();
        Assert.True(numbers.Count >= 4, string.Join(",", shown));
        Assert.Equal(numbers.Order(), numbers);
    }
}
