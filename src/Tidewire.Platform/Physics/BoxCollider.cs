using System.Numerics;

namespace Tidewire.Platform.Physics;

/// <summary>A box, centred at <see cref="Center"/> in the object's local space, of <see cref="Size"/> before scaling.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    internal override ShapeKey ShapeParams => new(Center, Size, 0f, 0);

    internal override WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale) =>
        WorldShape.Box(position + Vector3.Transform(Center * scale, rotation), rotation, Vector3.Abs(Size * scale) * 0.5f);
}
