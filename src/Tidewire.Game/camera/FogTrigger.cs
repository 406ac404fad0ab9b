using Tidewire.Game.Level;
using Tidewire.Platform;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Camera;

/// <summary>
/// Gives the scene's fog controller new fog and light targets when the line passes; the level
/// selection screen calls <see cref="OnClick"/> so the menu takes on the chosen level's colours.
/// </summary>
public sealed class FogTrigger : Behaviour
{
    public float density;
    public Color color;
    public float FogTime = 1f;
    public bool Fog = true;
    public Color LightColor;
    public float LightTime = 1f;
    public bool Light;
    public MainLine? line;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("line"))
        {
            return;
        }

        var controller = FogController.instance;
        if (Fog && controller)
        {
            controller!.Set(color, density, FogTime);

            // The follow camera eases its own background, so it is sent to the fog colour at the fog's rate.
            if (line is not null && line.NoAniCam && FollowCamera.instance is { } follow && follow)
            {
                follow.SetBackgroundColor(color, FogTime);
            }
        }

        if (Light && controller)
        {
            SetLight(controller!);
        }
    }

    public void OnClick()
    {
        var controller = FogController.instance;
        if (!controller)
        {
            return;
        }

        if (Fog)
        {
            controller!.Set(color, density, FogTime);
            controller.TargetCameraColor = color;
            controller.lerpSpeed = FogTime;
        }

        if (Light)
        {
            SetLight(controller!);
        }
    }

    void SetLight(FogController controller)
    {
        controller.TargetLightColor = LightColor;
        controller.LightTime = LightTime;
    }
}
