/*
 * Carries one contact to the behaviours on one side of it: PhysicsWorld builds a separate instance
 * per side, naming the other collider and negating normals and velocity for the second.
 */
using System.Numerics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Physics;

/// <summary>One point where two colliders touch.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider);

/// <summary>What a contact callback receives: the other collider and the touching points.</summary>
public sealed class Collision
{
    public Collision(Collider other, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity)
    {
        Collider = other;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    public Collider Collider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>
    /// PhysicsWorld passes an empty list on exit, as points are worked out on enter.
    /// </summary>
    public IReadOnlyList<ContactPoint> Contacts { get; }

    public int ContactCount => Contacts.Count;

    public ContactPoint GetContact(int index) => Contacts[index];

    /// <summary>
    /// Recorded at first touch, so an exit message repeats the enter value.
    /// </summary>
    public Vector3 RelativeVelocity { get; }
}
