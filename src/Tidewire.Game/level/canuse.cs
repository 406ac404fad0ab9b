using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>Sets the line's input and run flags as it passes: stops it or takes input away without a result.</summary>
public sealed class canuse : Behaviour
{
    [Required]
    public MainLine? Line;
    public bool use;
    public bool IsStop;
    public bool start;
    public bool Over;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("line"))
        {
            return;
        }

        Line!.canuse = use;
        Line.Is_Stop = IsStop;
        Line.Over = Over;
        Line.start = start;
    }
}
