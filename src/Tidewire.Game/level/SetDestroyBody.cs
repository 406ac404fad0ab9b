using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>Asks the line to remove its whole trail in its next frame.</summary>
public sealed class SetDestroyBody : Behaviour
{
    [Required]
    public MainLine? MainLine;

    public override void OnTriggerEnter(Collider other) => MainLine!.SetDestroyBody = true;
}
