namespace Tidewire.Platform.Rendering;

/// <summary>
/// What one graphics quality level sets: the scale of the 3D picture against the
/// screen, anti-aliasing samples (0 = off), and the share of particles emitted;
/// the main light's shadow map, its side in texels (0 = no shadows), and the
/// softness of shadow edges, the radius in texels of the filter over the map
/// (1 samples 3 × 3 texels, 2 samples 5 × 5).
/// </summary>
public sealed record QualityLevel(string Name, float RenderScale, int AntiAliasing, float ParticleDensity, int ShadowMapSize = 0, int ShadowSoftness = 0)
{
    public bool Shadows => ShadowMapSize > 0;
}

/// <summary>The one table behind the seven quality levels.</summary>
public static class QualityTable
{
    public static IReadOnlyList<QualityLevel> Levels { get; } =
    [
        new("VeryLow", 0.5f, 0, 0.25f),
        new("Low", 0.75f, 0, 0.5f),
        new("Medium", 1f, 0, 0.75f),
        new("High", 1f, 2, 1f, ShadowMapSize: 1024, ShadowSoftness: 1),
        new("VeryHigh", 1f, 4, 1f, ShadowMapSize: 2048, ShadowSoftness: 1),
        new("Ultra", 1f, 4, 1f, ShadowMapSize: 2048, ShadowSoftness: 2),
        new("UltraPlus", 1f, 8, 1f, ShadowMapSize: 4096, ShadowSoftness: 3),
    ];

    /// <summary>The level a fresh install starts with.</summary>
    public const int DefaultLevel = 3;
}
