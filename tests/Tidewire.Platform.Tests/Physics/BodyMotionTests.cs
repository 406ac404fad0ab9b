/*
 * Checks how rigid bodies move under gravity, velocity, forces, drag, constraints and sleep, away
 * from any contact. Each test first builds a PhysicsScene with a 0.02 s step, places boxes with
 * Box and Body, runs a number of frames and compares the transform with a value worked out by
 * hand. Fifty frames make one simulated second, which most of the expected numbers rest on.
 * PhysicsApi is static and acts on the current scene's world, so the scene must exist before
 * gravity is set.
 */
using System.Numerics;
using Tidewire.Platform.Physics;
using static Tidewire.Platform.Tests.Physics.PhysicsScene;
using PhysicsApi = Tidewire.Platform.Physics.Physics;

namespace Tidewire.Platform.Tests.Physics;

public class BodyMotionTests
{
    [Fact]
    public void GravityFollowsTheWorldAndEachBodysSwitch()
    {
        var s = new PhysicsScene(0.02);
        var falling = Box("falling", new Vector3(0, 100, 0), Vector3.One);
        var fb = Body(falling);
        var floating = Box("floating", new Vector3(5, 100, 0), Vector3.One);
        Body(floating, gravity: false);

        PhysicsApi.Gravity = new Vector3(0, -5, 0);
        s.Host.RunFrames(50);

        Assert.Equal(-5f, fb.Velocity.Y, 1e-3f);
        // Velocity is updated before position in each step, so the fall is 5 × 0.02² × (1 + 2 + …
        // + 50) = 2.55, slightly more than the exact 2.5. The factor 1.02 accounts for that.
        Assert.Equal(100f - (0.5f * 5f * 1.02f), falling.Transform.Position.Y, 0.01f);
        Assert.Equal(100f, floating.Transform.Position.Y);
        Assert.Equal(new Vector3(0, -5, 0), s.World.Gravity);
    }

    [Fact]
    public void ConstraintsHoldAxesAndRotation()
    {
        var s = new PhysicsScene(0.02);
        var go = Box("body", Vector3.Zero, Vector3.One);
        var rb = Body(go, gravity: false);
        rb.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation;
        // The X part must be dropped by the constraint, while Z moves 1 unit in the one second run
        // below.
        rb.Velocity = new Vector3(3, 0, 1);
        rb.AngularVelocity = new Vector3(0, 2, 0);
        var free = Box("free", new Vector3(10, 0, 0), Vector3.One);
        var frb = Body(free, gravity: false);
        // Without angular drag the spin keeps its speed, so π/2 radians a second turns the box 90
        // degrees in 50 frames.
        frb.AngularDrag = 0f;
        frb.AngularVelocity = new Vector3(0, MathF.PI / 2f, 0);

        s.Host.RunFrames(50);

        Assert.Equal(0f, go.Transform.Position.X);
        Assert.Equal(1f, go.Transform.Position.Z, 1e-3f);
        Assert.Equal(Quaternion.Identity, go.Transform.Rotation);
        Assert.Equal(90f, free.Transform.EulerAngles.Y, 0.1f);

        // Clearing the switch must remove the rotation flags only and leave the frozen X position
        // in place.
        rb.FreezeRotation = false;
        Assert.Equal(RigidbodyConstraints.FreezePositionX, rb.Constraints);
        // The body was still spinning, so an angle that stays at 90 shows that freezing takes
        // effect in mid-motion.
        frb.FreezeRotation = true;
        s.Host.RunFrames(10);
        Assert.Equal(90f, free.Transform.EulerAngles.Y, 0.1f);
        Assert.True(frb.FreezeRotation);
    }

    /// <summary>
    /// With force 4 and mass 2, Impulse gives 4 / 2 = 2 and VelocityChange ignores mass and gives
    /// 4. Force and Acceleration are the same two values multiplied by the 0.02 s step: 0.04 and
    /// 0.08.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f)]
    [InlineData(ForceMode.Force, 2f * 0.02f)]
    [InlineData(ForceMode.Acceleration, 4f * 0.02f)]
    public void ForceModesChangeVelocityAsNamed(ForceMode mode, float expected)
    {
        var s = new PhysicsScene(0.02);
        var go = Box("body", Vector3.Zero, Vector3.One);
        var rb = Body(go, gravity: false);
        rb.Mass = 2f;
        s.Host.RunFrames(1);

        rb.AddForce(new Vector3(0, 4, 0), mode);
        s.Host.RunFrames(1);
        Assert.Equal(expected, rb.Velocity.Y, 1e-5f);

        // A continuous force lasts one step only.
        s.Host.RunFrames(1);
        Assert.Equal(expected, rb.Velocity.Y, 1e-5f);
    }

    [Fact]
    public void TorqueMoveRotationAndDragActOnTheBody()
    {
        var s = new PhysicsScene(0.02);
        var spinner = Box("spinner", Vector3.Zero, Vector3.One);
        var srb = Body(spinner, gravity: false);
        srb.AngularDrag = 0f;
        srb.AddTorque(new Vector3(0, MathF.PI, 0), ForceMode.VelocityChange);
        // 25 frames are half a second, so π radians a second gives a quarter turn.
        s.Host.RunFrames(25);
        Assert.Equal(90f, spinner.Transform.EulerAngles.Y, 0.2f);

        var turned = Box("turned", new Vector3(5, 0, 0), Vector3.One);
        var trb = Body(turned, gravity: false, kinematic: true);
        trb.MoveRotation(Tidewire.Platform.Euler.ToQuaternion(0, 30, 0));
        s.Host.RunFrames(1);
        Assert.Equal(30f, turned.Transform.EulerAngles.Y, 0.01f);

        var slowed = Box("slowed", new Vector3(10, 0, 0), Vector3.One);
        var drb = Body(slowed, gravity: false);
        drb.Drag = 1f;
        drb.Velocity = new Vector3(0, 0, 10);
        s.Host.RunFrames(50);
        // Drag scales the velocity by 1 - 1 × 0.02 = 0.98 in each step, leaving about 3.64. A true
        // exponential decay would leave about 3.68, which is outside the tolerance.
        Assert.Equal(10f * MathF.Pow(0.98f, 50), drb.Velocity.Z, 1e-3f);
    }

    [Fact]
    public void AddingAndRemovingABodyTurnsItsCollidersDynamicAndStaticAgain()
    {
        var s = new PhysicsScene(0.02);
        var crate = Box("crate", new Vector3(0, 10, 0), Vector3.One);
        s.Host.RunFrames(10);
        Assert.Equal(10f, crate.Transform.Position.Y);
        // A collider without a body counts as static, so gravity leaves it alone. Adding a body
        // moves it out of this count and removing the body brings it back.
        Assert.Equal(1, s.World.StaticColliderCount);

        var rb = Body(crate);
        s.Host.RunFrames(10);
        Assert.True(crate.Transform.Position.Y < 10f);
        Assert.Equal(0, s.World.StaticColliderCount);
        Assert.Same(rb, crate.GetComponent<BoxCollider>()!.AttachedRigidbody);

        // Destroyed at once rather than later, so the height read next is already the one the box
        // must keep.
        Tidewire.Platform.Scenes.SceneObject.DestroyImmediate(rb);
        var y = crate.Transform.Position.Y;
        s.Host.RunFrames(10);
        Assert.Equal(y, crate.Transform.Position.Y);
        Assert.Equal(1, s.World.StaticColliderCount);
        Assert.Equal(0, s.World.BodyCount);
        Assert.Null(crate.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Theory]
    [InlineData("teleport")]
    [InlineData("push")]
    [InlineData("script move")]
    public void A_sleeping_body_stays_put_under_gravity_until_something_moves_it(string wake)
    {
        var s = new PhysicsScene(0.02);
        var go = Box("asleep", new Vector3(0, -50, 0), Vector3.One);
        var rb = Body(go);
        PhysicsApi.Gravity = new Vector3(0, -10, 0);
        // The body falls for five frames first, so the zero velocity checked below shows that
        // Sleep discarded real speed.
        s.Host.RunFrames(5);
        rb.Sleep();
        var at = go.Transform.Position;
        s.Host.RunFrames(50);
        Assert.Equal(at, go.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.True(rb.IsSleeping);

        switch (wake)
        {
            case "teleport":
                rb.Teleport(new Vector3(0, 10, 0));
                break;
            case "push":
                rb.AddForce(new Vector3(0, -1, 0), ForceMode.VelocityChange);
                break;
            default:
                go.Transform.Position += new Vector3(1, 0, 0);
                break;
        }

        // Read after the switch, so the jump made by the teleport or script move is not mistaken
        // for falling. Ten steps at gravity 10 drop the body about 0.22, enough to pass the 0.1
        // margin.
        var woke = go.Transform.Position;
        s.Host.RunFrames(10);
        Assert.False(rb.IsSleeping);
        Assert.True(go.Transform.Position.Y < woke.Y - 0.1f);
    }
}
