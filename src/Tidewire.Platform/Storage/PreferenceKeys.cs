namespace Tidewire.Platform.Storage;

/// <summary>Preference keys that belong to the platform rather than to the game.</summary>
public static class PreferenceKeys
{
    /// <summary>The chosen interface language ("English", "Chinese (Simplified)", "Chinese (Traditional)").</summary>
    public const string LanguageKey = "LanguageKey";

    /// <summary>The current graphics quality level (int).</summary>
    public const string QualityLevelKey = "QualityLevelKey";
}
