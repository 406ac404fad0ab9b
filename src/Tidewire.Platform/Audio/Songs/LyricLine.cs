using Tidewire.Platform.Localization;

namespace Tidewire.Platform.Audio.Songs;

/// <summary>
/// One line of words shown with the song, from <see cref="Start"/> to <see cref="End"/> (song seconds),
/// in every interface language. A language the file leaves out reads the nearest one it has: the
/// other Chinese script first, then English; English missing reads Simplified, then Traditional Chinese.
/// </summary>
public sealed class LyricLine
{
    /// <summary>The file's names of the languages, each with the interface language it is.</summary>
    public static readonly IReadOnlyList<(string Code, string Language)> Codes =
    [
        ("en", Languages.English),
        ("zh-Hans", Languages.ChineseSimplified),
        ("zh-Hant", Languages.ChineseTraditional),
    ];

    readonly Dictionary<string, string> texts;

    public LyricLine(double start, double end, IReadOnlyDictionary<string, string> given)
    {
        Start = start;
        End = end;
        texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var language in Languages.All)
        {
            texts[language] = FallbackOrder(language).Select(l => given.GetValueOrDefault(l)).FirstOrDefault(t => t is not null) ?? "";
        }
    }

    public double Start { get; }

    public double End { get; }

    /// <summary>The line in an interface language; an unknown language reads English.</summary>
    public string Text(string language) => texts.TryGetValue(language, out var t) ? t : texts[Languages.English];

    /// <summary>The languages to read when <paramref name="language"/> is missing, itself first.</summary>
    static string[] FallbackOrder(string language) => language switch
    {
        Languages.ChineseSimplified => [Languages.ChineseSimplified, Languages.ChineseTraditional, Languages.English],
        Languages.ChineseTraditional => [Languages.ChineseTraditional, Languages.ChineseSimplified, Languages.English],
        _ => [Languages.English, Languages.ChineseSimplified, Languages.ChineseTraditional],
    };
}
