using System.Numerics;

namespace Tidewire.Platform.Physics;

/// <summary>
/// A collider for a mesh. Only convex use is supported and the shape is the box
/// around the mesh (<see cref="Center"/>, <see cref="Size"/>), a unit cube unless set:
/// the game's stretched cubes are exactly that.
/// </summary>
public sealed class MeshCollider : Collider
{
    public bool Convex { get; set; }
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    Vector3 builtCenter;
    Vector3 builtSize;

    internal override bool ShapeUnchanged() => Center.Equals(builtCenter) && Size.Equals(builtSize);

    internal override void KeepShape()
    {
        builtCenter = Center;
        builtSize = Size;
    }

    internal override WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale) =>
        BoxCollider.Place(Center, Size, position, rotation, scale);
}
