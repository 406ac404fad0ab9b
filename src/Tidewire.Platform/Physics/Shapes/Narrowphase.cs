/*
 * Decides whether two placed shapes overlap and where they touch, for pairs of boxes and capsules.
 * Penetration picks a routine by shape kind: separating axes for two boxes, closest core points
 * when a capsule takes part, with the capsule treated as a segment plus a radius. Its normal
 * points from b toward a, and ContactPoints needs that same direction to find the facing surfaces.
 * Normal and depth have meaning only after a true result. The class keeps no state; ContactPoints
 * fills a list that the caller supplies.
 */
using System.Numerics;

namespace Tidewire.Platform.Physics;

/// <summary>Overlap and penetration between two placed shapes.</summary>
static class Narrowphase
{
    const float Epsilon = 1e-6f;

    public static bool Overlap(in WorldShape a, in WorldShape b) =>
        a.Bounds.Overlaps(b.Bounds) && Penetration(a, b, out _, out _);

    /// <summary>
    /// Whether the shapes overlap; if so the shortest way out for <paramref name="a"/>:
    /// <paramref name="normal"/> points from b toward a, <paramref name="depth"/> is how far a must move.
    /// </summary>
    public static bool Penetration(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box)
        {
            return BoxBox(a, b, out normal, out depth);
        }

        if (a.Kind == ShapeKind.Capsule && b.Kind == ShapeKind.Capsule)
        {
            return CapsuleCapsule(a, b, out normal, out depth);
        }

        if (a.Kind == ShapeKind.Box)
        {
            // BoxCapsule reports box toward capsule, here a toward b, so the normal is flipped to
            // keep the b-toward-a rule.
            bool hit = BoxCapsule(a, b, out var n, out depth);
            normal = -n;
            return hit;
        }

        return BoxCapsule(b, a, out normal, out depth);
    }

    /// <summary>Separating-axis test over the 15 axes of two oriented boxes; face axes win near-ties.</summary>
    static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY;
        depth = float.MaxValue;
        var d = b.Center - a.Center;
        float best = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            if (!TestAxis(a.Axis(i), a, b, d, 1f, ref best, ref normal, ref depth) ||
                !TestAxis(b.Axis(i), a, b, d, 1f, ref best, ref normal, ref depth))
            {
                return false;
            }
        }

        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                float len = axis.Length();
                // The length is the sine of the angle between the edges; nearly parallel edges
                // give no usable direction, and the face axes already cover that case.
                if (len < 1e-4f)
                {
                    continue;
                }

                // Edge axes must be clearly better than a face axis to be chosen: faces give stable resting contacts.
                if (!TestAxis(axis / len, a, b, d, 1.05f, ref best, ref normal, ref depth))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Returns false when the axis separates the boxes; otherwise keeps the axis as the best so far
    /// if its score is lowest. The axis must have unit length, or overlap would not be a distance.
    /// </summary>
    static bool TestAxis(Vector3 axis, in WorldShape a, in WorldShape b, Vector3 d, float bias, ref float best, ref Vector3 normal, ref float depth)
    {
        float ra = ProjectedRadius(a, axis);
        float rb = ProjectedRadius(b, axis);
        float dist = Vector3.Dot(d, axis);
        float overlap = ra + rb - MathF.Abs(dist);
        if (overlap <= 0f)
        {
            return false;
        }

        // The bias affects only the choice, while depth keeps the true overlap. Against a face
        // overlap of 0.100, an edge overlap of 0.097 scores about 0.1019 and loses, but 0.090
        // scores about 0.0945 and wins.
        float score = (overlap * bias) + (bias > 1f ? 1e-5f : 0f);
        if (score < best)
        {
            best = score;
            depth = overlap;
            // d runs from a to b, so a positive dist means b lies along the axis and a must leave
            // the other way.
            normal = dist > 0f ? -axis : axis;
        }

        return true;
    }

    /// <summary>
    /// Half the length of the box's shadow on the axis: a cube with half size 0.5 seen along a face
    /// diagonal gives 0.5 × 0.707 × 2 = 0.707.
    /// </summary>
    static float ProjectedRadius(in WorldShape box, Vector3 axis) =>
        (box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, axis))) +
        (box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis))) +
        (box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis)));

    /// <summary>Box against capsule; the normal points from the box toward the capsule.</summary>
    static bool BoxCapsule(in WorldShape box, in WorldShape cap, out Vector3 normal, out float depth)
    {
        // In the box's own frame the box is axis-aligned around the origin, so clamping a point to
        // ±Half gives its nearest point in the box.
        var la = box.ToLocal(cap.A);
        var lb = box.ToLocal(cap.B);
        float s = ClosestOnSegmentToBox(la, lb, box.Half);
        var p = Vector3.Lerp(la, lb, s);
        var q = Vector3.Clamp(p, -box.Half, box.Half);
        var diff = p - q;
        float dist2 = diff.LengthSquared();
        float r = cap.Radius;
        if (dist2 > Epsilon * Epsilon)
        {
            float dist = MathF.Sqrt(dist2);
            if (dist >= r)
            {
                normal = default;
                depth = 0f;
                return false;
            }

            var ln = diff / dist;
            normal = (box.AxisX * ln.X) + (box.AxisY * ln.Y) + (box.AxisZ * ln.Z);
            depth = r - dist;
            return true;
        }

        // The capsule's core reaches into the box: leave along the box axis that needs the shortest move.
        depth = float.MaxValue;
        normal = box.AxisY;
        for (int i = 0; i < 3; i++)
        {
            float ai = i == 0 ? la.X : i == 1 ? la.Y : la.Z;
            float bi = i == 0 ? lb.X : i == 1 ? lb.Y : lb.Z;
            float h = box.HalfOn(i);
            // The distance along +axis that lifts the lowest core end and its radius clear of the
            // face; down is the mirror case. With h = 1, ends at 0.5 and 2 and r = 0.25, up is
            // 0.75 and down is 3.25, so the capsule leaves along +axis.
            float up = h - MathF.Min(ai, bi) + r;
            float down = MathF.Max(ai, bi) + r + h;
            if (up < depth)
            {
                depth = up;
                normal = box.Axis(i);
            }

            if (down < depth)
            {
                depth = down;
                normal = -box.Axis(i);
            }
        }

        return true;
    }

    /// <summary>The segment parameter (0..1) closest to an axis-aligned box; distance to a box is convex along a line.</summary>
    internal static float ClosestOnSegmentToBox(Vector3 a, Vector3 b, Vector3 half)
    {
        if ((b - a).LengthSquared() < Epsilon * Epsilon)
        {
            return 0f;
        }

        float lo = 0f, hi = 1f;
        const float Golden = 0.381966f;
        float x1 = lo + (Golden * (hi - lo));
        float x2 = hi - (Golden * (hi - lo));
        float f1 = DistToBox2(Vector3.Lerp(a, b, x1), half);
        float f2 = DistToBox2(Vector3.Lerp(a, b, x2), half);
        // Golden-section search: each turn drops the part beyond the worse sample and reuses the
        // other sample, so only one new distance is needed. After 28 turns the range is about
        // 0.618^28, or 1.4e-6 of the segment.
        for (int i = 0; i < 28; i++)
        {
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = lo + (Golden * (hi - lo));
                f1 = DistToBox2(Vector3.Lerp(a, b, x1), half);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = hi - (Golden * (hi - lo));
                f2 = DistToBox2(Vector3.Lerp(a, b, x2), half);
            }
        }

        float mid = (lo + hi) * 0.5f;
        float fm = DistToBox2(Vector3.Lerp(a, b, mid), half);
        float f0 = DistToBox2(a, half);
        float fe = DistToBox2(b, half);
        // The search only approaches the ends, so they are compared exactly. Ties favour 0, so a
        // core lying parallel above a face can return its start.
        return f0 <= fm && f0 <= fe ? 0f : fe < fm ? 1f : mid;
    }

    static float DistToBox2(Vector3 p, Vector3 half) => (p - Vector3.Clamp(p, -half, half)).LengthSquared();

    static bool CapsuleCapsule(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        ClosestSegmentPoints(a.A, a.B, b.A, b.B, out var pa, out var pb);
        var diff = pa - pb;
        float r = a.Radius + b.Radius;
        float dist2 = diff.LengthSquared();
        if (dist2 >= r * r)
        {
            normal = default;
            depth = 0f;
            return false;
        }

        float dist = MathF.Sqrt(dist2);
        // Crossing cores give no direction, so world up is used and depth is then about the full
        // sum of the radii.
        normal = dist > Epsilon ? diff / dist : Vector3.UnitY;
        depth = r - dist;
        return true;
    }

    /// <summary>Closest points between segments p1-q1 and p2-q2.</summary>
    internal static void ClosestSegmentPoints(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s, t;
        // Squared lengths at or below Epsilon mark a segment as a point, which also keeps the
        // divisions by a and e away from zero.
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return;
        }

        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = (a * e) - (b * b);
                // Parallel segments make denom zero, so s starts at 0 and the clamping of t below
                // corrects it. For (0,0,0)-(2,0,0) and (3,1,0)-(5,1,0), t comes out as -1.5 and is
                // set to 0, then s = 6/4 is clamped to 1, giving (2,0,0) and (3,1,0).
                s = denom > Epsilon ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                // t is the best match for s on the endless line; once it is clamped to an end, s
                // must be solved again for that end.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
    }

    /// <summary>Points where two touching shapes meet, for contact reports.</summary>
    public static void ContactPoints(in WorldShape a, in WorldShape b, Vector3 normal, float skin, List<Vector3> into)
    {
        into.Clear();
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box)
        {
            // The face that meets the normal best is the reference; the other box's face is clipped to it.
            if (FaceAlignment(b, normal) >= FaceAlignment(a, normal) - 1e-3f)
            {
                // The normal is outward for b's face, while a's face needs the opposite sign. b is
                // also the reference when a is better aligned by no more than 0.001.
                ClipFaces(b, normal, a, skin, into);
            }
            else
            {
                ClipFaces(a, -normal, b, skin, into);
            }

            // Clipping can leave no point, as when two edges cross; only then does control fall
            // through to the edge case at the end.
            if (into.Count > 0)
            {
                return;
            }
        }
        else if (a.Kind == ShapeKind.Capsule)
        {
            var core = b.Kind == ShapeKind.Capsule ? ClosestOnCapsuleCore(a, b) : ClosestOnCoreToBox(a, b);
            into.Add(core - (normal * a.Radius));
            return;
        }
        else
        {
            var core = ClosestOnCoreToBox(b, a);
            into.Add(core + (normal * b.Radius));
            return;
        }

        // Edge against edge: halfway between the two surfaces along the normal.
        var pa = Support(a, -normal);
        var pb = Support(b, normal);
        into.Add((pa + pb) * 0.5f);
    }

    static Vector3 ClosestOnCapsuleCore(in WorldShape a, in WorldShape b)
    {
        ClosestSegmentPoints(a.A, a.B, b.A, b.B, out var pa, out _);
        return pa;
    }

    static Vector3 ClosestOnCoreToBox(in WorldShape cap, in WorldShape box)
    {
        var la = box.ToLocal(cap.A);
        var lb = box.ToLocal(cap.B);
        float s = ClosestOnSegmentToBox(la, lb, box.Half);
        // s was found in the box's frame but holds for the world ends too, since the change of
        // frame keeps proportions along a segment.
        return Vector3.Lerp(cap.A, cap.B, s);
    }

    static float FaceAlignment(in WorldShape box, Vector3 n) =>
        MathF.Max(MathF.Abs(Vector3.Dot(box.AxisX, n)), MathF.Max(MathF.Abs(Vector3.Dot(box.AxisY, n)), MathF.Abs(Vector3.Dot(box.AxisZ, n))));

    static int MostAligned(in WorldShape box, Vector3 n)
    {
        int best = 0;
        float bestDot = -1f;
        for (int i = 0; i < 3; i++)
        {
            float d = MathF.Abs(Vector3.Dot(box.Axis(i), n));
            if (d > bestDot)
            {
                bestDot = d;
                best = i;
            }
        }

        return best;
    }

    /// <summary>
    /// Clips the incident box's face that looks toward the reference face to the reference face's edges,
    /// keeping the points that lie on or under it: the contact patch of two boxes.
    /// </summary>
    static void ClipFaces(in WorldShape reference, Vector3 outward, in WorldShape incident, float skin, List<Vector3> into)
    {
        int ri = MostAligned(reference, outward);
        var rn = reference.Axis(ri) * MathF.Sign(Vector3.Dot(reference.Axis(ri), outward));
        var faceCenter = reference.Center + (rn * reference.HalfOn(ri));
        int ui = (ri + 1) % 3, vi = (ri + 2) % 3;
        var u = reference.Axis(ui);
        var v = reference.Axis(vi);
        float hu = reference.HalfOn(ui) + skin, hv = reference.HalfOn(vi) + skin;

        int ii = MostAligned(incident, rn);
        var inNormal = incident.Axis(ii) * -MathF.Sign(Vector3.Dot(incident.Axis(ii), rn));
        var c = incident.Center + (inNormal * incident.HalfOn(ii));
        var a1 = incident.Axis((ii + 1) % 3) * incident.HalfOn((ii + 1) % 3);
        var a2 = incident.Axis((ii + 2) % 3) * incident.HalfOn((ii + 2) % 3);

        // Each clip of a convex polygon adds at most one corner, so four clips turn 4 corners into
        // 8 at most, within the 16 reserved.
        Span<Vector3> poly = stackalloc Vector3[16];
        Span<Vector3> next = stackalloc Vector3[16];
        poly[0] = c - a1 - a2;
        poly[1] = c + a1 - a2;
        poly[2] = c + a1 + a2;
        poly[3] = c - a1 + a2;
        int count = 4;
        // The buffers swap roles at each clip, since output must not overwrite input still being
        // read; after the fourth the result is back in poly. With faceCenter at 2 along u and hu =
        // 1, the first two clips keep 1 to 3.
        count = Clip(poly, count, next, u, Vector3.Dot(u, faceCenter) + hu);
        count = Clip(next, count, poly, -u, -Vector3.Dot(u, faceCenter) + hu);
        count = Clip(poly, count, next, v, Vector3.Dot(v, faceCenter) + hv);
        count = Clip(next, count, poly, -v, -Vector3.Dot(v, faceCenter) + hv);
        for (int i = 0; i < count; i++)
        {
            // Signed height over the reference face, negative below it. With a skin of 0.01,
            // heights of -0.1 and 0.005 are kept and 0.02 is dropped.
            float depth = Vector3.Dot(poly[i] - faceCenter, rn);
            if (depth <= skin)
            {
                // Reported on the reference face, where the two surfaces meet.
                into.Add(poly[i] - (rn * depth));
            }
        }
    }

    /// <summary>Keeps the part of a polygon where dot(p, n) is at most d.</summary>
    static int Clip(ReadOnlySpan<Vector3> input, int count, Span<Vector3> output, Vector3 n, float d)
    {
        int outCount = 0;
        for (int i = 0; i < count; i++)
        {
            var p = input[i];
            var q = input[(i + 1) % count];
            float dp = Vector3.Dot(n, p) - d;
            float dq = Vector3.Dot(n, q) - d;
            if (dp <= 0f && outCount < output.Length)
            {
                output[outCount++] = p;
            }

            // Strict signs mean a corner exactly on the plane is written once, as p, and not again
            // as a crossing.
            if ((dp < 0f && dq > 0f) || (dp > 0f && dq < 0f))
            {
                if (outCount < output.Length)
                {
                    // dp and dq have opposite signs, so the fraction lies between 0 and 1: dp = -1
                    // and dq = 3 give 0.25.
                    output[outCount++] = p + ((q - p) * (dp / (dp - dq)));
                }
            }
        }

        return outCount;
    }

    /// <summary>The point of a shape farthest along a direction.</summary>
    public static Vector3 Support(in WorldShape s, Vector3 dir)
    {
        if (s.Kind == ShapeKind.Capsule)
        {
            var end = Vector3.Dot(s.B - s.A, dir) > 0f ? s.B : s.A;
            float len = dir.Length();
            return len > Epsilon ? end + (dir / len * s.Radius) : end;
        }

        // The sign of each dot picks the corner; a dot of 0 takes the positive side, so a
        // direction square to a face still yields a single corner.
        return s.Center +
            (s.AxisX * (Vector3.Dot(s.AxisX, dir) >= 0f ? s.Half.X : -s.Half.X)) +
            (s.AxisY * (Vector3.Dot(s.AxisY, dir) >= 0f ? s.Half.Y : -s.Half.Y)) +
            (s.AxisZ * (Vector3.Dot(s.AxisZ, dir) >= 0f ? s.Half.Z : -s.Half.Z));
    }
}
