/*
 * Tests the localization of the current engine: text lookup with its fallbacks, the stored
 * language preference, change notices and the loading of string tables. The static L10n alias
 * works on whichever engine is current, so a test creates an engine before it touches L10n. Table
 * files come from a temporary folder built by Strings, while the malformed cases go straight to
 * StringTables.
 */
using Tidewire.Platform.Localization;
using Tidewire.Platform.Storage;
using Tidewire.Platform.Tests.Storage;
using L10n = Tidewire.Platform.Localization.Localization;

namespace Tidewire.Platform.Tests.Localization;

public class LocalizationTests
{
    /// <summary>
    /// Writes two tables with deliberate gaps: "settings" has no traditional text and "notice" no
    /// simplified one, so both can show the English fallback. The text file must be skipped, since
    /// parsing it would fail the load. The caller disposes the folder.
    /// </summary>
    static TempFolder Strings()
    {
        var folder = new TempFolder();
        File.WriteAllText(folder.File("menu.json"), """
            {
              "English": { "play": "Play", "settings": "Settings", "onlyEnglish": "Delay" },
              "Chinese (Simplified)": { "play": "开始", "settings": "设置" },
              "Chinese (Traditional)": { "play": "開始" }
            }
            """);
        File.WriteAllText(folder.File("notice.json"), """
            { "English": { "notice": "Notice" }, "Chinese (Traditional)": { "notice": "公告" } }
            """);
        File.WriteAllText(folder.File("readme.txt"), "not a table");
        return folder;
    }

    [Fact]
    public void TextsComeInTheChosenLanguageElseEnglishElseTheKey()
    {
        using var folder = Strings();
        // Must come before LoadTables, because the tables are loaded into the current engine.
        _ = new Engine();
        L10n.LoadTables(folder.Path);

        L10n.Language = Languages.ChineseTraditional;

        Assert.Equal("開始", L10n.Get("play"));
        Assert.Equal("公告", L10n.Get("notice"));
        // The traditional table has "play" only, so this falls back to English. The unknown key
        // below has no English text either and comes back as itself.
        Assert.Equal("Settings", L10n.Get("settings"));
        Assert.Equal("no.such.key", L10n.Get("no.such.key"));

        L10n.Language = Languages.ChineseSimplified;
        Assert.Equal("设置", L10n.Get("settings"));
        Assert.Equal("Notice", L10n.Get("notice"));
    }

    [Fact]
    public void TheLanguageIsKeptUnderTheLanguageKey()
    {
        var engine = new Engine();

        Assert.Equal("LanguageKey", L10n.LanguageKey);
        Assert.Equal(Languages.English, L10n.Language);
        // Reading the language gave the English default without writing it. The key appears only
        // once a language is set.
        Assert.False(engine.Prefs.HasKey(L10n.LanguageKey));

        L10n.Language = "Chinese (Simplified)";

        Assert.Equal("Chinese (Simplified)", engine.Prefs.GetString("LanguageKey"));
        Assert.Equal("Chinese (Simplified)", L10n.Language);
    }

    /// <summary>
    /// "French" is not among the game's languages, the second value differs from a real name only
    /// in case, so matching is case-sensitive, and the last is empty. All three read as English
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("French")]
    [InlineData("chinese (simplified)")]
    [InlineData("")]
    public void AStoredValueThatIsNoLanguageReadsAsEnglish(string stored)
    {
        var engine = new Engine();
        engine.Prefs.SetString(PreferenceKeys.LanguageKey, stored);

        Assert.Equal(Languages.English, L10n.Language);
    }

    [Fact]
    public void AStoredLanguageIsPickedUpByTheNextRun()
    {
        var store = PreferenceStore.InMemory();
        store.SetString(PreferenceKeys.LanguageKey, Languages.ChineseTraditional);
        // The initializer assigns Prefs after the constructor has run, so the language must be
        // read from the store in place at the time of the call, not fixed at construction.
        var engine = new Engine { Prefs = store };

        Assert.Equal(Languages.ChineseTraditional, L10n.Language);
        Assert.Same(store, engine.Prefs);
    }

    [Fact]
    public void ChangingTheLanguageTellsListenersOnce()
    {
        _ = new Engine();
        var heard = new List<string>();
        L10n.LanguageChanged += heard.Add;

        L10n.Language = Languages.ChineseTraditional;
        // Setting the same language again raises no event, so the list has one entry for the two
        // assignments.
        L10n.Language = Languages.ChineseTraditional;
        L10n.Language = Languages.English;
        L10n.LanguageChanged -= heard.Add;
        // The handler is already removed, so this change must not show up in the list.
        L10n.Language = Languages.ChineseSimplified;

        Assert.Equal([Languages.ChineseTraditional, Languages.English], heard);
    }

    [Fact]
    public void ALanguageTheGameDoesNotHaveIsRefused()
    {
        var engine = new Engine();

        // Reading an unknown stored value is tolerated, but setting one throws. The check must
        // come before the write, as the preference key is still absent afterwards.
        Assert.Throws<ArgumentException>(() => L10n.Language = "French");
        Assert.False(engine.Prefs.HasKey(PreferenceKeys.LanguageKey));
    }

    [Fact]
    public void EachEngineHasItsOwnLanguageAndTables()
    {
        using var folder = Strings();
        var first = new Engine();
        L10n.LoadTables(folder.Path);
        L10n.Language = Languages.ChineseSimplified;

        _ = new Engine();
        Assert.Equal(Languages.English, L10n.Language);
        // The second engine has no tables, so even a key the first one knows falls through to the
        // key itself.
        Assert.Equal("play", L10n.Get("play"));

        first.MakeCurrent();
        Assert.Equal("开始", L10n.Get("play"));
    }

    [Fact]
    public void AKeyDefinedTwiceForALanguageNamesBothFiles()
    {
        using var folder = Strings();
        // Defines "play" for English a second time, after menu.json. The load must fail and name
        // both files and the key, not let one text silently win.
        File.WriteAllText(folder.File("zz.json"), "{ \"English\": { \"play\": \"Start\" } }");

        var ex = Assert.Throws<InvalidDataException>(() => StringTables.LoadFolder(folder.Path));

        Assert.Contains("zz.json", ex.Message, StringComparison.Ordinal);
        Assert.Contains("menu.json", ex.Message, StringComparison.Ordinal);
        Assert.Contains("'play'", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows fail at successive depths: the root is not an object, a language is not an object,
    /// a text is not a string, and the JSON breaks off. The message has to name the file and the
    /// part at fault.
    /// </summary>
    [Theory]
    [InlineData("[]", "top level")]
    [InlineData("{ \"English\": [] }", "'English'")]
    [InlineData("{ \"English\": { \"play\": 1 } }", "'play'")]
    [InlineData("{ \"English\": ", "not valid JSON")]
    public void AMalformedTableSaysWhatIsWrong(string json, string expected)
    {
        var ex = Assert.Throws<InvalidDataException>(() => new StringTables().AddJson(json, "menu.json"));

        Assert.Contains("menu.json", ex.Message, StringComparison.Ordinal);
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
    }
}
