using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;

namespace Tidewire.Game.Camera;

/// <summary>Spins scenery at a steady rate, degrees per second about its own axes.</summary>
public sealed class rotate : Behaviour
{
    public float RotateSpeedAlongY = -10f;
    public float RotateSpeedAlongZ;
    public float RotateSpeedAlongX;

    public override void Update()
    {
        float dt = Time.DeltaTime;
        var t = Transform;
        t.Rotate(0f, RotateSpeedAlongY * dt, 0f, Space.Self);
        t.Rotate(0f, 0f, RotateSpeedAlongZ * dt, Space.Self);
        t.Rotate(RotateSpeedAlongX * dt, 0f, 0f, Space.Self);
    }
}
