using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Camera;

/// <summary>A track trigger that asks the projection morph to switch when the line passes.</summary>
public sealed class CameraProjectionTrigger : Behaviour
{
    public CameraProjectionChange? CameraProjectionChange;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("line"))
        {
            CameraProjectionChange!.ChangeProjection = true;
        }
    }
}
