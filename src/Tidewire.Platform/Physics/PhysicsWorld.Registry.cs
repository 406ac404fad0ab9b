using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Physics;

/// <summary>Which colliders and bodies take part, and which body each collider moves with.</summary>
public sealed partial class PhysicsWorld
{
    int nextColliderId;
    readonly List<Collider> freshStatics = [];

    internal void AddCollider(Collider c)
    {
        if (c.world == this)
        {
            return;
        }

        c.world?.RemoveCollider(c);
        c.world = this;
        c.id = ++nextColliderId;
        c.shapeValid = false;
        Bind(c, FindBody(c));
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.world != this)
        {
            return;
        }

        Unbind(c);
        c.world = null;
        DropPairsOf(c);
    }

    internal void AddBody(Rigidbody b)
    {
        if (b.world == this)
        {
            return;
        }

        b.world?.RemoveBody(b);
        b.world = this;
        b.hasOrigin = false;
        bodies.Add(b);
        foreach (var c in b.GameObject.GetComponentsInChildren<Collider>())
        {
            if (c.world == this && FindBody(c) == b)
            {
                Bind(c, b);
            }
        }
    }

    internal void RemoveBody(Rigidbody b)
    {
        if (b.world != this)
        {
            return;
        }

        b.world = null;
        bodies.Remove(b);
        foreach (var c in b.colliders.ToArray())
        {
            Bind(c, FindBody(c));
        }

        b.colliders.Clear();
    }

    /// <summary>An object changed parent: its colliders, and those below it, may belong to another body now.</summary>
    internal void OnParentChanged(GameObject go)
    {
        if (bodies.Count == 0)
        {
            return;
        }

        foreach (var c in go.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (c.world == this)
            {
                Bind(c, FindBody(c));
            }
        }
    }

    /// <summary>The nearest registered body on the collider's object or above it.</summary>
    Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            foreach (var comp in t.GameObject.Components)
            {
                if (comp is Rigidbody rb && rb.world == this)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    void Bind(Collider c, Rigidbody? body)
    {
        bool registered = c.body is not null || c.staticIndex >= 0;
        if (registered && c.body == body)
        {
            return;
        }

        Unbind(c);
        c.body = body;
        if (body is not null)
        {
            body.colliders.Add(c);
            return;
        }

        c.staticIndex = statics.Count;
        statics.Add(c);
        c.RefreshShape();
        grid.Insert(c);
        freshStatics.Add(c);
    }

    void Unbind(Collider c)
    {
        if (c.body is not null)
        {
            c.body.colliders.Remove(c);
            c.body = null;
        }

        if (c.staticIndex >= 0)
        {
            int last = statics.Count - 1;
            var moved = statics[last];
            statics[c.staticIndex] = moved;
            moved.staticIndex = c.staticIndex;
            statics.RemoveAt(last);
            c.staticIndex = -1;
            grid.Remove(c);
        }
    }

    /// <summary>
    /// Colliders made this frame are often shaped right after they are added (size, centre):
    /// queries before the next step see them as they are by now.
    /// </summary>
    void RefreshFresh()
    {
        foreach (var c in freshStatics)
        {
            if (c.staticIndex >= 0)
            {
                RefreshStatic(c);
            }
        }

        freshStatics.Clear();
    }

    /// <summary>Brings a static collider's cached shape and grid cells up to date with its transform.</summary>
    void RefreshStatic(Collider c)
    {
        if (c.RefreshShape())
        {
            grid.Update(c);
        }
    }
}
