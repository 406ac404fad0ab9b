/*
 * Plays whole runs of a cube along a track, with turning, jumping, falling and dying, and checks
 * the outcome at several frame rates. Build lays out an L-shaped track, a wall and a Runner, which
 * moves itself in Update, stretches a trail piece behind it and probes the ground with a ray. A
 * wall contact sets Dead, which ends further updates. Simpler cases use FrameMover instead. Build
 * takes no scene, so a PhysicsScene must be created before it is called.
 */
using System.Numerics;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;
using static Tidewire.Platform.Tests.Physics.PhysicsScene;
using PhysicsApi = Tidewire.Platform.Physics.Physics;

namespace Tidewire.Platform.Tests.Physics;

/// <summary>
/// A cube that runs over a track the way the game's line does: forward by its transform,
/// turning on cue, leaving a stretched trail on a layer it ignores, stopping dead at a wall.
/// </summary>
public class RunnerScenarioTests
{
    const int LineLayer = 8;
    const int TrailLayer = 9;

    sealed class Runner : Behaviour
    {
        public float Speed = 5f;
        /// <summary>
        /// Compared with the z position; the default keeps a runner from turning at all.
        /// </summary>
        public float TurnAtX = float.MaxValue;
        public bool Dead;
        public bool GroundedThroughout = true;
        /// <summary>
        /// Holds the first position without ground, for the failure message; later losses do not
        /// overwrite it.
        /// </summary>
        public Vector3 FirstUngrounded;
        public GameObject? Segment;
        public List<GameObject> Trail = [];
        public List<string> Contacts = [];

        public override void Update()
        {
            if (Dead)
            {
                return;
            }

            // The angle check makes the turn happen once: afterwards the yaw is 90, so the
            // condition fails although z stays past the mark.
            if (Transform.Position.Z >= TurnAtX && Transform.EulerAngles.Y < 45f)
            {
                Transform.EulerAngles = new Vector3(0, 90, 0);
                NewSegment();
            }

            float step = Speed * Time.DeltaTime;
            Transform.Position += Transform.Forward * step;
            if (Segment is not null)
            {
                var t = Segment.Transform;
                // Growing by the step while moving the centre by half of it keeps the rear end in
                // place and lets the front keep up. At 60 frames a second the piece grows 0.083
                // and its centre moves 0.042.
                t.LocalScale += new Vector3(0, 0, step);
                t.Position += t.Forward * (step * 0.5f);
            }

            // From the centre, half the height reaches the underside, and the extra 0.1 tolerates
            // a small lift before the runner counts as off the ground.
            bool g = PhysicsApi.Raycast(Transform.Position, -Vector3.UnitY, (Transform.LocalScale.Y * 0.5f) + 0.1f);
            if (!g && GroundedThroughout)
            {
                FirstUngrounded = Transform.Position;
            }

            GroundedThroughout &= g;
        }

        public void NewSegment()
        {
            // The piece starts at the runner's own position and overlaps it, so it needs the
            // ignored layer; otherwise the two would collide.
            var piece = new GameObject("trail")
            {
                Layer = TrailLayer
            };
            piece.Transform.Position = Transform.Position;
            piece.Transform.Rotation = Transform.Rotation;
            piece.AddComponent<BoxCollider>();
            Segment = piece;
            Trail.Add(piece);
        }

        public override void OnCollisionEnter(Collision collision)
        {
            Contacts.Add(collision.GameObject.Name);
            if (collision.GameObject.CompareTag("Wall"))
            {
                Dead = true;
                GetComponent<Rigidbody>()!.IsKinematic = true;
            }
        }
    }

    static Runner Build()
    {
        PhysicsApi.IgnoreLayerCollision(LineLayer, TrailLayer);

        // Straight along +z from 0 to 20, then along +x from the corner, ending at a wall.
        for (int i = 0; i < 4; i++)
        {
            // These pieces cover z 0 to 20, and the eastward ones cover x 0 to 20 at z 19 to 20.
            // Both tops are at y = 0, so the corner has no step.
            Box("north" + i, new Vector3(0, -0.5f, (i * 5) + 2.5f), new Vector3(1, 1, 5));
        }

        for (int i = 0; i < 4; i++)
        {
            Box("east" + i, new Vector3((i * 5) + 2.5f, -0.5f, 19.5f), new Vector3(5, 1, 1));
        }

        Box("wall", new Vector3(15f, 0.5f, 19.5f), new Vector3(0.2f, 1, 1)).Tag = "Wall";

        var line = Box("line", new Vector3(0, 0.5f, 0.5f), Vector3.One);
        line.Layer = LineLayer;
        Body(line).Constraints = RigidbodyConstraints.FreezeRotation;
        var runner = line.AddComponent<Runner>();
        // This is the centre line of the eastward pieces. From z = 0.5 it is 19 units away, a
        // whole number of frames at each tested rate (228, 76 and 38), so the turn does not
        // overshoot.
        runner.TurnAtX = 19.5f;
        runner.NewSegment();
        return runner;
    }

    [Theory]
    [InlineData(1.0 / 60.0)]
    [InlineData(1.0 / 10.0)]
    [InlineData(1.0 / 20.0)]
    public void RunsTheTrackTurnsAndStopsAtTheWall(double frameTime)
    {
        var s = new PhysicsScene(frameTime);
        var runner = Build();
        var line = runner.GameObject;

        // The path is 19 + 14.4 = 33.4 units, about 6.7 s at speed 5, which leaves time to show
        // that the runner stays stopped.
        s.Host.RunSeconds(9);

        Assert.True(runner.Dead, $"{line.Transform.Position} {string.Join(",", runner.Contacts)}");
        Assert.True(runner.GroundedThroughout, $"left the ground at {runner.FirstUngrounded}");

        // Stopped against the wall's near face at x = 14.9, still on the track.
        Assert.Equal(14.4f, line.Transform.Position.X, 0.05f);
        Assert.Equal(19.5f, line.Transform.Position.Z, 0.05f);
        Assert.Equal(0.5f, line.Transform.Position.Y, 0.02f);
        Assert.Equal(1, runner.Contacts.Count(c => c == "wall"));
        Assert.DoesNotContain("trail", runner.Contacts);
        // One piece comes from Build and one from the turn; a third would mean that the turn fired
        // again.
        Assert.Equal(2, runner.Trail.Count);
    }

    [Fact]
    public void FallsOffTheEndIntoAFallZone()
    {
        var s = new PhysicsScene(1.0 / 30.0);
        Box("track", new Vector3(0, -0.5f, 2.5f), new Vector3(1, 1, 5));
        var zone = Box("fall zone", new Vector3(0, -5f, 10f), new Vector3(20, 1, 20), trigger: true);
        var zoneRec = Record(zone);
        var line = Box("line", new Vector3(0, 0.5f, 0.5f), Vector3.One);
        Body(line).Constraints = RigidbodyConstraints.FreezeRotation;
        // Five units a second takes the cube clear of the track after 1 s, at z = 5.5. It reaches
        // the zone about 1 s later near z = 10, within the zone's 0 to 20.
        line.AddComponent<FrameMover>().Step = new Vector3(0, 0, 5f / 30f);
        var rec = Record(line);

        s.Host.RunSeconds(3);

        Assert.True(line.Transform.Position.Y < -5f);
        Assert.Equal(1, zoneRec.Count("TriggerEnter line"));
        Assert.Equal(1, rec.Count("CollisionEnter track"));
        Assert.Equal(1, rec.Count("CollisionExit track"));
    }

    [Fact]
    public void JumpLandsOnceWhileRunning()
    {
        var s = new PhysicsScene();
        Box("track", new Vector3(0, -0.5f, 25f), new Vector3(1, 1, 50));
        var line = Box("line", new Vector3(0, 0.5f, 0.5f), Vector3.One);
        var rb = Body(line);
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        line.AddComponent<FrameMover>().Step = new Vector3(0, 0, 5f / 60f);
        var rec = Record(line);
        s.Host.RunSeconds(1);

        rb.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        // After 0.3 s at an initial 5 upward the rise is 1.5 - 0.44 = 1.06, so y is about 1.56.
        // The whole jump lasts about 1.02 s and lands within the next run.
        s.Host.RunSeconds(0.3);
        Assert.True(line.Transform.Position.Y > 1f);
        s.Host.RunSeconds(1.5);

        Assert.Equal(0.5f, line.Transform.Position.Y, 0.02f);
        Assert.Equal(["CollisionEnter track", "CollisionExit track", "CollisionEnter track"], rec.Calls);
    }

    [Fact]
    public void GravityChangeOutlastsTheTriggerThatMadeIt()
    {
        var s = new PhysicsScene();
        // A new scene must start from the default gravity; a value left by another test would show
        // here.
        Assert.Equal(new Vector3(0, -9.81f, 0), PhysicsApi.Gravity);
        var zone = Box("gravity", new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: true);
        zone.AddComponent<GravitySetter>();
        var probe = Box("probe", Vector3.Zero, Vector3.One);
        Body(probe);
        s.Host.RunSeconds(2);
        // Read through this scene's world to show that the static setter reached it. By now the
        // probe has fallen far out of the zone, so leaving it did not restore the old value.
        Assert.Equal(new Vector3(0, -5, 0), s.World.Gravity);
        Assert.True(probe.Transform.Position.Y < -5f);
    }

    sealed class GravitySetter : Behaviour
    {
        public override void OnTriggerEnter(Collider other) => PhysicsApi.Gravity = new Vector3(0, -5, 0);
    }
}
