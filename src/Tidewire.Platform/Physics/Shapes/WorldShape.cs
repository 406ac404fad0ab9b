using System.Numerics;

namespace Tidewire.Platform.Physics;

enum ShapeKind
{
    Box,

    /// <summary>A segment with a radius; a sphere is one whose ends meet.</summary>
    Capsule,
}

/// <summary>A collider's shape placed in the world: an oriented box, or a capsule (a sphere when its ends meet).</summary>
readonly struct WorldShape
{
    public readonly ShapeKind Kind;
    public readonly Vector3 Center;
    public readonly Quaternion Rotation;
    public readonly Vector3 AxisX;
    public readonly Vector3 AxisY;
    public readonly Vector3 AxisZ;
    public readonly Vector3 Half;
    public readonly Vector3 A;
    public readonly Vector3 B;
    public readonly float Radius;
    public readonly Aabb Bounds;

    WorldShape(ShapeKind kind, Vector3 center, Quaternion rotation, Vector3 half, Vector3 a, Vector3 b, float radius)
    {
        Kind = kind;
        Center = center;
        Rotation = rotation;
        Half = half;
        A = a;
        B = b;
        Radius = radius;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        Bounds = BoundsOf(kind, center, AxisX, AxisY, AxisZ, half, a, b, radius);
    }

    // A moved copy keeps the axes instead of working them out again from the rotation (sweeps move shapes a lot).
    WorldShape(in WorldShape s, Vector3 d)
    {
        Kind = s.Kind;
        Rotation = s.Rotation;
        AxisX = s.AxisX;
        AxisY = s.AxisY;
        AxisZ = s.AxisZ;
        Half = s.Half;
        Radius = s.Radius;
        if (Kind == ShapeKind.Box)
        {
            Center = s.Center + d;
            A = B = Center;
        }
        else
        {
            A = s.A + d;
            B = s.B + d;
            Center = (A + B) * 0.5f;
        }

        Bounds = BoundsOf(Kind, Center, AxisX, AxisY, AxisZ, Half, A, B, Radius);
    }

    static Aabb BoundsOf(ShapeKind kind, Vector3 center, Vector3 x, Vector3 y, Vector3 z, Vector3 half, Vector3 a, Vector3 b, float radius)
    {
        if (kind == ShapeKind.Box)
        {
            var e = (Vector3.Abs(x) * half.X) + (Vector3.Abs(y) * half.Y) + (Vector3.Abs(z) * half.Z);
            return new Aabb(center - e, center + e);
        }

        var r = new Vector3(radius);
        return new Aabb(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half) =>
        new(ShapeKind.Box, center, rotation, half, center, center, 0f);

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius) =>
        new(ShapeKind.Capsule, (a + b) * 0.5f, Quaternion.Identity, Vector3.Zero, a, b, radius);

    public WorldShape Translated(Vector3 d) => new(this, d);

    /// <summary>The same shape grown by a margin on every side.</summary>
    public WorldShape Inflated(float margin) =>
        Kind == ShapeKind.Box ? Box(Center, Rotation, Half + new Vector3(margin)) : Capsule(A, B, Radius + margin);

    /// <summary>Half the smallest thickness: how far the shape may move in one sub-step without leaving a gap behind.</summary>
    public float MinHalfThickness => Kind == ShapeKind.Box ? MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z)) : Radius;

    public Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public Vector3 ToWorld(Vector3 local) => Center + (AxisX * local.X) + (AxisY * local.Y) + (AxisZ * local.Z);

    public Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public float HalfOn(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;
}
