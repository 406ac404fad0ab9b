using Tidewire.Platform.Storage;

namespace Tidewire.Game.Level.Prefs;

/// <summary>Every key the game keeps in the preference store, besides the per-level progress keys.</summary>
public static class PrefKeys
{
    // Navigation and settings.
    /// <summary>int: carousel index of the level shown on the main menu.</summary>
    public const string LevelNum = "levelNum";

    /// <summary>string: object name of the last chosen level button.</summary>
    public const string ButtonName = "ButtonName";

    /// <summary>float: audio offset in seconds; its sign decides how the song starts against the line.</summary>
    public const string MusicDelay = "MusicDelay";

    /// <summary>int 1/0: lyrics shown.</summary>
    public const string Lrc = "Lrc";

    /// <summary>int 1/0: guide marks shown.</summary>
    public const string GuideLine = "GuideLine";

    /// <summary>string: chosen interface language, under the localization component's own key.</summary>
    public const string LanguageKey = PreferenceKeys.LanguageKey;

    /// <summary>int 0..6: graphics quality level, under the platform's own key.</summary>
    public const string QualityLevelKey = PreferenceKeys.QualityLevelKey;

    /// <summary>int, always 10: a quality level was chosen before.</summary>
    public const string FirstLogin = "FirstLogin";

    // Display.
    /// <summary>string, always <see cref="NativeSizeMarkerValue"/>: the native screen size was captured.</summary>
    public const string NativeSizeMarker = "ER5T02B";

    public const string NativeSizeMarkerValue = "TI8SH5JF";

    public const string DefaultWidth = "DefaultWidth";

    public const string DefaultHeight = "DefaultHeight";

    /// <summary>int 1/0: the player wants half resolution.</summary>
    public const string WantHalfResolution = "W2QZ";

    /// <summary>int 1/0: half resolution is applied now.</summary>
    public const string HalfResolutionApplied = "R3PQ";

    public const string AppliedWidth = "w";

    public const string AppliedHeight = "h";

    // Online.
    /// <summary>int 1/0: the studio's server answered the last version check.</summary>
    public const string WebYes = "WebYes";

    /// <summary>int 1/0: the play counters were read; won runs are reported only then.</summary>
    public const string Web = "Web";

    /// <summary>int: stamp of the newest announcement fetched.</summary>
    public const string Date = "date";
}
