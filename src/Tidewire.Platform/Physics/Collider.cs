using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Physics;

/// <summary>A shape that takes part in contacts, or a trigger volume that reports what passes through it.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;

    /// <summary>The rigid body this collider moves with: on its own object or a parent.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();
}
