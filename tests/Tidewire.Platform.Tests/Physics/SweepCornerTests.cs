using System.Numerics;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;
using static Tidewire.Platform.Tests.Physics.PhysicsScene;

namespace Tidewire.Platform.Tests.Physics;

/// <summary>
/// A script that turns a body part-way through a frame reports the corner; the next step sweeps
/// the body round it, so contacts are those of the path it took, not of the straight line between
/// the frame's two ends.
/// </summary>
public class SweepCornerTests
{
    /// <summary>In its first frame moves along <see cref="First"/>, reports the corner, then along <see cref="Second"/>.</summary>
    sealed class CornerMover : Behaviour
    {
        public Vector3 First;
        public Vector3 Second;
        public bool ReportCorner = true;
        bool moved;

        public override void Update()
        {
            if (moved)
            {
                return;
            }

            moved = true;
            Transform.Position += First;
            Transform.EulerAngles = new Vector3(0f, 90f, 0f);
            if (ReportCorner)
            {
                GetComponent<Rigidbody>()!.AddSweepCorner(Transform.Position);
            }

            Transform.Position += Second;
        }
    }

    static (GameObject Cube, PhysicsRecorder Record) Mover(Vector3 at, Vector3 first, Vector3 second, bool gravity = false, bool corner = true)
    {
        var cube = Box("cube", at, Vector3.One);
        var rb = Body(cube, gravity);
        rb.FreezeRotation = true;
        var m = cube.AddComponent<CornerMover>();
        (m.First, m.Second, m.ReportCorner) = (first, second, corner);
        return (cube, Record(cube));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_wall_the_diagonal_would_clip_is_not_hit_when_the_path_goes_round_the_corner(bool corner, int hits)
    {
        var s = new PhysicsScene(0.1);
        // Inside the corner: the straight line from (0,0,0) to (3,0,3) runs through it, the path along z then x does not.
        Box("wall", new Vector3(2f, 0f, 1f), Vector3.One);
        var (cube, rec) = Mover(Vector3.Zero, new Vector3(0, 0, 3), new Vector3(3, 0, 0), corner: corner);

        s.Host.RunFrames(3);

        Assert.Equal(hits, rec.Count("CollisionEnter wall"));
        if (corner)
        {
            Assert.Equal(new Vector3(3, 0, 3), cube.Transform.Position);
        }
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_wall_on_the_path_before_the_corner_is_hit_though_the_diagonal_misses_it(bool corner, int hits)
    {
        var s = new PhysicsScene(0.1);
        Box("wall", new Vector3(0f, 0f, 2f), new Vector3(0.5f, 1f, 0.2f));
        Box("gate", new Vector3(0f, 0f, 1.5f), new Vector3(0.5f, 1f, 0.2f), trigger: true);
        var (cube, rec) = Mover(Vector3.Zero, new Vector3(0, 0, 3), new Vector3(3, 0, 0), corner: corner);

        s.Host.RunFrames(3);

        Assert.Equal(hits, rec.Count("CollisionEnter wall"));
        Assert.Equal(hits, rec.Count("TriggerEnter gate"));
        if (corner)
        {
            // Stopped at the wall's near face (z = 1.9), then the second leg goes on along x.
            Assert.Equal(1.4f, cube.Transform.Position.Z, 0.01f);
            Assert.Equal(3f, cube.Transform.Position.X, 0.01f);
        }
    }

    [Fact]
    public void A_long_step_over_a_flush_seam_onto_the_next_piece_is_not_stopped_by_it()
    {
        // Two track pieces meeting at a corner, their tops level (the turned one off by float noise),
        // and a line resting on them that moves 1.8 units in one slow frame, then turns onto the second.
        var s = new PhysicsScene(0.188);
        Box("along z", new Vector3(0f, -1.5f, 9.375f), new Vector3(2f, 1f, 20.75f));
        var turned = Box("along x", new Vector3(9.375f, -1.5f, 18.75f), new Vector3(2f, 1f, 20.75f));
        turned.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var (cube, rec) = Mover(new Vector3(0f, -0.49999994f, 16.93f), new Vector3(0, 0, 1.82f), new Vector3(0.064f, 0, 0), gravity: true);

        s.Host.RunFrames(2);

        Assert.Equal(18.75f, cube.Transform.Position.Z, 0.01f);
        Assert.Equal(0.064f, cube.Transform.Position.X, 0.01f);
        Assert.Equal(-0.5f, cube.Transform.Position.Y, 0.01f);
        // It rests on the piece it stepped onto: touching it is a contact, not a stop.
        Assert.Equal(1, rec.Count("CollisionEnter along x"));
    }
}
