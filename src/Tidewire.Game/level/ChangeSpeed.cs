using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>Sets the line's speed when anything passes.</summary>
public sealed class ChangeSpeed : Behaviour
{
    [Required]
    public MainLine? line;
    public float speed;

    public override void OnTriggerEnter(Collider other) => line!.Speed = speed;
}
