/*
 * Pins how SystemLanguages.FromEnvironment turns the locale variables and a fallback culture into
 * a language name. Each row fills a dictionary that stands behind the lookup delegate, so a case
 * needs no change to the process's real environment.
 */
using System.Globalization;
using Tidewire.Platform.Hosting;

namespace Tidewire.Platform.Tests.Hosting;

/// <summary>The desktop's device language: the locale variables in the order POSIX reads them, then the system culture.</summary>
public class LocaleVariableTests
{
    /// <summary>
    /// An empty value counts as unset, so the second row moves on to LC_MESSAGES. "C" in LC_ALL
    /// still hides LANG's zh_CN, and the zh-TW culture decides. A set but unmapped tlh_XX gives
    /// Unknown, not the culture's language.
    /// </summary>
    [Theory]
    [InlineData("zh_TW.UTF-8", "zh_CN.UTF-8", "en_US.UTF-8", "en-US", "ChineseTraditional")]
    [InlineData("", "zh_CN.UTF-8", "en_US.UTF-8", "en-US", "ChineseSimplified")]
    [InlineData(null, null, "zh_CN.UTF-8", "en-US", "ChineseSimplified")]
    [InlineData(null, null, "en_GB.UTF-8", "zh-TW", "English")]
    [InlineData(null, null, "fr_FR.UTF-8", "zh-TW", "French")]
    [InlineData(null, null, "zh.UTF-8", "en-US", "Chinese")]
    [InlineData(null, null, null, "zh-HK", "ChineseTraditional")]
    [InlineData("C", null, "zh_CN.UTF-8", "zh-TW", "ChineseTraditional")]
    [InlineData("C.UTF-8", null, null, "en-US", "English")]
    [InlineData(null, "POSIX", null, "", "Unknown")]
    [InlineData(null, null, "tlh_XX", "zh-CN", "Unknown")]
    public void The_first_locale_variable_set_names_the_language_else_the_system_culture(string? lcAll, string? lcMessages, string? lang, string culture, string expected)
    {
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };

        string language = SystemLanguages.FromEnvironment(name => variables.GetValueOrDefault(name), CultureInfo.GetCultureInfo(culture));

        Assert.Equal(expected, language);
    }
}
