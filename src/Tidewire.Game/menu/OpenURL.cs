using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Menu;

/// <summary>
/// Link buttons to the studio's pages, partner videos and download mirrors. The addresses are
/// settings ("Links" in appsettings.json), so a moved page needs no new build.
/// </summary>
public sealed class OpenURL : Behaviour
{
    public void KorvaneBilibili() => Open(nameof(KorvaneBilibili));

    public void KorvaneYoutube() => Open(nameof(KorvaneYoutube));

    public void KorvaneAcfun() => Open(nameof(KorvaneAcfun));

    public void ZelkorBilibili() => Open(nameof(ZelkorBilibili));

    public void ZelkorYoutube() => Open(nameof(ZelkorYoutube));

    public void CityZelkorBilibili() => Open(nameof(CityZelkorBilibili));

    public void CityZelkorYoutube() => Open(nameof(CityZelkorYoutube));

    public void PersonalWeb() => Open(nameof(PersonalWeb));

    public void Lanzou() => Open(nameof(Lanzou));

    public void Baidu() => Open(nameof(Baidu));

    public void Mega() => Open(nameof(Mega));

    public void Google() => Open(nameof(Google));

    static void Open(string link)
    {
        if (Application.Settings.Links.TryGetValue(link, out var url) && url.Length > 0)
        {
            Application.OpenURL(url);
        }
        else
        {
            Log.Warning($"no address set for the link '{link}' (Tidewire:Links:{link} in {AppSettings.FileName})");
        }
    }
}
