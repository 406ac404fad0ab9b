/*
 * Holds the content paths that generated levels refer to, grouped by kind as compile-time
 * constants, so code that builds a level shares one spelling of each. The compiler sees only
 * strings: renaming a content file without changing its constant still builds, and the mismatch
 * stays hidden until something looks the path up.
 */
namespace Tidewire.Runner.LevelGen;

/// <summary>Content paths of the materials every generated level uses.</summary>
static class Materials
{
    public const string Track = "materials/track.material.json";
    public const string Line = "materials/line.material.json";
    public const string Wall = "materials/wall.material.json";
    public const string Platform = "materials/platform.material.json";
    public const string Diamond = "materials/diamond.material.json";
    public const string Crown = "materials/crown.material.json";
    /// <summary>
    /// Separate from Crown, so changing one path leaves the other as it was.
    /// </summary>
    public const string CrownIcon = "materials/crown-icon.material.json";
    public const string Gate = "materials/gate.material.json";
    public const string Finish = "materials/finish.material.json";
    public const string JumpPad = "materials/jump-pad.material.json";
}

/// <summary>Content paths of the templates the line and collectibles copy.</summary>
static class Templates
{
    /// <summary>
    /// Written with forward slashes and the full double extension, as the paths above are.
    /// </summary>
    public const string Trail = "templates/trail.template.json";
    public const string DieEffect = "templates/die-effect.template.json";
    public const string LandEffect = "templates/land-effect.template.json";
    public const string TurnEffect = "templates/turn-effect.template.json";
    public const string DiamondRemains = "templates/diamond-remains.template.json";
    public const string DiamondEffect = "templates/diamond-effect.template.json";
    public const string CrownEffect = "templates/crown-effect.template.json";
}

/// <summary>Content paths of the level's sounds.</summary>
static class Sounds
{
    public const string Die = "sounds/die.song.json";
}
