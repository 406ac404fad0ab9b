namespace Tidewire.Platform.Data;

/// <summary>
/// How big outside input may be. Every limit lies far above anything a level designer makes
/// (the biggest generated level is a 50 MB scene of 420,000 objects) and far below what would
/// exhaust memory or hang: past one, the file is refused with the limit named, never cut short.
/// The figures are listed for level designers in docs/limits.md.
/// </summary>
public static class InputLimits
{
    /// <summary>Largest file read as JSON (scenes, templates, songs, scripts, tables), in bytes.</summary>
    public const long MaxFileBytes = 512L * 1024 * 1024;

    /// <summary>Deepest nesting of arrays and objects; a scene object inside another counts two.</summary>
    public const int MaxJsonDepth = 128;

    /// <summary>Objects in one scene or template, children and template copies' own nodes included.</summary>
    public const int MaxSceneObjects = 4_000_000;
}
