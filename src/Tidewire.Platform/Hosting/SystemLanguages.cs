using System.Globalization;

namespace Tidewire.Platform.Hosting;

/// <summary>
/// Names the device language the way the game expects: "English",
/// "ChineseSimplified" (zh-CN, zh-SG, zh-Hans), "ChineseTraditional" (zh-TW,
/// zh-HK, zh-MO, zh-Hant), "Chinese" (zh alone or another region), other
/// languages by their English name ("French", "Japanese") and "Unknown".
/// </summary>
public static class SystemLanguages
{
    public const string Unknown = "Unknown";
    public const string English = "English";
    public const string Chinese = "Chinese";
    public const string ChineseSimplified = "ChineseSimplified";
    public const string ChineseTraditional = "ChineseTraditional";

    static readonly Dictionary<string, string> ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans",
        ["ar"] = "Arabic",
        ["eu"] = "Basque",
        ["be"] = "Belarusian",
        ["bg"] = "Bulgarian",
        ["ca"] = "Catalan",
        ["cs"] = "Czech",
        ["da"] = "Danish",
        ["nl"] = "Dutch",
        ["en"] = English,
        ["et"] = "Estonian",
        ["fo"] = "Faroese",
        ["fi"] = "Finnish",
        ["fr"] = "French",
        ["de"] = "German",
        ["el"] = "Greek",
        ["he"] = "Hebrew",
        ["hi"] = "Hindi",
        ["hu"] = "Hungarian",
        ["is"] = "Icelandic",
        ["id"] = "Indonesian",
        ["it"] = "Italian",
        ["ja"] = "Japanese",
        ["ko"] = "Korean",
        ["lv"] = "Latvian",
        ["lt"] = "Lithuanian",
        ["nb"] = "Norwegian",
        ["nn"] = "Norwegian",
        ["no"] = "Norwegian",
        ["pl"] = "Polish",
        ["pt"] = "Portuguese",
        ["ro"] = "Romanian",
        ["ru"] = "Russian",
        ["sr"] = "SerboCroatian",
        ["hr"] = "SerboCroatian",
        ["bs"] = "SerboCroatian",
        ["sk"] = "Slovak",
        ["sl"] = "Slovenian",
        ["es"] = "Spanish",
        ["sv"] = "Swedish",
        ["th"] = "Thai",
        ["tr"] = "Turkish",
        ["uk"] = "Ukrainian",
        ["vi"] = "Vietnamese",
    };

    static readonly HashSet<string> Names = new([.. ByCode.Values, Chinese, ChineseSimplified, ChineseTraditional, Unknown], StringComparer.Ordinal);

    /// <summary>The language name for a culture or language tag such as "zh-Hant-TW", "fr-CA" or "en".</summary>
    public static string FromTag(string? tag)
    {
        if (string.IsNullOrWhiteSpace(tag))
        {
            return Unknown;
        }

        // POSIX locales such as "zh_TW.UTF-8" or "sr_RS@latin" carry an encoding or variant after the tag.
        var bare = tag.Trim().Split('.', '@')[0];
        var parts = bare.Replace('_', '-').Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return Unknown;
        }

        var language = parts[0];
        if (language.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            return ChineseVariant(parts.AsSpan(1));
        }

        return ByCode.TryGetValue(language, out var name) ? name : Unknown;
    }

    /// <summary>
    /// The device language on the desktop: the locale of the first of LC_ALL, LC_MESSAGES and LANG
    /// that is set (the order in which POSIX lets them decide the language of messages), else, when
    /// none is set or the locale names no language ("C", "POSIX"), the system's own UI culture.
    /// </summary>
    public static string FromEnvironment(Func<string, string?> variable, CultureInfo systemCulture)
    {
        ArgumentNullException.ThrowIfNull(variable);
        foreach (var name in LocaleVariables)
        {
            var value = variable(name);
            if (string.IsNullOrWhiteSpace(value))
            {
                continue;
            }

            var bare = value.Trim().Split('.', '@')[0];
            if (bare is "C" or "POSIX")
            {
                break;
            }

            return FromTag(value);
        }

        return FromCulture(systemCulture);
    }

    static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    public static string FromCulture(CultureInfo culture) =>
        culture.Name.Length == 0 ? Unknown : FromTag(culture.Name);

    /// <summary>
    /// Reads an override: a language name ("French", "ChineseTraditional") as is,
    /// otherwise a language tag ("zh-TW").
    /// </summary>
    public static string FromOverride(string value) => Names.Contains(value.Trim()) ? value.Trim() : FromTag(value);

    static string ChineseVariant(ReadOnlySpan<string> subtags)
    {
        foreach (var s in subtags)
        {
            if (s.Equals("Hans", StringComparison.OrdinalIgnoreCase))
            {
                return ChineseSimplified;
            }

            if (s.Equals("Hant", StringComparison.OrdinalIgnoreCase))
            {
                return ChineseTraditional;
            }
        }

        foreach (var s in subtags)
        {
            switch (s.ToUpperInvariant())
            {
                case "CN":
                case "SG":
                case "MY":
                    return ChineseSimplified;
                case "TW":
                case "HK":
                case "MO":
                    return ChineseTraditional;
            }
        }

        return Chinese;
    }
}
