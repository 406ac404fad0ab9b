using System.Numerics;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Physics;

/// <summary>
/// Contact and trigger bookkeeping. Events go to every behaviour on each collider's object
/// and on the object of the body it moves with, after all bodies of the step have moved.
/// A collider that is deactivated or destroyed drops its pairs without exit events.
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly Dictionary<long, Pair> pairs = [];

    // Pairs in the order they first touched, so events follow the path a body took within a step.
    readonly List<Pair> pairOrder = [];
    readonly List<(Pair Pair, EventKind Kind)> events = [];
    readonly List<Vector3> pointBuffer = [];

    // Who hears the message being sent; no message is sent from inside another, so one list does.
    readonly List<Behaviour> receivers = [];

    enum EventKind
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
        CollisionExit,
    }

    /// <summary>One key per pair of colliders and kind, so a collider switched to a trigger starts afresh.</summary>
    static long KeyOf(Collider a, Collider b, bool trigger) =>
        (a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id) ^ (trigger ? long.MinValue : 0L);

    Pair GetPair(Collider a, Collider b, bool trigger)
    {
        long key = KeyOf(a, b, trigger);
        if (!pairs.TryGetValue(key, out var p))
        {
            p = a.id < b.id ? new Pair(a, b, trigger) : new Pair(b, a, trigger);
            pairs[key] = p;
            pairOrder.Add(p);
        }

        return p;
    }

    void TouchTrigger(Collider a, Collider b) => GetPair(a, b, trigger: true).LastTouched = stepIndex;

    /// <summary>
    /// Marks a solid contact touched this step; <paramref name="normal"/> points from b toward a and
    /// <paramref name="velocity"/> is a's body velocity less b's before the contact took effect.
    /// </summary>
    void TouchContact(Collider a, Collider b, Vector3 normal, Vector3 velocity)
    {
        var p = GetPair(a, b, trigger: false);
        bool first = !p.Entered && p.LastTouched != stepIndex;
        p.LastTouched = stepIndex;
        p.Normal = p.A == a ? normal : -normal;
        if (first)
        {
            p.RelativeVelocity = p.A == a ? velocity : -velocity;
        }
    }

    internal void DropPairsOf(Rigidbody b)
    {
        foreach (var c in b.colliders)
        {
            DropPairsOf(c);
        }
    }

    void DropPairsOf(Collider c)
    {
        int kept = 0;
        for (int i = 0; i < pairOrder.Count; i++)
        {
            var p = pairOrder[i];
            if (p.A == c || p.B == c)
            {
                pairs.Remove(KeyOf(p.A, p.B, p.IsTrigger));
            }
            else
            {
                pairOrder[kept++] = p;
            }
        }

        pairOrder.RemoveRange(kept, pairOrder.Count - kept);
    }

    void DispatchEvents()
    {
        events.Clear();
        int kept = 0;
        for (int i = 0; i < pairOrder.Count; i++)
        {
            var p = pairOrder[i];
            bool touched = p.LastTouched == stepIndex;
            bool keep = true;
            if (p.IsTrigger)
            {
                if (touched)
                {
                    events.Add((p, p.Entered ? EventKind.TriggerStay : EventKind.TriggerEnter));
                    p.Entered = true;
                }
                else
                {
                    keep = false;
                    if (p.Entered)
                    {
                        events.Add((p, EventKind.TriggerExit));
                    }
                }
            }
            else if (touched && !p.Entered)
            {
                p.Entered = true;
                events.Add((p, EventKind.CollisionEnter));
            }
            else if (stepIndex - p.LastTouched > ContactPersistenceSteps)
            {
                keep = false;
                if (p.Entered)
                {
                    events.Add((p, EventKind.CollisionExit));
                }
            }

            if (keep)
            {
                pairOrder[kept++] = p;
            }
            else
            {
                pairs.Remove(KeyOf(p.A, p.B, p.IsTrigger));
            }
        }

        pairOrder.RemoveRange(kept, pairOrder.Count - kept);
        foreach (var (p, kind) in events)
        {
            Send(p, kind);
        }
    }

    void Send(Pair p, EventKind kind)
    {
        switch (kind)
        {
            case EventKind.TriggerEnter:
            case EventKind.TriggerStay:
            case EventKind.TriggerExit:
                SendTrigger(p.A, p.B, kind);
                SendTrigger(p.B, p.A, kind);
                break;
            case EventKind.CollisionEnter:
            case EventKind.CollisionExit:
                bool enter = kind == EventKind.CollisionEnter;
                if (enter && (p.A.world != this || p.B.world != this))
                {
                    return;
                }

                // Track pieces have no scripts: their side of a contact is not built at all.
                ContactPoint[]? points = null;
                if (GatherReceivers(p.A))
                {
                    points = enter ? ContactPointsOf(p) : [];
                    SendCollision(new Collision(p.B, points, p.RelativeVelocity), enter);
                }

                if (GatherReceivers(p.B))
                {
                    points ??= enter ? ContactPointsOf(p) : [];
                    var flipped = new ContactPoint[points.Length];
                    for (int i = 0; i < points.Length; i++)
                    {
                        flipped[i] = new ContactPoint(points[i].Point, -points[i].Normal, p.B, p.A);
                    }

                    SendCollision(new Collision(p.A, flipped, -p.RelativeVelocity), enter);
                }

                break;
        }
    }

    ContactPoint[] ContactPointsOf(Pair p)
    {
        var sa = p.A.BuildWorldShape();
        var sb = p.B.BuildWorldShape();
        Narrowphase.ContactPoints(sa, sb, p.Normal, Skin * 2f, pointBuffer);
        var result = new ContactPoint[pointBuffer.Count];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = new ContactPoint(pointBuffer[i], p.Normal, p.A, p.B);
        }

        return result;
    }

    void SendTrigger(Collider self, Collider other, EventKind kind)
    {
        if (kind != EventKind.TriggerExit && (self.world != this || other.world != this))
        {
            return;
        }

        GatherReceivers(self);
        foreach (var b in receivers)
        {
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter:
                        b.OnTriggerEnter(other);
                        break;
                    case EventKind.TriggerStay:
                        b.OnTriggerStay(other);
                        break;
                    default:
                        b.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, b);
            }
        }
    }

    /// <summary>Sends a contact message to the receivers last gathered.</summary>
    void SendCollision(Collision collision, bool enter)
    {
        foreach (var b in receivers)
        {
            try
            {
                if (enter)
                {
                    b.OnCollisionEnter(collision);
                }
                else
                {
                    b.OnCollisionExit(collision);
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, b);
            }
        }
    }

    /// <summary>
    /// Fills <see cref="receivers"/> with the behaviours on the collider's object, then on its body's
    /// object if that is another one; true when there is any. As with the other physics messages,
    /// disabled behaviours hear them too, so a trigger script can switch itself on; behaviours on
    /// inactive or destroyed objects do not.
    /// </summary>
    bool GatherReceivers(Collider c)
    {
        receivers.Clear();
        if (c.destroyed)
        {
            return false;
        }

        Add(c.GameObject, receivers);
        var body = c.body;
        if (body is not null && !body.destroyed && body.GameObject != c.GameObject)
        {
            Add(body.GameObject, receivers);
        }

        return receivers.Count > 0;
    }

    static void Add(GameObject go, List<Behaviour> into)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy)
        {
            return;
        }

        // By index: an enumerator taken through the read-only list interface would be a new object each time.
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && !b.destroyed && b.awoken)
            {
                into.Add(b);
            }
        }
    }
}
