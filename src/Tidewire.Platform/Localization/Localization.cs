using Tidewire.Platform.Storage;

namespace Tidewire.Platform.Localization;

/// <summary>
/// The running engine's localization, for game and UI code: the chosen language
/// (kept in the preference store under <see cref="LanguageKey"/>) and texts by key.
/// Code inside the Tidewire.Platform namespaces sees the namespace of the same
/// name first: refer to this class there as <c>Localization.Localization</c> or
/// through <see cref="LocalizationService"/>.
/// </summary>
public static class Localization
{
    /// <summary>The preference key of the chosen language.</summary>
    public const string LanguageKey = PreferenceKeys.LanguageKey;

    /// <summary>The service of the engine running on this thread (or the process's when none runs).</summary>
    public static LocalizationService Current => LocalizationService.Current;

    /// <summary>"English", "Chinese (Simplified)" or "Chinese (Traditional)"; setting it stores it and raises <see cref="LanguageChanged"/>.</summary>
    public static string Language
    {
        get => Current.Language;
        set => Current.Language = value;
    }

    public static event Action<string>? LanguageChanged
    {
        add => Current.LanguageChanged += value;
        remove => Current.LanguageChanged -= value;
    }

    /// <summary>The text of <paramref name="key"/> in the chosen language, else English, else the key.</summary>
    public static string Get(string key) => Current.Get(key);

    /// <summary>Loads the string tables of a folder (content/strings) for the running engine.</summary>
    public static void LoadTables(string folder) => Current.Tables = StringTables.LoadFolder(folder);
}
