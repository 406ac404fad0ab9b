using Tidewire.Platform;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Tweening;

namespace Tidewire.Game.Camera;

/// <summary>Glides one material's colour when anything passes; every object using the material follows.</summary>
public sealed class Set_Color_Deflault : Behaviour
{
    public Material? Need_Change_Material;
    public Color End_Color;
    public float Needtime;

    public override void OnTriggerEnter(Collider other) => Need_Change_Material!.DoColor(End_Color, Needtime);
}
