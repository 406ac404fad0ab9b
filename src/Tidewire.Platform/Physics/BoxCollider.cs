using System.Numerics;

namespace Tidewire.Platform.Physics;

/// <summary>A box, centred at <see cref="Center"/> in the object's local space, of <see cref="Size"/> before scaling.</summary>
public sealed class BoxCollider : Collider
{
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
        Place(Center, Size, position, rotation, scale);

    /// <summary>A box of <paramref name="size"/> around a local <paramref name="center"/>, placed with the object.</summary>
    internal static WorldShape Place(Vector3 center, Vector3 size, Vector3 position, Quaternion rotation, Vector3 scale) =>
        WorldShape.Box(position + Vector3.Transform(center * scale, rotation), rotation, Vector3.Abs(size * scale) * 0.5f);
}
