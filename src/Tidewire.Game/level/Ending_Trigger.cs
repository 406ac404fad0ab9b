using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>Opens the ending gate whenever something enters.</summary>
public sealed class Ending_Trigger : Behaviour
{
    [Required]
    public Ending? Ending;

    public override void OnTriggerEnter(Collider other) => Ending!.open();
}
