using System.Numerics;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>When the line passes, places another object at a fixed world position.</summary>
public sealed class teleportonly : Behaviour
{
    public Vector3 To_Teleport_position = Vector3.Zero;
    public GameObject? WantToTeleportObject;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("line"))
        {
            Place.At(WantToTeleportObject!, To_Teleport_position);
        }
    }
}
