/*
 * Answers ray and sphere queries in two stages: a broad pass fills queryResults with refreshed,
 * enabled colliders, then an exact shape test keeps the real hits. Raycast and RaycastAll go
 * through CastAll, while OverlapSphere calls Collect itself. Collect narrows statics through the
 * grid and falls back to CollectAll, which applies no bounds test. Both lists are reused between
 * queries, so one query must finish reading them before the next begins; callers receive a copied
 * hit or a new array.
 */
using System.Numerics;

namespace Tidewire.Platform.Physics;

/// <summary>Ray casts and overlap queries against the world as it stands now.</summary>
public sealed partial class PhysicsWorld
{
    readonly List<Collider> queryResults = [];
    readonly List<(Collider C, float Distance, Vector3 Normal)> castHits = [];

    /// <summary>The nearest solid collider a ray hits; triggers and a collider the ray starts inside are skipped.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers: false);

    /// <summary>The nearest collider a ray hits, triggers too when <paramref name="hitTriggers"/> is set; a collider the ray starts inside is skipped.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        float best = float.MaxValue;
        foreach (var (c, distance, normal) in CastAll(origin, direction, maxDistance, layerMask, hitTriggers))
        {
            // The strict comparison keeps the first one found when two hits are equally far.
            if (distance < best)
            {
                best = distance;
                hit = MakeHit(c, origin, direction, distance, normal);
            }
        }

        return hit.Collider is not null;
    }

    /// <summary>Every solid collider a ray hits, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers)
    {
        var cast = CastAll(origin, direction, maxDistance, layerMask);
        var hits = new RaycastHit[cast.Count];
        for (int i = 0; i < hits.Length; i++)
        {
            var (c, distance, normal) = cast[i];
            hits[i] = MakeHit(c, origin, direction, distance, normal);
        }

        // Array.Sort is not stable, so hits at equal distances have no fixed order.
        Array.Sort(hits, static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }

    /// <summary>Colliders (solid and triggers) that overlap a sphere.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers)
    {
        // A capsule whose two ends coincide is a sphere; a negative radius becomes 0.
        var probe = WorldShape.Capsule(center, center, MathF.Max(radius, 0f));
        Collect(probe.Bounds);
        var found = new List<Collider>();
        foreach (var c in queryResults)
        {
            if ((layerMask & (1 << c.Layer)) != 0 && Narrowphase.Overlap(probe, c.shape))
            {
                found.Add(c);
            }
        }

        return [.. found];
    }

    /// <summary>
    /// Distance is in world units, not multiples of direction: with direction (0, 0, 5) and
    /// distance 3 the point lies 3 along z, not 15.
    /// </summary>
    static RaycastHit MakeHit(Collider c, Vector3 origin, Vector3 direction, float distance, Vector3 normal) => new()
    {
        Collider = c,
        Distance = distance,
        Point = origin + (Vector3.Normalize(direction) * distance),
        Normal = normal,
    };

    /// <summary>
    /// Returns the shared castHits list, unsorted and valid until the next cast.
    /// </summary>
    List<(Collider C, float Distance, Vector3 Normal)> CastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers = false)
    {
        var result = castHits;
        result.Clear();
        float len = direction.Length();
        // The negated comparison also rejects a NaN distance, and the sum turns non-finite if one
        // coordinate is; infinity passes as a distance.
        if (len < 1e-12f || !(maxDistance >= 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z))
        {
            return result;
        }

        var dir = direction / len;
        // A finite ray is bounded by the box between its two ends; an endless one has no such box,
        // so every enabled collider is tested.
        if (float.IsFinite(maxDistance))
        {
            var end = origin + (dir * maxDistance);
            Collect(new Aabb(Vector3.Min(origin, end), Vector3.Max(origin, end)));
        }
        else
        {
            CollectAll();
        }

        foreach (var c in queryResults)
        {
            if ((c.IsTrigger && !hitTriggers) || (layerMask & (1 << c.Layer)) == 0)
            {
                continue;
            }

            if (RayTests.Cast(c.shape, origin, dir, maxDistance, out float d, out var n))
            {
                result.Add((c, d, n));
            }
        }

        return result;
    }

    /// <summary>Live colliders whose bounds overlap a box: statics through the grid, body colliders directly.</summary>
    void Collect(in Aabb box)
    {
        // Must precede the grid query, so that statics added and then resized sit in their current
        // cells.
        RefreshFresh();
        queryResults.Clear();
        stamp++;
        // When the grid declines the box, the unfiltered set will do, because callers run the
        // exact test afterwards.
        if (!grid.Query(box, stamp, queryResults))
        {
            CollectAll();
            return;
        }

        // A static moved since the last step may sit in stale cells: the few that did are checked here.
        for (int i = queryResults.Count - 1; i >= 0; i--)
        {
            var c = queryResults[i];
            RefreshStatic(c);
            if (!c.Enabled || !c.shape.Bounds.Overlaps(box))
            {
                // Walking backwards keeps the indices still to be visited valid after a removal.
                queryResults.RemoveAt(i);
            }
        }

        // Bind puts just bodiless colliders in the grid, so those on bodies are refreshed and
        // tested one by one.
        foreach (var b in bodies)
        {
            foreach (var c in b.colliders)
            {
                if (c.Enabled && !c.destroyed)
                {
                    c.RefreshShape();
                    if (c.shape.Bounds.Overlaps(box))
                    {
                        queryResults.Add(c);
                    }
                }
            }
        }
    }

    void CollectAll()
    {
        queryResults.Clear();
        foreach (var c in statics)
        {
            // This also updates the grid cells of a static that moved.
            RefreshStatic(c);
            if (c.Enabled)
            {
                queryResults.Add(c);
            }
        }

        foreach (var b in bodies)
        {
            foreach (var c in b.colliders)
            {
                if (c.Enabled && !c.destroyed)
                {
                    c.RefreshShape();
                    queryResults.Add(c);
                }
            }
        }
    }
}
