/*
 * Start seeds the lyrics preference with 1 when the key is missing and then sets the toggle from
 * it; GetLrc writes the toggle back as 1 or 0.
 */
using Tidewire.Game.Level.Prefs;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Menu;

/// <summary>The lyrics switch ("Lrc", on from the first start) and the version line of the settings.</summary>
public sealed class Setting : Behaviour
{
    public GameObject? HalfResolution;
    public Toggle? Lrc;
    public Text? Ver;

    public override void Start()
    {
        if (!Store.HasKey(PrefKeys.Lrc))
        {
            Store.SetInt(PrefKeys.Lrc, 1);
        }

        // Only a stored 1 touches the toggle; with 0 it keeps the state the scene gave it.
        if (Store.GetInt(PrefKeys.Lrc) == 1 && Lrc is not null)
        {
            Lrc.IsOn = true;
        }

        if (Ver is not null)
        {
            Ver.text = "v" + Application.Version;
        }
    }

    public void GetLrc() => Store.SetInt(PrefKeys.Lrc, Lrc is not null && Lrc.IsOn ? 1 : 0);
}
