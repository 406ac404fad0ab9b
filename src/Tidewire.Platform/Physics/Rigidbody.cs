using System.Numerics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Physics;

/// <summary>Makes an object move under gravity, forces and contacts.</summary>
public sealed class Rigidbody : Component
{
    public float Mass = 1f;
    public bool UseGravity = true;
    public bool IsKinematic;
    public Vector3 Velocity;
    public Vector3 AngularVelocity;
}
