using Tidewire.Platform.Physics;

namespace Tidewire.Platform.Tests.Physics;

public class GridRangeTests
{
    [Fact]
    public void A_box_across_the_whole_grid_counts_as_too_big_to_walk()
    {
        // A trigger of size 1e12, turned on two axes, clamps to the grid's edge on all three:
        // its cell count once wrapped to a negative long and the grid walked it until memory ran out.
        var grid = new UniformGrid(4f);
        var range = grid.RangeOf(new Aabb(new System.Numerics.Vector3(-1e12f), new System.Numerics.Vector3(1e12f)));

        Assert.True(range.Count > 1e18, $"count {range.Count}");
    }
}
