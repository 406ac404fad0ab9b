using Tidewire.Platform.Animation;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>Holds an animator still until the line arrives, then lets it run for good.</summary>
public sealed class Triggerani : Behaviour
{
    public Animator? anim;

    public override void Start() => anim!.Enabled = false;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("line"))
        {
            anim!.Enabled = true;
        }
    }
}
