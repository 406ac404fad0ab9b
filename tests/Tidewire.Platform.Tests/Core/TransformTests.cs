/*
 * Checks how Transform and Euler turn angles, parents and local values into world placement. The
 * Euler tests go from angles to a quaternion and back without a scene; the others construct an
 * Engine first, then make GameObjects and work on their Transform. Vectors that went through a
 * rotation are compared with a tolerance. The last two tests cover PlacementVersion, which must
 * differ after a change that can move the transform in the world and stay equal when only children
 * or siblings move.
 */
using System.Numerics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so one tolerance covers all three axes. Exact equality would be too
    /// strict, since a quarter turn can leave a tiny remainder where the expected value is 0.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Unrotated forward is +Z. Yaw 90 turns it to +X, pitch 90 tips it down to -Y, and at yaw 45
    /// its X and Z parts are both sin 45 = 0.7071.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, 45, 0, 0.7071, 0, 0.7071)]
    public void Forward_follows_the_left_handed_convention(float x, float y, float z, float fx, float fy, float fz)
    {
        _ = new Engine();
        var t = new GameObject().Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(0, -90, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-30, 200, 10)]
    [InlineData(10, 370, -20)]
    [InlineData(0, 0, 0)]
    public void Euler_angles_read_back_in_0_to_360_and_mean_the_same_rotation(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(x, y, z);
        var back = Euler.FromQuaternion(q);
        // InRange accepts both of its ends, so the NotEqual is what makes the range half-open: a
        // full turn has to read back as 0.
        foreach (var a in new[] { back.X, back.Y, back.Z })
        {
            Assert.InRange(a, 0f, 360f);
            Assert.NotEqual(360f, a);
        }

        // The angles may come back as other numbers than went in (yaw 370 as 10), so the two
        // rotations are compared instead.
        Assert.True(Euler.Angle(q, Euler.ToQuaternion(back)) < 0.05f);
    }

    /// <summary>
    /// Whole turns are added or dropped: -30 gives 330, 370 gives 10 and 720 gives 0. Each pitch
    /// here stays within 90 degrees of level; past that, the same rotation also has a set of angles
    /// with a smaller pitch, so the input numbers need not return.
    /// </summary>
    [Theory]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(-30, 200, 10, 330, 200, 10)]
    [InlineData(10, 370, -20, 10, 10, 340)]
    [InlineData(0, 720, 0, 0, 0, 0)]
    [InlineData(-89, -1, -179, 271, 359, 181)]
    public void Angles_read_back_as_the_same_three_numbers_in_0_to_360(float x, float y, float z, float rx, float ry, float rz)
    {
        var back = Euler.FromQuaternion(Euler.ToQuaternion(x, y, z));
        Assert.Equal(rx, back.X, 1);
        Assert.Equal(ry, back.Y, 1);
        Assert.Equal(rz, back.Z, 1);
    }

    /// <summary>
    /// Two angles are set at once so that a wrong order gives another vector. For (0, 90, 90), roll
    /// takes up from +Y to -X, then yaw takes -X to +Z; with yaw first, up would end at -X.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 90, "up", 0, 0, 1)]
    [InlineData(90, 90, 0, "right", 0, 0, -1)]
    [InlineData(90, 0, 90, "up", -1, 0, 0)]
    [InlineData(0, 0, 90, "right", 0, 1, 0)]
    public void Angles_turn_roll_first_then_pitch_then_yaw(float x, float y, float z, string axis, float ex, float ey, float ez)
    {
        _ = new Engine();
        var t = new GameObject().Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(ex, ey, ez), axis == "up" ? t.Up : t.Right);
    }

    [Fact]
    public void Negative_yaw_reads_back_as_its_positive_equivalent()
    {
        var back = Euler.FromQuaternion(Euler.ToQuaternion(0, -90, 0));
        Assert.Equal(270f, back.Y, 2);
        Assert.Equal(0f, back.X, 2);
    }

    [Fact]
    public void Set_parent_keeps_world_placement_or_local_values()
    {
        _ = new Engine();
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var a = new GameObject("a").Transform;
        a.Position = new Vector3(10, 0, 5);
        // With true the world placement is kept and the local values are recomputed. The world
        // offset from the parent is (0, 0, 5); undoing yaw 90 gives (-5, 0, 0), and undoing scale
        // 2 gives (-2.5, 0, 0). The local scale becomes 1 / 2.
        a.SetParent(parent, true);
        Near(new Vector3(10, 0, 5), a.Position);
        Near(new Vector3(-2.5f, 0, 0), a.LocalPosition);
        Near(new Vector3(0.5f, 0.5f, 0.5f), a.LocalScale);

        var b = new GameObject("b").Transform;
        b.LocalPosition = new Vector3(0, 0, 1);
        // With false the local values are kept and the world placement follows: (0, 0, 1) is
        // scaled to (0, 0, 2), turned to (2, 0, 0) and moved by the parent to (12, 0, 0).
        b.SetParent(parent, false);
        Near(new Vector3(0, 0, 1), b.LocalPosition);
        Near(new Vector3(12, 0, 0), b.Position);

        parent.Position = new Vector3(0, 0, 0);
        Near(new Vector3(2, 0, 0), b.Position);
        Assert.Same(b, parent.Find("b"));
    }

    [Fact]
    public void Translate_and_rotate_in_self_and_world_space()
    {
        _ = new Engine();
        var t = new GameObject().Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        // Without a Space argument the step follows the transform's own axes, so after yaw 90 a
        // step along Z lands on world +X.
        t.Translate(new Vector3(0, 0, 1));
        Near(new Vector3(1, 0, 0), t.Position);
        t.Translate(new Vector3(0, 0, 1), Space.World);
        Near(new Vector3(1, 0, 1), t.Position);
        t.Rotate(new Vector3(0, 90, 0), Space.World);
        Assert.Equal(180f, t.EulerAngles.Y, 2);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        _ = new Engine();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        // Once b is under a, putting a under b would close a loop in the parent chain, so
        // SetParent has to throw.
        b.SetParent(a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    /// <summary>
    /// Each name must match a case label in the test below. The switch has no default, so a name
    /// without a case changes nothing and fails the NotEqual.
    /// </summary>
    public static TheoryData<string> PlacementChanges => ["position", "rotation", "scale", "same position again", "parent's position", "grandparent's rotation", "grandparent's scale", "new parent", "no parent"];

    [Theory]
    [MemberData(nameof(PlacementChanges))]
    public void Placement_version_moves_on_every_change_that_can_move_it_in_the_world(string change)
    {
        _ = new Engine();
        var grand = new GameObject("grand").Transform;
        var parent = new GameObject("parent").Transform;
        var other = new GameObject("other").Transform;
        var t = new GameObject("t").Transform;
        parent.SetParent(grand);
        t.SetParent(parent);
        t.LocalPosition = new Vector3(1, 2, 3);
        // World position is read before the version is taken, so the change is made after the
        // placement has been worked out once.
        _ = t.Position;
        int before = t.PlacementVersion;

        switch (change)
        {
            case "position": t.Position = new Vector3(4, 0, 0); break;
            case "rotation": t.Rotate(0, 10, 0); break;
            case "scale": t.LocalScale = new Vector3(2, 2, 2); break;
            // Writing an equal value still has to move the version; callers can't take a new
            // version as proof of a new position.
            case "same position again": t.LocalPosition = t.LocalPosition; break;
            case "parent's position": parent.LocalPosition = new Vector3(0, 5, 0); break;
            case "grandparent's rotation": grand.Rotate(0, 90, 0); break;
            case "grandparent's scale": grand.LocalScale = new Vector3(1, 3, 1); break;
            case "new parent": t.SetParent(other); break;
            case "no parent": t.SetParent(null); break;
        }

        Assert.NotEqual(before, t.PlacementVersion);
    }

    [Fact]
    public void Placement_version_stays_when_only_children_or_siblings_move_and_sees_repeated_changes_above()
    {
        _ = new Engine();
        var parent = new GameObject("parent").Transform;
        var t = new GameObject("t").Transform;
        var child = new GameObject("child").Transform;
        var sibling = new GameObject("sibling").Transform;
        t.SetParent(parent);
        sibling.SetParent(parent);
        child.SetParent(t);
        _ = child.Position;
        _ = sibling.Position;
        int version = t.PlacementVersion;

        child.LocalPosition = new Vector3(1, 0, 0);
        sibling.LocalPosition = new Vector3(0, 1, 0);
        Assert.Equal(version, t.PlacementVersion);

        // A cache filled between two moves of the parent sees the second one too.
        parent.LocalPosition = new Vector3(0, 0, 1);
        int afterFirst = child.PlacementVersion;
        _ = child.Position;
        parent.LocalPosition = new Vector3(0, 0, 2);
        Assert.NotEqual(afterFirst, child.PlacementVersion);
        // Only translations are involved, (1, 0, 0) under a parent at (0, 0, 2), so exact equality
        // works here.
        Assert.Equal(new Vector3(1, 0, 2), child.Position);
    }
}
