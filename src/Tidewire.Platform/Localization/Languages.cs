namespace Tidewire.Platform.Localization;

/// <summary>The interface languages, as stored under the language key and named in string tables.</summary>
public static class Languages
{
    public const string English = "English";
    public const string ChineseSimplified = "Chinese (Simplified)";
    public const string ChineseTraditional = "Chinese (Traditional)";

    /// <summary>The language texts fall back to, and the default when none is chosen.</summary>
    public const string Default = English;

    public static IReadOnlyList<string> All { get; } = [English, ChineseSimplified, ChineseTraditional];
}
