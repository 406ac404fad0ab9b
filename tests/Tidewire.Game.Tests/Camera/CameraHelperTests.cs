/*
 * Checks the small camera components one by one on a headless host that steps at 60 frames a
 * second. A test that builds objects makes its host first, then sets the component's fields, and
 * then either calls OnTriggerEnter itself or runs frames. Springs and timed moves are judged after
 * a known number of frames, with tolerances where the motion is only nearly finished.
 */
using System.Numerics;
using Tidewire.Game.Camera;
using Tidewire.Game.Level;
using Tidewire.Platform;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using RenderCamera = Tidewire.Platform.Rendering.Camera;

namespace Tidewire.Game.Tests.Camera;

public class CameraHelperTests
{
    static HeadlessHost NewHost() => new(new Engine(), 1.0 / 60.0);

    /// <summary>
    /// The collider is passed straight to OnTriggerEnter, so no physics overlap is needed and only
    /// the tag decides how the trigger sees it.
    /// </summary>
    static BoxCollider Tagged(string tag)
    {
        var go = new GameObject("enterer") { Tag = tag };
        return go.AddComponent<BoxCollider>();
    }

    [Theory]
    [InlineData(MoveMode.World)]
    [InlineData(MoveMode.Self)]
    public void A_camera_move_glides_to_its_pose_in_world_or_parent_space_the_short_way(MoveMode mode)
    {
        var host = NewHost();
        var parent = new GameObject("rig");
        // The parent stands 100 units away so that the two modes have different goals: in parent
        // space (1, 2, 3) is (101, 2, 3) in the world.
        parent.Transform.Position = new Vector3(100f, 0f, 0f);
        var cam = new GameObject("cam");
        cam.Transform.SetParent(parent.Transform, false);
        cam.Transform.LocalEulerAngles = new Vector3(0f, 10f, 0f);
        var move = new GameObject("move").AddComponent<CameraMove>();
        move.Camera = cam;
        move.Mode = mode;
        move.ActiveMove = true;
        move.EndPos = new Vector3(1f, 2f, 3f);
        move.ActiveRot = true;
        move.EndRot = new Vector3(0f, 350f, 0f);
        move.needtime = 1f;

        // An enterer without the "line" tag must not start the move, so the camera is still at its
        // local origin five frames later.
        move.OnTriggerEnter(Tagged("Untagged"));
        host.RunFrames(5);
        Assert.Equal(Vector3.Zero, cam.Transform.LocalPosition);

        move.OnTriggerEnter(Tagged("line"));
        host.RunFrames(30);
        // Half of the one-second move is done. From 10 to 350 the short way is 20 degrees back
        // through 0, so the yaw must lie within 10 degrees of 0; the long way would be near 180
        // here.
        float yaw = cam.Transform.EulerAngles.Y;
        Assert.True(yaw < 10f || yaw > 350f, $"yaw {yaw} went the long way");
        // This makes 61 frames in all, one more than the 60 that fill the second, so the end pose
        // has been applied.
        host.RunFrames(31);
        var at = mode == MoveMode.World ? cam.Transform.Position : cam.Transform.LocalPosition;
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), at) < 1e-3f, $"at {at}");
        Assert.Equal(350f, cam.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void Set_camera_changes_the_clear_mode_and_colour_for_anything_that_enters()
    {
        NewHost();
        var camera = new GameObject("cam").AddComponent<RenderCamera>();
        var set = new GameObject("set").AddComponent<SetCamera>();
        Assert.Equal(CameraClearMode.Skybox, set.ClearFlags);
        set.Camera = camera;
        set.ClearFlags = CameraClearMode.SolidColor;
        set.Color = new Color(0.2f, 0.3f, 0.4f, 1f);
        // The effect is immediate, so the host is never stepped, and unlike the camera move this
        // trigger accepts an untagged enterer.
        set.OnTriggerEnter(Tagged("Untagged"));
        Assert.Equal(CameraClearMode.SolidColor, camera.ClearFlags);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1f), camera.BackgroundColor);
    }

    [Fact]
    public void The_simple_follower_registers_itself_as_the_line_camera_and_springs_to_the_offset()
    {
        var host = NewHost();
        var line = new GameObject("MainLine").AddComponent<MainLine>();
        line.Transform.Position = new Vector3(5f, 0f, 5f);
        var cam = new GameObject("cam").AddComponent<MainCarmera>();
        cam.mainObject = line;
        cam.Vector = new Vector3(0f, 10f, -10f);
        cam.Rotation = new Vector3(30f, 0f, 0f);
        cam.LookAt = true;
        // Four seconds let the spring settle to within a hundredth of a unit of line plus offset,
        // (5, 0, 5) + (0, 10, -10).
        host.RunFrames(240);
        Assert.Same(cam.GameObject, line.Camera);
        Assert.True(Vector3.Distance(new Vector3(5f, 10f, -5f), cam.Transform.Position) < 0.01f);
        // LookAt wins over Rotation: the line is seen 45 degrees down, and the 30 degrees in
        // Rotation would give a dot product of only about 0.966.
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(line.Transform.Position - cam.Transform.Position)) > 0.999f);
    }

    [Fact]
    public void The_object_follower_springs_toward_its_target_plus_offset_with_its_smooth_time()
    {
        var host = NewHost();
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(10f, 0f, 0f);
        var f = new GameObject("f").AddComponent<follow>();
        f.mainObject = target;
        f.Vector = new Vector3(0f, 1f, 0f);
        f.Rotation = new Vector3(0f, 90f, 0f);
        host.RunFrames(30); // half a second, the default smooth time: 1 - 3e^-2 of the way
        // A critically damped spring has covered 1 - (1 + 2)e^-2 = 0.594 after one smooth time, so
        // about 5.94 of the 10 units. The yaw below is already complete, so it doesn't share this
        // spring.
        Assert.Equal(10f * 0.594f, f.Transform.Position.X, 0.2f);
        Assert.Equal(90f, f.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Get_camera_pins_its_object_to_the_main_camera()
    {
        var host = NewHost();
        var cam = new GameObject("Main Camera");
        var thing = new GameObject("sky");
        var pin = new GameObject("pin").AddComponent<getCamera>();
        pin.Object = thing;
        // The pin gets a frame before the camera moves, so the check below shows that it keeps
        // following and didn't just copy one position. Nothing but its name marks the camera
        // object.
        host.Step();
        cam.Transform.Position = new Vector3(3f, 4f, 5f);
        host.Step();
        Assert.Equal(new Vector3(3f, 4f, 5f), thing.Transform.Position);
    }

    [Fact]
    public void The_orbit_camera_turns_with_the_pointer_and_clamps_its_pitch()
    {
        var host = NewHost();
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(0f, 1f, 0f);
        var go = new GameObject("orbit");
        go.Transform.EulerAngles = new Vector3(10f, 20f, 0f);
        var body = go.AddComponent<Rigidbody>();
        // Without gravity the body can't fall away from the orbit distance checked below.
        body.UseGravity = false;
        var orbit = go.AddComponent<OrbitCam>();
        orbit.target = target.Transform;
        host.Step();
        Assert.True(body.Constraints.HasFlag(RigidbodyConstraints.FreezeRotation));
        // The orbit starts from the angles the object already had, so attaching it doesn't turn
        // the view.
        Assert.Equal(new Vector3(10f, 20f, 0f), go.Transform.EulerAngles, new Near(0.01f));
        Assert.Equal(10f, Vector3.Distance(target.Transform.Position, go.Transform.Position), 3);

        host.Engine.Input.AddMotion(new Vector2(0f, -100f)); // far down: pitch clamps at the upper limit
        host.Step();
        Assert.Equal(80f, go.Transform.EulerAngles.X, 2);
    }

    /// <summary>
    /// One turn is added or removed before the clamp: -400 becomes -40 and clamps to -20. The 370
    /// row proves the fold, since it gives 10, where clamping alone would give 80.
    /// </summary>
    [Theory]
    [InlineData(-400f, -20f, 80f, -20f)]
    [InlineData(370f, -20f, 80f, 10f)]
    [InlineData(50f, -20f, 80f, 50f)]
    [InlineData(-30f, -20f, 80f, -20f)]
    public void Orbit_pitch_folds_once_then_clamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, OrbitCam.ClampAngle(angle, min, max));

    /// <summary>
    /// Compares vectors by distance, since angles that pass through a quaternion come back slightly
    /// changed. The constant hash keeps the rule that equal values share a hash, which nearness
    /// could otherwise break.
    /// </summary>
    sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
