using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Camera;

/// <summary>A track trigger that starts a camera shake when the line passes.</summary>
public sealed class CameraShakeT : Behaviour
{
    public CameraShake? CameraShake;
    public float seconds;
    public float quake = 0.2f;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("line"))
        {
            return;
        }

        var shake = CameraShake!;
        shake.seconds = seconds;
        shake.quake = quake;
        shake.started = true;
        shake.startShake = true;
    }
}
