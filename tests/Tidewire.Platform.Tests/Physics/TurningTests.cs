/*
 * Lets boxes, capsules and spheres fall, slide and topple under gravity, then checks where they
 * come to rest. The tests run seconds of simulated time and compare within tolerances, since a
 * solver settles close to the ideal pose and not exactly on it. TiltDegrees serves the box tests
 * by measuring how far a box is from lying on any of its faces. Floors have their top at y = 0, so
 * a unit cube at rest has its centre near 0.5.
 */
using System.Numerics;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;
using static Tidewire.Platform.Tests.Physics.PhysicsScene;

namespace Tidewire.Platform.Tests.Physics;

/// <summary>Bodies free to turn: they rest flat, settle on a face, and tip off an edge they overhang.</summary>
public class TurningTests
{
    /// <summary>
    /// Gives 0 for a box flat on any face, whichever one is down: the absolute value treats an axis
    /// pointing down like one pointing up. A box turned 20 degrees about z scores cos 20 = 0.94 on
    /// its y axis and 0.34 on x, so the larger one wins and the result is 20.
    /// </summary>
    static float TiltDegrees(Quaternion q)
    {
        // Angle between the body's up axis and the nearest of its axes pointing up.
        var up = Vector3.UnitY;
        float best = 0f;
        foreach (var axis in (ReadOnlySpan<Vector3>)[Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ])
        {
            best = MathF.Max(best, MathF.Abs(Vector3.Dot(Vector3.Transform(axis, q), up)));
        }

        // Rounding can lift the dot product just above 1, where Acos returns NaN, so it is clamped
        // first.
        return MathF.Acos(System.Math.Clamp(best, -1f, 1f)) * 180f / MathF.PI;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(20f, 0f)]
    [InlineData(10f, 35f)]
    public void FreeBoxSettlesOnAFaceAndStays(float tiltZ, float tiltX)
    {
        var s = new PhysicsScene();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var cube = Box("cube", new Vector3(0, 1.5f, 0), Vector3.One);
        cube.Transform.EulerAngles = new Vector3(tiltX, 0, tiltZ);
        var rb = Body(cube);
        var rec = Record(cube);

        // Four seconds to fall and settle, then three more to catch a box that creeps or keeps
        // rocking after it seems to be at rest.
        s.Host.RunSeconds(4);
        var settled = cube.Transform.Position;
        Assert.True(TiltDegrees(cube.Transform.Rotation) < 2f, $"tilt {TiltDegrees(cube.Transform.Rotation)}");
        Assert.Equal(0.5f, settled.Y, 0.03f);

        s.Host.RunSeconds(3);
        Assert.True(Vector3.Distance(settled, cube.Transform.Position) < 0.02f, $"{settled} -> {cube.Transform.Position}");
        Assert.True(rb.AngularVelocity.Length() < 0.05f);
        // Bounces may add any number of enter and exit pairs; one enter more than exits means that
        // the box ends up touching the floor.
        Assert.Equal(rec.Count("CollisionEnter floor"), rec.Count("CollisionExit floor") + 1);
    }

    /// <summary>
    /// The centre starts at x = 1.5 + overhang. With 0.8 it is at 2.3, which is 0.3 past the edge,
    /// and the box must fall; with 0.3 it is at 1.8, still over the ledge, and the box must stay.
    /// </summary>
    [Theory]
    [InlineData(0.8f, true)]
    [InlineData(0.3f, false)]
    public void BoxOverAnEdgeTipsOffOnlyWhenItsCentreOverhangs(float overhang, bool falls)
    {
        var s = new PhysicsScene();
        Box("ledge", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));

        // The ledge ends at x = 2; the cube's centre sits overhang - 0.5 beyond it.
        var cube = Box("cube", new Vector3(2f - 0.5f + overhang, 0.52f, 0), Vector3.One);
        Body(cube);

        s.Host.RunSeconds(3);
        if (falls)
        {
            // The ledge's underside is at -1, so a box below -2 has left it and is not just
            // hanging on the edge.
            Assert.True(cube.Transform.Position.Y < -2f, $"at {cube.Transform.Position}");
        }
        else
        {
            Assert.Equal(0.5f, cube.Transform.Position.Y, 0.03f);
            Assert.True(TiltDegrees(cube.Transform.Rotation) < 2f);
        }
    }

    [Fact]
    public void PushedBoxSlidesToAStopWithoutTippingOver()
    {
        var s = new PhysicsScene();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var cube = Box("cube", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = Body(cube);
        // Settles the contact first, so the push acts on a box already resting on the floor.
        s.Host.RunFrames(5);

        rb.AddForce(new Vector3(4, 0, 0), ForceMode.VelocityChange);
        s.Host.RunSeconds(4);

        // Stopping from 4 units a second within 1 to 6 units means an average slowing between 8
        // and about 1.3 units per second squared.
        Assert.InRange(cube.Transform.Position.X, 1f, 6f);
        Assert.True(rb.Velocity.Length() < 0.05f);
        Assert.True(TiltDegrees(cube.Transform.Rotation) < 2f);
        Assert.Equal(0.5f, cube.Transform.Position.Y, 0.03f);
    }

    /// <summary>
    /// Both rows start alike, standing 0.08 inside the rim at x = 1, and get the same outward push;
    /// only the constraint set afterwards differs.
    /// </summary>
    [Theory]
    [InlineData(0.92f, RigidbodyConstraints.None, true)]
    [InlineData(0.92f, RigidbodyConstraints.FreezeRotation, false)]
    public void UprightCapsuleNudgedNearTheRimTopplesOffWhenFreeToTurn(float at, RigidbodyConstraints after, bool falls)
    {
        var s = new PhysicsScene();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(2, 1, 2));
        var go = new GameObject("character");
        go.Transform.Position = new Vector3(at, 0.5f, 0);
        var cap = go.AddComponent<CapsuleCollider>();
        cap.Radius = 0.2f;
        cap.Height = 1f;
        var rb = Body(go);
        // A capsule balances on a single point of its round end, so its rotation is held until it
        // has come to rest.
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        s.Host.RunSeconds(0.5);
        Assert.Equal(0.5f, go.Transform.Position.Y, 0.02f);

        rb.Constraints = after;
        rb.AddForce(new Vector3(at, 0, 0) * 10f);
        s.Host.RunSeconds(3);

        // The comparison binds tighter than the equality, so this reads as (Y < -1) == falls and
        // covers both rows.
        Assert.True(go.Transform.Position.Y < -1f == falls, $"at {go.Transform.Position}");
    }

    [Fact]
    public void PileOfTumblingShapesStaysAboveTheFloorAndFinite()
    {
        var s = new PhysicsScene();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(12, 1, 12));
        // The fixed seed repeats the same pile on every run, so a failure can be reproduced.
        var rng = new Random(7);
        var bodies = new List<GameObject>();
        for (int i = 0; i < 15; i++)
        {
            var go = new GameObject("shape" + i);
            // Starting heights climb from 1 to 9.4, so the shapes land on one another as well as
            // on the floor.
            go.Transform.Position = new Vector3((float)(rng.NextDouble() * 4) - 2, 1 + (i * 0.6f), (float)(rng.NextDouble() * 4) - 2);
            go.Transform.EulerAngles = new Vector3(rng.Next(360), rng.Next(360), rng.Next(360));
            switch (i % 3)
            {
                case 0:
                    go.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.4f, 0.8f);
                    break;
                case 1:
                    go.AddComponent<SphereCollider>().Radius = 0.3f;
                    break;
                default:
                    var cap = go.AddComponent<CapsuleCollider>();
                    cap.Radius = 0.2f;
                    cap.Height = 0.9f;
                    break;
            }

            Body(go);
            bodies.Add(go);
        }

        s.Host.RunSeconds(6);

        foreach (var go in bodies)
        {
            var p = go.Transform.Position;
            // Must come before the height check: a NaN coordinate makes the range test below
            // false, and the shape would slip through unchecked. Shapes that rolled off the floor,
            // which ends at 6, are held to this check alone.
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{go.Name} at {p}");

            // Resting on the floor or on another shape, never sunk into the floor (the thinnest lie 0.2 high).
            if (System.Math.Abs(p.X) < 5.5f && System.Math.Abs(p.Z) < 5.5f)
            {
                Assert.True(p.Y > 0.15f, $"{go.Name} sank to {p}");
            }
        }
    }
}
