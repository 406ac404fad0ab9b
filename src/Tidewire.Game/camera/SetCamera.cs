using Tidewire.Platform;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using RenderCamera = Tidewire.Platform.Rendering.Camera;

namespace Tidewire.Game.Camera;

/// <summary>Sets a camera's clear mode and background colour at once when anything enters.</summary>
public sealed class SetCamera : Behaviour
{
    public RenderCamera? Camera;
    public CameraClearMode ClearFlags = CameraClearMode.Skybox;
    public Color Color;

    public override void OnTriggerEnter(Collider other)
    {
        Camera!.ClearFlags = ClearFlags;
        Camera.BackgroundColor = Color;
    }
}
