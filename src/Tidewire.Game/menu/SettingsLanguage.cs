using Tidewire.Game.Level.Prefs;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Localization;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;
using L10n = Tidewire.Platform.Localization.Localization;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Menu;

/// <summary>
/// The three language toggles: the first start takes the device's language, later starts the
/// stored one; each choice switches every text on screen and is kept under the language key.
/// </summary>
// Before the menu starts, so its first frame already shows the level names in the chosen language.
[ExecutionOrder(-50)]
public sealed class SettingsLanguage : Behaviour
{
    public string Language = "";
    public Toggle?[] Toggle = new Toggle?[3];
    public LevelControl? LevelControl;

    static readonly string[] Values = [Languages.English, Languages.ChineseSimplified, Languages.ChineseTraditional];

    public override void Start()
    {
        if (Store.HasKey(PrefKeys.LanguageKey))
        {
            Language = Store.GetString(PrefKeys.LanguageKey);
            int i = Array.IndexOf(Values, Language);
            if (i >= 0)
            {
                Choose(i);
            }

            return;
        }

        switch (Application.SystemLanguage)
        {
            case SystemLanguages.English:
                Choose(0);
                break;
            case SystemLanguages.ChineseSimplified:
            case SystemLanguages.Chinese:
                Choose(1);
                break;
            case SystemLanguages.ChineseTraditional:
                Choose(2);
                break;
        }
    }

    public void English() => Choose(0);

    public void ChineseSimplified() => Choose(1);

    public void ChineseTraditional() => Choose(2);

    void Choose(int i)
    {
        L10n.Language = Values[i];
        Store.SetString(PrefKeys.LanguageKey, Values[i]);
        if (i < Toggle.Length && Toggle[i] is { } toggle)
        {
            toggle.IsOn = true;
        }
    }
}
