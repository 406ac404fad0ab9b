/*
 * Casts a ray against one placed box or capsule and gives the nearest entry distance and the
 * surface normal there. Cast turns away an origin that Contains finds inside, then passes on to
 * CastBox, which clips the ray against the box's three pairs of faces, or to CastCapsule, which
 * tries the side and then a sphere at each end. No state is kept between calls. Directions must
 * have unit length, because the ray parameter is returned as the distance and CastSphere leaves
 * out the quadratic's leading term.
 */
using System.Numerics;

namespace Tidewire.Platform.Physics;

/// <summary>Ray against placed shapes. A ray that starts inside a shape does not hit it.</summary>
static class RayTests
{
    /// <summary>A ray this close to square with a box axis runs along that axis's faces.</summary>
    const float ParallelLimit = 1e-6f;

    /// <summary>
    /// A ray running along a box's face this close outside it still hits: two track pieces laid end to
    /// end meet only up to rounding, and a ground ray straight down on their seam must not fall between.
    /// </summary>
    const float FaceTolerance = 1e-3f;

    public static bool Contains(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box)
        {
            var l = s.ToLocal(p);
            return MathF.Abs(l.X) <= s.Half.X && MathF.Abs(l.Y) <= s.Half.Y && MathF.Abs(l.Z) <= s.Half.Z;
        }

        return DistanceToSegment2(p, s.A, s.B) <= s.Radius * s.Radius;
    }

    /// <summary>Hit distance and surface normal of a unit-direction ray, within <paramref name="maxDistance"/>.</summary>
    public static bool Cast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        // A point exactly on the surface counts as inside, so a ray starting there reports no hit.
        if (Contains(s, origin))
        {
            return false;
        }

        return s.Kind == ShapeKind.Box
            ? CastBox(s, origin, dir, maxDistance, out distance, out normal)
            : CastCapsule(s, origin, dir, maxDistance, out distance, out normal);
    }

    static bool CastBox(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        var o = s.ToLocal(origin);
        // Only rotated, not shifted, so its length is kept and distances found in box space hold
        // in the world.
        var d = new Vector3(Vector3.Dot(dir, s.AxisX), Vector3.Dot(dir, s.AxisY), Vector3.Dot(dir, s.AxisZ));
        float tMin = 0f, tMax = maxDistance;
        int axis = -1;
        float sign = 0f;
        distance = 0f;
        normal = default;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float h = s.HalfOn(i);
            if (MathF.Abs(di) < ParallelLimit)
            {
                if (oi < -h - FaceTolerance || oi > h + FaceTolerance)
                {
                    return false;
                }

                continue;
            }

            float inv = 1f / di;
            float t1 = (-h - oi) * inv;
            float t2 = (h - oi) * inv;
            float enterSign = -1f;
            // Going against the axis, the far face is met first. With h = 1, oi = 3, di = -1, t1 =
            // 4 and t2 = 2 are swapped, and the normal points to the plus side, back at the ray.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                enterSign = 1f;
            }

            // The ray is inside the box only after its latest entry and before its earliest exit,
            // so tMin rises, tMax falls, and crossing means a miss.
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = enterSign;
            }

            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        // No face was entered ahead of the origin, so there is no axis to take a normal from.
        if (axis < 0)
        {
            return false;
        }

        distance = tMin;
        normal = s.Axis(axis) * sign;
        return true;
    }

    static bool CastCapsule(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = float.MaxValue;
        normal = default;
        bool hit = false;
        float r = s.Radius;
        var ab = s.B - s.A;
        float len2 = ab.LengthSquared();

        // The cylinder between the caps.
        if (len2 > 1e-12f)
        {
            float len = MathF.Sqrt(len2);
            var axis = ab / len;
            var oc = origin - s.A;
            // With the part along the axis removed, this is a ray against a circle: a*t*t + 2*b*t
            // + c = 0. Keeping b halved drops the usual factor 4 from disc.
            var dPerp = dir - (axis * Vector3.Dot(dir, axis));
            var oPerp = oc - (axis * Vector3.Dot(oc, axis));
            float a = dPerp.LengthSquared();
            float b = Vector3.Dot(dPerp, oPerp);
            float c = oPerp.LengthSquared() - (r * r);
            float disc = (b * b) - (a * c);
            // When a is near zero the ray runs along the axis and can enter only through an end.
            if (a > 1e-12f && disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                float along = Vector3.Dot(oc + (dir * t), axis);
                if (t >= 0f && t <= maxDistance && along >= 0f && along <= len)
                {
                    distance = t;
                    var p = origin + (dir * t);
                    normal = Vector3.Normalize(p - (s.A + (axis * along)));
                    hit = true;
                }
            }
        }

        // Both ends are tried even after a side hit, and the smaller distance wins. On a miss
        // distance stays at float.MaxValue, so go by the return value.
        foreach (var center in (ReadOnlySpan<Vector3>)[s.A, s.B])
        {
            if (CastSphere(center, r, origin, dir, out float t) && t <= maxDistance && t < distance)
            {
                distance = t;
                normal = Vector3.Normalize(origin + (dir * t) - center);
                hit = true;
            }
        }

        return hit;
    }

    static bool CastSphere(Vector3 center, float r, Vector3 origin, Vector3 dir, out float t)
    {
        var oc = origin - center;
        float b = Vector3.Dot(oc, dir);
        float c = oc.LengthSquared() - (r * r);
        float disc = (b * b) - c;
        t = 0f;
        if (disc < 0f)
        {
            return false;
        }

        // The nearer root is the entry. A center 5 ahead with r = 1 gives b = -5, c = 24, disc = 1
        // and t = 4; a negative t means the entry lies behind the origin.
        t = -b - MathF.Sqrt(disc);
        return t >= 0f;
    }

    static float DistanceToSegment2(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping picks the nearest end for points beyond the segment; a segment of no length is
        // measured from a.
        float t = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return (p - (a + (ab * t))).LengthSquared();
    }
}
