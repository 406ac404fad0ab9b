using System.Numerics;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Calibration;

/// <summary>A point on the calibration track that gives the calibration line two new travel directions.</summary>
public sealed class delayChange : Behaviour
{
    public delayline? Line;
    public Vector3 New_Block_Foward1;
    public Vector3 New_Block_Foward2;

    public override void OnTriggerEnter(Collider other)
    {
        if (Line is null)
        {
            return;
        }

        Line.Block_Foward1 = New_Block_Foward1;
        Line.Block_Foward2 = New_Block_Foward2;
    }
}
