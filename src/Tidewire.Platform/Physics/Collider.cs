using System.Numerics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Physics;

/// <summary>
/// A shape that takes part in contacts, or a trigger volume that reports what passes through it.
/// The shape follows the object's world position, rotation and scale.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports enter/stay/exit and never blocks.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>A disabled collider is skipped by contacts, triggers and ray casts.</summary>
    public bool Enabled { get; set; } = true;

    internal PhysicsWorld? world;
    internal Rigidbody? body;
    internal int staticIndex = -1;
    internal int queryStamp;
    internal int id;

    // Cached world shape and the placement it was built from.
    internal WorldShape shape;
    internal bool shapeValid;
    Transform? cachedTransform;
    int cachedVersion;
    Vector3 cachedPosition;
    Quaternion cachedRotation;
    Vector3 cachedScale;

    // Grid cells the shape was entered in (static colliders only).
    internal CellRange cells;
    internal bool inGrid;
    internal bool oversized;

    /// <summary>The rigid body this collider moves with: on its own object or a parent.</summary>
    public Rigidbody? AttachedRigidbody => world is not null ? body : GetComponentInParent<Rigidbody>();

    /// <summary>The world-space box around the shape.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var s = BuildWorldShape();
            return (s.Bounds.Min, s.Bounds.Max);
        }
    }

    /// <summary>The layer of the collider's object (0..31).</summary>
    public int Layer => GameObject.Layer & 31;

    /// <summary>
    /// True while the shape's own values (centre, size ...) are those the cached shape was built from.
    /// They are plain fields scripts may edit at any time, so every refresh compares them, against
    /// copies each collider type keeps beside them: every static collider is checked every step, and a
    /// comparison that stays in the collider's own memory costs a fraction of building a key to compare.
    /// </summary>
    internal abstract bool ShapeUnchanged();

    /// <summary>Remembers the shape's own values the cached shape is being built from.</summary>
    internal abstract void KeepShape();

    /// <summary>Builds the world shape from a placement.</summary>
    internal abstract WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale);

    internal WorldShape BuildWorldShape()
    {
        var t = Transform;
        return BuildShape(t.Position, t.Rotation, t.LossyScale);
    }

    /// <summary>Rebuilds the cached world shape when the placement or the shape changed; true when it did.</summary>
    internal bool RefreshShape()
    {
        // Most colliders stand still: an unchanged placement version skips reading the placement at all.
        if (shapeValid && cachedTransform!.PlacementVersion == cachedVersion && ShapeUnchanged())
        {
            return false;
        }

        var t = cachedTransform ??= Transform;
        var p = t.Position;
        var r = t.Rotation;
        var s = t.LossyScale;
        cachedVersion = t.PlacementVersion;
        if (shapeValid && p == cachedPosition && r == cachedRotation && s == cachedScale && ShapeUnchanged())
        {
            // Touched but not moved (a value set to what it was, a parent moved and back): nothing to rebuild.
            return false;
        }

        cachedPosition = p;
        cachedRotation = r;
        cachedScale = s;
        KeepShape();
        shape = BuildShape(p, r, s);
        shapeValid = true;
        return true;
    }

    internal override void OnActiveChanged(bool active)
    {
        if (active)
        {
            var engine = GameObject.Owner ?? Engine.Current;
            engine?.Physics.AddCollider(this);
        }
        else
        {
            world?.RemoveCollider(this);
        }
    }

    internal override void OnRemoved() => world?.RemoveCollider(this);
}
