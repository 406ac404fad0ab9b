/*
 * Builds small levels from boxes, runs them through a headless host and compares where a moving
 * cube ends up and which physics messages it heard. A test creates its PhysicsScene first, because
 * Box, Record and the Physics calls take no scene argument, then places the geometry, and MakeLine
 * adds the cube with its Line driver and recorder. While frames run, Line.Update pushes the
 * transform forward and collision messages can stop it. Expected positions follow from box sizes:
 * a unit cube rests with its centre 0.5 from the face it touches.
 */
using System.Numerics;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;
using static Tidewire.Platform.Tests.Physics.PhysicsScene;
using PhysicsApi = Tidewire.Platform.Physics.Physics;

namespace Tidewire.Platform.Tests.Physics;

/// <summary>Places a level can put the line in: seams, corners, walls at speed, nested zones, death and revive.</summary>
public class LevelEdgeCaseTests
{
    /// <summary>Runs along its forward axis by writing its transform; a wall stops it for good, as it kills the line.</summary>
    sealed class Line : Behaviour
    {
        public float Speed = 12.5f;
        public bool Running = true;
        public bool DiesAtWalls = true;
        /// <summary>
        /// Starts at the lowest float so that the first Update replaces it with a real position.
        /// </summary>
        public float MaxZ = float.MinValue;
        public int WallHits;

        public override void Update()
        {
            if (Running)
            {
                Transform.Position += Transform.Forward * (Speed * Time.DeltaTime);
            }

            // Sampled after the move and also while stopped, so it includes frames in which the
            // line has entered a wall and has not yet been pushed back out.
            MaxZ = MathF.Max(MaxZ, Transform.Position.Z);
        }

        public override void OnCollisionEnter(Collision collision)
        {
            if (!collision.GameObject.CompareTag("Wall"))
            {
                return;
            }

            WallHits++;
            // The hit is counted before this check, so a line that survives walls still shows
            // whether contact was reported once or repeatedly.
            if (DiesAtWalls)
            {
                Running = false;
                // The lookup relies on MakeLine having added a Rigidbody; without one this would
                // throw inside the collision message.
                GetComponent<Rigidbody>()!.IsKinematic = true;
            }
        }
    }

    static (GameObject Go, Rigidbody Body, Line Line, PhysicsRecorder Rec) MakeLine(Vector3 at, bool running = true)
    {
        var go = Box("line", at, Vector3.One);
        var rb = Body(go);
        // Update moves along Forward, so a contact that tilted the cube would steer it off the
        // track; frozen rotation leaves turning to the tests.
        rb.FreezeRotation = true;
        var line = go.AddComponent<Line>();
        // Set before any frame runs, so a line made with running false is moved by physics alone.
        line.Running = running;
        return (go, rb, line, Record(go));
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(5.0001f)]
    [InlineData(4.9999f)]
    public void LandingOnTheSeamBetweenTwoPiecesRestsOnBoth(float z)
    {
        // The pieces cover z 0 to 5 and 5 to 10 with their tops at y = 0. A cube landing at z =
        // 5.0001 covers 4.5001 to 5.5001, so it stands on both pieces in each case.
        var s = new PhysicsScene();
        Box("near", new Vector3(0, -0.5f, 2.5f), new Vector3(1, 1, 5));
        Box("far", new Vector3(0, -0.5f, 7.5f), new Vector3(1, 1, 5));
        var (go, _, _, rec) = MakeLine(new Vector3(0, 2, z), running: false);

        s.Host.RunSeconds(3);

        Assert.Equal(0.5f, go.Transform.Position.Y, 0.01f);
        Assert.Equal(z, go.Transform.Position.Z, 1e-3f);
        // Sorted because either piece may be reported first; an exit or a second enter would still
        // make the lists differ.
        Assert.Equal(["CollisionEnter far", "CollisionEnter near"], rec.Calls.Order());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GroundRayOnTheSeamOfPiecesLaidEndToEndHitsTrack(bool turned)
    {
        // Pieces of odd lengths far from the origin meet only up to rounding; the seam is where the first ends.
        _ = new PhysicsScene();
        // A fixed seed gives the same lengths and positions on each run, so a failing seam can be
        // reproduced.
        var rnd = new Random(7);
        var along = turned ? Vector3.UnitX : Vector3.UnitZ;
        var rotation = turned ? Euler.ToQuaternion(new Vector3(0, 90, 0)) : Quaternion.Identity;
        var misses = new List<string>();
        for (int i = 0; i < 200; i++)
        {
            // Three units between pairs of unit-wide pieces keep a ray from finding a neighbouring
            // pair's track.
            var side = (turned ? Vector3.UnitZ : Vector3.UnitX) * (i * 3f);
            float len1 = 0.3f + (float)(rnd.NextDouble() * 5);
            float len2 = 0.3f + (float)(rnd.NextDouble() * 5);
            float c1 = 100f + (float)(rnd.NextDouble() * 900);
            // Floats just below 1000 are about 6e-5 apart, so the second piece's near end can
            // round to either side of this value, leaving a hairline gap or overlap under the ray.
            float seam = c1 + (len1 * 0.5f);
            float c2 = seam + (len2 * 0.5f);
            Box("first" + i, side + (along * c1) - new Vector3(0, 0.5f, 0), new Vector3(1, 1, len1)).Transform.Rotation = rotation;
            Box("second" + i, side + (along * c2) - new Vector3(0, 0.5f, 0), new Vector3(1, 1, len2)).Transform.Rotation = rotation;

            var origin = side + (along * seam) + new Vector3(0, 0.5f, 0);
            // The tops are at y = 0 and the ray starts at 0.5, so 0.5 is the right distance and a
            // hit at any other counts as a miss. No frame has run, so the ray must find the
            // colliders as just placed and turned.
            if (!PhysicsApi.Raycast(origin, -Vector3.UnitY, out var hit, 0.6f) || MathF.Abs(hit.Distance - 0.5f) > 1e-3f)
            {
                misses.Add($"{origin}");
            }
        }

        Assert.Empty(misses);
    }

    [Theory]
    [InlineData(1.0 / 30.0)]
    [InlineData(1.0 / 60.0)]
    [InlineData(1.0 / 144.0)]
    public void TurningOnASeamBetweenTwoPiecesRunsOnWithoutStopping(double frameTime)
    {
        // Two pieces side by side along z, meeting at x = 0; the line runs on the seam, then turns onto the right piece.
        var s = new PhysicsScene(frameTime);
        // The left piece covers x -1 to 0 and the right one 0 to 11, so a cube centred on x = 0
        // has half its width on each.
        Box("left", new Vector3(-0.5f, -0.5f, 5f), new Vector3(1, 1, 10));
        Box("right", new Vector3(5.5f, -0.5f, 5f), new Vector3(11, 1, 10));
        var (go, _, line, rec) = MakeLine(new Vector3(0, 0.5f, 0.5f));
        line.Speed = 5f;
        s.Host.RunSeconds(1);
        Assert.Equal(["CollisionEnter left", "CollisionEnter right"], rec.Calls.Order());

        go.Transform.EulerAngles = new Vector3(0, 90, 0);
        s.Host.RunSeconds(1);

        Assert.Equal(0.5f, go.Transform.Position.Y, 0.01f);
        // One second at speed 5 leads to about x = 5. The limit forgives one lost frame at 30
        // frames a second (0.167) but not a stop at the seam.
        Assert.True(go.Transform.Position.X > 4.8f, $"stopped at {go.Transform.Position}");
        Assert.Equal(1, rec.Count("CollisionEnter left"));
        // The cube leaves the left piece once its centre passes x = 0.5, and at x = 5 it is still
        // well inside the right one, which therefore reports no exit.
        Assert.Equal(1, rec.Count("CollisionExit left"));
        Assert.Equal(1, rec.Count("CollisionEnter right"));
        Assert.Equal(0, rec.Count("CollisionExit right"));
    }

    [Theory]
    [InlineData(1.0 / 30.0, true)]
    [InlineData(1.0 / 144.0, true)]
    [InlineData(1.0 / 30.0, false)]
    [InlineData(1.0 / 144.0, false)]
    public void WallAtFullSpeedStopsTheLineAndReportsOnce(double frameTime, bool dies)
    {
        var s = new PhysicsScene(frameTime);
        Box("track", new Vector3(0, -0.5f, 10f), new Vector3(1, 1, 20));
        // The wall covers z 9.9 to 10.1. At 30 frames a second the line moves 12.5 / 30 = 0.417 a
        // frame, twice the wall's thickness, so its front face can pass through in a single move.
        var wall = Box("wall", new Vector3(0, 0.5f, 10f), new Vector3(1, 1, 0.2f));
        wall.Tag = "Wall";
        var wallRec = Record(wall);
        var (go, _, line, rec) = MakeLine(new Vector3(0, 0.5f, 0.5f));
        line.DiesAtWalls = dies;

        // Contact comes after 8.9 / 12.5 = 0.71 s; a line that does not die spends the remaining
        // time pushing, which must not produce further enter messages.
        s.Host.RunSeconds(2);

        // The run between two steps may show it in the wall until the next step; it never gets past it.
        double betweenSteps = System.Math.Ceiling(0.02 / frameTime) * frameTime;
        // The interval is 0.02 rounded up to whole frames: one frame at 30 a second gives a limit
        // of 9.4 + 0.417 + 0.01 = 9.827, three frames at 144 give 9.67.
        Assert.True(line.MaxZ < 9.4 + (12.5 * betweenSteps) + 0.01, $"reached {line.MaxZ}");

        // A line that keeps pushing is put back at the wall's face by the next step.
        line.Running = false;
        s.Host.RunFrames(6);
        Assert.Equal(1, line.WallHits);
        Assert.Equal(1, rec.Count("CollisionEnter wall"));
        Assert.Equal(1, wallRec.Count("CollisionEnter line"));
        Assert.Equal(9.4f, go.Transform.Position.Z, 0.02f);
        Assert.Equal(0.5f, go.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void EnteringAZoneWhileStartingInsideAnotherEntersEachOnce()
    {
        var s = new PhysicsScene();
        Box("track", new Vector3(0, -0.5f, 10f), new Vector3(1, 1, 20));
        // The zones cover z -1 to 3 and 2.5 to 4.5. The line starts inside the first, touches the
        // second at z = 2, leaves the first at 3.5 and the second at 5, which fixes the expected
        // order.
        var start = Box("start", new Vector3(0, 0.5f, 1f), new Vector3(3, 3, 4), trigger: true);
        var speed = Box("speed", new Vector3(0, 0.5f, 3.5f), new Vector3(3, 3, 2), trigger: true);
        var startRec = Record(start);
        var (_, _, line, rec) = MakeLine(new Vector3(0, 0.5f, 0.5f));
        line.Speed = 5f;

        s.Host.RunSeconds(2);

        // Stay and collision messages share the recorder's list and would break the exact
        // comparison, so only trigger enters and exits are kept.
        var order = rec.Calls.Where(c => c.StartsWith("TriggerEnter", StringComparison.Ordinal) || c.StartsWith("TriggerExit", StringComparison.Ordinal));
        Assert.Equal(["TriggerEnter start", "TriggerEnter speed", "TriggerExit start", "TriggerExit speed"], order);
        Assert.Equal(1, startRec.Count("TriggerEnter line"));
        Assert.Equal(1, startRec.Count("TriggerExit line"));
    }

    [Fact]
    public void DeathMakesTheLineKinematicAndReviveMakesItRunAndDieAgain()
    {
        var s = new PhysicsScene(1.0 / 60.0);
        Box("track", new Vector3(0, -0.5f, 10f), new Vector3(1, 1, 20));
        Box("wall", new Vector3(0, 0.5f, 10f), new Vector3(1, 1, 0.2f)).Tag = "Wall";
        var (go, rb, line, rec) = MakeLine(new Vector3(0, 0.5f, 0.5f));

        s.Host.RunSeconds(1.5);
        Assert.True(rb.IsKinematic);
        // Turning kinematic in the wall message ends both contacts, so an exit follows for the
        // track as well as the wall.
        Assert.Equal(["CollisionEnter track", "CollisionEnter wall", "CollisionExit track", "CollisionExit wall"], rec.Calls);

        // Revive at a checkpoint just above the track, the way the crown does.
        rec.Calls.Clear();
        rb.IsKinematic = false;
        // The body starts 0.1 above its resting height so that it must land and report the track
        // anew. Running is still false from the death, which is why z stays at 2.
        rb.Teleport(new Vector3(0, 0.6f, 2f));
        s.Host.RunSeconds(0.5);
        Assert.Equal(["CollisionEnter track"], rec.Calls);
        Assert.Equal(0.5f, go.Transform.Position.Y, 0.01f);
        Assert.Equal(2f, go.Transform.Position.Z, 1e-3f);

        line.Running = true;
        s.Host.RunSeconds(1.5);
        Assert.Equal(2, line.WallHits);
        // The list was not cleared after the landing, so its first entry is the revive's track
        // contact. WallHits was not reset either, hence two.
        Assert.Equal(["CollisionEnter track", "CollisionEnter wall", "CollisionExit track", "CollisionExit wall"], rec.Calls);
        Assert.Equal(9.4f, go.Transform.Position.Z, 0.02f);
    }

    [Fact]
    public void GravityChangedWhileRestingLiftsTheBodyAndChangedBackLandsIt()
    {
        var s = new PhysicsScene();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var (go, rb, _, rec) = MakeLine(new Vector3(0, 0.5f, 0), running: false);
        s.Host.RunSeconds(1);

        PhysicsApi.Gravity = new Vector3(0, 9.81f, 0);
        s.Host.RunSeconds(0.5);
        // Half a second of upward 9.81 lifts the cube by about 1.23, to y = 1.73, provided the
        // resting body reacts to the new gravity at all.
        Assert.True(go.Transform.Position.Y > 1f, $"at {go.Transform.Position}");
        Assert.True(rb.Velocity.Y > 0f);

        PhysicsApi.Gravity = Vector3.Zero;
        float vy = rb.Velocity.Y;
        s.Host.RunSeconds(0.2);
        // With no gravity and no contact nothing may slow the body, so this also rules out hidden
        // damping.
        Assert.Equal(vy, rb.Velocity.Y, 1e-4f);

        PhysicsApi.Gravity = new Vector3(0, -30f, 0);
        s.Host.RunSeconds(2);
        Assert.Equal(0.5f, go.Transform.Position.Y, 0.01f);
        Assert.Equal(["CollisionEnter floor", "CollisionExit floor", "CollisionEnter floor"], rec.Calls);
    }

    [Fact]
    public void WallDisabledLetsTheLinePassAndReenabledStopsItAgain()
    {
        var s = new PhysicsScene();
        Box("track", new Vector3(0, -0.5f, 20f), new Vector3(1, 1, 40));
        var wall = Box("wall", new Vector3(0, 0.5f, 10f), new Vector3(1, 1, 0.2f));
        wall.Tag = "Wall";
        var wallCollider = wall.GetComponent<BoxCollider>()!;
        wallCollider.Enabled = false;
        var (go, _, line, _) = MakeLine(new Vector3(0, 0.5f, 0.5f));
        line.Speed = 5f;

        // The disabled wall's face at z = 9.9 lies within this ray's reach of z 5 to 15, so a hit
        // would mean that Enabled was ignored.
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 0.5f, 5f), Vector3.UnitZ, 10f));
        s.Host.RunSeconds(3);
        Assert.Equal(0, line.WallHits);
        Assert.True(go.Transform.Position.Z > 15f);

        // Back on, and moved ahead of the line: rays see it from the next step and the line dies on it.
        wall.Transform.Position = new Vector3(0, 0.5f, 25f);
        wallCollider.Enabled = true;
        s.Host.RunFrames(2);
        // The line is near z = 15.7 here, behind the ray's start, so the wall is the only thing
        // ahead. Its near face is at 24.9, which stops the line at 24.4.
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 0.5f, 20f), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(wallCollider, hit.Collider);
        s.Host.RunSeconds(3);
        Assert.Equal(1, line.WallHits);
        Assert.Equal(24.4f, go.Transform.Position.Z, 0.02f);
    }

    [Fact]
    public void ZoneDisabledWithTheLineInsideExitsAndReenabledEntersAgain()
    {
        var s = new PhysicsScene();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var zone = Box("zone", new Vector3(0, 0.5f, 0), new Vector3(3, 3, 3), trigger: true);
        var zoneCollider = zone.GetComponent<BoxCollider>()!;
        var (_, _, _, rec) = MakeLine(new Vector3(0, 0.5f, 0), running: false);
        s.Host.RunFrames(10);

        zoneCollider.Enabled = false;
        s.Host.RunFrames(10);
        zoneCollider.Enabled = true;
        s.Host.RunFrames(10);

        var order = rec.Calls.Where(c => c.StartsWith("TriggerEnter", StringComparison.Ordinal) || c.StartsWith("TriggerExit", StringComparison.Ordinal));
        Assert.Equal(["TriggerEnter zone", "TriggerExit zone", "TriggerEnter zone"], order);
        // Switching the zone off and on must leave the floor contact alone, so the floor is still
        // entered only once.
        Assert.Equal(1, rec.Count("CollisionEnter floor"));
    }

    [Fact]
    public void LineColliderDisabledFallsThroughAndReenabledInsideTheTrackClimbsOut()
    {
        var s = new PhysicsScene();
        // The slab reaches from y = 0 down to -4, so the cube is still inside it when its collider
        // comes back.
        Box("floor", new Vector3(0, -2f, 0), new Vector3(10, 4, 10));
        var (go, rb, _, rec) = MakeLine(new Vector3(0, 0.5f, 0), running: false);
        var box = go.GetComponent<BoxCollider>()!;
        s.Host.RunSeconds(0.5);

        box.Enabled = false;
        // Falling for 0.4 s covers about 0.78, which puts the centre near y = -0.28. The shortest
        // way out is then upward.
        s.Host.RunSeconds(0.4);
        Assert.True(go.Transform.Position.Y < 0f, $"at {go.Transform.Position}");
        Assert.Equal(["CollisionEnter floor", "CollisionExit floor"], rec.Calls);

        box.Enabled = true;
        s.Host.RunSeconds(1);
        Assert.Equal(0.5f, go.Transform.Position.Y, 0.01f);
        Assert.Equal(["CollisionEnter floor", "CollisionExit floor", "CollisionEnter floor"], rec.Calls);
        _ = rb;
    }
}
