/*
 * Checks how the language settings pick, store and show a language, and how Setting keeps the
 * lyrics switch. Panel creates the engine, lets the test prepare the device language or the store,
 * then adds three grouped toggles and SettingsLanguage and runs the frame in which they start. The
 * lyrics test instead starts twice on one shared store to model a restart. The device language,
 * the store and the current language are static, so the class joins the MenuStatics collection,
 * whose test classes xUnit does not run in parallel with each other.
 */
using Tidewire.Game.Menu;
using Tidewire.Game.Tests.Menu;
using Tidewire.Platform;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Localization;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;
using L10n = Tidewire.Platform.Localization.Localization;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Tests.Settings;

/// <summary>The language toggles and the lyrics switch: first start from the device, later starts from the store.</summary>
[Collection(MenuStatics.Name)]
public class LanguageSettingsTests
{
    sealed class Panel
    {
        public Panel(Action? before = null)
        {
            Engine = new Engine();
            Host = new HeadlessHost(Engine);
            // Runs once the engine exists but before the components start, because their start
            // reads the device language and the stored value.
            before?.Invoke();
            var group = new GameObject("Languages").AddComponent<ToggleGroup>();
            // Without this the group could not be relied on to stand with no toggle on, which the
            // French and Klingon cases expect.
            group.AllowSwitchOff = true;
            Toggles = [.. Enumerable.Range(0, 3).Select(i =>
            {
                var t = new GameObject($"Lang{i}").AddComponent<Toggle>();
                t.Group = group;
                return t;
            })];
            Language = new GameObject("Settings").AddComponent<SettingsLanguage>();
            // The position is the meaning: 0 is English, 1 simplified and 2 traditional Chinese.
            Language.Toggle = [.. Toggles];
            Host.RunFrames(1);
        }

        public Engine Engine { get; }

        public HeadlessHost Host { get; }

        public Toggle[] Toggles { get; }

        public SettingsLanguage Language { get; }

        /// <summary>
        /// Gives the positions of the toggles that are on, so two on at once fail a test as surely
        /// as a wrong one: off, on, off gives [1].
        /// </summary>
        public int[] On => [.. Toggles.Select((t, i) => (t, i)).Where(p => p.t.IsOn).Select(p => p.i)];
    }

    /// <summary>
    /// A device that reports plain "Chinese" is taken as simplified, and the stored name is spelled
    /// differently from the device's.
    /// </summary>
    [Theory]
    [InlineData("English", "English", 0)]
    [InlineData("ChineseSimplified", "Chinese (Simplified)", 1)]
    [InlineData("Chinese", "Chinese (Simplified)", 1)]
    [InlineData("ChineseTraditional", "Chinese (Traditional)", 2)]
    public void The_first_start_takes_the_device_language_stores_it_and_shows_its_toggle(string device, string stored, int toggle)
    {
        var panel = new Panel(() => Application.SystemLanguage = device);

        Assert.Equal(stored, Store.GetString(L10n.LanguageKey));
        Assert.Equal(stored, L10n.Language);
        Assert.Equal([toggle], panel.On);
    }

    [Fact]
    public void A_device_in_another_language_stores_nothing_switches_no_toggle_on_and_reads_as_english()
    {
        var panel = new Panel(() => Application.SystemLanguage = "French");

        // English is only what reading falls back to; the key stays absent.
        Assert.False(Store.HasKey(L10n.LanguageKey));
        Assert.Empty(panel.On);
        Assert.Equal(Languages.English, L10n.Language);
    }

    [Theory]
    [InlineData("Chinese (Traditional)", 2)]
    [InlineData("English", 0)]
    public void A_stored_language_wins_over_the_device(string stored, int toggle)
    {
        var panel = new Panel(() =>
        {
            // The device asks for toggle 1, which neither case expects, so a pass can only come
            // from the stored value.
            Application.SystemLanguage = "ChineseSimplified";
            Store.SetString(L10n.LanguageKey, stored);
        });

        Assert.Equal(stored, panel.Language.Language);
        Assert.Equal([toggle], panel.On);
        Assert.Equal(stored, L10n.Language);
    }

    [Fact]
    public void A_stored_value_of_no_language_chooses_nothing_and_keeps_the_value()
    {
        var panel = new Panel(() => Store.SetString(L10n.LanguageKey, "Klingon"));

        Assert.Equal("Klingon", panel.Language.Language);
        Assert.Empty(panel.On);
        Assert.Equal("Klingon", Store.GetString(L10n.LanguageKey));
    }

    [Fact]
    public void Choosing_a_language_moves_the_group_to_its_toggle_and_stores_it()
    {
        var panel = new Panel(() => Application.SystemLanguage = "English");

        // The method is called directly, not through a toggle, so it must move the group itself:
        // [2], not [0, 2].
        panel.Language.ChineseTraditional();
        Assert.Equal([2], panel.On);
        Assert.Equal(Languages.ChineseTraditional, Store.GetString(L10n.LanguageKey));
        panel.Language.ChineseSimplified();
        Assert.Equal([1], panel.On);
        Assert.Equal(Languages.ChineseSimplified, L10n.Language);
    }

    [Fact]
    public void Lyrics_are_on_from_the_first_start_a_switch_off_is_stored_and_the_next_start_leaves_the_toggle_off()
    {
        // Both starts share this store while each gets a new engine, so only stored values carry
        // over.
        var store = Platform.Storage.PreferenceStore.InMemory();
        (Setting Setting, HeadlessHost Host) Start()
        {
            var engine = new Engine { Prefs = store };
            var host = new HeadlessHost(engine);
            var setting = new GameObject("Settings").AddComponent<Setting>();
            setting.Lrc = new GameObject("Lyrics").AddComponent<Toggle>();
            setting.Ver = new GameObject("Version").AddComponent<Text>();
            // Attached before the first frame, so a toggle change made during start reaches GetLrc
            // too; the final check shows that the stored 0 survives that.
            setting.Lrc.OnValueChanged.AddListener(_ => setting.GetLrc());
            host.RunFrames(1);
            return (setting, host);
        }

        var (first, _) = Start();
        Assert.Equal(1, store.GetInt("Lrc"));
        Assert.True(first.Lrc!.IsOn);
        Assert.Equal("v" + Application.Version, first.Ver!.text);
        Assert.DoesNotContain(" ", first.Ver.text);

        first.Lrc.IsOn = false;
        Assert.Equal(0, store.GetInt("Lrc"));

        var (second, _) = Start();
        Assert.False(second.Lrc!.IsOn);
        Assert.Equal(0, store.GetInt("Lrc"));
    }
}
