namespace Tidewire.Platform.Rendering;

/// <summary>The scene's fog, ambient light and procedural sky colours (per engine).</summary>
public static class RenderSettings
{
    static RenderSettingsState S => Engine.Require().RenderWorld.Settings;

    public static bool Fog
    {
        get => S.Fog;
        set => S.Fog = value;
    }

    public static FogMode FogMode
    {
        get => S.FogMode;
        set => S.FogMode = value;
    }

    public static Color FogColor
    {
        get => S.FogColor;
        set => S.FogColor = value;
    }

    public static float FogDensity
    {
        get => S.FogDensity;
        set => S.FogDensity = value;
    }

    public static float FogStartDistance
    {
        get => S.FogStartDistance;
        set => S.FogStartDistance = value;
    }

    public static float FogEndDistance
    {
        get => S.FogEndDistance;
        set => S.FogEndDistance = value;
    }

    /// <summary>Light that reaches every surface regardless of the sun.</summary>
    public static Color AmbientLight
    {
        get => S.AmbientLight;
        set => S.AmbientLight = value;
    }

    /// <summary>Sky colour straight up.</summary>
    public static Color SkyTopColor
    {
        get => S.SkyTopColor;
        set => S.SkyTopColor = value;
    }

    /// <summary>Sky colour at the horizon.</summary>
    public static Color SkyHorizonColor
    {
        get => S.SkyHorizonColor;
        set => S.SkyHorizonColor = value;
    }

    /// <summary>Sky colour straight down.</summary>
    public static Color SkyBottomColor
    {
        get => S.SkyBottomColor;
        set => S.SkyBottomColor = value;
    }

    /// <summary>Fog amount 0..1 at a distance from the camera with the current settings (0 when fog is off).</summary>
    public static float FogFactor(float distance) => S.FogFactor(distance);

    /// <summary>The settings of the running engine, for hosts and scene loaders.</summary>
    public static RenderSettingsState Current => S;
}

/// <summary>The values behind <see cref="RenderSettings"/>, one set per engine.</summary>
public sealed class RenderSettingsState
{
    public bool Fog { get; set; }

    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;

    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    public float FogDensity { get; set; } = 0.01f;

    public float FogStartDistance { get; set; }

    public float FogEndDistance { get; set; } = 300f;

    public Color AmbientLight { get; set; } = new(0.212f, 0.227f, 0.259f, 1f);

    public Color SkyTopColor { get; set; } = new(0.32f, 0.52f, 0.86f, 1f);

    public Color SkyHorizonColor { get; set; } = new(0.78f, 0.86f, 0.94f, 1f);

    public Color SkyBottomColor { get; set; } = new(0.35f, 0.33f, 0.31f, 1f);

    public float FogFactor(float distance)
    {
        if (!Fog)
        {
            return 0f;
        }

        distance = Math.Max(0f, distance);
        float f = FogMode switch
        {
            FogMode.Linear => FogEndDistance <= FogStartDistance
                ? (distance >= FogEndDistance ? 1f : 0f)
                : (distance - FogStartDistance) / (FogEndDistance - FogStartDistance),
            FogMode.Exponential => 1f - MathF.Exp(-FogDensity * distance),
            _ => 1f - MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        };
        return Math.Clamp(f, 0f, 1f);
    }
}
