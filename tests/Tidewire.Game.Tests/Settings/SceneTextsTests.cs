/*
 * Checks the translations from two sides: in the content files and in the running title.
 * FixedTexts parses the scene and template JSON, and Walk goes down each tree pairing a label's
 * words with its LocalizedText key; the first test then looks each key up in every language.
 * Another test compares the keys of the string files themselves. The last two open the title in a
 * GameRig, where a page or language change is followed by frames before the labels are read.
 */
using System.Text.Json;
using Tidewire.Game.Menu;
using Tidewire.Game.Tests.Menu;
using Tidewire.Platform.Localization;
using Tidewire.Platform.UI;
using Tidewire.Runner.Boot;

namespace Tidewire.Game.Tests.Settings;

/// <summary>Every fixed text of the shipped scenes is translated, and a language change reaches a screen that is open.</summary>
[Collection(MenuStatics.Name)]
public class SceneTextsTests
{
    static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// A strict parse would throw on comments or trailing commas, so both are allowed here.
    /// </summary>
    static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Each label with words in a scene or template file: its file, object, text and the key it is shown under.</summary>
    static IEnumerable<(string File, string Object, string Text, string? Key)> FixedTexts()
    {
        // Scenes are searched through all subfolders, templates only directly in their own folder.
        var files = Directory.EnumerateFiles(Path.Combine(Content, "scenes"), "*.scene.json", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(Path.Combine(Content, "templates"), "*.template.json"));
        foreach (var file in files.Order(StringComparer.Ordinal))
        {
            // Walk is lazy, so the document must stay open until its loop ends. The results hold
            // strings rather than JSON elements and can outlive it.
            using var doc = JsonDocument.Parse(File.ReadAllText(file), Lenient);
            foreach (var found in Walk(doc.RootElement))
            {
                yield return (Path.GetRelativePath(Content, file), found.Object, found.Text, found.Key);
            }
        }
    }

    /// <summary>
    /// Yields one entry for each object with worded text, at any depth, and relies only on the
    /// "components", "name", "type" and "fields" properties.
    /// </summary>
    static IEnumerable<(string Object, string Text, string? Key)> Walk(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
            {
                foreach (var found in Walk(item))
                {
                    yield return found;
                }
            }
        }

        // Ends the walk for plain values, and also for an array, whose items were handled above.
        if (e.ValueKind != JsonValueKind.Object)
        {
            yield break;
        }

        if (e.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
        {
            string name = e.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
            string? key = null;
            string? text = null;
            bool carriesOwnWords = false;
            // The text and its key sit in sibling components in either order, so all of them are
            // read before anything is decided.
            foreach (var c in components.EnumerateArray())
            {
                string type = c.TryGetProperty("type", out var t) ? t.GetString() ?? "" : "";
                // A component without fields is passed over whatever its type.
                if (!c.TryGetProperty("fields", out var fields))
                {
                    continue;
                }

                if (type == "Text" && fields.TryGetProperty("text", out var value))
                {
                    text = value.GetString();
                }
                else if (type == nameof(LocalizedText) && fields.TryGetProperty("Key", out var k))
                {
                    key = k.GetString();
                }
                else if (type == "LyricText")
                {
                    // A lyric line carries its own words in every language, from the song's lyric track.
                    carriesOwnWords = true;
                }
            }

            // Only text with a letter needs a key: "100%" is skipped, while "设置" counts because
            // IsLetter accepts Chinese characters. A missing key is still yielded, as null, for
            // the test to report.
            if (text is not null && text.Any(char.IsLetter) && !carriesOwnWords)
            {
                yield return (name, text, key);
            }
        }

        // Goes into every property, so children are found whatever name holds them.
        foreach (var p in e.EnumerateObject())
        {
            foreach (var found in Walk(p.Value))
            {
                yield return found;
            }
        }
    }

    [Fact]
    public void Every_text_with_words_in_every_scene_has_a_key_that_all_three_string_files_translate()
    {
        var tables = StringTables.LoadFolder(Path.Combine(Content, "text"), GameSetup.StringsPattern);
        var texts = FixedTexts().ToList();
        // These two guard against an empty pass: if the folder were missed or the walk found
        // nothing, there would be no gap to report.
        Assert.Contains(texts, t => t.File.EndsWith("title.scene.json", StringComparison.Ordinal));
        Assert.Contains(texts, t => t.File.EndsWith("first-light.scene.json", StringComparison.Ordinal));

        // Gaps are gathered rather than asserted one by one, so a single run lists them all.
        var missing = new List<string>();
        foreach (var (file, obj, text, key) in texts)
        {
            if (key is null)
            {
                missing.Add($"{file} {obj}: '{text}' has no key");
                continue;
            }

            foreach (var language in Languages.All)
            {
                if (!tables.TryGet(language, key, out _))
                {
                    missing.Add($"{file} {obj}: '{key}' has no {language} text");
                }
            }
        }

        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void The_three_string_files_have_the_same_keys_and_each_file_holds_one_language()
    {
        var folder = Path.Combine(Content, "text");
        var files = Directory.GetFiles(folder, GameSetup.StringsPattern).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(3, files.Count);
        foreach (var file in files)
        {
            // A fresh table for each file makes the count speak for that file alone; a shared one
            // would add up the languages.
            var one = new StringTables();
            one.AddFile(file);
            Assert.Single(one.LanguagesPresent);
        }

        var tables = StringTables.LoadFolder(folder, GameSetup.StringsPattern);
        var english = tables.KeysOf(Languages.English).Order(StringComparer.Ordinal).ToList();
        // Three empty key lists would also be equal, so the English one must hold something first.
        Assert.NotEmpty(english);
        Assert.Equal(english, tables.KeysOf(Languages.ChineseSimplified).Order(StringComparer.Ordinal));
        Assert.Equal(english, tables.KeysOf(Languages.ChineseTraditional).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Turning_a_language_toggle_on_swaps_the_open_settings_the_main_page_and_the_level_name()
    {
        var rig = new GameRig("Title");
        // Set before the first frames, since the title picks its language as it starts.
        Platform.Hosting.Application.SystemLanguage = "English";
        rig.Frames(2);
        var gui = rig.Find<mainGui>();
        gui.EnterSettings();
        rig.Frames(2);
        Assert.Equal("Settings", Heading(rig));
        Assert.Equal("First Light", gui.title!.text);

        rig.Click("LangChineseSimplified");
        rig.Frames(2);
        Assert.Equal("设置", Heading(rig));
        Assert.Equal("初光", gui.title!.text);
        Assert.Equal("Chinese (Simplified)", rig.Prefs.GetString("LanguageKey"));
        Assert.True(rig.Object("LangChineseSimplified").GetComponent<Toggle>()!.IsOn);
        Assert.False(rig.Object("LangEnglish").GetComponent<Toggle>()!.IsOn);

        // The main page was open under the settings the whole time; its labels changed with them.
        Assert.Equal("点击开始", rig.Object("PlayHint").GetComponent<Text>()!.text);

        rig.Click("LangChineseTraditional");
        rig.Frames(2);
        Assert.Equal("設定", Heading(rig));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_chinese_title_shows_no_english_word_on_any_page_the_player_opens()
    {
        var rig = new GameRig("Title");
        Platform.Hosting.Application.SystemLanguage = "ChineseTraditional";
        rig.Frames(2);
        var gui = rig.Find<mainGui>();
        // The pages are opened one after another without closing any, and the texts are read once
        // after all three.
        foreach (var open in new Action[] { gui.EnterSettings, gui.OpenNotice, () => gui.theOther(true) })
        {
            open();
        }

        rig.Frames(2);
        // Names that stay as they are in every language: the game's, the services' and the keys'.
        string[] kept = ["TIDEWIRE", "Tidewire", "English", "YouTube", "AcFun", "MEGA", "Google", "Esc", "Enter", "First", "Light"];
        // Only texts that are active at this moment are checked; one left hidden by the opened
        // pages is not.
        var english = Platform.Scenes.SceneObject.FindObjectsOfType<Text>()
            .Where(t => t.IsActiveAndEnabled)
            .SelectMany(t => Words(t.text).Select(w => (t.GameObject.Name, Word: w)))
            .Where(p => !kept.Contains(p.Word))
            .ToList();
        Assert.True(english.Count == 0, string.Join(", ", english.Select(p => $"{p.Name}: {p.Word}")));
    }

    static string Heading(GameRig rig) => rig.Object("Settings").Transform.Find("Heading")!.GetComponent<Text>()!.text;

    /// <summary>
    /// Splits on the listed signs, then keeps pieces with a Latin letter and no digit: "v1.2"
    /// splits into "v1" and "2" and both drop out, while "按 Enter" leaves "Enter".
    /// </summary>
    static IEnumerable<string> Words(string text) =>
        text.Split(' ', '·', '/', '%', '(', ')', '?', '.', '…', ',').Where(w => !w.Any(char.IsDigit) && w.Any(c => c is >= 'A' and <= 'Z' or >= 'a' and <= 'z'));
}
