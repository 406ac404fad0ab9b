/*
 * Changes the placement or shape of colliders that have no Rigidbody and checks that rays, moving
 * bodies and the stored shape follow. The tests run two frames first, or a full second for the
 * resting crate, so that the collider is known in its old state before the change counts. The
 * theories pick their change by name from a switch, so a name in the list needs a matching case. A
 * last check guards the opposite: rewriting unchanged values must not disturb a resting contact.
 */
using System.Numerics;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;
using static Tidewire.Platform.Tests.Physics.PhysicsScene;
using PhysicsApi = Tidewire.Platform.Physics.Physics;

namespace Tidewire.Platform.Tests.Physics;

/// <summary>
/// Static colliders are only rebuilt when their transform says it changed: moves that reach
/// them through a parent, and edits of the shape itself, must still be seen.
/// </summary>
public class StaticPlacementTests
{
    /// <summary>A 1×1×1 floor piece at x = 0, under a parent under a grandparent, both at the origin.</summary>
    static (GameObject Grand, GameObject Parent, GameObject Piece) Nested()
    {
        var grand = new GameObject("grand");
        var parent = new GameObject("parent");
        parent.Transform.SetParent(grand.Transform);
        var piece = Box("piece", Vector3.Zero, Vector3.One);
        piece.Transform.SetParent(parent.Transform);
        return (grand, parent, piece);
    }

    /// <summary>
    /// Looks straight down from y = 5 at z = 0, so a piece is found only if it covers that x and z
    /// = 0.
    /// </summary>
    static bool HitsDown(float x) => PhysicsApi.Raycast(new Vector3(x, 5, 0), -Vector3.UnitY, out _);

    public static TheoryData<string> Moves => ["parent moved", "grandparent moved", "grandparent turned", "parent scaled", "put under a moved object", "box resized"];

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_ray_finds_a_static_piece_where_a_change_above_it_put_it(string move)
    {
        var s = new PhysicsScene();
        var (grand, parent, piece) = Nested();
        s.Host.RunFrames(2);
        // Confirms the old placement was in use, so a later hit at x = 10 can only come from the
        // change.
        Assert.True(HitsDown(0));

        switch (move)
        {
            case "parent moved": parent.Transform.Position = new Vector3(10, 0, 0); break;
            case "grandparent moved": grand.Transform.Position = new Vector3(10, 0, 0); break;
            case "grandparent turned":
                // Yaw 90 turns +z into +x, so a piece 10 along z ends at x = 10 although only its
                // grandparent was rotated.
                piece.Transform.LocalPosition = new Vector3(0, 0, 10);
                grand.Transform.Rotate(0, 90, 0);
                break;
            case "parent scaled":
                // 21 wide around the origin: now under x = 10 as well.
                parent.Transform.LocalScale = new Vector3(21, 1, 1);
                break;
            case "put under a moved object":
                var far = new GameObject("far");
                far.Transform.Position = new Vector3(10, 0, 0);
                // The new parent is moved and stepped before the piece joins it, so the change of
                // parent alone must reveal the new place. Keeping the local position puts the
                // piece at x = 10.
                s.Host.RunFrames(1);
                piece.Transform.SetParent(far.Transform, worldPositionStays: false);
                break;
            case "box resized": piece.GetComponent<BoxCollider>()!.Size = new Vector3(21, 1, 1); break;
        }

        s.Host.RunFrames(1);
        Assert.True(HitsDown(10), "not found at its new place");
        // The two widened pieces reach from -10.5 to 10.5 and still lie under x = 0; the moved
        // ones must no longer be found there.
        Assert.Equal(move is "parent scaled" or "box resized", HitsDown(0));
    }

    [Fact]
    public void A_runner_stops_at_a_wall_whose_parent_was_moved_into_its_way()
    {
        var s = new PhysicsScene();
        var holder = new GameObject("holder");
        holder.Transform.Position = new Vector3(100, 0, 0);
        var wall = Box("wall", Vector3.Zero, new Vector3(3, 3, 0.2f));
        // The wall keeps its local zero and so stands at x = 100 with its holder, out of the
        // runner's way until the holder moves.
        wall.Transform.SetParent(holder.Transform, worldPositionStays: false);
        var runner = Box("runner", Vector3.Zero, Vector3.One);
        var rb = Body(runner, gravity: false);
        var rec = Record(runner);
        s.Host.RunFrames(2);

        holder.Transform.Position = new Vector3(0, 0, 3);
        rb.Velocity = new Vector3(0, 0, 4);
        s.Host.RunSeconds(2);

        // The wall's near face is at 3 - 0.1 = 2.9, so the runner's centre stops at 2.4.
        // Unstopped, it would cover 8 units in these 2 s.
        Assert.Equal(2.4f, runner.Transform.Position.Z, 0.01f);
        Assert.Equal(1, rec.Count("CollisionEnter wall"));
    }

    [Fact]
    public void Setting_a_floor_to_where_it_already_is_every_frame_keeps_a_resting_body_resting()
    {
        var s = new PhysicsScene();
        var holder = new GameObject("holder");
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        floor.Transform.SetParent(holder.Transform);
        var crate = Box("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        Body(crate);
        var rec = Record(crate);
        // The script sits on the holder, so its writes reach the floor only through the parent.
        var keeper = holder.AddComponent<PlacementKeeper>();
        s.Host.RunSeconds(1);

        // One second at 60 frames a second gives about 60 writes; this guards against passing
        // because the script did not run.
        Assert.True(keeper.Writes > 50);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.02f);
        // A floor rebuilt on each write could drop and renew the contact, which would show as
        // extra messages.
        Assert.Equal(["CollisionEnter floor"], rec.Calls);
        Assert.True(HitsDown(0));
    }

    /// <summary>Writes its object's placement back unchanged every frame, as some level scripts do.</summary>
    sealed class PlacementKeeper : Behaviour
    {
        public int Writes;

        public override void Update()
        {
            Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            Transform.LocalScale = Transform.LocalScale;
            Writes++;
        }
    }

    /// <summary>
    /// The first word chooses the collider type and the whole string the edit.
    /// </summary>
    public static TheoryData<string> ShapeEdits =>
    [
        "box centre", "box size", "mesh centre", "mesh size", "sphere centre", "sphere radius",
        "capsule centre", "capsule radius", "capsule height", "capsule direction",
    ];

    [Theory]
    [MemberData(nameof(ShapeEdits))]
    public void A_script_editing_a_standing_collider_s_shape_is_seen_at_the_next_step(string edit)
    {
        var s = new PhysicsScene();
        var go = new GameObject("piece");
        // Away from the origin, so bounds that left out the object's position would not match.
        go.Transform.Position = new Vector3(1, 2, 3);
        Collider c = edit.Split(' ')[0] switch
        {
            "box" => go.AddComponent<BoxCollider>(),
            "mesh" => go.AddComponent<MeshCollider>(),
            "sphere" => go.AddComponent<SphereCollider>(),
            _ => go.AddComponent<CapsuleCollider>(),
        };
        s.Host.RunFrames(2);
        // Taken after two frames, when the stored shape exists, so the comparison below shows
        // whether the edit replaced it.
        var before = c.shape.Bounds;

        switch (edit)
        {
            case "box centre": ((BoxCollider)c).Center = new Vector3(0, 1, 0); break;
            case "box size": ((BoxCollider)c).Size = new Vector3(1, 3, 1); break;
            case "mesh centre": ((MeshCollider)c).Center = new Vector3(0, 1, 0); break;
            case "mesh size": ((MeshCollider)c).Size = new Vector3(1, 3, 1); break;
            case "sphere centre": ((SphereCollider)c).Center = new Vector3(0, 1, 0); break;
            case "sphere radius": ((SphereCollider)c).Radius = 2f; break;
            case "capsule centre": ((CapsuleCollider)c).Center = new Vector3(0, 1, 0); break;
            case "capsule radius": ((CapsuleCollider)c).Radius = 0.25f; break;
            case "capsule height": ((CapsuleCollider)c).Height = 5f; break;
            case "capsule direction": ((CapsuleCollider)c).Direction = 0; break;
        }

        s.Host.RunFrames(1);

        // The shape the step works with is the one built afresh from the edited values.
        Assert.NotEqual(before, c.shape.Bounds);
        // Differing from the old bounds is not enough, as a wrong rebuild would differ too; the
        // stored bounds must also equal those the collider reports now.
        Assert.Equal(c.Bounds, (c.shape.Bounds.Min, c.shape.Bounds.Max));
    }
}
