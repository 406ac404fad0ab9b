using System.Numerics;

namespace Tidewire.Platform.Physics;

/// <summary>
/// A capsule along a local axis (<see cref="Direction"/> 0 = x, 1 = y, 2 = z): <see cref="Height"/>
/// is the full length including the caps. The radius scales with the larger of the two other axes.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public int Direction { get; set; } = 1;

    Vector3 builtCenter;
    float builtRadius;
    float builtHeight;
    int builtDirection;

    internal override bool ShapeUnchanged() =>
        Center.Equals(builtCenter) && Radius.Equals(builtRadius) && Height.Equals(builtHeight) && Direction == builtDirection;

    internal override void KeepShape()
    {
        builtCenter = Center;
        builtRadius = Radius;
        builtHeight = Height;
        builtDirection = Direction;
    }

    internal override WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        int d = Math.Clamp(Direction, 0, 2);
        float along = d == 0 ? a.X : d == 1 ? a.Y : a.Z;
        float across = d == 0 ? MathF.Max(a.Y, a.Z) : d == 1 ? MathF.Max(a.X, a.Z) : MathF.Max(a.X, a.Y);
        float r = MathF.Abs(Radius) * across;
        float half = MathF.Max((MathF.Abs(Height) * along * 0.5f) - r, 0f);
        var axis = d == 0 ? Vector3.UnitX : d == 1 ? Vector3.UnitY : Vector3.UnitZ;
        var c = position + Vector3.Transform(Center * scale, rotation);
        var w = Vector3.Transform(axis, rotation) * half;
        return WorldShape.Capsule(c - w, c + w, r);
    }
}
