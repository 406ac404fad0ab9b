/*
 * Checks the camera that orbits and follows the line, and the trigger that changes its settings.
 * Rig builds a line, a camera and the follower, and its Wanted method works out the goal position
 * from the follower's current angles, distance and offset, for comparison with where the camera
 * really is. Position and angles move on springs, while distance, offset and background colour
 * close a fraction of their gap each frame. The first step takes the angles at once, so many tests
 * step once before changing a target. The drawn position trails the spring by one frame, which
 * explains the extra frames in several tests.
 */
using System.Numerics;
using Tidewire.Game.Camera;
using Tidewire.Game.Level;
using Tidewire.Platform;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;
using RenderCamera = Tidewire.Platform.Rendering.Camera;

namespace Tidewire.Game.Tests.Camera;

public class FollowCameraTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// The line stands still at speed 0 by default, so there is no look-ahead unless a test asks
    /// for speed. The camera starts far from its goal to give the spring a distance to cover.
    /// </summary>
    sealed class Rig
    {
        public Rig(float speed = 0f, Vector3? cameraAt = null)
        {
            Engine = new Engine();
            Host = new HeadlessHost(Engine, Dt);
            var lineObject = new GameObject("MainLine") { Tag = "line" };
            lineObject.Transform.Position = new Vector3(2f, 1f, 3f);
            Line = lineObject.AddComponent<MainLine>();
            Line.Speed = speed;
            var cam = new GameObject("Main Camera");
            cam.Transform.Position = cameraAt ?? new Vector3(40f, 5f, -30f);
            Camera = cam.AddComponent<RenderCamera>();
            // Opaque black makes the colour test easy to read: red rising to 1 equals the eased
            // fraction, and alpha falling to 0 equals one minus it.
            Camera.BackgroundColor = new Color(0f, 0f, 0f, 1f);
            Follow = cam.AddComponent<FollowCamera>();
            Follow.Line = lineObject.Transform;
        }

        public Engine Engine { get; }
        public HeadlessHost Host { get; }
        public MainLine Line { get; }
        public RenderCamera Camera { get; }
        public FollowCamera Follow { get; }

        /// <summary>
        /// This is the position drawn. The follower's own position property is the spring's value,
        /// which is one frame ahead.
        /// </summary>
        public Vector3 CameraPosition => Follow.Transform.Position;

        /// <summary>Where the camera wants to be for the current angles, distance and offset.</summary>
        public Vector3 Wanted()
        {
            var c = Follow.Current;
            var r = Euler.ToQuaternion(c.Pitch, c.Yaw, 0f);
            // The lead is (5, 0, 5) at speed 15 and scales in proportion. From that point the
            // camera backs off by the distance along its own view direction, then the offset is
            // added unrotated.
            return Line.Transform.Position + (new Vector3(5f, 0f, 5f) * Line.Speed / 15f) + Vector3.Transform(new Vector3(0f, 0f, -c.Distance), r) + c.Offset;
        }
    }

    [Fact]
    public void With_defaults_it_takes_its_angles_at_once_and_springs_to_its_place_20_units_behind()
    {
        var rig = new Rig();
        rig.Host.Step();
        Assert.Same(rig.Follow, FollowCamera.instance);
        // Taken at once; the spring's starting velocity of 1 degree a second nudges them a hair.
        var angles = rig.Follow.Transform.EulerAngles;
        Assert.Equal(60f, angles.X, 0.1f);
        Assert.Equal(45f, angles.Y, 0.1f);
        Assert.Equal(20f, rig.Follow.Current.Distance);

        var start = new Vector3(40f, 5f, -30f);
        var wanted = rig.Wanted();
        // With no speed and no offset, the goal is exactly the default distance from the line.
        Assert.Equal(20f, Vector3.Distance(wanted, rig.Line.Transform.Position), 3);
        // Gives 0 at the starting place and 1 at the goal. It is valid here because the camera
        // heads straight for a goal that hardly moves.
        float Covered() => 1f - (Vector3.Distance(rig.CameraPosition, wanted) / Vector3.Distance(start, wanted));

        // The position drawn lags the spring by a frame.
        rig.Host.RunFrames(60);
        // The smooth time is one second: a critically damped spring covers 1 - 3e^-2 = 0.594 in
        // the first second and 1 - 5e^-4 = 0.908 by the end of the next.
        Assert.Equal(0.594f, Covered(), 0.03f);
        rig.Host.RunFrames(60);
        Assert.Equal(0.908f, Covered(), 0.02f);
    }

    [Fact]
    public void The_orbit_point_leans_ahead_with_speed()
    {
        var rig = new Rig(speed: 15f, cameraAt: Vector3.Zero);
        rig.Host.Step();
        var c = rig.Follow.Current;
        var r = Euler.ToQuaternion(c.Pitch, c.Yaw, 0f);
        var behind = Vector3.Transform(new Vector3(0f, 0f, -20f), r);
        // Checks the rig's own helper against a lead written out as numbers, so that a mistake in
        // Wanted can't hide one in the camera.
        Assert.Equal(rig.Line.Transform.Position + new Vector3(5f, 0f, 5f) + behind, rig.Wanted());
        // A smooth time of 0 takes the spring out; the second frame is for the drawn position to
        // catch up.
        rig.Follow.SmoothTime = 0f;
        rig.Host.RunFrames(2);
        Assert.True(Vector3.Distance(rig.Line.Transform.Position + new Vector3(5f, 0f, 5f) + behind, rig.CameraPosition) < 0.01f);
    }

    [Fact]
    public void A_new_line_to_follow_brings_its_own_speed_into_the_look_ahead()
    {
        var rig = new Rig(speed: 0f, cameraAt: Vector3.Zero);
        rig.Follow.SmoothTime = 0f;
        rig.Host.RunFrames(2);
        var fast = new GameObject("Fast") { Tag = "line" };
        // Both lines share one position, so the camera can only end up elsewhere because of the
        // new line's speed.
        fast.Transform.Position = rig.Line.Transform.Position;
        fast.AddComponent<MainLine>().Speed = 15f;
        rig.Follow.Line = fast.Transform;
        rig.Host.RunFrames(3);
        var c = rig.Follow.Current;
        var behind = Vector3.Transform(new Vector3(0f, 0f, -c.Distance), Euler.ToQuaternion(c.Pitch, c.Yaw, 0f));
        Assert.True(Vector3.Distance(fast.Transform.Position + new Vector3(5f, 0f, 5f) + behind, rig.CameraPosition) < 0.01f);
    }

    [Fact]
    public void Writing_the_position_moves_the_camera_on_the_next_frame()
    {
        var rig = new Rig();
        // Half a second of travel gives the spring a velocity, which must survive the position
        // being written.
        rig.Host.RunFrames(30);
        rig.Follow.position = new Vector3(-7f, 3f, 9f);
        rig.Host.Step();
        Assert.Equal(new Vector3(-7f, 3f, 9f), rig.CameraPosition);

        // The spring goes on from there with the velocity it had.
        var next = rig.Follow.position;
        // What is read back after the step is already one spring step beyond what is drawn. It has
        // moved, but by less than a unit, and the next frame draws exactly that value.
        Assert.NotEqual(new Vector3(-7f, 3f, 9f), next);
        Assert.True(Vector3.Distance(new Vector3(-7f, 3f, 9f), next) < 1f);
        rig.Host.Step();
        Assert.Equal(next, rig.CameraPosition);
    }

    [Theory]
    [InlineData(100f, 1)]
    [InlineData(250f, 1)]
    [InlineData(0f, -1)]
    public void Distance_and_offset_rates_of_100_jump_and_0_freezes(float rate, int frames)
    {
        var rig = new Rig();
        rig.Host.Step();
        rig.Follow.HeightTime = rate;
        rig.Follow.OffsetTime = rate;
        rig.Follow.TargetDistance = 35f;
        rig.Follow.pivotOffset = new Vector3(0f, 4f, 0f);
        // The rate is a percentage of the gap closed per frame, held to 100: a rate of 250 lands
        // on 35 and doesn't overshoot. A negative count stands for the frozen case, which runs 30
        // frames to show that nothing creeps.
        rig.Host.RunFrames(frames > 0 ? frames : 30);
        var c = rig.Follow.Current;
        Assert.Equal(rate >= 100f ? 35f : 20f, c.Distance);
        Assert.Equal(rate >= 100f ? new Vector3(0f, 4f, 0f) : Vector3.Zero, c.Offset);
    }

    [Fact]
    public void A_distance_rate_of_1_moves_a_hundredth_of_the_way_each_frame()
    {
        var rig = new Rig();
        rig.Host.Step();
        rig.Follow.TargetDistance = 30f;
        rig.Host.Step();
        // The gap of 10 gives a step of 0.1. The next step takes a hundredth of the remaining 9.9,
        // so the steps shrink as the goal nears.
        Assert.Equal(20.1f, rig.Follow.Current.Distance, 4);
        rig.Host.Step();
        Assert.Equal(20.1f + (9.9f * 0.01f), rig.Follow.Current.Distance, 4);
    }

    [Fact]
    public void A_yaw_target_of_350_from_10_turns_through_0()
    {
        var rig = new Rig();
        // Set before the first step, so the yaw starts at 10 with no turn to wait for.
        rig.Follow.targetX = 10f;
        rig.Host.Step();
        rig.Follow.targetX = 350f;
        float least = float.MaxValue;
        for (int i = 0; i < 240; i++)
        {
            rig.Host.Step();
            // Wrapping first lets a yaw that has run below 0 be judged as well: -10 reads as 350.
            float yaw = Euler.Wrap360(rig.Follow.Current.Yaw);
            // Keeps the closest approach to 0, which proves that the turn really passed through it
            // and didn't jump across.
            least = MathF.Min(least, MathF.Abs(Euler.DeltaAngle(0f, yaw)));
            Assert.False(yaw > 20f && yaw < 340f, $"yaw {yaw} went the long way");
        }

        Assert.True(least < 1f);
        Assert.Equal(350f, Euler.Wrap360(rig.Follow.Current.Yaw), 0.5f);
    }

    [Fact]
    public void A_smooth_time_of_0_snaps_the_angles_each_frame()
    {
        var rig = new Rig();
        rig.Host.Step();
        // This time governs the angles, while SmoothTime governs the position. targetX is the yaw
        // and targetY the pitch.
        rig.Follow.needtime = 0f;
        rig.Follow.targetX = 120f;
        rig.Follow.targetY = 20f;
        rig.Host.Step();
        Assert.Equal(120f, rig.Follow.Current.Yaw, 1);
        Assert.Equal(20f, rig.Follow.Current.Pitch, 1);
    }

    /// <summary>
    /// The fraction is rate times frame time: 30 / 60 = 0.5, while 600 / 60 = 10 is held to 1, so
    /// the colour lands on its target and doesn't shoot past it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f / 60f)]
    [InlineData(30f, 0.5f)]
    [InlineData(600f, 1f)]
    public void The_background_eases_by_frame_time_times_the_rate_clamped_to_1(float lerpSpeed, float fraction)
    {
        var rig = new Rig();
        rig.Host.Step();
        rig.Follow.SetBackgroundColor(new Color(1f, 0.5f, 0f, 0f), lerpSpeed);
        Assert.Equal(lerpSpeed, rig.Follow.lerpSpeed);
        rig.Host.Step();
        var c = rig.Camera.BackgroundColor;
        Assert.Equal(fraction, c.R, 3);
        Assert.Equal(fraction * 0.5f, c.G, 3);
        Assert.Equal(1f - fraction, c.A, 3);
    }

    [Fact]
    public void Switched_off_it_leaves_the_camera_and_keeps_its_targets()
    {
        var rig = new Rig();
        rig.Host.RunFrames(10);
        rig.Follow.Enabled = false;
        var at = rig.CameraPosition;
        float yaw = rig.Follow.Current.Yaw;
        // Both the target angle and the line change while the follower is off. Neither may move
        // the camera now, but the new yaw target must still be there when it is switched on again.
        rig.Follow.targetX = 90f;
        rig.Line.Transform.Position += new Vector3(10f, 0f, 10f);
        rig.Host.RunFrames(10);
        Assert.Equal(at, rig.CameraPosition);
        Assert.Equal(yaw, rig.Follow.Current.Yaw);

        rig.Follow.Enabled = true;
        rig.Host.RunFrames(2);
        Assert.True(rig.Follow.Current.Yaw > yaw + 0.1f);
    }

    /// <summary>
    /// The columns are offset, rotation and height: none set, each one alone, then all together, so
    /// a flag wired to the wrong group would show up.
    /// </summary>
    public static TheoryData<bool, bool, bool> Flags => new()
    {
        { false, false, false },
        { true, false, false },
        { false, true, false },
        { false, false, true },
        { true, true, true },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void A_change_trigger_gates_only_the_first_value_of_each_group(bool offset, bool rot, bool height)
    {
        var rig = new Rig();
        rig.Host.Step();
        var t = new GameObject("change").AddComponent<ChangeFollowCamera>();
        t.FollowCamera = rig.Follow;
        t.ActiveOffset = offset;
        t.ActiveRot = rot;
        t.ActiveHeight = height;
        t.pivotOffset = new Vector3(1f, 2f, 3f);
        t.OffsetTime = 4f;
        t.targetX = 100f;
        t.targetY = 30f;
        t.needtime = 2f;
        t.TargetDistance = 12f;
        t.HeightTime = 5f;
        // The collider sits on the line's own object, whose "line" tag lets it through the
        // trigger.
        t.OnTriggerEnter(rig.Line.GameObject.AddComponent<BoxCollider>());

        var f = rig.Follow;
        Assert.Equal(offset ? new Vector3(1f, 2f, 3f) : Vector3.Zero, f.pivotOffset);
        Assert.Equal(rot ? 100f : 45f, f.targetX);
        Assert.Equal(height ? 12f : 20f, f.TargetDistance);
        // These four are copied whatever the flags say. A trigger with every flag off therefore
        // still changes the pitch target and the three rates.
        Assert.Equal((4f, 30f, 2f, 5f), (f.OffsetTime, f.targetY, f.needtime, f.HeightTime));
    }

    [Fact]
    public void A_change_trigger_ignores_other_colliders()
    {
        var rig = new Rig();
        var t = new GameObject("change").AddComponent<ChangeFollowCamera>();
        t.FollowCamera = rig.Follow;
        // The pitch target is copied even with all flags off, so finding it still at 60 shows that
        // the untagged rock was turned away altogether.
        t.targetY = 10f;
        var rock = new GameObject("rock").AddComponent<BoxCollider>();
        t.OnTriggerEnter(rock);
        Assert.Equal(60f, rig.Follow.targetY);
    }
}
