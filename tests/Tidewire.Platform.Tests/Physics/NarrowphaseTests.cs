/*
 * Feeds pairs of shapes straight into Narrowphase, without an engine or scene, and compares the
 * answers with values worked out by hand. The theories pass only a case name, which looks up the
 * shapes and expected results in a static table, so a new case needs both a table entry and an
 * InlineData row. Expected normals give the direction in which the first shape must move to get
 * clear of the second.
 */
using System.Numerics;
using Tidewire.Platform.Physics;

namespace Tidewire.Platform.Tests.Physics;

/// <summary>Shortest way out of an overlap, for each pair of shape kinds.</summary>
public class NarrowphaseTests
{
    /// <summary>
    /// Takes the full edge length and a yaw in degrees; the box shape itself wants half extents and
    /// radians.
    /// </summary>
    static WorldShape Cube(float x, float y, float z, float size = 1f, float yaw = 0f) =>
        WorldShape.Box(new Vector3(x, y, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f), new Vector3(size * 0.5f));

    /// <summary>
    /// A ball is a capsule whose two ends coincide, so these cases also exercise a segment of zero
    /// length.
    /// </summary>
    static WorldShape Ball(float x, float y, float z, float r) => WorldShape.Capsule(new Vector3(x, y, z), new Vector3(x, y, z), r);

    static WorldShape Rod(Vector3 a, Vector3 b, float r) => WorldShape.Capsule(a, b, r);

    /// <summary>
    /// Depth is the reach of both shapes along the normal minus their distance. The turned box
    /// reaches 0.7071 along x, giving 0.5 + 0.7071 - 1.2 = 0.0071; the ball at the corner is 0.3
    /// away on two axes, giving 0.5 - 0.424 = 0.076.
    /// </summary>
    static readonly Dictionary<string, (WorldShape A, WorldShape B, Vector3 Normal, float Depth)> Overlapping = new()
    {
        ["box on box"] = (Cube(0, 0.9f, 0), Cube(0, 0, 0), Vector3.UnitY, 0.1f),
        ["box beside turned box"] = (Cube(1.2f, 0, 0), Cube(0, 0, 0, 1f, 45f), Vector3.UnitX, 0.5f + 0.70710677f - 1.2f),
        ["ball on box face"] = (Ball(0, 0.8f, 0, 0.5f), Cube(0, 0, 0), Vector3.UnitY, 0.2f),
        ["ball at box corner"] = (Ball(0.8f, 0.8f, 0, 0.5f), Cube(0, 0, 0), Vector3.Normalize(new Vector3(1, 1, 0)), 0.5f - (0.3f * MathF.Sqrt(2f))),
        ["box under ball"] = (Cube(0, 0, 0), Ball(0, 0.8f, 0, 0.5f), -Vector3.UnitY, 0.2f),
        ["rod lying through box top"] = (Rod(new Vector3(-2, 0.45f, 0), new Vector3(2, 0.45f, 0), 0.1f), Cube(0, 0, 0), Vector3.UnitY, 0.15f),
        ["upright rod on box"] = (Rod(new Vector3(0, 0.9f, 0), new Vector3(0, 2, 0), 0.5f), Cube(0, 0, 0), Vector3.UnitY, 0.1f),
        ["crossing rods"] = (Rod(new Vector3(-1, 0.3f, 0), new Vector3(1, 0.3f, 0), 0.2f), Rod(new Vector3(0, 0, -1), new Vector3(0, 0, 1), 0.2f), Vector3.UnitY, 0.1f),
    };

    /// <summary>
    /// Checks direction and depth, then moves the first shape out by the depth plus 1e-3, a margin
    /// that keeps rounding from leaving the two just touching.
    /// </summary>
    [Theory]
    [InlineData("box on box")]
    [InlineData("box beside turned box")]
    [InlineData("ball on box face")]
    [InlineData("ball at box corner")]
    [InlineData("box under ball")]
    [InlineData("rod lying through box top")]
    [InlineData("upright rod on box")]
    [InlineData("crossing rods")]
    public void OverlapGivesShortestWayOut(string name)
    {
        var (a, b, normal, depth) = Overlapping[name];
        Assert.True(Narrowphase.Penetration(a, b, out var n, out float d), name);
        Assert.True(Vector3.Distance(normal, n) < 1e-3f, $"{name}: normal {n}");
        Assert.Equal(depth, d, 1e-3f);
        Assert.True(Narrowphase.Overlap(a, b));

        // Moving out by the depth separates them.
        Assert.False(Narrowphase.Overlap(Shift(a, n * (d + 1e-3f)), b), name);
    }

    static WorldShape Shift(WorldShape s, Vector3 d) => s.Translated(d);

    /// <summary>
    /// Most gaps here are about 0.01. The ball is only 0.4 from the box on each axis, less than its
    /// radius, but 0.566 from the edge itself, so a test by axis alone would wrongly report
    /// overlap.
    /// </summary>
    static readonly Dictionary<string, (WorldShape A, WorldShape B)> Apart = new()
    {
        ["boxes"] = (Cube(0, 1.01f, 0), Cube(0, 0, 0)),
        ["box and turned box corner"] = (Cube(1.22f, 0, 0), Cube(0, 0, 0, 1f, 45f)),
        ["ball off box corner"] = (Ball(0.9f, 0.9f, 0, 0.5f), Cube(0, 0, 0)),
        ["rod above box"] = (Rod(new Vector3(-2, 0.61f, 0), new Vector3(2, 0.61f, 0), 0.1f), Cube(0, 0, 0)),
        ["skew rods"] = (Rod(new Vector3(-1, 0.41f, 0), new Vector3(1, 0.41f, 0), 0.2f), Rod(new Vector3(0, 0, -1), new Vector3(0, 0, 1), 0.2f)),
    };

    [Theory]
    [InlineData("boxes")]
    [InlineData("box and turned box corner")]
    [InlineData("ball off box corner")]
    [InlineData("rod above box")]
    [InlineData("skew rods")]
    public void SeparatedShapesDoNotOverlap(string name)
    {
        var (a, b) = Apart[name];
        Assert.False(Narrowphase.Overlap(a, b), name);
        // Swapping the arguments must not change the answer, whichever shape kind comes first.
        Assert.False(Narrowphase.Overlap(b, a), name);
    }

    [Fact]
    public void BoxOverAnEdgeTouchesOnlyWhereItIsSupported()
    {
        var ledge = WorldShape.Box(new Vector3(0, -0.5f, 0), Quaternion.Identity, new Vector3(1, 0.5f, 1));
        // The cube covers x 0.7 to 1.7 and the ledge ends at x = 1, so only the strip from 0.7 to
        // 1 is supported. The upper limit below leaves room for the 0.01 passed to ContactPoints.
        var cube = Cube(1.2f, 0.5f, 0);
        var points = new List<Vector3>();
        Narrowphase.ContactPoints(cube, ledge, Vector3.UnitY, 0.01f, points);

        Assert.Equal(4, points.Count);
        Assert.All(points, p => Assert.InRange(p.X, 0.7f - 1e-4f, 1f + 0.011f));
        Assert.All(points, p => Assert.Equal(0f, p.Y, 1e-4f));
    }
}
