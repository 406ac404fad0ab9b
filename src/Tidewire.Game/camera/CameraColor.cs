using Tidewire.Game.Level;
using Tidewire.Platform;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Tweening;
using RenderCamera = Tidewire.Platform.Rendering.Camera;

namespace Tidewire.Game.Camera;

/// <summary>
/// Glides a material's colour when the line passes and has the camera's background follow it.
/// The material carries the glide so that scenery drawn with it changes in step with the sky.
/// </summary>
public sealed class CameraColor : Behaviour
{
    public Material? CameraMaterial;
    Color color1 = new(1f, 0f, 0f, 1f);
    public Color color2 = new(0f, 0f, 1f, 1f);
    public float duration = 3f;
    bool Done = true;
    public RenderCamera? cam;
    public GameObject? cameraa;
    public MainLine? MainLine;

    RenderCamera? background;

    public override void Start()
    {
        background = cameraa!.GetComponent<RenderCamera>();
        var start = background!.BackgroundColor;
        CameraMaterial!.Color = start;
        color1 = start;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (MainLine is not null && other.GameObject == MainLine.GameObject)
        {
            Done = false;
        }
    }

    public override void Update()
    {
        var material = CameraMaterial!;
        if (!Done)
        {
            material.DoColor(color2, duration);
            Done = true;
        }

        // Copying stops once the copied colour has reached the end of the glide.
        if (color1 != color2)
        {
            background!.BackgroundColor = material.Color;
            color1 = material.Color;
        }
    }
}
