/*
 * Builds a world-space sphere as a capsule whose two ends coincide, and holds the values last
 * stored by KeepShape so that ShapeUnchanged can notice an edit.
 */
using System.Numerics;

namespace Tidewire.Platform.Physics;

/// <summary>A sphere; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    Vector3 builtCenter;
    float builtRadius;

    internal override bool ShapeUnchanged() => Center.Equals(builtCenter) && Radius.Equals(builtRadius);

    internal override void KeepShape()
    {
        builtCenter = Center;
        builtRadius = Radius;
    }

    internal override WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        var c = position + Vector3.Transform(Center * scale, rotation);
        // Absolute values keep a mirrored scale from giving a negative radius: Radius 0.5 under
        // scale (1, -3, 2) becomes 1.5.
        return WorldShape.Capsule(c, c, MathF.Abs(Radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
    }
}
