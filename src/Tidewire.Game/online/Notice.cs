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

    /// <summary>
    /// Downloads the announcements of a newer <paramref name="stamp"/> and opens the panel on them. The stamp
    /// is stored only once they are cached: a failed or unreadable download is tried again at the next start.
    /// </summary>
    public void TakeNewer(int stamp) => StartCoroutine(Download(1, stamp));

    public IEnumerator Notifications(int New) => Download(New, null);

    IEnumerator Download(int New, int? stamp)
    {
        using var www = StudioServer.GetFromApi(NoticePath);
        yield return www.Send();
        if (StudioServer.Failed(www) || Store.GetInt(PrefKeys.WebYes) != 1)
        {
            WebError();
            yield break;
        }

        // An error page answered with 200, or a file short of its length, leaves the cache as it was.
        if (AnnouncementFile.Problem(www.Text) is { } problem)
        {
            Log.Error($"the announcements from the server cannot be read: {problem}; the ones kept are left as they were");
            yield break;
        }

        // Each file is replaced whole. The digest is written second, so a stop between the two
        // leaves a cache whose digest does not match: it reads as changed and is downloaded again.
        PersistentData.WriteAllText(CacheFile, www.Text);
        string md5 = MD5HashFromFile.GetMD5HashFromFile(PersistentData.FullPath(CacheFile));
        Log.Info(md5);
        PersistentData.WriteAllText(DigestFile, md5);
        if (stamp is { } seen)
        {
            Store.SetInt(PrefKeys.Date, seen);
        }

        button!.Interactable = true;
        if (New == 1)
        {
            notifications!.SetActive(true);
            _NoticeRead!.ReadTxt();
        }
    }

    public void WebError() => StudioServer.Unreachable(OnlineLanguage.ConnectionError);
}
