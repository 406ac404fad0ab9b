using Tidewire.Game.Level.Prefs;
using Tidewire.Platform.Localization;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Menu;

/// <summary>The titles of the studio's levels in the three languages, by title key.</summary>
public static class LevelTitles
{
    /// <summary>In the order the level-selection screen compares the keys.</summary>
    static readonly (string Key, string English, string Simplified, string Traditional)[] Table =
    [
        ("handong", "The Winter (Hard)", "寒冬(困难)", "寒冬(困難)"),
        ("crisis", "The Crisis", "危机", "危機"),
        ("shelter", "Shelter", "避难所", "避難所"),
        ("city", "The City Part6", "城市Part6", "城市Part6"),
        ("comingsoon", "Coming Soon", "敬请期待", "即將到來"),
    ];

    /// <summary>The title for <paramref name="key"/> in the stored language, or <paramref name="fallback"/> (the level's own title).</summary>
    public static string For(string key, string fallback)
    {
        string language = Store.GetString(PrefKeys.LanguageKey);
        foreach (var row in Table)
        {
            if (row.Key != key)
            {
                continue;
            }

            return language switch
            {
                "English" => row.English,
                "Chinese (Simplified)" => row.Simplified,
                "Chinese (Traditional)" => row.Traditional,
                _ => fallback,
            };
        }

        // Our own levels are not in the studio's table: their titles come from the level-name file,
        // which the string tables carry, so this screen says what the title menu says.
        return Localization.Current.Tables.TryGet(language, fallback, out string translated) ? translated : fallback;
    }
}
