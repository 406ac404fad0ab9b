using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>Takes input away from the line; with <see cref="must"/> it stays away until something gives it back.</summary>
public sealed class no_use : Behaviour
{
    [Required]
    public MainLine? line;
    public bool use;
    public bool must;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("line"))
        {
            return;
        }

        line!.canuse = use;
        line.must_nouse = must;
    }
}
