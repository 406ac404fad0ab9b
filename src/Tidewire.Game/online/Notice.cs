using System.Collections;
using Tidewire.Game.Level.Prefs;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Storage;
using Tidewire.Platform.UI;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Online;

/// <summary>
/// Downloads the announcement file into the cache beside its digest and makes the announcement
/// button usable; after a new stamp it also opens the panel on the new list.
/// </summary>
public sealed class Notice : Behaviour
{
    public NoticeRead? _NoticeRead;
    public GameObject? notifications;
    public Button? button;

    public const string NoticePath = "/tidewire/Notifications/notice.json";
    public const string CacheFile = "/notice.json";
    public const string DigestFile = "/Info.txt";

    /// <summary>Starts the download; <paramref name="New"/> 1 opens and fills the panel afterwards.</summary>
    public void Take(int New) => StartCoroutine(Notifications(New));

    public IEnumerator Notifications(int New)
    {
        using var www = StudioServer.GetFromApi(NoticePath);
        yield return www.Send();
        if (StudioServer.Failed(www) || Store.GetInt(PrefKeys.WebYes) != 1)
        {
            WebError();
            yield break;
        }

        // Each file is replaced whole. The digest is written second, so a stop between the two
        // leaves a cache whose digest does not match: it reads as changed and is downloaded again.
        PersistentData.WriteAllText(CacheFile, www.Text);
        string md5 = MD5HashFromFile.GetMD5HashFromFile(PersistentData.FullPath(CacheFile));
        Log.Info(md5);
        PersistentData.WriteAllText(DigestFile, md5);
        button!.Interactable = true;
        if (New == 1)
        {
            notifications!.SetActive(true);
            _NoticeRead!.ReadTxt();
        }
    }

    public void WebError() => StudioServer.Unreachable(OnlineLanguage.ConnectionError);
}
