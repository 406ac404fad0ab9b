/*
 * Copies isNoClip into the line's No_Clip on each trigger entry, whichever collider came in.
 */
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>Switches whether walls kill the line.</summary>
public sealed class ChangeClip : Behaviour
{
    [Required]
    public MainLine? line;
    public bool isNoClip;

    public override void OnTriggerEnter(Collider other) => line!.No_Clip = isNoClip;
}
