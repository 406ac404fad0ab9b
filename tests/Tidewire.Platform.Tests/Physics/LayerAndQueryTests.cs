/*
 * Checks which colliders can meet or be hit: layer pairs that ignore each other, and rays filtered
 * by distance, layer mask and trigger state. Each test creates a PhysicsScene first, because the
 * static PhysicsApi calls work on that scene's world. The layer test moves bodies through
 * obstacles and reads the recorded calls, while the ray tests place shapes at known places and
 * compare the hit with simple arithmetic. Rays return the nearest solid collider, skipping
 * triggers and any shape they start inside.
 */
using System.Numerics;
using Tidewire.Platform.Physics;
using static Tidewire.Platform.Tests.Physics.PhysicsScene;
using PhysicsApi = Tidewire.Platform.Physics.Physics;

namespace Tidewire.Platform.Tests.Physics;

public class LayerAndQueryTests
{
    [Fact]
    public void IgnoredLayersPassThroughWithoutContactsOrTriggers()
    {
        var s = new PhysicsScene();
        PhysicsApi.IgnoreLayerCollision(8, 9);
        // Set as (8, 9) and read as (9, 8): the order of the pair must not matter, and layer 8
        // must still collide with itself.
        Assert.True(PhysicsApi.GetIgnoreLayerCollision(9, 8));
        Assert.False(PhysicsApi.GetIgnoreLayerCollision(8, 8));

        var wall = Box("wall", new Vector3(0, 0, 2), new Vector3(3, 3, 0.2f));
        wall.Layer = 9;
        var gate = Box("gate", new Vector3(0, 0, 4), new Vector3(3, 3, 0.2f), trigger: true);
        gate.Layer = 9;
        var runner = Box("runner", Vector3.Zero, Vector3.One);
        runner.Layer = 8;
        var rb = Body(runner, gravity: false);
        // 5 units a second for 1.5 seconds reaches about Z 7.5, beyond both the solid wall at 2
        // and the trigger at 4.
        rb.Velocity = new Vector3(0, 0, 5);
        var rec = Record(runner);

        s.Host.RunSeconds(1.5);

        Assert.True(runner.Transform.Position.Z > 6f);
        Assert.Empty(rec.Calls);

        // Collide again: the wall now stops a second runner.
        PhysicsApi.IgnoreLayerCollision(8, 9, false);
        var second = Box("second", Vector3.Zero, Vector3.One);
        second.Layer = 8;
        Body(second, gravity: false).Velocity = new Vector3(0, 0, 5);
        s.Host.RunSeconds(1);
        // The wall's near face is at 2 - 0.1 = 1.9, less the runner's half size of 0.5. The first
        // runner is already past Z 6 and out of the way.
        Assert.Equal(1.4f, second.Transform.Position.Z, 0.01f);
    }

    [Fact]
    public void RayHitsNearestSolidAndReportsWhereAndWhat()
    {
        var s = new PhysicsScene();
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // Lies between the crate and the floor, so both downward rays below would report it if
        // triggers counted as hits.
        Box("zone", new Vector3(0, 1, 0), new Vector3(2, 0.5f, 2), trigger: true);
        var crate = Box("crate", new Vector3(0, 2, 0), Vector3.One);
        var body = Body(crate, gravity: false);
        s.Host.RunFrames(1);

        Assert.True(PhysicsApi.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(crate.GetComponent<BoxCollider>(), hit.Collider);
        // The ray starts at Y 5 and the crate's top is at 2 + 0.5.
        Assert.Equal(2.5f, hit.Distance, 1e-4f);
        Assert.Equal(new Vector3(0, 2.5f, 0), hit.Point);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.Same(body, hit.Rigidbody);
        Assert.Same(crate.Transform, hit.Transform);

        // From inside the crate: the crate and the trigger below are skipped, the floor is hit.
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 2, 0), -Vector3.UnitY, out hit));
        Assert.Same(floor.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(2f, hit.Distance, 1e-4f);

        // The floor is 2 units below the start, so a reach of 1.5 must find nothing, even though
        // the ray begins inside the crate.
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 2, 0), -Vector3.UnitY, 1.5f));
        var all = PhysicsApi.RaycastAll(new Vector3(0, 5, 0), -Vector3.UnitY);
        // The hits are expected nearest first, with the trigger zone left out.
        Assert.Equal(["crate", "floor"], all.Select(h => h.Collider!.Name));
    }

    [Fact]
    public void RaySeesAColliderShapedRightAfterItWasAddedBeforeAnyStep()
    {
        // Created only for its effect: the static ray call needs a current world, and no frame is
        // ever run on it.
        _ = new PhysicsScene();
        var piece = new Tidewire.Platform.Scenes.GameObject("piece");
        piece.Transform.Position = new Vector3(0, -0.5f, 2.5f);
        // The size is changed after the collider was added. The default unit box would cover Z 2
        // to 3 and miss the ray at 0.5; the new one covers 0 to 5, so the query must use the
        // current size.
        piece.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 5);

        Assert.True(PhysicsApi.Raycast(new Vector3(0, 0.5f, 0.5f), -Vector3.UnitY, out var hit, 0.6f));
        Assert.Equal(0.5f, hit.Distance, 1e-4f);
    }

    [Fact]
    public void LayerMaskFiltersRayHits()
    {
        var s = new PhysicsScene();
        var near = Box("near", new Vector3(0, 0, 2), Vector3.One);
        near.Layer = 5;
        Box("far", new Vector3(0, 0, 6), Vector3.One);
        s.Host.RunFrames(1);

        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("near", hit.Collider!.Name);
        // The mask has every bit set except that of layer 5, so the nearer box becomes invisible
        // to the ray.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, ~(1 << 5)));
        Assert.Equal("far", hit.Collider!.Name);
        // Only layer 3 is allowed and neither box is on it, so there is no hit although both are
        // within reach.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 3));
    }

    /// <summary>
    /// Every shape is centred 5 units away and reaches 0.5 towards the ray. The box turned by 45
    /// degrees shows an edge instead of a face, so half its diagonal, about 0.7071, is taken off.
    /// </summary>
    [Theory]
    [InlineData("sphere", 4.5f)]
    [InlineData("capsule", 4.5f)]
    [InlineData("box", 4.5f)]
    [InlineData("rotated box", 5f - 0.70710677f)]
    public void RayDistanceMatchesEachShape(string kind, float expected)
    {
        var s = new PhysicsScene();
        var go = new Tidewire.Platform.Scenes.GameObject(kind);
        go.Transform.Position = new Vector3(0, 0, 5);
        switch (kind)
        {
            case "sphere":
                go.AddComponent<SphereCollider>().Radius = 0.5f;
                break;
            case "capsule":
                var cap = go.AddComponent<CapsuleCollider>();
                // Lays the capsule along X, across the ray, so its radius decides the distance:
                // 0.25 × scale 2 = 0.5. Lying along Z, its long end would be hit much sooner.
                cap.Direction = 0;
                cap.Height = 3f;
                cap.Radius = 0.25f;
                go.Transform.LocalScale = new Vector3(1, 2, 2);
                break;
            case "box":
                go.AddComponent<BoxCollider>();
                break;
            default:
                go.AddComponent<BoxCollider>();
                go.Transform.EulerAngles = new Vector3(0, 45, 0);
                break;
        }

        s.Host.RunFrames(1);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out var hit, 20f));
        Assert.Equal(expected, hit.Distance, 1e-3f);
    }
}
