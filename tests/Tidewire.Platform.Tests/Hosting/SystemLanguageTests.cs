/*
 * Pins the mapping from language tags, cultures and override values to the language names the game
 * uses, with "Unknown" for whatever has no name. The last test covers Application.SystemLanguage,
 * whose value belongs to the current engine.
 */
using System.Globalization;
using Tidewire.Platform.Hosting;

namespace Tidewire.Platform.Tests.Hosting;

public class SystemLanguageTests
{
    /// <summary>
    /// A script subtag outranks the region: zh-Hans-HK is simplified although zh-HK is traditional,
    /// and zh-Hant-CN is the reverse. Without a script the region decides, and bare zh stays plain
    /// "Chinese". The POSIX form with an underscore and an encoding suffix is accepted too.
    /// </summary>
    [Theory]
    [InlineData("en", "English")]
    [InlineData("en-US", "English")]
    [InlineData("en-GB", "English")]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("zh-SG", "ChineseSimplified")]
    [InlineData("zh-Hans", "ChineseSimplified")]
    [InlineData("zh-Hans-HK", "ChineseSimplified")]
    [InlineData("zh-TW", "ChineseTraditional")]
    [InlineData("zh-HK", "ChineseTraditional")]
    [InlineData("zh-MO", "ChineseTraditional")]
    [InlineData("zh-Hant", "ChineseTraditional")]
    [InlineData("zh-Hant-CN", "ChineseTraditional")]
    [InlineData("zh", "Chinese")]
    [InlineData("zh_TW.UTF-8", "ChineseTraditional")]
    [InlineData("fr-FR", "French")]
    [InlineData("fr-CA", "French")]
    [InlineData("de", "German")]
    [InlineData("ja-JP", "Japanese")]
    [InlineData("nb-NO", "Norwegian")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("tlh", "Unknown")]
    [InlineData("", "Unknown")]
    public void LanguageTagsMapToTheGamesNames(string tag, string expected) =>
        Assert.Equal(expected, SystemLanguages.FromTag(tag));

    [Theory]
    [InlineData("zh-TW", "ChineseTraditional")]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("zh-Hant-HK", "ChineseTraditional")]
    [InlineData("fr-FR", "French")]
    public void CulturesMapByTheirNames(string culture, string expected) =>
        Assert.Equal(expected, SystemLanguages.FromCulture(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void TheInvariantCultureIsUnknown() => Assert.Equal("Unknown", SystemLanguages.FromCulture(CultureInfo.InvariantCulture));

    /// <summary>
    /// Names pass through as they are, tags are mapped, and surrounding spaces are ignored.
    /// </summary>
    [Theory]
    [InlineData("French", "French")]
    [InlineData("ChineseTraditional", "ChineseTraditional")]
    [InlineData("Chinese", "Chinese")]
    [InlineData("zh-HK", "ChineseTraditional")]
    [InlineData(" English ", "English")]
    public void AnOverrideIsANameOrATag(string value, string expected) =>
        Assert.Equal(expected, SystemLanguages.FromOverride(value));

    [Fact]
    public void TheLanguageSetForOneEngineStaysWithIt()
    {
        var first = new Engine();
        // The setter takes a tag but the getter returns the mapped name, so "zh-TW" reads back as
        // "ChineseTraditional".
        Application.SystemLanguage = "zh-TW";
        Assert.Equal("ChineseTraditional", Application.SystemLanguage);

        // Building an engine makes it current, so the next assignment goes to this one and leaves
        // the first engine's value alone.
        _ = new Engine();
        Application.SystemLanguage = "French";
        Assert.Equal("French", Application.SystemLanguage);

        first.MakeCurrent();
        Assert.Equal("ChineseTraditional", Application.SystemLanguage);
    }
}
