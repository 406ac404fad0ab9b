using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>A forced turn: the first time a line passes, it turns whether or not the player taps.</summary>
public sealed class TurnBlock : Behaviour
{
    [Required]
    public MainLine? MainLine;
    bool ok;

    public override void OnTriggerEnter(Collider other)
    {
        if (ok || other.GetComponent<MainLine>() is null)
        {
            return;
        }

        MainLine!.TurnBlock();
        ok = true;
    }
}
