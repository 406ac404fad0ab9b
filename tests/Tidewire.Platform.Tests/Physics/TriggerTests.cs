/*
 * Checks which objects hear trigger callbacks, how often and in what order, as bodies move,
 * teleport, switch off or are destroyed. Each test builds a scene, attaches recorders before
 * running frames, then compares the recorded strings, which name the event and the other object.
 * Sizes and speeds are chosen so that a visitor clearly starts inside a zone, passes through it or
 * stays clear of it. Where a recorder is cleared midway, the later counts cover only what happened
 * after that point.
 */
using System.Numerics;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;
using static Tidewire.Platform.Tests.Physics.PhysicsScene;

namespace Tidewire.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The block travels about 8 units, from z = -3 right through the zone (-1 to 1), and the wall
    /// overlaps the zone from the start. With no Rigidbody on any of the three, moving and resting
    /// overlaps must both go unreported.
    /// </summary>
    [Fact]
    public void WithoutABodyNeitherSideHearsAnything()
    {
        var s = new PhysicsScene();
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var block = Box("block", new Vector3(0, 0, -3), Vector3.One);
        block.AddComponent<FrameMover>().Step = new Vector3(0, 0, 0.1f);
        var wall = Box("wall", new Vector3(0.5f, 0, 0), Vector3.One);
        var zoneRec = Record(zone);
        var blockRec = Record(block);
        var wallRec = Record(wall);

        s.Host.RunFrames(80);

        // Proves that the block really went through; otherwise the empty records would mean
        // nothing.
        Assert.True(block.Transform.Position.Z > 3f);
        Assert.Empty(zoneRec.Calls);
        Assert.Empty(blockRec.Calls);
        Assert.Empty(wallRec.Calls);
    }

    [Fact]
    public void KinematicBodyIgnoresGravityButFiresTriggers()
    {
        var s = new PhysicsScene();
        var zone = Box("zone", new Vector3(0, 0, 2), Vector3.One, trigger: true);
        var mover = Box("mover", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        var rb = Body(mover, gravity: true, kinematic: true);
        var zoneRec = Record(zone);
        var moverRec = Record(mover);

        // The zone spans z 1.5 to 2.5 and the mover reaches 0.25 either side of its centre, so
        // they overlap for centres from 1.25 to 2.75. That is about 15 of the 0.1 moves, ample for
        // more than three stay calls.
        for (int i = 1; i <= 50; i++)
        {
            rb.MovePosition(new Vector3(0, 0, i * 0.1f));
            s.Host.RunFrames(2);
        }

        // Gravity was asked for, so a height still at 0 shows that the kinematic flag overrides
        // it.
        Assert.Equal(0f, mover.Transform.Position.Y, 1e-5f);
        Assert.Equal(5f, mover.Transform.Position.Z, 1e-4f);
        Assert.Equal(1, zoneRec.Count("TriggerEnter mover"));
        Assert.Equal(1, zoneRec.Count("TriggerExit mover"));
        Assert.True(zoneRec.Count("TriggerStay mover") > 3);
        Assert.Equal(1, moverRec.Count("TriggerEnter zone"));
        Assert.Equal(1, moverRec.Count("TriggerExit zone"));
    }

    [Fact]
    public void TriggerAgainstTriggerCountsWhenOneHasABody()
    {
        var s = new PhysicsScene();
        var zone = Box("zone", Vector3.Zero, Vector3.One, trigger: true);
        var probe = Box("probe", new Vector3(0, 0.2f, 0), Vector3.One, trigger: true);
        // Only the probe gets a body; one body in the pair is enough, even though both colliders
        // are triggers.
        Body(probe, gravity: false);
        var zoneRec = Record(zone);

        s.Host.RunFrames(3);

        Assert.Equal(1, zoneRec.Count("TriggerEnter probe"));
        Assert.True(zoneRec.Count("TriggerStay probe") >= 1);
    }

    [Fact]
    public void ChildColliderReportsToItsOwnObjectAndToTheBodyObject()
    {
        var s = new PhysicsScene();
        var zone = Box("zone", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        var root = new GameObject("root");
        var rb = Body(root, gravity: false);
        // The collider sits on the child while the body sits on the root, which has no collider.
        // The link between them therefore has to come from the parent chain, as the
        // AttachedRigidbody check confirms.
        var child = Box("child", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        child.Transform.SetParent(root.Transform, false);
        var rootRec = Record(root);
        var childRec = Record(child);
        var zoneRec = Record(zone);
        rb.Velocity = new Vector3(0, 0, 5);

        // At 5 units a second this covers 7.5 units, and the child is clear of the zone once its
        // centre passes 3.75, so the exit falls within the run.
        s.Host.RunSeconds(1.5);

        Assert.Same(rb, child.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Equal(1, rootRec.Count("TriggerEnter zone"));
        Assert.Equal(1, childRec.Count("TriggerEnter zone"));
        // The zone is told of the collider that entered, the child, and not of the object holding
        // the body.
        Assert.Equal(1, zoneRec.Count("TriggerEnter child"));
        Assert.Equal(1, zoneRec.Count("TriggerExit child"));
    }

    [Fact]
    public void DeactivatedInsideATriggerHearsNothingMoreAndReentersWhenBack()
    {
        var s = new PhysicsScene();
        var zone = Box("zone", Vector3.Zero, new Vector3(3, 3, 3), trigger: true);
        var visitor = Box("visitor", Vector3.Zero, Vector3.One);
        Body(visitor, gravity: false);
        var zoneRec = Record(zone);
        s.Host.RunFrames(5);
        Assert.Equal(1, zoneRec.Count("TriggerEnter visitor"));

        visitor.SetActive(false);
        // Cleared after the deactivation, so the next check covers only the five frames that
        // follow, and the re-entry below counts as 1 rather than 2.
        zoneRec.Calls.Clear();
        s.Host.RunFrames(5);
        Assert.Empty(zoneRec.Calls);

        visitor.SetActive(true);
        s.Host.RunFrames(3);
        Assert.Equal(1, zoneRec.Count("TriggerEnter visitor"));
        Assert.Equal(0, zoneRec.Count("TriggerExit"));

        // The visitor is still inside the zone when destroyed; the frames that follow must not
        // report a collider that is gone.
        SceneObject.DestroyImmediate(visitor);
        zoneRec.Calls.Clear();
        s.Host.RunFrames(3);
        Assert.Empty(zoneRec.Calls);
    }

    /// <summary>
    /// Fails on entry, to show that one throwing callback does not cut off the other listeners.
    /// </summary>
    sealed class Thrower : Behaviour
    {
        public override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ExceptionInACallbackIsLoggedAndOthersStillHear()
    {
        var s = new PhysicsScene();
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        // Added ahead of the recorder on the same object, so a dispatch in component order meets
        // the exception before the recorder's turn.
        zone.AddComponent<Thrower>();
        var zoneRec = Record(zone);
        var visitor = Box("visitor", Vector3.Zero, Vector3.One);
        Body(visitor, gravity: false);
        var visitorRec = Record(visitor);
        var logged = new List<LogEntry>();
        s.Engine.LogReceived += logged.Add;

        s.Host.RunFrames(3);

        Assert.Contains(logged, e => e.Level == LogLevel.Exception && e.Message.Contains("boom", StringComparison.Ordinal));
        Assert.Equal(1, zoneRec.Count("TriggerEnter visitor"));
        Assert.Equal(1, visitorRec.Count("TriggerEnter zone"));
        // Stay calls after the exception show that the pair is still tracked as touching.
        Assert.True(zoneRec.Count("TriggerStay visitor") >= 1);
    }

    [Fact]
    public void DisabledBehaviourStillHearsSoItCanSwitchItselfOn()
    {
        var s = new PhysicsScene();
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var zoneRec = Record(zone);
        // Switched off before any frame runs, so the entry can only have reached a disabled
        // behaviour.
        zoneRec.Enabled = false;
        var visitor = Box("visitor", Vector3.Zero, Vector3.One);
        Body(visitor, gravity: false);
        s.Host.RunFrames(2);
        Assert.Equal(1, zoneRec.Count("TriggerEnter visitor"));
    }

    [Fact]
    public void ReviveTeleportLeavesOneZoneAndEntersAnotherWithoutCrossingBetween()
    {
        var s = new PhysicsScene();
        Box("floor", new Vector3(0, -0.5f, 25), new Vector3(4, 1, 60));
        var death = Box("death", new Vector3(0, 0.5f, 40), new Vector3(3, 1, 3), trigger: true);
        var between = Box("between", new Vector3(0, 0.5f, 20), new Vector3(3, 1, 3), trigger: true);
        var checkpoint = Box("checkpoint", new Vector3(0, 1, 2), new Vector3(3, 3, 3), trigger: true);
        var line = Box("line", new Vector3(0, 0.5f, 40), Vector3.One);
        var rb = Body(line);
        rb.FreezeRotation = true;
        var rec = Record(line);
        s.Host.RunFrames(5);

        // Holding the body kinematic inside the death zone must add neither an exit nor a second
        // entry; the exact list below would show either.
        rb.IsKinematic = true;
        s.Host.RunFrames(5);
        // The target lies inside the checkpoint but a unit above the resting height of 0.5. Once
        // dynamic again, the line drops onto the floor, which gives the second floor contact.
        rb.Teleport(new Vector3(0, 1.5f, 2));
        rb.IsKinematic = false;
        s.Host.RunSeconds(1);

        // Stay and collision entries are filtered out because their number depends on timing. The
        // exact list also proves that the between zone, at z = 20 on the straight line from 40 to
        // 2, was never entered.
        Assert.Equal(["TriggerEnter death", "TriggerExit death", "TriggerEnter checkpoint"], rec.Calls.Where(c => !c.StartsWith("TriggerStay", StringComparison.Ordinal) && !c.StartsWith("Collision", StringComparison.Ordinal)));
        Assert.Equal(0.5f, line.Transform.Position.Y, 0.02f);
        Assert.Equal(2, rec.Count("CollisionEnter floor"));
        _ = (death, between, checkpoint);
    }
}
