/*
 * Loads each named level in a GameRig, runs two frames so the forest is planted, then measures the
 * trees in world space against the Y of the forest's ground object. The count and size checks come
 * before the loop, because an empty forest would pass it and a forest of unscaled trees would
 * prove little.
 */
using System.Numerics;
using Tidewire.Game.Camera;
using Tidewire.Platform.Rendering;

namespace Tidewire.Game.Tests.Mood;

/// <summary>The shipped forests: every planted tree stands on the forest floor, whatever size it drew.</summary>
public sealed class ForestFloorTests
{
    [Theory]
    [InlineData("FirstLight")]
    [InlineData("Shelter")]
    [InlineData("Winter")]
    public void Every_tree_stands_on_the_floor_at_every_scale(string level)
    {
        var rig = new GameRig(level);
        rig.Frames(2);
        var forest = rig.Find<ForestMaker>();
        float floor = forest.m_ground!.Transform.Position.Y;

        Assert.True(forest.Trees.Count > 20, $"{level} planted only {forest.Trees.Count} trees");
        float biggest = forest.Trees.Max(t => t.Transform.LocalScale.Y);
        Assert.True(biggest > 1.4f, $"the largest tree of {level} is only {biggest} times its size");
        foreach (var tree in forest.Trees)
        {
            // The trunk is a cylinder two units tall in its own space: its foot is its point (0, −1, 0).
            var trunk = tree.GetComponentsInChildren<MeshRenderer>().Single(r => r.GameObject.Name == "Trunk").Transform;
            var leaves = tree.GetComponentsInChildren<MeshRenderer>().Single(r => r.GameObject.Name == "Leaves").Transform;
            float foot = trunk.TransformPoint(new Vector3(0f, -1f, 0f)).Y;
            // The crown is the leaves' local point (0, 1, 0) carried through the tree's scale and
            // lean. Asking for more than 3 units above the floor catches a tree whose foot is
            // right but whose body is flattened or sunk.
            float crown = leaves.TransformPoint(new Vector3(0f, 1f, 0f)).Y;
            float scale = tree.Transform.LocalScale.Y;
            Assert.True(MathF.Abs(foot - floor) < 0.01f, $"{level}: a tree of scale {scale:0.00} has its foot at {foot:0.00}, the floor is at {floor}");
            Assert.True(crown > floor + 3f, $"{level}: a tree of scale {scale:0.00} tops out at {crown:0.00}, the floor is at {floor}");
        }

        Assert.Empty(rig.Errors);
    }
}
