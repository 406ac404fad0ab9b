namespace Tidewire.Platform.Rendering;

/// <summary>
/// What one graphics quality level sets: the scale of the 3D picture against the
/// screen, anti-aliasing samples (0 = off), and the share of particles emitted.
/// </summary>
public sealed record QualityLevel(string Name, float RenderScale, int AntiAliasing, float ParticleDensity);

/// <summary>The one table behind the seven quality levels.</summary>
public static class QualityTable
{
    public static IReadOnlyList<QualityLevel> Levels { get; } =
    [
        new("VeryLow", 0.5f, 0, 0.25f),
        new("Low", 0.75f, 0, 0.5f),
        new("Medium", 1f, 0, 0.75f),
        new("High", 1f, 2, 1f),
        new("VeryHigh", 1f, 4, 1f),
        new("Ultra", 1f, 4, 1f),
        new("UltraPlus", 1f, 8, 1f),
    ];

    /// <summary>The level a fresh install starts with.</summary>
    public const int DefaultLevel = 3;
}
