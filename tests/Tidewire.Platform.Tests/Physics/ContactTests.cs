/*
 * Checks solid contacts: where bodies come to rest, and which enter and exit calls each object
 * gets. Tests build a PhysicsScene, add shapes with Box and Body, attach a recorder with Record
 * before running, then step the host and compare positions and the recorded calls. The recorder
 * logs calls as text such as "CollisionEnter floor" and keeps the collisions for a closer look.
 * Exact counts matter as much as positions, since a contact that flickers would add extra enters
 * and exits while the body seems at rest.
 */
using System.Numerics;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;
using static Tidewire.Platform.Tests.Physics.PhysicsScene;

namespace Tidewire.Platform.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void BoxFallsOntoFloorAndRestsWithOneContact()
    {
        var s = new PhysicsScene();
        // The centre lies half a unit down and the box is one unit high, so the top face is at Y
        // 0. A unit cube therefore rests with its centre at 0.5.
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var cube = Box("cube", new Vector3(0, 2, 0), Vector3.One);
        Body(cube);
        var rec = Record(cube);
        var floorRec = Record(floor);

        s.Host.RunSeconds(2);
        Assert.Equal(0.5f, cube.Transform.Position.Y, 0.02f);
        // The height after settling is compared again three seconds later, which catches slow
        // sinking or creeping that the wider first tolerance would let through.
        var restY = cube.Transform.Position.Y;
        s.Host.RunSeconds(3);

        Assert.Equal(restY, cube.Transform.Position.Y, 0.005f);
        Assert.Equal(0f, cube.Transform.Position.X, 1e-4f);
        Assert.Equal(["CollisionEnter floor"], rec.Calls);
        Assert.Equal(["CollisionEnter cube"], floorRec.Calls);
        var contact = rec.Collisions[0].GetContact(0);
        // The normal points towards the object that receives the call: up for the cube, down for
        // the floor in its own copy of the contact.
        Assert.True(contact.Normal.Y > 0.99f, $"normal {contact.Normal}");
        Assert.Equal(0f, contact.Point.Y, 0.05f);
        Assert.Same(cube.GetComponent<BoxCollider>(), contact.ThisCollider);
        Assert.True(floorRec.Collisions[0].GetContact(0).Normal.Y < -0.99f);
        // Reports the speed of approach at impact, not the speed after the contact has stopped the
        // cube, which would be near zero.
        Assert.True(rec.Collisions[0].RelativeVelocity.Y < -1f);
    }

    [Fact]
    public void EachTouchMakesOneEnterAndOneExit()
    {
        var s = new PhysicsScene();
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var cube = Box("cube", new Vector3(0, 0.6f, 0), Vector3.One);
        var rb = Body(cube);
        var rec = Record(cube);

        // Each pass gives the cube a second to land and settle before it jumps. The half second
        // after the push gets it off the floor, and the landing may fall in the next wait, hence
        // the extra second after the loop.
        for (int bounce = 0; bounce < 3; bounce++)
        {
            s.Host.RunSeconds(1);
            rb.AddForce(new Vector3(0, 6, 0), ForceMode.VelocityChange);
            s.Host.RunSeconds(0.5);
        }

        s.Host.RunSeconds(1);
        // Landed at the start and after each of the three jumps.
        Assert.Equal(4, rec.Count("CollisionEnter floor"));
        Assert.Equal(3, rec.Count("CollisionExit floor"));
        Assert.Equal(["CollisionEnter", "CollisionExit", "CollisionEnter", "CollisionExit", "CollisionEnter", "CollisionExit", "CollisionEnter"], rec.Calls.Select(c => c.Split(' ')[0]));
        _ = floor;
    }

    [Fact]
    public void CubeDrivenByItsTransformSlidesAlongATrackOfPieces()
    {
        var s = new PhysicsScene();
        for (int i = 0; i < 10; i++)
        {
            // Unit boxes centred on X 0 to 9 form an unbroken track with its top at Y 0 and a seam
            // at every half unit.
            Box("piece" + i, new Vector3(i, -0.5f, 0), Vector3.One);
        }

        // The cube has half size 0.4 and starts 0.1 above its resting height, so it drops a little
        // first.
        var cube = Box("line", new Vector3(0, 0.5f, 0), new Vector3(0.8f, 0.8f, 0.8f));
        Body(cube).Constraints = RigidbodyConstraints.FreezeRotation;
        cube.AddComponent<FrameMover>().Step = new Vector3(0.05f, 0, 0);
        var rec = Record(cube);

        double lowest = double.MaxValue;
        for (int f = 0; f < 160; f++)
        {
            s.Host.Step();
            // The first frames are left out while the cube settles. After that the lowest height
            // must stay at 0.4, so a dip at any seam is caught.
            if (f > 30)
            {
                lowest = System.Math.Min(lowest, cube.Transform.Position.Y);
            }
        }

        Assert.Equal(8f, cube.Transform.Position.X, 0.01f);
        Assert.Equal(0.4f, cube.Transform.Position.Y, 0.01f);
        Assert.Equal(0.4, lowest, 0.01);

        // Every piece under the path is touched once; those left behind are left once.
        for (int i = 0; i <= 8; i++)
        {
            Assert.Equal(1, rec.Count($"CollisionEnter piece{i}"));
            // After 160 moves of 0.05 the cube is at X 8 and spans 7.6 to 8.4. It is only 0.1 past
            // the end of piece 7, which is expected to have no exit yet; pieces 0 to 6 are well
            // behind.
            Assert.Equal(i <= 6 ? 1 : 0, rec.Count($"CollisionExit piece{i}"));
        }

        // Piece 9 starts at 8.5, just ahead of the cube's front edge.
        Assert.Equal(0, rec.Count("CollisionEnter piece9"));
    }

    /// <summary>
    /// The two floors meet at Z 5, and rise is the height of the step between them: 0.005 must be
    /// climbed, 0.2 must block.
    /// </summary>
    [Theory]
    [InlineData(0.005f, true)]
    [InlineData(0.2f, false)]
    public void SlidingCubeStepsOverASeamButNotACurb(float rise, bool passes)
    {
        var s = new PhysicsScene();
        Box("low", new Vector3(0, -0.5f, 2.5f), new Vector3(1, 1, 5));
        Box("high", new Vector3(0, -0.5f + rise, 7.5f), new Vector3(1, 1, 5));
        var cube = Box("line", new Vector3(0, 0.5f, 0.5f), Vector3.One);
        Body(cube).Constraints = RigidbodyConstraints.FreezeRotation;
        // At 60 frames a second this is 5 units a second, which would carry an unhindered cube
        // from Z 0.5 to 8 in the time run.
        cube.AddComponent<FrameMover>().Step = new Vector3(0, 0, 5f / 60f);
        var rec = Record(cube);

        s.Host.RunSeconds(1.5);

        if (passes)
        {
            Assert.True(cube.Transform.Position.Z > 7f);
            Assert.Equal(0.5f + rise, cube.Transform.Position.Y, 0.01f);
        }
        else
        {
            // Pushed back to the curb's face after each scripted move.
            Assert.True(cube.Transform.Position.Z < 5.2f);
        }

        // Holds in both cases: pushing against the curb frame after frame must count as one
        // lasting touch.
        Assert.Equal(1, rec.Count("CollisionEnter high"));
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void RoundShapesComeToRestOnTheFloor(string kind)
    {
        var s = new PhysicsScene();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var go = new GameObject(kind);
        go.Transform.Position = new Vector3(0, 3, 0);
        float expected;
        if (kind == "sphere")
        {
            go.AddComponent<SphereCollider>().Radius = 0.25f;
            // The scale doubles the radius of 0.25, so the sphere rests at 0.5 only if scale is
            // applied to the shape.
            go.Transform.LocalScale = new Vector3(2, 2, 2);
            expected = 0.5f;
        }
        else
        {
            var cap = go.AddComponent<CapsuleCollider>();
            cap.Height = 2f;
            cap.Radius = 0.5f;
            // Height includes the round ends, so an upright capsule rests at half of 2. Frozen
            // rotation keeps it from toppling and resting at its radius instead.
            expected = 1f;
        }

        Body(go).Constraints = RigidbodyConstraints.FreezeRotation;
        var rec = Record(go);
        s.Host.RunSeconds(3);

        Assert.Equal(expected, go.Transform.Position.Y, 0.015f);
        Assert.Equal(1, rec.Count("CollisionEnter floor"));
        Assert.Equal(0, rec.Count("CollisionExit"));
        Assert.Equal(0f, rec.Collisions[0].GetContact(0).Point.Y, 0.02f);
    }

    [Fact]
    public void BoxStacksOnABoxOnARotatedScaledFloor()
    {
        var s = new PhysicsScene();
        var floor = Box("floor", new Vector3(0, -0.5f, 0), Vector3.One);
        // The floor gets its width from the transform's scale here, not from the box size, and the
        // turn about Y leaves its top at 0.
        floor.Transform.LocalScale = new Vector3(10, 1, 10);
        floor.Transform.EulerAngles = new Vector3(0, 45, 0);
        var lower = Box("lower", new Vector3(0, 1, 0), Vector3.One);
        Body(lower).Constraints = RigidbodyConstraints.FreezeRotation;
        // Set off by 0.2, the upper box is still well supported and must rest one unit above the
        // lower one.
        var upper = Box("upper", new Vector3(0.2f, 3, 0), Vector3.One);
        Body(upper).Constraints = RigidbodyConstraints.FreezeRotation;
        var upperRec = Record(upper);

        s.Host.RunSeconds(3);

        Assert.Equal(0.5f, lower.Transform.Position.Y, 0.02f);
        Assert.Equal(1.5f, upper.Transform.Position.Y, 0.03f);
        Assert.Equal(1, upperRec.Count("CollisionEnter lower"));
    }

    [Fact]
    public void StaticCollidersNeverTouchEachOtherEvenWhenMoved()
    {
        var s = new PhysicsScene();
        var a = Box("a", Vector3.Zero, Vector3.One);
        var b = Box("b", new Vector3(3, 0, 0), Vector3.One);
        b.AddComponent<FrameMover>().Step = new Vector3(-0.05f, 0, 0);
        var ra = Record(a);
        var rbRec = Record(b);
        // 90 moves of 0.05 take b from X 3 to -1.5, right through a. Neither has a body, so no
        // call may be made.
        s.Host.RunFrames(90);
        Assert.Empty(ra.Calls);
        Assert.Empty(rbRec.Calls);
    }

    [Fact]
    public void StaticMovedByScriptIsFoundWhereItNowIs()
    {
        var s = new PhysicsScene();
        var wall = Box("wall", new Vector3(100, 0, 0), new Vector3(3, 3, 0.2f));
        var runner = Box("runner", Vector3.Zero, Vector3.One);
        var rb = Body(runner, gravity: false);
        // Lets the world take in the wall at X 100 first, so the move below tests that a stored
        // static position is refreshed.
        s.Host.RunFrames(2);

        wall.Transform.Position = new Vector3(0, 0, 3);
        rb.Velocity = new Vector3(0, 0, 4);
        s.Host.RunSeconds(2);

        // The wall's near face is at 3 - 0.1 = 2.9 and the runner's half size is 0.5, giving 2.4.
        // Unstopped, it would have covered 8 units.
        Assert.Equal(2.4f, runner.Transform.Position.Z, 0.01f);
    }

    [Fact]
    public void KinematicBodyPushesADynamicOneAndTheyTouch()
    {
        var s = new PhysicsScene();
        var pusher = Box("pusher", Vector3.Zero, Vector3.One);
        var prb = Body(pusher, gravity: false, kinematic: true);
        var crate = Box("crate", new Vector3(0, 0, 2), Vector3.One);
        Body(crate, gravity: false);
        var rec = Record(crate);

        for (int i = 1; i <= 40; i++)
        {
            // The target advances 0.05 a frame and ends at Z 2. The pusher's front is then at 2.5,
            // so the crate's centre must have been driven from 2 to about 3.
            prb.MovePosition(new Vector3(0, 0, i * 0.05f));
            s.Host.RunFrames(1);
        }

        s.Host.RunFrames(2);
        Assert.Equal(2f, pusher.Transform.Position.Z, 1e-4f);
        Assert.True(crate.Transform.Position.Z >= 2.99f, $"crate at {crate.Transform.Position.Z}");
        Assert.Equal(1, rec.Count("CollisionEnter pusher"));
    }

    [Fact]
    public void CopiesOfATemplateTakePartAndTheTemplateDoesNot()
    {
        var s = new PhysicsScene();
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(1000, 1, 1000));
        // A detached object stays out of the simulation: the body count below includes the two
        // copies only, and the template's own height stays 0.
        var template = GameObject.CreateDetached("crate");
        template.AddComponent<BoxCollider>();
        template.AddComponent<Rigidbody>();
        template.AddComponent<PhysicsRecorder>();

        var a = SceneObject.Instantiate(template, new Vector3(0, 2, 0), Quaternion.Identity);
        // The copies are 300 apart, too far to touch each other, yet share one wide floor. Each
        // has its own recorder, copied with the other components.
        var b = SceneObject.Instantiate(template, new Vector3(300, 2, 0), Quaternion.Identity);
        s.Host.RunSeconds(2);

        Assert.Equal(0.5f, a.Transform.Position.Y, 0.02f);
        Assert.Equal(0.5f, b.Transform.Position.Y, 0.02f);
        Assert.Equal(2, s.World.BodyCount);
        Assert.Equal(1, a.GetComponent<PhysicsRecorder>()!.Count("CollisionEnter floor"));
        Assert.Equal(0f, template.Transform.Position.Y);
        _ = floor;
    }

    [Fact]
    public void AmongTwoThousandPiecesOnlyThoseUnderfootAreTouched()
    {
        var s = new PhysicsScene();
        for (int x = 0; x < 40; x++)
        {
            for (int z = 0; z < 50; z++)
            {
                Box($"p{x}_{z}", new Vector3(x * 2, -0.5f, z * 2), new Vector3(2, 1, 2));
            }
        }

        // Pieces are 2 units wide and centred on even coordinates, so p20 ends and p21 begins at X
        // 41, and rows 25 and 26 meet at Z 51.
        var cube = Box("cube", new Vector3(41, 3, 51), new Vector3(0.5f, 0.5f, 0.5f));
        Body(cube).Constraints = RigidbodyConstraints.FreezeRotation;
        var rec = Record(cube);
        s.Host.RunSeconds(2);

        Assert.Equal(2000, s.World.StaticColliderCount);
        Assert.Equal(0.25f, cube.Transform.Position.Y, 0.02f);

        // The cube lands on the corner where four pieces meet.
        Assert.Equal(["CollisionEnter p20_25", "CollisionEnter p20_26", "CollisionEnter p21_25", "CollisionEnter p21_26"], rec.Calls.Order());
    }
}
