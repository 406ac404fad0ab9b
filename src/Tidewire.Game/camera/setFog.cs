using Tidewire.Platform;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Camera;

/// <summary>Switches the fog on or off, its mode and its colour at once, for anything that passes.</summary>
public sealed class setFog : Behaviour
{
    public bool Fog;
    public FogMode Fogmode;
    public Color Fogcolor;

    public override void OnTriggerEnter(Collider other)
    {
        RenderSettings.Fog = Fog;
        RenderSettings.FogMode = Fogmode;
        RenderSettings.FogColor = Fogcolor;
    }
}
