using System.Numerics;

namespace Tidewire.Platform.Physics;

/// <summary>
/// One fixed step: static colliders refresh if they moved, kinematic bodies then dynamic
/// bodies move along swept paths, and the contact and trigger events of the step go out.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Shapes closer than this count as touching, so resting contact holds without pressing in.</summary>
    internal const float Skin = 0.01f;

    /// <summary>The gap left between shapes after pushing one out of the other.</summary>
    const float Separation = 1e-4f;

    /// <summary>The highest seam a sliding body steps onto instead of stopping at it.</summary>
    const float StepHeight = 0.02f;

    const int MaxSubsteps = 256;
    const int BisectIterations = 10;

    readonly List<Collider> candidates = [];
    readonly List<Collider> moverColliders = [];
    readonly List<WorldShape> moverShapes = [];
    readonly List<Rigidbody> stepBodies = [];
    readonly List<Vector3> legs = [];
    int stepIndex;

    // The moving body's moment of inertia, or 0 when its rotation is frozen.
    float moverInertia;

    internal void Step(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        stepIndex++;
        freshStatics.Clear();
        foreach (var c in statics)
        {
            RefreshStatic(c);
        }

        stepBodies.Clear();
        stepBodies.AddRange(bodies);
        foreach (var b in stepBodies)
        {
            if (b.world == this && b.IsKinematic && !b.StaysAsleep())
            {
                MoveBody(b, dt);
            }
        }

        foreach (var b in stepBodies)
        {
            if (b.world == this && !b.IsKinematic && !b.StaysAsleep())
            {
                MoveBody(b, dt);
            }
        }

        DispatchEvents();
    }

    void MoveBody(Rigidbody b, float dt)
    {
        var t = b.Transform;
        if (!b.hasOrigin)
        {
            b.sweepOrigin = t.Position;
            b.hasOrigin = true;
            b.sweepPath.Clear();
        }

        if (b.pendingPosition is { } mp)
        {
            t.Position = mp;
            b.pendingPosition = null;
        }

        if (b.pendingRotation is { } mr)
        {
            t.Rotation = mr;
            b.pendingRotation = null;
        }

        var now = t.Position;
        var start = b.sweepOrigin;
        var motion = now - start;
        if (motion.Length() > TeleportDistance)
        {
            start = now;
            motion = Vector3.Zero;
            b.sweepPath.Clear();
        }

        // The script's path since the last step: through the corners it reported, then to where it is now.
        BuildLegs(b, start, now);
        b.sweepPath.Clear();

        bool dynamic = !b.IsKinematic;
        var own = Vector3.Zero;
        if (dynamic)
        {
            IntegrateVelocity(b, dt);
            IntegrateRotation(b, dt);
            own = b.Velocity * dt;
            motion += own;
        }

        SpreadOverLegs(own);

        b.pendingForce = b.pendingAcceleration = b.pendingTorque = Vector3.Zero;

        moverColliders.Clear();
        moverShapes.Clear();
        float minHalf = float.MaxValue;
        float minHalfSolid = float.MaxValue;
        var bounds = default(Aabb);
        foreach (var c in b.colliders)
        {
            if (!c.Enabled || c.destroyed)
            {
                continue;
            }

            c.RefreshShape();
            bounds = moverColliders.Count == 0 ? c.shape.Bounds : bounds.Union(c.shape.Bounds);
            moverColliders.Add(c);
            moverShapes.Add(c.shape);
            minHalf = MathF.Min(minHalf, c.shape.MinHalfThickness);
            if (!c.IsTrigger)
            {
                minHalfSolid = MathF.Min(minHalfSolid, c.shape.MinHalfThickness);
            }
        }

        moverInertia = 0f;
        if (dynamic && minHalfSolid < float.MaxValue && (b.Constraints & RigidbodyConstraints.FreezeRotation) != RigidbodyConstraints.FreezeRotation)
        {
            var size = bounds.Max - bounds.Min;
            moverInertia = MathF.Max(b.EffectiveMass * size.LengthSquared() / 18f, 1e-6f);
        }

        var offset = start - now;
        var x = Vector3.Zero;
        if (moverColliders.Count > 0)
        {
            var sweep = bounds.Translated(offset);
            var corner = offset;
            foreach (var leg in legs)
            {
                corner += leg;
                sweep = sweep.Union(bounds.Translated(corner));
            }

            sweep = sweep.Expanded(Skin * 2f);
            GatherCandidates(b, sweep);
            // Each sub-step moves less than half the thinnest collider, so its positions overlap and nothing in between is missed.
            float maxStep = MathF.Max(minHalf, 0.005f);
            if (dynamic)
            {
                Depenetrate(b, ref x, offset);
            }

            foreach (var leg in legs)
            {
                int n = Math.Clamp((int)MathF.Ceiling(leg.Length() / maxStep), 1, MaxSubsteps);
                var delta = leg / n;
                for (int i = 0; i < n; i++)
                {
                    if (dynamic)
                    {
                        Slide(b, ref x, ref delta, offset);
                        Depenetrate(b, ref x, offset);
                    }
                    else
                    {
                        x += delta;
                    }

                    TouchTriggers(x + offset);
                }
            }

            if (dynamic)
            {
                TouchResting(b, x + offset);
            }
        }
        else
        {
            x = motion;
        }

        var final = start + x;
        if (final != now)
        {
            t.Position = final;
        }

        b.sweepOrigin = t.Position;
    }

    /// <summary>The legs of a body's swept path: from the last step's place through each reported corner to now.</summary>
    void BuildLegs(Rigidbody b, Vector3 start, Vector3 now)
    {
        legs.Clear();
        var from = start;
        foreach (var p in b.sweepPath)
        {
            legs.Add(p - from);
            from = p;
        }

        legs.Add(now - from);
    }

    /// <summary>
    /// Adds the body's own motion (velocity) to the legs in proportion to their length, so a fall
    /// or a jump arc keeps its shape along a path with corners.
    /// </summary>
    void SpreadOverLegs(Vector3 own)
    {
        float total = 0f;
        foreach (var leg in legs)
        {
            total += leg.Length();
        }

        if (total <= 1e-9f)
        {
            legs[^1] += own;
            return;
        }

        for (int i = 0; i < legs.Count; i++)
        {
            legs[i] += own * (legs[i].Length() / total);
        }
    }

    void IntegrateVelocity(Rigidbody b, float dt)
    {
        float m = b.EffectiveMass;
        var acc = b.pendingAcceleration + (b.pendingForce / m);
        if (b.UseGravity)
        {
            acc += Gravity;
        }

        var v = b.Velocity + (acc * dt);
        if (b.Drag > 0f)
        {
            v *= Math.Clamp(1f - (b.Drag * dt), 0f, 1f);
        }

        b.Velocity = FreezePosition(v, b.Constraints);
    }

    static void IntegrateRotation(Rigidbody b, float dt)
    {
        var c = b.Constraints;
        if ((c & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation)
        {
            b.AngularVelocity = Vector3.Zero;
            return;
        }

        var w = b.AngularVelocity + (b.pendingTorque * dt);
        if (b.AngularDrag > 0f)
        {
            w *= Math.Clamp(1f - (b.AngularDrag * dt), 0f, 1f);
        }

        w = FreezeRotation(w, c);
        b.AngularVelocity = w;
        float speed = w.Length();
        if (speed > 1e-6f)
        {
            var turn = Quaternion.CreateFromAxisAngle(w / speed, speed * dt);
            b.Transform.Rotation = Quaternion.Normalize(turn * b.Transform.Rotation);
        }
    }

    static Vector3 FreezeRotation(Vector3 w, RigidbodyConstraints c) => new(
        (c & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : w.X,
        (c & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : w.Y,
        (c & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : w.Z);

    static Vector3 FreezePosition(Vector3 v, RigidbodyConstraints c) => new(
        (c & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : v.X,
        (c & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : v.Y,
        (c & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : v.Z);

    void GatherCandidates(Rigidbody mover, in Aabb sweep)
    {
        candidates.Clear();
        stamp++;
        if (!grid.Query(sweep, stamp, candidates))
        {
            foreach (var c in statics)
            {
                if (c.shape.Bounds.Overlaps(sweep))
                {
                    candidates.Add(c);
                }
            }
        }

        foreach (var other in bodies)
        {
            if (other == mover)
            {
                continue;
            }

            foreach (var c in other.colliders)
            {
                if (c.Enabled && !c.destroyed)
                {
                    c.RefreshShape();
                    if (c.shape.Bounds.Overlaps(sweep))
                    {
                        candidates.Add(c);
                    }
                }
            }
        }

        // Disabled colliders and layers the mover ignores entirely drop out here.
        uint moverLayers = 0;
        foreach (var c in moverColliders)
        {
            moverLayers |= layerMasks[c.Layer];
        }

        int kept = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c.Enabled && c.world == this && (moverLayers & (1u << c.Layer)) != 0)
            {
                candidates[kept++] = c;
            }
        }

        candidates.RemoveRange(kept, candidates.Count - kept);
    }

    bool Blocks(Collider a, Collider c) => !a.IsTrigger && !c.IsTrigger && LayersCollide(a.Layer, c.Layer);

    /// <summary>Moves by one sub-step, stopping at the first solid in the way and sliding along it.</summary>
    void Slide(Rigidbody b, ref Vector3 x, ref Vector3 delta, Vector3 offset)
    {
        var remaining = delta;
        for (int iter = 0; iter < 4 && remaining.LengthSquared() > 1e-14f; iter++)
        {
            float bestHi = 2f, bestLo = 0f;
            int bestShape = -1;
            Collider? bestCollider = null;
            for (int i = 0; i < moverShapes.Count; i++)
            {
                var a = moverColliders[i];
                if (a.IsTrigger)
                {
                    continue;
                }

                var from = moverShapes[i].Translated(offset + x);
                var to = moverShapes[i].Translated(offset + x + remaining);
                var path = from.Bounds.Union(to.Bounds);
                foreach (var c in candidates)
                {
                    if (!Blocks(a, c) || !path.Overlaps(c.shape.Bounds) || !Narrowphase.Overlap(to, c.shape) || Narrowphase.Overlap(from, c.shape))
                    {
                        continue;
                    }

                    float lo = 0f, hi = 1f;
                    for (int k = 0; k < BisectIterations; k++)
                    {
                        float mid = (lo + hi) * 0.5f;
                        if (Narrowphase.Overlap(moverShapes[i].Translated(offset + x + (remaining * mid)), c.shape))
                        {
                            hi = mid;
                        }
                        else
                        {
                            lo = mid;
                        }
                    }

                    if (hi < bestHi)
                    {
                        bestHi = hi;
                        bestLo = lo;
                        bestShape = i;
                        bestCollider = c;
                    }
                }
            }

            if (bestCollider is null)
            {
                x += remaining;
                return;
            }

            var touching = moverShapes[bestShape].Translated(offset + x + (remaining * bestHi));
            x += remaining * bestLo;
            if (!Narrowphase.Penetration(touching, bestCollider.shape, out var normal, out _))
            {
                normal = -Vector3.Normalize(remaining);
            }

            // A ledge barely higher than the mover's underside (a seam between track pieces) is stepped onto, not hit.
            if ((b.Constraints & RigidbodyConstraints.FreezePositionY) == 0)
            {
                float rise = Narrowphase.Support(bestCollider.shape, Vector3.UnitY).Y - Narrowphase.Support(touching, -Vector3.UnitY).Y;
                if (MathF.Abs(normal.Y) < 0.5f && rise > 0f && rise <= StepHeight)
                {
                    x += new Vector3(0f, rise + Separation, 0f);
                    remaining *= 1f - bestLo;
                    continue;
                }

                // The next piece's top a hair above the one the mover rests on (float noise of a turned
                // piece) is met from above: the shallowest way out is up, and taking only the push into
                // it away would leave the sliding mover stuck against it at every try. A mover sliding
                // more than it falls touches it, steps onto it and slides on.
                var along = remaining with { Y = 0f };
                if (normal.Y >= 0.5f && rise > 0f && rise <= StepHeight && along.Length() > MathF.Abs(remaining.Y))
                {
                    Hit(b, moverColliders[bestShape], touching, bestCollider, normal);
                    x += new Vector3(0f, rise + Separation, 0f);
                    remaining = RemoveInto(remaining * (1f - bestLo), normal);
                    delta = RemoveInto(delta, normal);
                    continue;
                }
            }

            Hit(b, moverColliders[bestShape], touching, bestCollider, normal);
            remaining = RemoveInto(remaining * (1f - bestLo), normal);
            delta = RemoveInto(delta, normal);
        }
    }

    /// <summary>Pushes the mover out of solids it overlaps, along the shortest way out.</summary>
    void Depenetrate(Rigidbody b, ref Vector3 x, Vector3 offset)
    {
        for (int pass = 0; pass < 3; pass++)
        {
            bool moved = false;
            for (int i = 0; i < moverShapes.Count; i++)
            {
                var a = moverColliders[i];
                if (a.IsTrigger)
                {
                    continue;
                }

                var s = moverShapes[i].Translated(offset + x);
                foreach (var c in candidates)
                {
                    if (!Blocks(a, c) || !s.Bounds.Overlaps(c.shape.Bounds) || !Narrowphase.Penetration(s, c.shape, out var normal, out float depth))
                    {
                        continue;
                    }

                    var push = FreezePosition(normal * (depth + Separation), b.Constraints);
                    if (push.LengthSquared() < 1e-14f)
                    {
                        continue;
                    }

                    x += push;
                    moved = true;
                    Hit(b, a, s, c, normal);
                    s = moverShapes[i].Translated(offset + x);
                }
            }

            if (!moved)
            {
                return;
            }
        }
    }

    static Vector3 RemoveInto(Vector3 v, Vector3 normal)
    {
        float d = Vector3.Dot(v, normal);
        return d < 0f ? v - (normal * d) : v;
    }

    /// <summary>A solid contact during the sweep: the mover loses the speed that pushes into the other shape.</summary>
    void Hit(Rigidbody b, Collider mine, in WorldShape mineShape, Collider other, Vector3 normal)
    {
        var ob = other.body;
        TouchContact(mine, other, normal, b.Velocity - (ob?.Velocity ?? Vector3.Zero));
        if (ob is not null && !ob.IsKinematic)
        {
            float m1 = b.EffectiveMass;
            float m2 = ob.EffectiveMass;
            float v1 = Vector3.Dot(b.Velocity, normal);
            float v2 = Vector3.Dot(ob.Velocity, normal);
            if (v1 - v2 < 0f)
            {
                float shared = ((m1 * v1) + (m2 * v2)) / (m1 + m2);
                b.Velocity += normal * (shared - v1);
                ob.Velocity += normal * (shared - v2);
            }
        }
        else if (moverInertia > 0f)
        {
            SpinningHit(b, mineShape, other, normal);
        }
        else
        {
            var v = b.Velocity;
            float vn = Vector3.Dot(v, normal);
            if (vn < 0f)
            {
                var tangent = v - (normal * vn);
                float len = tangent.Length();
                float drop = Friction * -vn;
                b.Velocity = len > drop ? tangent * (1f - (drop / len)) : Vector3.Zero;
            }
        }
    }

    /// <summary>
    /// Contact on a body free to turn: one impulse at the middle of the touching points stops
    /// the approach there and, with friction, turns the body (a box over an edge tips off it).
    /// </summary>
    void SpinningHit(Rigidbody b, in WorldShape mineShape, Collider other, Vector3 normal)
    {
        Narrowphase.ContactPoints(mineShape, other.shape, normal, Skin * 2f, pointBuffer);
        var p = Vector3.Zero;
        foreach (var q in pointBuffer)
        {
            p += q;
        }

        p /= MathF.Max(pointBuffer.Count, 1);
        var r = p - b.Transform.Position;
        float invM = 1f / b.EffectiveMass;
        float invI = 1f / moverInertia;
        var vp = b.Velocity + Vector3.Cross(b.AngularVelocity, r);
        float vn = Vector3.Dot(vp, normal);
        if (vn >= 0f)
        {
            return;
        }

        var rn = Vector3.Cross(r, normal);
        float j = -vn / (invM + (rn.LengthSquared() * invI));
        var impulse = normal * j;
        var vt = vp - (normal * vn);
        float vtLen = vt.Length();
        if (vtLen > 1e-6f)
        {
            var dir = vt / vtLen;
            var rt = Vector3.Cross(r, dir);
            float jt = MathF.Min(vtLen / (invM + (rt.LengthSquared() * invI)), Friction * j);
            impulse -= dir * jt;
        }

        b.Velocity = FreezePosition(b.Velocity + (impulse * invM), b.Constraints);
        b.AngularVelocity = FreezeRotation(b.AngularVelocity + (Vector3.Cross(r, impulse) * invI), b.Constraints);

        // Several points in touch mean the body lies on a face: let it settle instead of rocking.
        if (pointBuffer.Count >= 3)
        {
            b.AngularVelocity *= 0.8f;
        }
    }

    void TouchTriggers(Vector3 at)
    {
        for (int i = 0; i < moverShapes.Count; i++)
        {
            var a = moverColliders[i];
            var s = moverShapes[i].Translated(at);
            foreach (var c in candidates)
            {
                if ((a.IsTrigger || c.IsTrigger) && LayersCollide(a.Layer, c.Layer) &&
                    s.Bounds.Overlaps(c.shape.Bounds) && Narrowphase.Overlap(s, c.shape))
                {
                    TouchTrigger(a, c);
                }
            }
        }
    }

    /// <summary>Solids within the skin at the end of the step keep their contact alive.</summary>
    void TouchResting(Rigidbody b, Vector3 at)
    {
        for (int i = 0; i < moverShapes.Count; i++)
        {
            var a = moverColliders[i];
            if (a.IsTrigger)
            {
                continue;
            }

            var s = moverShapes[i].Translated(at).Inflated(Skin);
            foreach (var c in candidates)
            {
                if (Blocks(a, c) && s.Bounds.Overlaps(c.shape.Bounds) && Narrowphase.Penetration(s, c.shape, out var normal, out _))
                {
                    TouchContact(a, c, normal, b.Velocity - (c.body?.Velocity ?? Vector3.Zero));
                }
            }
        }
    }
}
