using Tidewire.Platform.Storage;

namespace Tidewire.Platform.Localization;

/// <summary>
/// The chosen interface language and the string tables. The language lives in
/// the preference store under <see cref="Localization.LanguageKey"/>; a missing
/// or unknown stored value reads as English.
/// </summary>
public sealed class LocalizationService
{
    readonly Func<PreferenceStore> prefs;

    public LocalizationService(Func<PreferenceStore> prefs) => this.prefs = prefs;

    /// <summary>
    /// The running engine's service; the same as <c>Localization.Current</c>, for platform code
    /// where the name Localization means the namespace.
    /// </summary>
    public static LocalizationService Current => Hosting.ApplicationContext.Current?.Localization ?? WithoutEngine.Value;

    // Tools that read texts before any engine runs keep their choice in memory only.
    static readonly Lazy<LocalizationService> WithoutEngine = new(static () =>
    {
        var store = PreferenceStore.InMemory();
        return new LocalizationService(() => store);
    });

    public StringTables Tables { get; set; } = new();

    /// <summary>Raised with the new language whenever it changes, so texts on screen can refresh.</summary>
    public event Action<string>? LanguageChanged;

    public string Language
    {
        get
        {
            var stored = prefs().GetString(Localization.LanguageKey, "");
            return IsKnown(stored) ? stored : Languages.Default;
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!IsKnown(value))
            {
                throw new ArgumentException($"'{value}' is not a language of this game (known: {string.Join(", ", Languages.All)})", nameof(value));
            }

            var before = Language;
            prefs().SetString(Localization.LanguageKey, value);
            if (before != value)
            {
                LanguageChanged?.Invoke(value);
            }
        }
    }

    /// <summary>The text of <paramref name="key"/> in the chosen language, else in English, else the key itself.</summary>
    public string Get(string key) => Get(key, Language);

    public string Get(string key, string language)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Tables.TryGet(language, key, out var text) || Tables.TryGet(Languages.Default, key, out text))
        {
            return text;
        }

        return key;
    }

    bool IsKnown(string language) => Languages.All.Contains(language) || Tables.HasLanguage(language);
}
