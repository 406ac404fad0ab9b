/*
 * Moves cubes one unit per 0.1-second frame at thin walls and triggers, and checks that contacts
 * are found along the path and not just at frame ends. Runner supplies the motion, by transform or
 * by velocity, while a recorder keeps callbacks as strings that the tests count and put in order.
 * The teleport test is the opposite case, where whatever lies between start and end must stay
 * silent.
 */
using System.Numerics;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;
using static Tidewire.Platform.Tests.Physics.PhysicsScene;

namespace Tidewire.Platform.Tests.Physics;

/// <summary>At 10 frames a second a cube moving 1 unit a frame must not skip thin walls or triggers.</summary>
public class SweepTests
{
    /// <summary>Freezes the runner where it hit, as the line does on a wall.</summary>
    sealed class StopOnContact : Behaviour
    {
        public Vector3 HitAt;
        public int Hits;

        /// <summary>
        /// Reads the position inside the callback, so HitAt shows where the body stood when contact
        /// was reported, not where a later frame left it. Both kinds of motion must be cut off:
        /// kinematic ends the velocity run, and disabling FrameMover ends the transform run. The
        /// velocity runner has no FrameMover, hence the null-conditional access.
        /// </summary>
        public override void OnCollisionEnter(Collision collision)
        {
            Hits++;
            HitAt = Transform.Position;
            GetComponent<Rigidbody>()!.IsKinematic = true;
            GetComponent<FrameMover>()?.Enabled = false;
        }
    }

    /// <summary>
    /// Both branches cover the same distance: a step of 1 per frame, or 10 units a second over 0.1
    /// seconds. Gravity is off so the path stays on the z axis.
    /// </summary>
    static Rigidbody Runner(GameObject cube, bool byTransform)
    {
        var rb = Body(cube, gravity: false);
        if (byTransform)
        {
            cube.AddComponent<FrameMover>().Step = new Vector3(0, 0, 1);
        }
        else
        {
            rb.Velocity = new Vector3(0, 0, 10);
        }

        return rb;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FastCubeStopsAtThinWallAndTouchesIt(bool byTransform)
    {
        var s = new PhysicsScene(0.1);
        Box("wall", new Vector3(0, 0, 5.3f), new Vector3(4, 4, 0.2f));
        var cube = Box("cube", Vector3.Zero, Vector3.One);
        Runner(cube, byTransform);
        var stop = cube.AddComponent<StopOnContact>();
        var rec = Record(cube);

        // Twelve frames would carry a free cube far beyond the wall. Whole steps put the centre at
        // 4 and then 5, so the expected 4.7 lies inside a step.
        s.Host.RunFrames(12);

        // The wall's near face is at z = 5.2, so the cube's centre stops at 4.7.
        Assert.Equal(1, stop.Hits);
        Assert.Equal(4.7f, stop.HitAt.Z, 0.01f);
        Assert.Equal(4.7f, cube.Transform.Position.Z, 0.01f);
        Assert.Equal(1, rec.Count("CollisionEnter wall"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FastCubeEntersAndLeavesThinTrigger(bool byTransform)
    {
        var s = new PhysicsScene(0.1);
        var gate = Box("gate", new Vector3(0, 0, 5.5f), new Vector3(4, 4, 0.2f), trigger: true);
        var cube = Box("cube", Vector3.Zero, Vector3.One);
        Runner(cube, byTransform);
        var rec = Record(cube);
        var gateRec = Record(gate);

        s.Host.RunFrames(12);

        Assert.True(cube.Transform.Position.Z > 9f);
        Assert.Equal(1, rec.Count("TriggerEnter gate"));
        Assert.Equal(1, rec.Count("TriggerExit gate"));
        Assert.Equal(1, gateRec.Count("TriggerEnter cube"));
        Assert.Equal(1, gateRec.Count("TriggerExit cube"));
        // The counts above must come first: IndexOf gives -1 for a missing entry, which could
        // satisfy this comparison.
        Assert.True(rec.Calls.IndexOf("TriggerEnter gate") < rec.Calls.IndexOf("TriggerExit gate"));
    }

    [Fact]
    public void LongScriptMoveIsATeleportAndSkipsWhatLiesBetween()
    {
        var s = new PhysicsScene();
        var gate = Box("gate", new Vector3(0, 0, 10f), new Vector3(4, 4, 0.2f), trigger: true);
        Box("wall", new Vector3(0, 0, 12f), new Vector3(4, 4, 0.2f));
        var cube = Box("cube", Vector3.Zero, Vector3.One);
        var rb = Body(cube, gravity: false);
        var gateRec = Record(gate);
        // Lets physics take in the starting pose, so the move to 20 is a jump from a known place.
        s.Host.RunFrames(2);

        cube.Transform.Position = new Vector3(0, 0, 20);
        s.Host.RunFrames(3);
        Assert.Equal(20f, cube.Transform.Position.Z, 1e-4f);

        // An explicit teleport resets the sweep even over a short distance.
        rb.Teleport(new Vector3(0, 0, 11));
        s.Host.RunFrames(3);
        // At 11 the cube spans 10.5 to 11.5, clear of the gate (up to 10.1) and the wall (from
        // 11.9). A sweep from 20 would have met the wall first.
        Assert.Equal(11f, cube.Transform.Position.Z, 1e-4f);
        Assert.Empty(gateRec.Calls);
    }

    [Fact]
    public void TriggersCrossedInOneStepEnterInPathOrder()
    {
        var s = new PhysicsScene(0.1);

        // Both lie within one frame's move; far is made first, so ids do not give the path order.
        var far = Box("far", new Vector3(0, 0, 3.7f), new Vector3(4, 4, 0.1f), trigger: true);
        var near = Box("near", new Vector3(0, 0, 3.3f), new Vector3(4, 4, 0.1f), trigger: true);
        var cube = Box("cube", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f));
        // Going from 3 to 4, the cube's front starts at 3.1 and its back ends at 3.9, so neither
        // trigger (3.25 to 3.35 and 3.65 to 3.75) overlaps it at a frame end.
        Runner(cube, byTransform: true);
        var rec = Record(cube);

        s.Host.RunFrames(8);

        var enters = rec.Calls.Where(c => c.StartsWith("TriggerEnter", StringComparison.Ordinal)).ToList();
        Assert.Equal(["TriggerEnter near", "TriggerEnter far"], enters);
        Assert.Equal(1, rec.Count("TriggerExit near"));
        Assert.Equal(1, rec.Count("TriggerExit far"));
        _ = (far, near);
    }
}
