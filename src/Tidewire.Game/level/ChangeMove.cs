using System.Numerics;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>Gives the line two new travel directions; can also shift it once, take input away and turn it.</summary>
public sealed class ChangeMove : Behaviour
{
    [Required]
    public MainLine? MainLine;
    public Vector3 New_Block_Foward1;
    public Vector3 New_Block_Foward2;
    public bool Is_Offset;
    public bool AutoTurn;
    bool done;
    public bool no_use;
    public bool Left;

    public override void OnTriggerEnter(Collider other) => Act();

    /// <summary>The trigger's effect; the line also calls it when it reaches a forced turn part-way through a frame.</summary>
    internal void Act()
    {
        var line = MainLine!;
        line.Block_Foward1 = New_Block_Foward1;
        line.Block_Foward2 = New_Block_Foward2;
        if (Is_Offset && !done)
        {
            // Lines the line up with the new lanes after a corner.
            line.Transform.Position += Left ? new Vector3(0.208f, 0f, 0.5f) : new Vector3(0.5f, 0f, 0.208f);
            done = true;
        }

        if (no_use)
        {
            line.canuse = false;
        }

        if (AutoTurn)
        {
            line.TurnBlock();
        }
    }
}
