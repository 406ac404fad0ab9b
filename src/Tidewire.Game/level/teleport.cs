using System.Numerics;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>Places whatever enters at a fixed world position, keeping its velocity.</summary>
public sealed class teleport : Behaviour
{
    public Vector3 To_Teleport_position = Vector3.Zero;

    public override void OnTriggerEnter(Collider other) => Place.At(other.GameObject, To_Teleport_position);
}
