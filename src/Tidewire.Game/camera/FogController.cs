using Tidewire.Platform;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;
using RenderCamera = Tidewire.Platform.Rendering.Camera;

namespace Tidewire.Game.Camera;

/// <summary>
/// Owns the scene's mood: eases fog colour and density, the main light's colour and (on the
/// camera's object) the background toward the targets the fog triggers give it, every frame.
/// </summary>
public sealed class FogController : Behaviour
{
    /// <summary>The controller of the current scene: the one that started last.</summary>
    // One per engine: an engine runs on one thread, and tests run several engines side by side.
    [ThreadStatic]
    public static FogController? instance;

    Color defaultFogColor;
    float defaultFogDensity;
    Color targetFogColor;
    float targetFogDensity;
    Color targetCameraColor;
    public RenderCamera? cameraComponent;
    public bool CameraColor;
    Color targetLightColor;
    public Light? DirectionalLightComponent;
    public GameObject? DirectionalLight;
    public bool LightColor;
    public bool useLerp = true;
    public float lerpSpeed = 1f;
    public float LightTime = 1f;

    /// <summary>The fog colour the live fog (and a following background) eases toward.</summary>
    public Color TargetFogColor => targetFogColor;

    public float TargetFogDensity => targetFogDensity;

    /// <summary>The background target as last recorded; the drawn background follows <see cref="TargetFogColor"/>.</summary>
    public Color TargetCameraColor
    {
        get => targetCameraColor;
        set => targetCameraColor = value;
    }

    public Color TargetLightColor
    {
        get => targetLightColor;
        set => targetLightColor = value;
    }

    /// <summary>The scene's fog when the controller started.</summary>
    public (Color Color, float Density) DefaultFog => (defaultFogColor, defaultFogDensity);

    public override void Start()
    {
        if (CameraColor)
        {
            cameraComponent = GetComponent<RenderCamera>();
            targetCameraColor = cameraComponent!.BackgroundColor;
        }

        if (LightColor)
        {
            DirectionalLightComponent = DirectionalLight!.GetComponent<Light>();
            targetLightColor = DirectionalLightComponent!.Color;
        }

        instance = this;
        defaultFogColor = RenderSettings.FogColor;
        defaultFogDensity = RenderSettings.FogDensity;
        targetFogDensity = defaultFogDensity;
        targetFogColor = defaultFogColor;
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        if (CameraColor)
        {
            cameraComponent!.BackgroundColor = Ease(cameraComponent.BackgroundColor, targetFogColor, dt * lerpSpeed);
        }

        if (LightColor)
        {
            DirectionalLightComponent!.Color = Ease(DirectionalLightComponent.Color, targetLightColor, dt * LightTime);
        }

        if (useLerp)
        {
            float t = Math.Clamp(dt * lerpSpeed, 0f, 1f);
            RenderSettings.FogColor = Ease(RenderSettings.FogColor, targetFogColor, t);
            RenderSettings.FogDensity += (targetFogDensity - RenderSettings.FogDensity) * t;
        }
    }

    public void Set(Color color, float density, float FogTime)
    {
        if (useLerp)
        {
            targetFogColor = color;
            lerpSpeed = FogTime;
            targetFogDensity = density;
        }
        else
        {
            RenderSettings.FogColor = color;
            RenderSettings.FogDensity = density;
        }
    }

    public void SetBackgroundColor(Color color, float FogTime)
    {
        targetCameraColor = color;
        lerpSpeed = FogTime;
    }

    public void SetLightColor(Color LightColor, float Lighttime)
    {
        targetLightColor = LightColor;
        LightTime = Lighttime;
    }

    /// <summary>value + (target − value) × t per channel, t clamped to 0..1.</summary>
    internal static Color Ease(Color value, Color target, float t) =>
        value + ((target - value) * Math.Clamp(t, 0f, 1f));
}
