namespace Tidewire.Platform.Physics;

/// <summary>The engine's physics: bodies, colliders, contacts and triggers, stepped at the fixed rate.</summary>
public sealed class PhysicsWorld
{
    internal void Step(float dt)
    {
        _ = dt;
    }
}
