using System.Numerics;

namespace Tidewire.Platform.Desktop.Rendering;

/// <summary>
/// The six planes of what a world-to-clip matrix keeps (-w ≤ x, y, z ≤ w), for
/// skipping objects that cannot show. Works for any projection, blended ones included.
/// </summary>
readonly struct Frustum
{
    readonly Vector4 left;
    readonly Vector4 right;
    readonly Vector4 bottom;
    readonly Vector4 top;
    readonly Vector4 near;
    readonly Vector4 far;

    public Frustum(Matrix4x4 worldToClip)
    {
        var m = worldToClip;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Normalize(w + x);
        right = Normalize(w - x);
        bottom = Normalize(w + y);
        top = Normalize(w - y);
        near = Normalize(w + z);
        far = Normalize(w - z);
    }

    static Vector4 Normalize(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }

    /// <summary>False only when a sphere of <paramref name="radius"/> (scaled with the object) around its centre lies wholly outside.</summary>
    public bool MaySee(in Matrix4x4 world, float radius)
    {
        var c = new Vector4(world.M41, world.M42, world.M43, 1f);
        float scale = MathF.Sqrt(MathF.Max(
            MathF.Max((world.M11 * world.M11) + (world.M12 * world.M12) + (world.M13 * world.M13), (world.M21 * world.M21) + (world.M22 * world.M22) + (world.M23 * world.M23)),
            (world.M31 * world.M31) + (world.M32 * world.M32) + (world.M33 * world.M33)));
        float r = -radius * scale;
        return Vector4.Dot(left, c) >= r && Vector4.Dot(right, c) >= r && Vector4.Dot(bottom, c) >= r
            && Vector4.Dot(top, c) >= r && Vector4.Dot(near, c) >= r && Vector4.Dot(far, c) >= r;
    }
}
